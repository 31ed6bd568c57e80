using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;

namespace Orchard.Game;

/// <summary>
/// A small notice at the top of the window that tells the player, once, why progress is not being saved ("Progress
/// can't be saved: the disk is full") or that a damaged save was set aside. It takes the store's notice when there
/// is one, shows it for a few seconds of real time, and lives across scene loads so a reload never repeats it.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>How long a notice stays up, in unscaled seconds.</summary>
    public const float ShowSeconds = 8f;

    private static readonly Color Panel = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color Edge = new(0.95f, 0.75f, 0.2f, 1f);

    private string? _text;
    private float _until;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Text => _text;

    /// <summary>The world's notice, made (and kept across loads) on first call.</summary>
    public static SaveNotice Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SaveNotice? existing = world.FindObjectOfType<SaveNotice>();
        if (existing != null) return existing;
        SceneObject obj = world.CreateObject("SaveNotice");
        world.KeepAcrossLoads(obj);
        return obj.AddComponent<SaveNotice>();
    }

    protected override void OnFrame()
    {
        if (_text != null && Time.UnscaledTime >= _until) _text = null;
        if (_text == null && World.Settings is GameSettingsStore store && store.TakeNotice() is { } notice)
        {
            _text = notice;
            _until = Time.UnscaledTime + ShowSeconds;
            Log.Info("Shown to the player: " + notice);
        }
    }

    protected override void OnDrawPass()
    {
        if (_text == null) return;
        Screen screen = World.Screen;
        float font = Math.Clamp(screen.Height / 32f, 14f, 28f);
        float width = Math.Min(screen.Width - (2f * font), font * 40f);
        // Room for the lines the text wraps to in a narrow window (about half a font size per character).
        int lines = Math.Max(1, (int)MathF.Ceiling(_text.Length * font * 0.5f / (width - font)));
        float height = font * (0.9f + (1.3f * lines));
        var box = new Rect((screen.Width - width) / 2f, font, width, height);
        World.Painter.DrawRect(new Rect(box.X - 2f, box.Y - 2f, box.Width + 4f, box.Height + 4f), Edge);
        World.Painter.DrawRect(box, Panel);
        World.Painter.DrawText(box, _text, font, Color.White, UiAlignment.MiddleCenter);
    }
}
