using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// The UI of a world: keeps its canvases in draw order, lays them out, hit-tests touches and delivers pointer events
/// right after input is read each frame, and lists what to paint for the renderer. Every world has one
/// (<see cref="World.Ui"/>).
/// </summary>
/// <remarks>Main thread only. Handlers run inside <see cref="World.Step"/>, before any every-frame hook.</remarks>
public sealed partial class UiSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private int _walkOrder;
    private long _nextSequence;
    private bool _orderDirty;

    internal UiSystem(World world) => _world = world;

    /// <summary>Measures text for best fit; the desktop front end installs one that knows its font.</summary>
    public ITextMeasure TextMeasure { get; set; } = ApproxTextMeasure.Instance;

    /// <summary>Window pixels a finger must move from where it pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enabled canvases of active objects, bottom first (nested canvases included, though drawn with their outer canvas).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        if (canvas.Sequence < 0) canvas.Sequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and there are only a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    /// <summary>The topmost graphic that receives touches at a window point (origin bottom left), or null.</summary>
    public UiGraphic? RaycastGraphic(Vector2 windowPoint)
    {
        Layout();
        return HitTest(windowPoint);
    }

    /// <summary>The object of the topmost graphic that receives touches at a window point (origin bottom left), or null.</summary>
    public SceneObject? Raycast(Vector2 windowPoint) => RaycastGraphic(windowPoint)?.Object;

    /// <summary>
    /// The active UI object at <paramref name="path"/>: the name of a canvas's object, then the names of the objects
    /// below it, separated by '/' ("AdOverlay/Card/Close"). Canvases are searched topmost first; null when nothing
    /// active has that path. Tests and scripts tap controls found this way.
    /// </summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) return null;
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Object.Name != parts[0]) continue;
            SceneObject? found = Descend(canvas.Object, parts, 1);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? Descend(SceneObject obj, string[] parts, int index)
    {
        if (index == parts.Length) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Object;
            if (!child.ActiveInHierarchy || child.IsDestroyed || child.Name != parts[index]) continue;
            SceneObject? found = Descend(child, parts, index + 1);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Where a finger must go to tap <paramref name="obj"/>: the centre of its rectangle in window pixels (origin bottom
    /// left), or null when it is not laid out on a canvas or another graphic would take the touch there.
    /// </summary>
    public Vector2? TapPoint(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<UiRect>() is not { } rect || !obj.ActiveInHierarchy) return null;
        Vector2 centre = rect.WindowRect.Center;
        Layout();
        UiGraphic? hit = HitTest(centre);
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.Object == obj) return centre;
        }
        return null;
    }

    // ---- layout walk ----

    /// <summary>One graphic as laid out this walk, in paint order.</summary>
    private struct UiNode
    {
        public UiGraphic Graphic;
        public UiSpace Space;
        public Rect WindowRect;
        public float Alpha;
        public bool BlocksTouches;
        public int Order;
    }

    /// <summary>Lays out every canvas, bottom first, and lists its visible graphics in paint order.</summary>
    private void Layout()
    {
        _nodes.Clear();
        SortCanvases();
        Screen screen = _world.Screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested) continue;
            UiSpace space = UiLayout.CanvasSpace(canvas, screen.Width, screen.Height);
            _walkOrder = canvas.SortOrder;
            WalkObject(canvas.Object, space, 1f, true, isRoot: true);
        }
        _layoutStale = false;
    }

    private void WalkObject(SceneObject obj, UiSpace space, float alpha, bool blocks, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.AllComponents;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiRect rect && !rect.IsDestroyed)
                {
                    space = UiLayout.Child(space, rect);
                    break;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when !isRoot && !nested.IsDestroyed && !nested.Enabled:
                    return;
                case CanvasGroup group when !group.IsDestroyed && group.Enabled:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksTouches;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiSelectable selectable when selectable.IsActiveAndEnabled:
                    selectable.RefreshLook();
                    break;
                case UiGraphic graphic when graphic.IsActiveAndEnabled:
                    _nodes.Add(new UiNode { Graphic = graphic, Space = space, WindowRect = space.WindowRect, Alpha = alpha, BlocksTouches = blocks, Order = _walkOrder });
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) WalkObject(children[i].Object, space, alpha, blocks, isRoot: false);
    }

    private UiGraphic? HitTest(Vector2 windowPoint)
    {
        // While an overlay is up only its canvas (and any above it) is hit; under a bare pause nothing is.
        int floor = _world.Overlays.InputFloor;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            UiNode n = _nodes[i];
            if (n.Order < floor) break;
            if (!n.BlocksTouches || !n.Graphic.RaycastTarget) continue;
            if (n.Graphic.IsDestroyed || !n.Graphic.IsActiveAndEnabled) continue;
            if (n.WindowRect.Contains(windowPoint)) return n.Graphic;
        }
        return null;
    }
}
