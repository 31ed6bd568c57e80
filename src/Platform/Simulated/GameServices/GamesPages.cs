/*
 * Builds the game services' two overlay pages, a sign-in question and a read-only list, from one
 * shared set of colours and helpers. Each page creates its controls in Build and keeps them in
 * fields; Layout then sizes and anchors them for portrait or landscape, and relies on Build having
 * run. The dialog reports a single answer through an event, whichever of a button, the back key,
 * the timer or an outside closing comes first, while the list has nothing to report. Control names
 * also serve as lookup paths, so a rename has to be carried through to the path constants and the
 * Find calls.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Platform.Simulated.GameServices;

/// <summary>The look the game services' pages share: a dimmed game under a white card with a green band.</summary>
internal static class GamesLook
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = new(0.97f, 0.97f, 0.96f);
    public static readonly Color Band = new(0.09f, 0.45f, 0.3f);
    public static readonly Color Ink = new(0.13f, 0.14f, 0.15f);
    public static readonly Color Soft = new(0.38f, 0.4f, 0.42f);
    public static readonly Color Row = new(0.9f, 0.92f, 0.91f);
    public static readonly Color Go = new(0.1f, 0.55f, 0.35f);
    public static readonly Color Quiet = new(0.82f, 0.84f, 0.84f);

    /// <summary>
    /// Creates the parts common to both pages but gives only the shade and the heading their
    /// extent. The caller's Layout has to centre the card and call PlaceBand. The page's Backdrop
    /// and Root must exist by then, so call it from Build.
    /// </summary>
    public static UiImage Card_(OverlayPage page, out UiImage band, out UiText heading, string title)
    {
        UiImage shade = UiFactory.CreateImage(page.Backdrop!.Transform, "Shade", Shade);
        shade.Rect!.Stretch();
        UiImage card = UiFactory.CreateImage(page.Root!.Transform, "Card", Card);
        card.CornerRadius = 24f;
        band = UiFactory.CreateImage(card.Transform, "Band", Band);
        band.CornerRadius = 24f;
        band.RaycastTarget = false;
        heading = Text(band.Transform, "Heading", title, 36f, UiAlignment.MiddleLeft, Color.White);
        heading.Bold = true;
        heading.Rect!.Stretch(left: 36f, right: 36f);
        // Squares the band's lower corners where it meets the card.
        UiImage foot = UiFactory.CreateImage(card.Transform, "BandFoot", Band);
        foot.RaycastTarget = false;
        return card;
    }

    /// <summary>Places the band (and its square foot) across the top of a card <paramref name="width"/> wide.</summary>
    public static void PlaceBand(UiImage card, UiImage band, float width)
    {
        band.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(width, 100f));
        // The foot is not handed out by Card_, so it is found by name. It covers 70 to 100 of the
        // band's 100 units; those 30 units exceed the corner radius of 24, so no rounding shows at
        // the lower edge.
        card.Transform.Find("BandFoot")?.Object.GetComponent<UiRect>()?.AnchorTo(UiAlignment.TopCenter, new Vector2(width, 30f), new Vector2(0f, 70f));
    }

    public static UiText Text(Transform parent, string name, string text, float size, UiAlignment alignment, Color color)
    {
        UiText label = UiFactory.CreateText(parent, name, text, size);
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    public static UiButton Button(Transform parent, string name, string label, Color color, Color ink)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color, label);
        button.GetComponent<UiImage>()!.CornerRadius = 30f;
        // The label is made by the factory, so it is fetched back from the button's children to be
        // restyled; a button without a text would fail here.
        UiText text = button.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        text.FontSize = 30f;
        text.Bold = true;
        text.Color = ink;
        return button;
    }
}

/// <summary>
/// The game services' sign-in dialog over the paused game: "Sign in" or "Cancel" (the back key cancels). Controls:
/// "GamesSignIn/Page/Card/SignIn", "GamesSignIn/Page/Card/Cancel".
/// </summary>
public sealed class SignInDialog : OverlayPage
{
    public const string PageName = "GamesSignIn";
    /// <summary>
    /// Has to match the names given to the controls in Build, as does CancelPath.
    /// </summary>
    public const string SignInPath = PageName + "/Page/Card/SignIn";
    public const string CancelPath = PageName + "/Page/Card/Cancel";

    /// <summary>
    /// Seconds the dialog stays open before it cancels itself, or null to wait for the player
    /// without limit.
    /// </summary>
    private readonly double? _selfCancelAfter;
    private UiImage? _card, _band;
    private UiText? _heading, _body, _account;
    private UiButton? _signIn, _cancel;
    /// <summary>
    /// Set before the event is raised on every way out, which is what keeps Answered to a single
    /// call.
    /// </summary>
    private bool _answered;

    internal SignInDialog(double? selfCancelAfter)
        : base(PageName) => _selfCancelAfter = selfCancelAfter;

    /// <summary>The player's answer: true for "Sign in". Raised once, as the dialog closes.</summary>
    public event Action<bool>? Answered;

    protected override void Build()
    {
        _card = GamesLook.Card_(this, out _band, out _heading, "Sign in to game services");
        Transform c = _card.Transform;
        _body = GamesLook.Text(c, "Body", "Keep your best score on the leaderboard and collect achievements as you clear levels.", 28f, UiAlignment.TopLeft, GamesLook.Ink);
        _account = GamesLook.Text(c, "Account", "Player on this computer", 26f, UiAlignment.MiddleLeft, GamesLook.Soft);
        _signIn = GamesLook.Button(c, "SignIn", "Sign in", GamesLook.Go, Color.White);
        _signIn.OnClick += () => Answer(true);
        _cancel = GamesLook.Button(c, "Cancel", "Cancel", GamesLook.Quiet, GamesLook.Ink);
        _cancel.OnClick += () => Answer(false);
    }

    protected override void Layout()
    {
        // Portrait stacks the buttons across the card: Cancel takes 30 to 110 from the bottom and
        // Sign in 130 to 210, leaving a gap of 20. Landscape sets them side by side: 760 less two
        // buttons of 300 and two margins of 36 leaves 88 between them.
        bool tall = IsPortrait;
        Vector2 card = tall ? new Vector2(640f, 620f) : new Vector2(760f, 440f);
        _card!.Rect!.Centre(card);
        GamesLook.PlaceBand(_card, _band!, card.X);
        _body!.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(card.X - 72f, tall ? 200f : 120f), new Vector2(0f, 130f));
        _account!.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(card.X - 72f, 40f), new Vector2(0f, tall ? 340f : 250f));
        if (tall)
        {
            _signIn!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomCenter, new Vector2(card.X - 72f, 80f), new Vector2(0f, 130f));
            _cancel!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomCenter, new Vector2(card.X - 72f, 80f), new Vector2(0f, 30f));
        }
        else
        {
            _signIn!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomRight, new Vector2(300f, 80f), new Vector2(36f, 36f));
            _cancel!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomLeft, new Vector2(300f, 80f), new Vector2(36f, 36f));
        }
    }

    protected override void Tick(double realSeconds)
    {
        // The small tolerance accepts a sum of frame times that rounding left just short of the
        // limit, such as 0.9999999999999999 for 1. Further ticks do no harm, as Answer ignores
        // repeats.
        if (_selfCancelAfter is { } after && OpenSeconds + 1e-9 >= after) Answer(false);
    }

    protected override void Back() => Answer(false);

    protected override void Closed()
    {
        // Taken down from outside: as a cancel.
        if (_answered) return;
        _answered = true;
        Answered?.Invoke(false);
    }

    private void Answer(bool signIn)
    {
        if (_answered) return;
        // The flag goes up before Close, so that a Closed call caused by it returns at once;
        // otherwise "Sign in" would first be reported as a cancel. Listeners are told last, after
        // the dialog has been asked to close.
        _answered = true;
        Close();
        Answered?.Invoke(signIn);
    }
}

/// <summary>
/// A game services screen over the paused game: a title, rows of a name and a value, and "Close" (or the back key).
/// Controls: "&lt;name&gt;/Page/Card/Close"; the rows are "&lt;name&gt;/Page/Card/Rows/Row&lt;i&gt;/Name" and ".../Value".
/// </summary>
public sealed class GamesPanel : OverlayPage
{
    public const string LeaderboardName = "GamesLeaderboard";
    public const string AchievementsName = "GamesAchievements";

    private readonly string _title;
    /// <summary>
    /// The caller's list is kept, not copied. Build makes one look per row and Layout reads the
    /// count again, so the number of rows must not change once the panel is built.
    /// </summary>
    private readonly IReadOnlyList<(string Name, string Value)> _rows;
    private UiImage? _card, _band;
    private UiText? _heading;
    private UiRect? _list;
    /// <summary>
    /// The row images in the order of _rows, kept so that Layout can place them again without
    /// rebuilding.
    /// </summary>
    private readonly List<UiImage> _rowLooks = new();
    private UiButton? _close;

    internal GamesPanel(string name, string title, IReadOnlyList<(string Name, string Value)> rows)
        : base(name)
    {
        _title = title;
        _rows = rows;
    }

    /// <summary>The rows shown.</summary>
    public IReadOnlyList<(string Name, string Value)> Rows => _rows;

    /// <summary>
    /// Depends on the instance, because the leaderboard and the achievements open under different
    /// names.
    /// </summary>
    public string ClosePath => Name + "/Page/Card/Close";

    protected override void Build()
    {
        _card = GamesLook.Card_(this, out _band, out _heading, _title);
        Transform c = _card.Transform;
        _list = UiFactory.CreateRect(c, "Rows");
        for (int i = 0; i < _rows.Count; i++)
        {
            UiImage row = UiFactory.CreateImage(_list.Transform, "Row" + i, GamesLook.Row);
            row.CornerRadius = 12f;
            row.RaycastTarget = false;
            // Layout finds this text and the next by the names "Name" and "Value".
            UiText name = GamesLook.Text(row.Transform, "Name", _rows[i].Name, 26f, UiAlignment.MiddleLeft, GamesLook.Ink);
            name.Bold = true;
            name.Rect!.Stretch(left: 20f, right: 20f);
            UiText value = GamesLook.Text(row.Transform, "Value", _rows[i].Value, 24f, UiAlignment.MiddleRight, GamesLook.Soft);
            value.Rect!.Stretch(left: 20f, right: 20f);
            _rowLooks.Add(row);
        }
        _close = GamesLook.Button(c, "Close", "Close", GamesLook.Go, Color.White);
        _close.OnClick += Close;
    }

    protected override void Layout()
    {
        bool tall = IsPortrait;
        // A portrait row puts its value under its name; the card is as tall as its rows need.
        float rowStep = tall ? 104f : 70f;
        float width = tall ? 660f : 960f;
        // Adds up the band (100), a gap (24), the rows and the space for the button (140): four
        // rows need 544 in landscape and 680 in portrait. The limits hold a short list at 380 and
        // stop growth from six rows in landscape (684 becomes 660) and nine in portrait (1200
        // becomes 1180).
        float height = Math.Clamp(100f + 24f + (_rows.Count * rowStep) + 140f, 380f, tall ? 1180f : 660f);
        _card!.Rect!.Centre(new Vector2(width, height));
        GamesLook.PlaceBand(_card, _band!, width);
        float rowsHeight = height - 100f - 24f - 140f;
        _list!.AnchorTo(UiAlignment.TopCenter, new Vector2(width - 60f, rowsHeight), new Vector2(0f, 124f));
        // Rows that no longer fit are squeezed rather than scrolled: ten in landscape share 396,
        // so the step falls from 70 to 39.6. Short lists keep the full step and leave the rest of
        // the area blank.
        float step = _rows.Count == 0 ? 0 : Math.Min(rowStep, rowsHeight / _rows.Count);
        for (int i = 0; i < _rowLooks.Count; i++)
        {
            UiImage row = _rowLooks[i];
            // The 8 units taken off the height form the gap to the next row.
            row.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(width - 60f, step - 8f), new Vector2(0f, i * step));
            UiText name = row.Transform.Find("Name")!.Object.GetComponent<UiText>()!;
            UiText value = row.Transform.Find("Value")!.Object.GetComponent<UiText>()!;
            // In portrait each text gets half of the row, 48 of 96 units at full step. Both
            // branches set the margins and the alignment, so the result does not depend on the
            // orientation laid out before.
            if (tall)
            {
                name.Rect!.Stretch(left: 20f, right: 20f, bottom: (step - 8f) / 2f);
                value.Rect!.Stretch(left: 20f, right: 20f, top: (step - 8f) / 2f);
                value.Alignment = UiAlignment.MiddleLeft;
            }
            else
            {
                name.Rect!.Stretch(left: 20f, right: 20f);
                value.Rect!.Stretch(left: 20f, right: 20f);
                value.Alignment = UiAlignment.MiddleRight;
            }
        }
        // The button reaches from 30 to 110 above the card's lower edge, inside the 140 reserved
        // in the height; change these together.
        _close!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomCenter, new Vector2(280f, 80f), new Vector2(0f, 30f));
    }
}
