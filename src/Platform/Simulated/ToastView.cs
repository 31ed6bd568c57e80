using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Platform.Simulated;

/// <summary>
/// Draws the toasts one at a time on its own canvas above everything: each fades in, stays, fades out, on real
/// time as <see cref="SimulatedToasts"/> advances it. The whole canvas lets touches through.
/// </summary>
public sealed class ToastView : Behaviour
{
    /// <summary>Above the game's pages, the framework's pop-ups and the stand-ins' full-screen overlays (which stack up from <see cref="OverlayLayer.BaseSortOrder"/>).</summary>
    public const int SortOrder = OverlayLayer.BaseSortOrder + 1_000_000;

    /// <summary>How long one toast is up, fades included.</summary>
    public const float ShowSeconds = 2f;

    public const float FadeInSeconds = 0.15f;
    public const float FadeOutSeconds = 0.3f;

    /// <summary>The pause between two queued toasts.</summary>
    public const float GapSeconds = 0.15f;

    private const float FontSize = 26f;
    private const float PadX = 30f;
    private const float PadY = 14f;
    private const float BottomMargin = 56f;
    private const float MaxWidth = 880f;

    private readonly Queue<string> _waiting = new();
    private UiRect? _root;
    private CanvasGroup? _group;
    private UiImage? _pill;
    private UiText? _label;
    private float _age;
    private float _gap;

    /// <summary>The message on the screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Messages waiting their turn, oldest first.</summary>
    public IReadOnlyCollection<string> Waiting => _waiting;

    /// <summary>How visible the current toast is (0 … 1).</summary>
    public float Alpha => _group?.Alpha ?? 0f;

    /// <summary>The pill's rectangle in window pixels (origin bottom left).</summary>
    public Rect WindowRect => _pill?.Rect?.WindowRect ?? default;

    protected override void OnCreate()
    {
        _root = Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
        _root.Stretch();
        Object.AddComponent(new Canvas { SortOrder = SortOrder });
        _group = Object.AddComponent(new CanvasGroup { BlocksTouches = false, Interactable = false, Alpha = 0f });

        _pill = UiFactory.CreateImage(Object.Transform, "Toast", new Color(0.09f, 0.09f, 0.09f, 0.9f));
        _pill.RaycastTarget = false;
        _pill.OutlineWidth = 1.5f;
        _pill.OutlineColor = new Color(1f, 1f, 1f, 0.18f);
        _label = UiFactory.CreateText(_pill.Transform, "Text", "", FontSize);
        _label.Rect!.Stretch(PadX, PadY, PadX, PadY);
        _label.Color = new Color(0.97f, 0.97f, 0.95f);
        _label.RaycastTarget = false;
        _label.WordWrap = true;
        _pill.Object.SetActive(false);
    }

    public void Enqueue(string message)
    {
        _waiting.Enqueue(message);
        if (Current == null && _gap <= 0f) Next();
    }

    /// <summary>Moves the toasts on by <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        if (_group == null) return;
        if (Current == null)
        {
            if (_gap > 0f && (_gap -= dt) <= 0f && _waiting.Count > 0) Next();
            return;
        }
        _age += dt;
        if (_age >= ShowSeconds - 1e-4f)
        {
            Current = null;
            _group!.Alpha = 0f;
            _pill!.Object.SetActive(false);
            _gap = GapSeconds;
            return;
        }
        _group!.Alpha = Envelope(_age);
    }

    /// <summary>The toast's visibility <paramref name="age"/> seconds after it came up.</summary>
    public static float Envelope(float age) =>
        age < FadeInSeconds ? age / FadeInSeconds
        : age > ShowSeconds - FadeOutSeconds ? Math.Max(0f, (ShowSeconds - age) / FadeOutSeconds)
        : 1f;

    private void Next()
    {
        if (_waiting.Count == 0) return;
        Current = _waiting.Dequeue();
        _age = 0f;
        _gap = 0f;
        Layout(Current);
        _pill!.Object.SetActive(true);
        _group!.Alpha = Envelope(0f);
    }

    /// <summary>Sizes the pill to its text: one line when it fits, wrapped inside the window's width otherwise.</summary>
    private void Layout(string message)
    {
        float room = Math.Min(MaxWidth, _root!.LayoutSize.X - 48f);
        ITextMeasure measure = World.Ui.TextMeasure;
        float textWidth = measure.MeasureWidth(message, FontSize, false);
        float width = Math.Min(room, textWidth + (2 * PadX));
        int lines = Math.Max(1, (int)MathF.Ceiling(textWidth / Math.Max(1f, width - (2 * PadX))));
        float height = (lines * measure.LineHeight(FontSize)) + (2 * PadY);
        _label!.Text = message;
        _pill!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(width, height), new Vector2(0f, BottomMargin));
        _pill.CornerRadius = Math.Min(height / 2f, 28f);
    }
}
