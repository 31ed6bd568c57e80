/*
 * Runs one full-screen ad from opening to a single final report. SimAdUnit creates the page, sets
 * Completed, Clicked and Finished, then opens it; Build makes the controls, Layout places them,
 * and each Tick compares OpenSeconds with the video's length and redraws through Refresh. The
 * close button and the back key end in Finish, a close from elsewhere in Closed. _completed
 * records that the video was watched and _finished that the end was reported, so Finished is
 * raised at most once.
 */
using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Platform.Simulated;

/// <summary>
/// A simulated network's full-screen ad: the network's name and the kind of ad, a picture of an invented game, a
/// countdown on real time, a progress bar, a button for the advertised game and a close control that appears after a
/// few seconds. A rewarded video pays only when it has played to its end; closing it earlier is a skip. The back key
/// does what the close control does, once it is shown. Controls: "AdOverlay/Page/Close", "AdOverlay/Page/Install".
/// </summary>
public sealed class SimulatedAdPage : OverlayPage
{
    /// <summary>The name of the page's canvas object, the first part of its control paths.</summary>
    public const string PageName = "AdOverlay";

    /// <summary>The path of the close control (shown once it may be used).</summary>
    public const string ClosePath = PageName + "/Page/Close";

    /// <summary>The path of the advertised game's button.</summary>
    public const string InstallPath = PageName + "/Page/Install";

    private static readonly Color Night = new(0.05f, 0.06f, 0.1f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.15f);
    private static readonly Color Badge = new(0.98f, 0.78f, 0.2f);
    private static readonly Color Go = new(0.22f, 0.7f, 0.36f);
    private static readonly Color Soft = new(1f, 1f, 1f, 0.72f);

    /// <summary>
    /// Feeds both AdCreative.Pick and AdPicture.Make, so the text and the picture follow from one
    /// number.
    /// </summary>
    private readonly uint _seed;
    private readonly AdCreative _creative;
    /// <summary>
    /// Null until Build has run. Refresh checks only _countdown for this; the layout methods rely
    /// on Build having come first.
    /// </summary>
    private UiImage? _shade, _badge, _picture, _barBack, _bar, _card;
    private UiText? _network, _badgeText, _countdown, _title, _tagline, _hint;
    private UiButton? _close, _install;
    private bool _completed;
    private bool _finished;

    internal SimulatedAdPage(string network, bool rewarded, double videoSeconds, double closeSeconds, uint seed)
        : base(PageName)
    {
        NetworkName = network;
        IsRewarded = rewarded;
        VideoSeconds = rewarded ? videoSeconds : 0;
        // A rewarded ad can be closed no later than its video's end: close 5 with video 15 gives
        // 5, close 30 with video 15 gives 15. An interstitial takes the close time as it is.
        CloseSeconds = rewarded ? Math.Min(closeSeconds, videoSeconds) : closeSeconds;
        _seed = seed;
        _creative = AdCreative.Pick(seed);
    }

    public string NetworkName { get; }
    public bool IsRewarded { get; }

    /// <summary>The length of a rewarded video (0 for an interstitial).</summary>
    public double VideoSeconds { get; }

    /// <summary>When the close control appears.</summary>
    public double CloseSeconds { get; }

    /// <summary>The close control is shown.</summary>
    public bool CanClose => OpenSeconds + 1e-9 >= CloseSeconds;

    /// <summary>A rewarded video has played to its end.</summary>
    public bool IsCompleted => _completed;

    /// <summary>The invented game the ad shows.</summary>
    public string Advertised => _creative.Title;

    internal Action? Completed;
    internal Action? Clicked;

    /// <summary>The page closed: whether the video was watched to its end (always true for an interstitial), and after how many seconds.</summary>
    internal Action<bool, double>? Finished;

