using System.Numerics;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// The cinematic camera of a slow-motion shot: it starts from one of five set-ups picked at random and
/// then trails <see cref="target"/> (the flying arrow) at <see cref="distance"/> behind and
/// <see cref="height"/> above it, catching up in yaw and height at the damping rates.
/// </summary>
public class ActionCamera : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public SceneObject? player;
    public int camIndex;

    protected override void OnStart() => Invoke(SetPlayer, 0.1f);

    public void SetPlayer() => player = GameManager._instance?.player;

    public void SetRandomIndex()
    {
        camIndex = Random.Range(0, 5);
        if (Log.DebugEnabled) Log.Debug("****slow motion cam index " + camIndex);
    }

    public void SetInitialRotation()
    {
        SetRandomIndex();
        switch (camIndex)
        {
            case 0:
                Log.Debug("default");
                Place(Vector3.Zero, 0f, 45f, 0f, 3f, 1f, 3f, 3f);
                break;
            case 1:
                Place(Vector3.Zero, 0f, 0f, 0f, 3f, 2f, 2.5f, 2.5f);
                break;
            case 2:
                Place(new Vector3(0f, 0f, 5f), 0f, -45f, 0f, 2f, 1f, 2.5f, 3.5f);
                break;
            case 3:
                Place(new Vector3(-4f, 1f, 0f), 0f, 45f, 0f, 3f, 1f, 3.5f, 2.5f);
                break;
            case 4:
                Place(new Vector3(0f, 3f, 0f), 45f, 45f, 0f, 2f, 1f, 3.5f, 2.5f);
                break;
        }
    }

    public void SetCameraAfterShot()
    {
        SetRandomIndex();
        switch (camIndex)
        {
            case 0:
                Place(Vector3.Zero, 0f, 45f, 0f, 3f, 2f, 3f, 3f);
                break;
            case 1:
                Place(Vector3.Zero, 0f, 45f, 0f, 3f, 1f, 2.5f, 2.5f);
                break;
            case 2:
                Place(new Vector3(0f, 0f, 5f), 0f, 115f, 0f, 5f, 2f, 2.5f, 1.5f);
                break;
            case 3:
                Place(new Vector3(45f, 0f, 5f), 0f, -115f, 0f, 4f, 1f, 3.5f, 3.5f);
                break;
            case 4:
                Place(new Vector3(0f, 5f, 15f), 0f, 115f, 0f, 3f, 2f, 2.5f, 2.5f);
                break;
        }
    }

    /// <summary>
    /// Puts the camera at the player's position plus <paramref name="offset"/>, turned by Euler angles in
    /// radians (the set-ups were tuned with these numbers taken as radians, so 45 is about 58.31°).
    /// Without a player yet (a shot in the first 0.1 s) the camera keeps its position.
    /// </summary>
    private void Place(Vector3 offset, float xRad, float yRad, float zRad, float distance, float height, float heightDamping, float rotationDamping)
    {
        if (player != null && !player.IsDestroyed) Transform.Position = player.Transform.Position + offset;
        Transform.Rotation = Rotation.Euler(xRad * Mathf.Rad2Deg, yRad * Mathf.Rad2Deg, zRad * Mathf.Rad2Deg);
        this.distance = distance;
        this.height = height;
        this.heightDamping = heightDamping;
        this.rotationDamping = rotationDamping;
    }

    protected override void OnLateFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;

        float dt = Time.DeltaTime;
        float wantedRotationAngle = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;

        float currentRotationAngle = Mathf.LerpAngle(Transform.EulerAngles.Y, wantedRotationAngle, rotationDamping * dt);
        float currentHeight = Mathf.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        Quaternion currentRotation = Rotation.Euler(0f, currentRotationAngle, 0f);
        Vector3 position = target.Position - (Vector3.Transform(Vector3.UnitZ, currentRotation) * distance);
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(target);
    }
}
