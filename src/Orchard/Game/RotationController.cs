using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// Turns the per-frame aim input into yaw and pitch of the player rig: the input accumulates into
/// target angles, the applied angles ease toward them and are clamped, and yaw about up and pitch
/// about left are applied on top of the rig's starting rotation. Optional sway, a breath-hold factor
/// for the sway and a decaying stun pitch ride on top.
/// </summary>
public class RotationController : Behaviour
{
    public Vector2 mouseDirection;
    public SceneObject? ObjectToRotate;
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX;
    public float noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;
    public Vector3 direction;
    public Vector3 rotationDif;
    public Vector3 positionDif;
    public Quaternion lastRotation = Quaternion.Identity;
    public Vector3 localCameraPositionTemp;
    public Vector3 localCameraRotationTemp;
    public Vector3 localCameraRotationOffset;
    public float clamXMin;
    public float clamXMax;
    public float clamYMin;
    public float clamYMax;

    protected override void OnStart()
    {
        // The controller owns the rig's orientation; physics must not spin it.
        if (GetComponent<Rigidbody>() is { } body) body.Constraints |= RigidbodyConstraints.FreezeRotation;
        originalRotation = Transform.LocalRotation;
        ApplySavedSensitivity();
    }

    protected override void OnActivate()
    {
        // Every re-enable eases the view back to the base rotation.
        rotationXtemp = 0f;
        rotationYtemp = 0f;
    }

    protected override void OnFrame()
    {
        float t = Time.Time;
        float dt = Time.DeltaTime;
        float s = Time.TimeScale;

        stunY += (0f - stunY) / 20f;

        if (!Noise)
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }
        else
        {
            noisedeltaX += s * (((noiseX * (MathF.Cos(t) * Random.Range(-10, 10) / 5f)) - noisedeltaX) / 100f);
            noisedeltaY += s * (((noiseY * (MathF.Sin(t) * Random.Range(-10, 10) / 5f)) - noisedeltaY) / 100f);
            noisedeltaX += dt * (((noiseX * (MathF.Cos(t) * Random.Range(-10, 10) / 5f)) - noisedeltaX) / 100f);
            noisedeltaY += dt * (((noiseY * (MathF.Sin(t) * Random.Range(-10, 10) / 5f)) - noisedeltaY) / 100f);
        }

        // The drag term is per frame: the turn per finger travel does not depend on the frame rate.
        rotationXtemp += (mouseDirection.X * sensitivityX * sensitivityXMult) + (noisedeltaX * breathHolderVal * dt);
        rotationYtemp += (mouseDirection.Y * sensitivityY * sensitivityYMult) + (noisedeltaY * breathHolderVal * dt);

        rotationX += (rotationXtemp - rotationX) / delayMouse * s;
        rotationY += (rotationYtemp - rotationY) / delayMouse * s;

        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX, clamXMin, clamXMax);
        rotationY = ClampAngleY(rotationY, minimumY, maximumY, clamYMin, clamYMax);
        rotationYtemp = ClampAngleY(rotationYtemp, minimumY, maximumY, clamYMin, clamYMax);

        Quaternion yaw = Rotation.AngleAxis(rotationX, Vector3.UnitY);
        Quaternion pitch = Rotation.AngleAxis(rotationY + stunY, -Vector3.UnitX);
        Transform driven = ObjectToRotate != null ? ObjectToRotate.Transform : Transform;
        driven.LocalRotation = originalRotation * yaw * pitch;

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }

    public void Aim(Vector2 direction) => mouseDirection = direction;

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    /// <summary>Yaw is held at the inner limits, then at the outer ones.</summary>
    public static float ClampAngle(float angle, float min, float max, float clamXMin, float clamXMax)
    {
        float a = angle < clamXMin ? clamXMin : angle;
        if (a > clamXMax) a = clamXMax;
        return Mathf.Clamp(a, min, max);
    }

    /// <summary>Pitch beyond an inner limit snaps to the outer limit on that side.</summary>
    public static float ClampAngleY(float angle, float min, float max, float clamYMin, float clamYMax)
    {
        float a = angle < clamYMin ? -360f : angle;
        if (a > clamYMax) a = 360f;
        return Mathf.Clamp(a, min, max);
    }

    /// <summary>The saved preset under "sensitivity"; an unknown value leaves the configured sensitivity.</summary>
    private void ApplySavedSensitivity()
    {
        float saved = World.Settings.GetFloat("sensitivity");
        float? preset = saved switch
        {
            0f => 1.2f,
            0.1f => 0.3f,
            1f => 0.5f,
            2f => 0.7f,
            3f => 1.2f,
            4f => 2f,
            5f => 3f,
            6f => 4f,
            _ => null,
        };
        if (preset is { } value)
        {
            sensitivityX = value;
            sensitivityY = value;
        }
    }
}
