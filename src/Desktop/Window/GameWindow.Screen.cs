using System.Globalization;
using Orchard.Desktop.Cli;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Window;

internal sealed partial class GameWindow
{
    /// <summary>Settings keys of the last windowed size.</summary>
    public const string WidthKey = "desktop.windowWidth";

    public const string HeightKey = "desktop.windowHeight";

    private bool _fullScreen;
    private bool _userFullScreen;
    private bool _screenshotRequested;
    private WindowSize _windowedSize;

    /// <summary>With <c>--windowed</c> the game's full-screen requests are ignored and only F11 switches.</summary>
    private bool GameControlsFullScreen => _options.FullScreen != false;

    private WindowSize RememberedSize()
    {
        int w = _world.Settings.GetInt(WidthKey), h = _world.Settings.GetInt(HeightKey);
        return w >= WindowSize.Minimum.Width && h >= WindowSize.Minimum.Height && w <= WindowSize.MaxSide && h <= WindowSize.MaxSide
            ? new WindowSize(w, h)
            : WindowSize.Default;
    }

    private void SaveWindowSize()
    {
        if (_options.Size != null) return; // a size given for one run is not remembered
        WindowSize s = _fullScreen ? _windowedSize : new WindowSize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (s.Width < WindowSize.Minimum.Width || s.Height < WindowSize.Minimum.Height) return;
        try
        {
            if (_world.Settings.GetInt(WidthKey) != s.Width) _world.Settings.SetInt(WidthKey, s.Width);
            if (_world.Settings.GetInt(HeightKey) != s.Height) _world.Settings.SetInt(HeightKey, s.Height);
        }
        catch (Engine.Storage.SettingsWriteException e)
        {
            _log.Warning($"The window size could not be remembered: {e.Message}");
        }
    }

    private void StartFullScreen()
    {
        _windowedSize = new WindowSize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (_options.FullScreen == true) _world.Screen.FullScreen = true;
        if (_options.FullScreen == false) _world.Screen.FullScreen = false;
        FollowFullScreen();
    }

    private void HandleWindowKeys()
    {
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11))
        {
            if (GameControlsFullScreen) _world.Screen.FullScreen = !_fullScreen;
            else _userFullScreen = !_userFullScreen;
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F12)) _screenshotRequested = true;
    }

    /// <summary>Switches between a window and borderless full screen when the game (or F11) asks for the other.</summary>
    private void FollowFullScreen()
    {
        bool want = GameControlsFullScreen ? _world.Screen.FullScreen : _userFullScreen;
        if (want == _fullScreen) return;
        if (want) _windowedSize = new WindowSize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        Rl.Raylib.ToggleBorderlessWindowed();
        _fullScreen = want;
        if (!GameControlsFullScreen) _world.Screen.FullScreen = want;
        _log.Info(want ? $"Full screen {Rl.Raylib.GetScreenWidth()} × {Rl.Raylib.GetScreenHeight()}" : $"Windowed {Rl.Raylib.GetScreenWidth()} × {Rl.Raylib.GetScreenHeight()}");
    }

    private void FollowScreenSize()
    {
        _world.Screen.Width = Math.Max(1, Rl.Raylib.GetScreenWidth());
        _world.Screen.Height = Math.Max(1, Rl.Raylib.GetScreenHeight());
    }

    /// <summary>Where F12 puts its pictures: ~/Pictures/orchard-archer/, one timestamped file each.</summary>
    private static string UserScreenshotPath()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string stamp = DateTimeOffset.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(home, "Pictures", "orchard-archer", $"orchard-archer-{stamp}.png");
    }

    /// <summary>Writes what has been drawn this frame to a PNG file (before the frame is shown, while it is still in the back buffer).</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Image image = Rl.Raylib.LoadImageFromScreen();
            bool ok = Rl.Raylib.ExportImage(image, full);
            Rl.Raylib.UnloadImage(image);
            if (ok) _log.Info($"Screenshot saved to {full}");
            else _log.Error($"The screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
