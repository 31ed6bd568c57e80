using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// The pause page over a level in play: game time stands still while it is up (the people, the arrows, the delayed
/// calls and the continue offer's countdown with it), and a draw in progress is let go without a shot. Resume puts
/// time back as it was (slow motion included); home leaves the level for the menu.
/// </summary>
public class PausePage : Behaviour
{
    private float _scaleBefore = 1f;

    protected override void OnActivate()
    {
        _scaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        Log.Info("Paused");
        Gun? gun = CurrentGunSwitch._instance?._gunInstance;
        if (gun != null && gun.press)
        {
            // The finger that held the shoot control goes with the hidden control, so its release never comes.
            gun.CancelShoot();
            gun.onRelease();
        }
    }

    protected override void OnFrame()
    {
        // A page opened over this one (the settings) puts normal time back when it closes.
        if (Time.TimeScale != 0f) Time.TimeScale = 0f;
    }

    protected override void OnDeactivate() => Time.TimeScale = _scaleBefore;

    public void Resume()
    {
        Log.Info("Resumed");
        Object.SetActive(false);
    }

    /// <summary>Leaves the level: the scene opens again on the menu, with the menu music, as on a first opening.</summary>
    public void Home()
    {
        Log.Info("Home from the pause page");
        _scaleBefore = 1f;
        Object.SetActive(false);
        GameManager.isFirstTimeOpen = false;
        World.Scenes.ReloadActive();
    }
}
