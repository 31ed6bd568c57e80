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
    private string? _captureFolder;
    private string? _previousDirectory;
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
        int monitor = Rl.Raylib.GetCurrentMonitor();
        _log.Info(want ? $"Full screen {Rl.Raylib.GetMonitorWidth(monitor)} × {Rl.Raylib.GetMonitorHeight(monitor)}" : $"Windowed {_windowedSize}");
    }

    private void FollowScreenSize()
    {
        _world.Screen.Width = Math.Max(1, Rl.Raylib.GetScreenWidth());
        _world.Screen.Height = Math.Max(1, Rl.Raylib.GetScreenHeight());
    }

    /// <summary>
    /// The window library saves a screenshot by itself when F12 is pressed, named screenshotNNN.png in the working
    /// folder (overwriting what is there). The working folder is therefore a private temporary one while the window is
    /// open, and <see cref="KeepLibraryScreenshot"/> moves each capture to the user's pictures. Paths from the command
    /// line are absolute by then.
    /// </summary>
    private void UseCaptureFolder()
    {
        try
        {
            _captureFolder = Directory.CreateTempSubdirectory("orchard-archer-capture-").FullName;
            _previousDirectory = Environment.CurrentDirectory;
            Environment.CurrentDirectory = _captureFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"No private folder for F12 captures ({e.Message}); they are left in {Environment.CurrentDirectory}");
            _captureFolder = null;
        }
    }

    private void LeaveCaptureFolder()
    {
        if (_captureFolder == null) return;
        try
        {
            if (_previousDirectory != null) Environment.CurrentDirectory = _previousDirectory;
            Directory.Delete(_captureFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"The capture folder {_captureFolder} could not be removed: {e.Message}");
        }
        _captureFolder = null;
    }

    /// <summary>Moves an F12 capture the library just wrote to ~/Pictures/orchard-archer/ under a timestamped name.</summary>
    private void KeepLibraryScreenshot()
    {
        if (!RaylibLog.TakeScreenshotFile(out string file)) return;
        string source = Path.GetFullPath(file);
        if (_captureFolder == null || !source.StartsWith(_captureFolder, StringComparison.Ordinal) || !File.Exists(source)) return;
        string target = UserScreenshotPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(source, target);
            _log.Info($"Screenshot saved to {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The screenshot could not be moved to {target}: {e.Message}");
        }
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
