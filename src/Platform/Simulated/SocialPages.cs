/*
 * Builds two overlay pages from one set of styling helpers: a dialog that asks for a yes or no,
 * and a sheet that offers a link. Each page's Build shades the backdrop, then puts a card, labels
 * and buttons under the root, placed by offsets from the centre. In the dialog, both buttons and
 * the back key end in Answer, which closes the page and passes a bool to the callback. In the
 * sheet, copying leaves the page open and reports in a status label, while opening the link closes
 * it.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Platform.Simulated;

/// <summary>Shared looks of the social stand-in's pages: a dark card in the middle of the fitted box.</summary>
internal static class SocialLook
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CardFill = new(0.12f, 0.16f, 0.26f);
    public static readonly Color Accept = new(0.24f, 0.42f, 0.78f);
    public static readonly Color Quiet = new(1f, 1f, 1f, 0.14f);

    /// <summary>
    /// The card becomes a sibling of the labels and buttons that follow, not their parent, so it
    /// adds no segment to the control paths. Their offsets still count from the card's middle,
    /// because it is centred on the same root with no offset.
    /// </summary>
    public static UiImage Card(Transform root, string name, Vector2 size)
    {
        UiImage card = UiFactory.CreateImage(root, name, CardFill);
        card.Rect!.Centre(size, Vector2.Zero);
        card.CornerRadius = 24f;
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        return card;
    }

    /// <summary>
    /// The size serves twice, as the font size and as the best-fit ceiling, so a long text can
    /// shrink into its box but a short one does not grow past the size asked for.
    /// </summary>
    public static UiText Text(Transform parent, string name, string text, float size, Vector2 box, Vector2 at, bool bold = false)
    {
        UiText label = UiFactory.CreateText(parent, name, text, size);
        label.Rect!.Centre(box, at);
        label.Color = Color.White;
        label.Bold = bold;
        label.BestFit = true;
        label.BestFitMaxSize = size;
        return label;
    }

    public static UiButton Button(Transform parent, string name, string text, Color color, Vector2 box, Vector2 at)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color, text);
        button.TargetImage!.Rect!.Centre(box, at);
        button.TargetImage.CornerRadius = 20f;
        // The factory makes the caption as a child of the button, so it has to be looked up before
        // its font can be changed.
        UiText label = button.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.FontSize = 28f;
        label.Bold = true;
        return button;
    }
}

/// <summary>
/// The social network's login or share dialog: the question and two controls, "SocialDialog/Page/Accept" and
/// "SocialDialog/Page/Cancel"; the back key cancels. It answers once.
/// </summary>
public sealed class SocialDialogPage : OverlayPage
{
    public const string PageName = "SocialDialog";
    /// <summary>
    /// The last segment must equal the object name given to the button in Build; renaming one
    /// without the other breaks lookups by path.
    /// </summary>
    public const string AcceptPath = PageName + "/Page/Accept";
    public const string CancelPath = PageName + "/Page/Cancel";

    private readonly string _title, _text, _accept;
    /// <summary>
    /// Set by the first answer and not cleared, so a page object serves for one question.
    /// </summary>
    private bool _answered;

    internal SocialDialogPage(string title, string text, string accept) : base(PageName)
    {
        _title = title;
        _text = text;
        _accept = accept;
    }

    /// <summary>
    /// Gets true for accept, false for cancel or the back key. It may stay null, and then the page
    /// just closes.
    /// </summary>
    internal Action<bool>? Answered;

    public string Title => _title;

    protected override void Build()
    {
        UiFactory.CreateImage(Backdrop!.Transform, "Shade", SocialLook.Shade).Rect!.Stretch();
        Transform root = Root!.Transform;
        SocialLook.Card(root, "Card", new Vector2(600f, 360f));
        SocialLook.Text(root, "Title", _title, 40f, new Vector2(540f, 60f), new Vector2(0f, 120f), bold: true);
        SocialLook.Text(root, "Text", _text, 26f, new Vector2(540f, 110f), new Vector2(0f, 20f));
        // The two buttons are 240 wide and centred at -135 and 135, so they span -255 to -15 and
        // 15 to 255: a gap of 30, inside the 600 wide card.
        SocialLook.Button(root, "Accept", _accept, SocialLook.Accept, new Vector2(240f, 72f), new Vector2(-135f, -110f)).OnClick += () => Answer(true);
        SocialLook.Button(root, "Cancel", "Cancel", SocialLook.Quiet, new Vector2(240f, 72f), new Vector2(135f, -110f)).OnClick += () => Answer(false);
    }

    protected override void Back() => Answer(false);

    private void Answer(bool ok)
    {
        // A second tap, or the back key after a tap, stops here. The flag is set before Close and
        // the callback, so a call that comes back in from either is ignored too.
        if (_answered) return;
        _answered = true;
        Close();
        Answered?.Invoke(ok);
    }
}

/// <summary>
/// The platform's share sheet: the link, "Copy link" (to the system clipboard), "Open" (the link in the browser) and
/// "Close"; paths "ShareSheet/Page/CopyLink", "ShareSheet/Page/OpenLink", "ShareSheet/Page/Close".
/// </summary>
public sealed class ShareSheetPage : OverlayPage
{
    public const string PageName = "ShareSheet";
    public const string CopyPath = PageName + "/Page/CopyLink";
    public const string OpenPath = PageName + "/Page/OpenLink";
    public const string ClosePath = PageName + "/Page/Close";

    private readonly IClipboard? _clipboard;
    private UiText? _status;

    internal ShareSheetPage(string link, IClipboard? clipboard) : base(PageName)
    {
        Link = link;
        _clipboard = clipboard;
    }

    public string Link { get; }

    protected override void Build()
    {
        UiFactory.CreateImage(Backdrop!.Transform, "Shade", SocialLook.Shade).Rect!.Stretch();
        Transform root = Root!.Transform;
        SocialLook.Card(root, "Card", new Vector2(620f, 400f));
        SocialLook.Text(root, "Title", "Share", 40f, new Vector2(560f, 60f), new Vector2(0f, 140f), bold: true);
        SocialLook.Text(root, "Link", Link, 24f, new Vector2(560f, 50f), new Vector2(0f, 70f));
        // Starts empty but already has its own row between the link and the buttons, so the result
        // of a copy appears without moving anything.
        _status = SocialLook.Text(root, "Status", "", 22f, new Vector2(560f, 36f), new Vector2(0f, 20f));
        SocialLook.Button(root, "CopyLink", "Copy link", SocialLook.Accept, new Vector2(260f, 72f), new Vector2(-140f, -60f)).OnClick += Copy;
        SocialLook.Button(root, "OpenLink", "Open", SocialLook.Accept, new Vector2(260f, 72f), new Vector2(140f, -60f)).OnClick += OpenLink;
        SocialLook.Button(root, "Close", "Close", SocialLook.Quiet, new Vector2(260f, 64f), new Vector2(0f, -150f)).OnClick += Close;
    }

    private void Copy()
    {
        // A missing clipboard and a SetText that returns false both end as false, and so give the
        // same message.
        bool copied = _clipboard?.SetText(Link) ?? false;
        World.Log.Info(copied ? "------- social: link copied " + Link : "------- social: no clipboard, link not copied");
        if (_status != null) _status.Text = copied ? "Link copied" : "No clipboard here";
    }

    private void OpenLink()
    {
        World.Log.Info("------- social: link opened " + Link);
        World.Application.OpenUrl(Link);
        Close();
    }
}
