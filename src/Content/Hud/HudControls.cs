using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>
/// The controls of the gameplay scene's pages, as the layout made them: what a player presses, kept on the HUD canvas
/// so that the autoplayer and the tests find them without searching by name.
/// </summary>
public sealed class HudControls : Component
{
    public GameHud Hud { get; init; } = null!;
    public UiButton Play { get; init; } = null!;
    public UiButton CloseTask { get; init; } = null!;
    public UiButton Cancel { get; init; } = null!;
    public UiButton WatchVideo { get; init; } = null!;
    public UiButton GiveUp { get; init; } = null!;
    public UiButton Retry { get; init; } = null!;
    public UiButton Next { get; init; } = null!;
    public UiButton Home { get; init; } = null!;
    public UiButton Video { get; init; } = null!;
    public UiButton FailedRetry { get; init; } = null!;
    public UiButton FailedVideo { get; init; } = null!;
    public LevelComplete Complete { get; init; } = null!;
    public LevelFailed Failed { get; init; } = null!;
    public TaskPopUp Task { get; init; } = null!;
    public WatchVideoPopUp Continue { get; init; } = null!;
    public GiftBowPage Gift { get; init; } = null!;
    public BowStorePage Store { get; init; } = null!;
    public SettingsPage Settings { get; init; } = null!;
    public UiButton Pause { get; init; } = null!;
    public PausePage PausePage { get; init; } = null!;
    public UiButton Resume { get; init; } = null!;
    public UiButton PauseSettings { get; init; } = null!;
    public UiButton PauseHome { get; init; } = null!;

    /// <summary>The shoot control (the HUD's <see cref="GameHud.shootImg"/>).</summary>
    public UiImage Shoot => Hud.shootImg;
}
