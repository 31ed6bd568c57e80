using Orchard.Engine;

namespace Orchard.Progress;

/// <summary>
/// On the first run of an installation leaves full-screen mode and enters it again a second later, so
/// the window settles in full screen once; "EnableFullScreen" remembers that it happened.
/// </summary>
public class FullScreenController : Behaviour
{
    private const string EnableFullScreenKey = "EnableFullScreen";

    protected override void OnCreate()
    {
        if (World.Settings.GetInt(EnableFullScreenKey, 0) != 0) return;
        World.Screen.FullScreen = false;
        Invoke(ShowFullScreen, 1f);
    }

    public void ShowFullScreen()
    {
        World.Screen.FullScreen = true;
        World.Settings.SetInt(EnableFullScreenKey, 1);
    }
}
