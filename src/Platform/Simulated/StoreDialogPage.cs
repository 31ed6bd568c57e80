/*
 * Shows a purchase question, then turns the same sheet into a status line once Buy is tapped.
 * Build creates the widgets and Layout sizes and places them for the current orientation. Buttons,
 * back key and closing share one answered flag, so a page reports either Bought or Cancelled, and
 * only once. Cancel closes the page, while Buy leaves it open so that ShowStatus can replace the
 * text with the outcome.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The simulated store's payment sheet over the paused game: "Buy ‹title› for ‹price›?" with Buy and Cancel, then
/// "Processing…" while the payment goes through. The back key cancels while the question is up. Controls:
/// "StoreDialog/Page/Sheet/Buy", "StoreDialog/Page/Sheet/Cancel"; texts "StoreDialog/Page/Sheet/Question" and
/// "StoreDialog/Page/Sheet/Status".
/// </summary>
public sealed class StoreDialogPage : OverlayPage
{
    public const string PageName = "StoreDialog";
    public const string BuyPath = PageName + "/Page/Sheet/Buy";
    public const string CancelPath = PageName + "/Page/Sheet/Cancel";
    public const string QuestionPath = PageName + "/Page/Sheet/Question";
    public const string StatusPath = PageName + "/Page/Sheet/Status";
    public const string Processing = "Processing…";

    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color SheetColor = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.13f);
    private static readonly Color BuyColor = new(0.16f, 0.45f, 0.9f);
    private static readonly Color CancelColor = new(0.82f, 0.83f, 0.86f);

    private UiImage? _sheet;
    private UiText? _store, _question, _status;
    private UiButton? _buy, _cancel;
    /// <summary>
    /// Guards both callbacks: whichever of Answer or Closed comes first sets it, and the other then
    /// does nothing.
    /// </summary>
    private bool _answered;

    internal StoreDialogPage(string title, string price) : base(PageName)
    {
        Question = $"Buy {title} for {price}?";
    }

    /// <summary>The question the sheet asks.</summary>
    public string Question { get; }

    /// <summary>Buy was tapped.</summary>
    internal Action? Bought;

    /// <summary>Cancel or the back key, or the page went away unanswered.</summary>
    internal Action? Cancelled;

    /// <summary>Buy was tapped and the payment is going through.</summary>
    public bool IsProcessing { get; private set; }

    protected override void Build()
    {
        UiImage shade = UiFactory.CreateImage(Backdrop!.Transform, "Shade", Shade);
        shade.Rect!.Stretch();
        _sheet = UiFactory.CreateImage(Root!.Transform, "Sheet", SheetColor);
        _sheet.CornerRadius = 24f;
        Transform sheet = _sheet.Transform;
        _store = Text(sheet, "Store", "Simulated store", 24f);
        _store.Color = new Color(0.4f, 0.42f, 0.48f);
        _question = Text(sheet, "Question", Question, 34f);
        _question.Bold = true;
        _status = Text(sheet, "Status", "", 30f);
        _buy = Button(sheet, "Buy", BuyColor, Color.White);
        _cancel = Button(sheet, "Cancel", CancelColor, Ink);
        _buy.OnClick += () => Answer(true);
        _cancel.OnClick += () => Answer(false);
        // The status line and the buttons occupy the same strip at the bottom of the sheet, so
        // only one of the two may be visible at a time; ShowStatus makes the swap.
        _status.Object.SetActive(false);
    }

    private static UiText Text(Transform parent, string name, string text, float size)
    {
        UiText label = UiFactory.CreateText(parent, name, text, size);
        label.Alignment = UiAlignment.MiddleCenter;
        label.Color = Ink;
        return label;
    }

    /// <summary>
    /// The name is also the caption, so changing the visible word changes the object's path, and
    /// BuyPath or CancelPath must follow.
    /// </summary>
    private static UiButton Button(Transform parent, string name, Color color, Color ink)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color, name);
        button.GetComponent<UiImage>()!.CornerRadius = 28f;
        UiText label = button.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.FontSize = 30f;
        label.Bold = true;
        label.Color = ink;
        return button;
    }

    /// <summary>
    /// Needs the widgets from Build. Offsets count inwards from the anchored edge, which is why
    /// both buttons use the same positive pair.
    /// </summary>
    protected override void Layout()
    {
        float width = IsPortrait ? 640f : 760f;
        _sheet!.Rect!.Centre(new Vector2(width, 360f));
        _store!.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(width - 60f, 34f), new Vector2(0f, 28f));
        _question!.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(width - 60f, 120f), new Vector2(0f, 80f));
        _status!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(width - 60f, 80f), new Vector2(0f, 50f));
        // The 100 is a margin of 40 on each side plus a gap of 20 between the buttons. In portrait
        // (640 - 100) / 2 gives 270 each, and 40 + 270 + 20 + 270 + 40 is 640 again; in landscape
        // each is 330.
        float button = (width - 100f) / 2f;
        _cancel!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomLeft, new Vector2(button, 76f), new Vector2(40f, 40f));
        _buy!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomRight, new Vector2(button, 76f), new Vector2(40f, 40f));
    }

    /// <summary>Swaps the buttons for a line of text (the payment is going through, or its outcome).</summary>
    internal void ShowStatus(string text)
    {
        // Before Build there is no label to write to, and the text is dropped.
        if (_status == null) return;
        _buy!.Object.SetActive(false);
        _cancel!.Object.SetActive(false);
        _status.Object.SetActive(true);
        _status.Text = text;
    }

    private void Answer(bool buy)
    {
        if (_answered) return;
        _answered = true;
        if (buy)
        {
            // Not reset in this class, so it stays true even after ShowStatus has put up the
            // outcome.
            IsProcessing = true;
            // Comes before the callback: if the handler settles the payment at once and shows its
            // outcome, this text must not overwrite it.
            ShowStatus(Processing);
            Bought?.Invoke();
        }
        else
        {
            // The answered flag is already set here, so a Closed call caused by this does not
            // report the cancellation a second time.
            Close();
            Cancelled?.Invoke();
        }
    }

    /// <summary>
    /// After Buy the key does nothing, so it cannot dismiss the sheet while the payment goes
    /// through.
    /// </summary>
    protected override void Back()
    {
        if (!_answered) Answer(false);
    }

    /// <summary>
    /// Covers a page that goes away without a tap or the back key, so whoever waits for an answer
    /// still gets a cancellation. After Buy, closing reports nothing more.
    /// </summary>
    protected override void Closed()
    {
        if (_answered) return;
        _answered = true;
        Cancelled?.Invoke();
    }
}
