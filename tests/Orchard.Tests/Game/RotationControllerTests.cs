/*
 * Checks how drag input becomes the view's yaw and pitch. Aim moves a target angle (rotationXtemp,
 * rotationYtemp), and on each frame the view (rotationX, rotationY) closes part of the gap to it,
 * is clamped and is applied on top of a starting rotation. Most tests build the controller with
 * Rig and drive it with Frame, which gives one drag and one step, so expected angles can be worked
 * out frame by frame. The clamp functions are also tested on their own.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class RotationControllerTests
{
    /// <summary>A rig whose controller keeps its configured sensitivity (saved preset 2.5 is not in the table).</summary>
    private static RotationController Rig(HeadlessHost host, Action<RotationController> configure, float? savedSensitivity = 2.5f)
    {
        // A null skips the write, so the setting stays absent.
        if (savedSensitivity is { } s) host.World.Settings.SetFloat("sensitivity", s);
        SceneObject obj = host.World.CreateObject("rig");
        // The object is inactive while it is configured, so the controller becomes active only
        // with its final limits and starting rotation in place.
        obj.SetActive(false);
        var rc = obj.AddComponent<RotationController>();
        // With a sensitivity of 1, one unit of drag is one degree, which the expected values below
        // rely on.
        rc.sensitivityX = 1f;
        rc.sensitivityY = 1f;
        configure(rc);
        obj.SetActive(true);
        return rc;
    }

    /// <summary>
    /// Input comes before the step, so the same frame uses it. A zero drag still lets the view ease
    /// on toward its target.
    /// </summary>
    private static void Frame(HeadlessHost host, RotationController rc, float x, float y)
    {
        rc.Aim(new Vector2(x, y));
        host.Step();
    }

    /// <summary>
    /// A missing setting and a saved 0 both give 1.2, the same as preset 3. Values outside the
    /// table, such as 2.5 and 7, leave the configured sensitivity alone.
    /// </summary>
    [Theory]
    [InlineData(null, 15f, 1.2f)]
    [InlineData(0f, 15f, 1.2f)]
    [InlineData(0.1f, 15f, 0.3f)]
    [InlineData(1f, 15f, 0.5f)]
    [InlineData(2f, 15f, 0.7f)]
    [InlineData(3f, 15f, 1.2f)]
    [InlineData(4f, 15f, 2f)]
    [InlineData(5f, 15f, 3f)]
    [InlineData(6f, 15f, 4f)]
    [InlineData(2.5f, 15f, 15f)]
    [InlineData(7f, 9f, 9f)]
    public void SavedSensitivityPicksThePreset(float? saved, float configured, float expected)
    {
        using var host = new HeadlessHost();
        if (saved is { } s) host.World.Settings.SetFloat("sensitivity", s);
        SceneObject obj = host.World.CreateObject("rig");
        var rc = obj.AddComponent<RotationController>();
        rc.sensitivityX = configured;
        rc.sensitivityY = configured;
        // The preset is applied during this step, after the configured values were set, and so
        // overrides them.
        host.Step();
        Assert.Equal(expected, rc.sensitivityX);
        Assert.Equal(expected, rc.sensitivityY);
    }

    /// <summary>
    /// At normal speed the view covers a third of the gap: a target of 30 gives 10, then 10 + 20/3
    /// ≈ 16.67. At a time scale of 0.1 the divisor is ten times larger, giving 1 and then about
    /// 1.97.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.1f, 30f)]
    public void TheViewClosesAFixedShareOfTheGapPerFrame(float timeScale, float divisor)
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r => { r.clamXMin = -90; r.clamXMax = 90; });
        host.World.Time.TimeScale = timeScale;
        Frame(host, rc, 30f, 0f);
        Assert.Equal(30f, rc.rotationXtemp, 4);
        Assert.Equal(30f / divisor, rc.rotationX, 4);
        Frame(host, rc, 0f, 0f);
        Assert.Equal(30f / divisor + ((30f - (30f / divisor)) / divisor), rc.rotationX, 4);
    }

    [Fact]
    public void YawStopsAtTheInnerLimitWhileTheTargetKeepsGrowing()
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r => { r.clamXMin = -30; r.clamXMax = 30; r.clamYMin = -60; r.clamYMax = 60; });
        for (int i = 0; i < 10; i++) Frame(host, rc, 10f, 0f);
        // Ten drags of 10 take the target to 100, since the inner limit of 30 holds only the view.
        Assert.Equal(100f, rc.rotationXtemp, 3);
        Assert.Equal(30f, rc.rotationX, 3);

        // Turning back: nothing moves until the target is inside the range again.
        for (int i = 0; i < 7; i++) Frame(host, rc, -10f, 0f);
        Assert.Equal(30f, rc.rotationXtemp, 3);
        Assert.Equal(30f, rc.rotationX, 3);
        Frame(host, rc, -10f, 0f);
        // The target is now 20, so the view moves a third of the way from 30: 30 − 10/3 ≈ 26.67.
        Assert.Equal(30f - (10f / 3f), rc.rotationX, 3);
    }

    [Fact]
    public void PitchBeyondAnInnerLimitSnapsToTheOuterLimit()
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r => { r.clamXMin = -30; r.clamXMax = 30; r.clamYMin = -20; r.clamYMax = 20; });
        Frame(host, rc, 0f, -45f);
        Assert.Equal(-60f, rc.rotationYtemp);
        // The view takes a third of the raw −45 and lands on −15, within the inner limit. The
        // target itself is past −20 and so jumps to the outer −60.
        Assert.Equal(-15f, rc.rotationY, 3);
        Frame(host, rc, 0f, 0f);
        // Easing from −15 toward −60 gives −30, which is past the inner −20, so the view snaps to
        // −60 as well.
        Assert.Equal(-60f, rc.rotationY);
    }

    /// <summary>
    /// An angle exactly on the inner limit is kept; only one beyond it jumps to the outer limit.
    /// </summary>
    [Theory]
    [InlineData(-25f, -60f)]
    [InlineData(-20f, -20f)]
    [InlineData(25f, 60f)]
    [InlineData(10f, 10f)]
    public void PitchClampSnapsPastTheInnerLimits(float angle, float expected) =>
        Assert.Equal(expected, RotationController.ClampAngleY(angle, -60f, 60f, -20f, 20f));

    /// <summary>
    /// Yaw differs from pitch here: past the inner limit it is held at that limit and does not jump
    /// to the outer one.
    /// </summary>
    [Theory]
    [InlineData(-40f, -30f)]
    [InlineData(40f, 30f)]
    [InlineData(10f, 10f)]
    public void YawClampHoldsAtTheInnerLimit(float angle, float expected) =>
        Assert.Equal(expected, RotationController.ClampAngle(angle, -360f, 360f, -30f, 30f));

    [Fact]
    public void DragRightTurnsRightAndDragUpLooksUpOnTopOfTheStartingRotation()
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r =>
        {
            // A delayMouse of 1 lets the view reach its target in a single frame, so the angles
            // can be checked without easing.
            r.clamXMin = -90; r.clamXMax = 90; r.clamYMin = -60; r.clamYMax = 60; r.delayMouse = 1f;
            r.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        });

        Frame(host, rc, 0f, 0f);
        Assert.Equal(Rotation.Euler(0f, 90f, 0f), rc.originalRotation);
        Frame(host, rc, 30f, 0f);
        Vector3 f = rc.Transform.Forward;
        // Started facing +X; thirty degrees to the right of that is towards −Z.
        Assert.Equal(MathF.Cos(30f * Mathf.Deg2Rad), f.X, 4);
        Assert.Equal(-MathF.Sin(30f * Mathf.Deg2Rad), f.Z, 4);
        // The −30 takes back the earlier turn, which leaves yaw at zero and only the pitch of 20
        // degrees.
        Frame(host, rc, -30f, 20f);
        f = rc.Transform.Forward;
        Assert.Equal(MathF.Sin(20f * Mathf.Deg2Rad), f.Y, 4);
        Assert.Equal(MathF.Cos(20f * Mathf.Deg2Rad), f.X, 4);
    }

    [Fact]
    public void ADrivenObjectTurnsOnTopOfTheControllersOwnStartingRotation()
    {
        using var host = new HeadlessHost();
        SceneObject camera = host.World.CreateObject("camera");
        camera.Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
        var rc = Rig(host, r => { r.ObjectToRotate = camera; r.clamXMin = -90; r.clamXMax = 90; r.delayMouse = 1f; });
        Frame(host, rc, 10f, 0f);
        Assert.Equal(Quaternion.Identity, rc.Transform.LocalRotation);
        // The camera ends at 10 and not at 55: its own 45 degrees are replaced, because the base
        // is the rig's rotation, which is the identity here. The rig itself does not turn.
        Assert.Equal(10f, camera.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ReEnablingEasesTheViewBackToTheBase()
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r => { r.clamXMin = -90; r.clamXMax = 90; });
        for (int i = 0; i < 5; i++) Frame(host, rc, 6f, 0f);
        Assert.Equal(30f, rc.rotationXtemp, 3);
        rc.Enabled = false;
        rc.Enabled = true;
        // Enabling the controller clears the target at once but leaves the view where it was, so
        // there is no jump. The next frame removes a third of the angle, from about 19.58 to
        // 13.05.
        Assert.Equal(0f, rc.rotationXtemp);
        float before = rc.rotationX;
        Frame(host, rc, 0f, 0f);
        Assert.Equal(before * 2f / 3f, rc.rotationX, 3);
    }

    [Fact]
    public void AFullTurnWrapsBothAnglesToZero()
    {
        using var host = new HeadlessHost();
        // Both pairs of limits are widened, so that no clamp stops the angle before it passes a
        // full turn.
        var rc = Rig(host, r => { r.clamXMin = -2000; r.clamXMax = 2000; r.minimumX = -2000; r.maximumX = 2000; });
        // A third of 1200 is 400, more than 360. Both angles then become 0, not the remainder of
        // 40.
        Frame(host, rc, 1200f, 0f);
        Assert.Equal(0f, rc.rotationX);
        Assert.Equal(0f, rc.rotationXtemp);
    }

    [Fact]
    public void StunAndBreathDecayTowardTheirTargets()
    {
        using var host = new HeadlessHost();
        var rc = Rig(host, r => { r.clamYMin = -60; r.clamYMax = 60; });
        rc.Stun(10f);
        rc.Holdbreath(0f);
        Frame(host, rc, 0f, 0f);
        // After one frame the stun has dropped from 10 to 9.5 and the breath value is 0.9 on its
        // way to 0. With no drag, the pitch is the full 9.5 degrees of stun.
        Assert.Equal(9.5f, rc.stunY, 4);
        Assert.Equal(0.9f, rc.breathHolderVal, 4);
        Assert.Equal(MathF.Sin(9.5f * Mathf.Deg2Rad), rc.Transform.Forward.Y, 4);
    }

    [Fact]
    public void ARigidBodyOnTheRigHasItsRotationFrozenAndKeepsItsOtherConstraints()
    {
        using var host = new HeadlessHost();
        Rigidbody? body = null;
        Rig(host, r =>
        {
            // The body is added while the rig is still inactive, so it is there when the
            // controller starts.
            body = r.Object.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionY;
        });
        host.Step();
        // The rotation freeze is combined with the existing constraint and does not replace it.
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, body!.Constraints);
    }
}