    /// <summary>
    /// Sizes and places are left to Layout, apart from the parts stretched over their parent.
    /// Refresh has to stay last, because it writes to the bar, hint and close button made before
    /// it.
    /// </summary>
    protected override void Build()
    {
        _shade = UiFactory.CreateImage(Backdrop!.Transform, "Shade", Night);
        _shade.Rect!.Stretch();
        Transform root = Root!.Transform;

        _card = UiFactory.CreateImage(root, "Card", new Color(_creative.Deep.R, _creative.Deep.G, _creative.Deep.B, 0.92f));
        _card.CornerRadius = 28f;
        _card.OutlineWidth = 2f;
        _card.OutlineColor = new Color(1f, 1f, 1f, 0.18f);

        _badge = UiFactory.CreateImage(root, "Badge", Badge);
        _badge.CornerRadius = 14f;
        _badgeText = UiFactory.CreateText(_badge.Transform, "Label", IsRewarded ? "REWARDED" : "AD", 22f);
        _badgeText.Rect!.Stretch();
        _badgeText.Color = new Color(0.12f, 0.1f, 0.05f);
        _badgeText.Bold = true;

        _network = Label(root, "Network", NetworkName, 30f, UiAlignment.MiddleLeft);
        _network.Bold = true;
        _countdown = Label(root, "Countdown", "", 26f, UiAlignment.MiddleRight);
        _countdown.Color = Soft;

        _picture = UiFactory.CreateImage(root, "Picture", Color.White, AdPicture.Make(_creative, _seed));
        _picture.CornerRadius = 20f;
        _picture.RaycastTarget = false;

        _title = Label(root, "Title", _creative.Title, 46f, UiAlignment.MiddleLeft);
        _title.Bold = true;
        _title.Color = _creative.Light;
        _title.OutlineWidth = 2f;
        _title.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        _tagline = Label(root, "Tagline", _creative.Tagline, 26f, UiAlignment.TopLeft);
        _tagline.Color = Color.White;

        _install = UiFactory.CreateButton(root, "Install", Go, "Play free");
        UiImage installLook = _install.GetComponent<UiImage>()!;
        installLook.CornerRadius = 32f;
        installLook.OutlineWidth = 3f;
        installLook.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        UiText installLabel = _install.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        installLabel.FontSize = 32f;
        installLabel.Bold = true;
        // Looks the delegate up at the tap, so it may be set after Build. The tap itself neither
        // closes the page nor stops the countdown.
        _install.OnClick += () => Clicked?.Invoke();

        _hint = Label(root, "Hint", IsRewarded ? "Watch to the end to earn your reward" : "", 22f, UiAlignment.MiddleCenter);
        _hint.Color = Soft;

        _barBack = UiFactory.CreateImage(root, "Progress", BarBack);
        _barBack.CornerRadius = 5f;
        _barBack.RaycastTarget = false;
        _bar = UiFactory.CreateImage(_barBack.Transform, "Fill", Badge);
        _bar.Rect!.Stretch();
        _bar.CornerRadius = 5f;
        _bar.FillMethod = UiFillMethod.Horizontal;
        _bar.FillAmount = 0f;
        _bar.RaycastTarget = false;

        _close = UiFactory.CreateButton(root, "Close", new Color(0f, 0f, 0f, 0.55f), "Close");
        UiImage closeLook = _close.GetComponent<UiImage>()!;
        closeLook.CornerRadius = 26f;
        closeLook.OutlineWidth = 2f;
        closeLook.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        UiText closeLabel = _close.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        closeLabel.FontSize = 26f;
        closeLabel.Bold = true;
        _close.OnClick += Finish;
        // Hidden until CanClose holds; with a close time of 0 the Refresh below shows it at once.
        _close.Object.SetActive(false);
        Refresh();
    }

    private static UiText Label(Transform parent, string name, string text, float size, UiAlignment alignment)
    {
        UiText label = UiFactory.CreateText(parent, name, text, size);
        label.Alignment = alignment;
        label.Color = Color.White;
        return label;
    }

    protected override void Layout()
    {
        if (IsPortrait) LayoutPortrait();
        else LayoutLandscape();
    }

