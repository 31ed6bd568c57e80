namespace Orchard.Engine;

/// <summary>The window or screen the game draws to, as the game sees it.</summary>
public sealed class Screen
{
    /// <summary>Pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Pixels.</summary>
    public int Height { get; set; } = 720;

    public float Dpi { get; set; } = 96f;

    /// <summary>Requested full-screen state; the front end follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Seconds before the screen may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
