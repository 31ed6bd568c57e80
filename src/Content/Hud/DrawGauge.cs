using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>
/// Shows on the shoot control how far the bow is drawn: a slice that sweeps round the control as the equipped bow's
/// draw gauge fills, and a label that asks to hold, then to wait, then to let go once the shot is armed.
/// </summary>
public sealed class DrawGauge : Behaviour
{
    public const string IdleText = "HOLD\nto draw";
    public const string DrawingText = "DRAWING";
    public const string ArmedText = "LET GO!";

    public UiImage? fill;
    public UiText? label;

    /// <summary>How far the bow is drawn now, 0 … 1.</summary>
    public float Amount { get; private set; }

    protected override void OnLateFrame()
    {
        Gun? gun = CurrentGunSwitch._instance?._gunInstance;
        float amount = gun == null || gun.maxPower <= 0f ? 0f : Math.Clamp(gun.power / gun.maxPower, 0f, 1f);
        Amount = amount;
        if (fill != null && fill.FillAmount != amount) fill.FillAmount = amount;
        string text = gun == null || (!gun.press && !gun.canShoot) ? IdleText : gun.canShoot ? ArmedText : DrawingText;
        if (label != null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