    /// <summary>
    /// Offsets follow from neighbouring controls and must change with them. The network name starts
    /// at 206 = the badge's 40 + its width 150 + a gap of 16 (116 with the 60-wide badge), and the
    /// countdown's 210 = the close button's 40 + 150 + 20. The install button's 230 + 300 equals
    /// the title's 70 + 460, so their left edges line up.
    /// </summary>
    private void LayoutLandscape()
    {
        _card!.Rect!.Centre(new Vector2(1220f, 510f), new Vector2(0f, 5f));
        _badge!.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(IsRewarded ? 150f : 60f, 36f), new Vector2(40f, 30f));
        _network!.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(520f, 36f), new Vector2(IsRewarded ? 206f : 116f, 30f));
        _countdown!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(360f, 36f), new Vector2(210f, 30f));
        _close!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.TopRight, new Vector2(150f, 52f), new Vector2(40f, 22f));
        _picture!.Rect!.AnchorTo(UiAlignment.MiddleLeft, new Vector2(640f, 360f), new Vector2(70f, 5f));
        _title!.Rect!.AnchorTo(UiAlignment.MiddleRight, new Vector2(460f, 110f), new Vector2(70f, 130f));
        _tagline!.Rect!.AnchorTo(UiAlignment.MiddleRight, new Vector2(460f, 120f), new Vector2(70f, 20f));
        _install!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.MiddleRight, new Vector2(300f, 76f), new Vector2(230f, -110f));
        _hint!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(1100f, 30f), new Vector2(0f, 58f));
        _barBack!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(1100f, 10f), new Vector2(0f, 36f));
    }

    /// <summary>
    /// The same sums with a margin of 30: the name starts at 30 + 150 + 16 = 196, or 106 with the
    /// narrow badge. The countdown moves below the close button, at 100 = 32 + 52 + 16, and the
    /// picture nearly keeps its landscape 16:9 shape at 620 by 349.
    /// </summary>
    private void LayoutPortrait()
    {
        _card!.Rect!.Centre(new Vector2(680f, 1020f), new Vector2(0f, -30f));
        _badge!.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(IsRewarded ? 150f : 60f, 36f), new Vector2(30f, 40f));
        _network!.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(300f, 36f), new Vector2(IsRewarded ? 196f : 106f, 40f));
        _countdown!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(360f, 36f), new Vector2(30f, 100f));
        _close!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.TopRight, new Vector2(150f, 52f), new Vector2(30f, 32f));
        _picture!.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(620f, 349f), new Vector2(0f, 200f));
        _title!.Rect!.AnchorTo(UiAlignment.MiddleCenter, new Vector2(600f, 100f), new Vector2(0f, 10f));
        _tagline!.Rect!.AnchorTo(UiAlignment.MiddleCenter, new Vector2(600f, 120f), new Vector2(0f, -90f));
        _tagline.Alignment = UiAlignment.TopCenter;
        _title.Alignment = UiAlignment.MiddleCenter;
        _install!.GetComponent<UiRect>()!.AnchorTo(UiAlignment.MiddleCenter, new Vector2(360f, 84f), new Vector2(0f, -240f));
        _hint!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(640f, 30f), new Vector2(0f, 150f));
        _barBack!.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(600f, 10f), new Vector2(0f, 130f));
    }

    protected override void Tick(double realSeconds)
    {
        // The 1e-9 lets a clock a rounding error short of the end count as having reached it. The
        // test passes once, and never for an interstitial; the page then stays up until it is
        // closed.
        if (IsRewarded && !_completed && OpenSeconds + 1e-9 >= VideoSeconds)
        {
            // Set before the delegate runs, so a close made from inside it still counts as
            // watched.
            _completed = true;
            Completed?.Invoke();
        }
        // Comes after the completion check, so the reward text appears in the same tick.
        Refresh();
    }

    private void Refresh()
    {
        if (_countdown == null) return;
        if (IsRewarded)
        {
            double left = Math.Max(0, VideoSeconds - OpenSeconds);
            // Rounded up, so 14.2 s left reads 15 and the last second reads 1. Taking off 1e-9
            // first stops a remainder of 14 plus a rounding error from reading 15.
            _countdown.Text = _completed ? "Reward earned" : string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Ceiling(left - 1e-9):0} s");
            // SimAdKnobs.VideoSeconds gives at least 1, which keeps the divisor above zero.
            _bar!.FillAmount = (float)Math.Clamp(OpenSeconds / VideoSeconds, 0, 1);
            // With a 15 s video and a close time of 5, the hint urges watching until 5 s, warns of
            // the lost reward from 5 to 15 s, and gives thanks after that.
            _hint!.Text = _completed ? "Thanks for watching! Close the ad to collect your reward"
                : CanClose ? "Closing now skips the video: no reward" : "Watch to the end to earn your reward";
        }
        else
        {
            double left = Math.Max(0, CloseSeconds - OpenSeconds);
            _countdown.Text = CanClose ? "" : string.Create(CultureInfo.InvariantCulture, $"Close in {Math.Ceiling(left - 1e-9):0} s");
            // A close time of 0 would divide by zero, so the bar is simply full.
            _bar!.FillAmount = CloseSeconds > 0 ? (float)Math.Clamp(OpenSeconds / CloseSeconds, 0, 1) : 1f;
        }
        // Placed beside the close control once it shows, so the two never overlap.
        if (CanClose && !_close!.Object.ActiveSelf) _close.Object.SetActive(true);
    }

    protected override void Back()
    {
        if (CanClose) Finish();
    }

    private void Finish()
    {
        if (_finished) return;
        // Set before Close, so if closing leads into Closed, that method returns instead of
        // reporting a second time.
        _finished = true;
        // Time and outcome are taken before Close, so the report does not depend on what closing
        // does to the page's clock.
        double seconds = OpenSeconds;
        bool watched = !IsRewarded || _completed;
        Close();
        Finished?.Invoke(watched, seconds);
    }

    protected override void Closed()
    {
        // Closed from outside (the network gave up on it): report it like a close.
        if (_finished) return;
        _finished = true;
        // Same rule as in Finish: a 15 s video closed from outside at 8 s reports false and 8, an
        // interstitial true.
        Finished?.Invoke(!IsRewarded || _completed, OpenSeconds);
    }
}
