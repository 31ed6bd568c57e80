namespace Orchard.Engine.UI;

/// <summary>
/// The pages of outside services over the game (see <see cref="OverlayPage"/>). Each open page has a canvas of its own,
/// kept across scene loads, above every canvas of the game (sort orders from <see cref="BaseSortOrder"/> up, the last
/// opened on top). A page that pauses the game holds the application pause while it is up; while a page that takes
/// input is up, touches reach only it (and pages above it), and the back key goes to the topmost such page first and
/// is taken from the frame, so the game's pages see it only when no overlay is up. When a page that took input closes,
/// the fingers still down are hidden from the game until they lift. Pages run every frame on real time, right after
/// input is read, under the pause as well.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class OverlayLayer
{
    /// <summary>The sort order of the first overlay's canvas; the game's canvases stay below it.</summary>
    public const int BaseSortOrder = 30_000;

    private readonly World _world;
    private readonly List<OverlayPage> _pages = new();
    private readonly List<OverlayPage> _tickList = new();

    internal OverlayLayer(World world) => _world = world;

    /// <summary>
    /// Set by the host while nobody can see the window (minimised or hidden): the pages stand still (a video does not
    /// play on to its reward unseen) and hear no keys.
    /// </summary>
    public bool IsSuspended { get; set; }

    /// <summary>The open pages, bottom first.</summary>
    public IReadOnlyList<OverlayPage> Pages => _pages;

    /// <summary>The topmost open page that takes input, or null.</summary>
    public OverlayPage? Topmost
    {
        get
        {
            for (int i = _pages.Count - 1; i >= 0; i--)
            {
                if (_pages[i].TakesInput) return _pages[i];
            }
            return null;
        }
    }

    /// <summary>
    /// The lowest canvas sort order that may receive touches now: the topmost input-taking page's, everything under a
    /// bare application pause (the window minimised), or no limit.
    /// </summary>
    internal int InputFloor
    {
        get
        {
            OverlayPage? top = Topmost;
            if (top?.Canvas != null) return top.Canvas.SortOrder;
            return _world.Pause.IsPaused ? int.MaxValue : int.MinValue;
        }
    }

    /// <summary>Shows <paramref name="page"/> on top of everything.</summary>
    /// <exception cref="InvalidOperationException">The page is open already.</exception>
    public void Open(OverlayPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.IsOpen) throw new InvalidOperationException($"The overlay '{page.Name}' is open already.");
        page.World = _world;
        int order = _pages.Count == 0 ? BaseSortOrder : _pages[^1].Canvas!.SortOrder + 1;
        _world.RunGuarded(() =>
        {
            SceneObject obj = _world.CreateObjectIn(_world.Scenes.Survivors, page.Name, null);
            obj.AddComponent<UiRect>().Stretch();
            Canvas canvas = obj.AddComponent<Canvas>();
            canvas.SortOrder = order;
            page.Canvas = canvas;
            page.IsPortrait = IsPortraitWindow();
            Fit(page);
            page.Backdrop = UiFactory.CreateRect(obj.Transform, "Backdrop").Stretch();
            UiRect root = UiFactory.CreateRect(obj.Transform, "Page");
            root.Centre(page.IsPortrait ? OverlayPage.PortraitBox : OverlayPage.LandscapeBox);
            page.Root = root;
            page.OpenSeconds = 0;
            page.IsOpen = true;
            _pages.Add(page);
            page.Build();
            page.Layout();
        });
        if (page.PausesGame) _world.Pause.Hold(page);
        _world.Log.Info($"Overlay '{page.Name}' open");
    }

    /// <summary>Takes <paramref name="page"/> down; false when it was not open.</summary>
    public bool Close(OverlayPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!page.IsOpen || !_pages.Remove(page)) return false;
        page.IsOpen = false;
        if (page.TakesInput) _world.Input.SwallowFingers();
        _world.RunGuarded(() =>
        {
            try
            {
                page.Closed();
            }
            catch (Exception e)
            {
                _world.Log.Error($"Overlay '{page.Name}' closing: {e}");
            }
            if (page.Canvas != null) _world.Destroy(page.Canvas.Object);
        });
        page.Canvas = null;
        page.Root = null;
        page.Backdrop = null;
        _world.Log.Info($"Overlay '{page.Name}' closed");
        _world.Pause.ReleaseAll(page);
        return true;
    }

    /// <summary>Frame step 1, after input: the back key to the topmost page, then every page's real-time tick.</summary>
    internal void Tick(double realSeconds)
    {
        if (_pages.Count == 0 || IsSuspended) return;
        bool portrait = IsPortraitWindow();
        OverlayPage? top = Topmost;
        if (top != null && _world.Input.GetKeyDown(Key.Back))
        {
            _world.Input.ConsumeKeyDown(Key.Back);
            Guard(top, static p => p.Back());
        }
        _tickList.Clear();
        _tickList.AddRange(_pages);
        foreach (OverlayPage page in _tickList)
        {
            if (!page.IsOpen) continue;
            Fit(page);
            if (page.IsPortrait != portrait && page.Root != null)
            {
                page.IsPortrait = portrait;
                page.Root.Centre(portrait ? OverlayPage.PortraitBox : OverlayPage.LandscapeBox);
                Guard(page, static p => p.Layout());
            }
            page.OpenSeconds += realSeconds;
            try
            {
                page.Tick(realSeconds);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Overlay '{page.Name}': {e}");
            }
        }
        _tickList.Clear();
    }

    private void Guard(OverlayPage page, Action<OverlayPage> work)
    {
        if (!page.IsOpen) return;
        try
        {
            work(page);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Overlay '{page.Name}': {e}");
        }
    }

    private bool IsPortraitWindow() => _world.Screen.Height > _world.Screen.Width;

    /// <summary>Scales the canvas so the page's box fits the window whole: by width or by height, whichever is tighter.</summary>
    private void Fit(OverlayPage page)
    {
        if (page.Canvas == null) return;
        var box = page.IsPortrait ? OverlayPage.PortraitBox : OverlayPage.LandscapeBox;
        page.Canvas.ReferenceResolution = box;
        float w = _world.Screen.Width, h = _world.Screen.Height;
        bool wider = w * box.Y >= h * box.X;
        page.Canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
