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

    // ---- layout walk ----

    /// <summary>One graphic as laid out this walk, in paint order.</summary>
    private struct UiNode
    {
        public UiGraphic Graphic;
        public UiSpace Space;
        public Rect WindowRect;
        public float Alpha;
        public bool BlocksTouches;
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
                    _nodes.Add(new UiNode { Graphic = graphic, Space = space, WindowRect = space.WindowRect, Alpha = alpha, BlocksTouches = blocks });
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) WalkObject(children[i].Object, space, alpha, blocks, isRoot: false);
    }

    private UiGraphic? HitTest(Vector2 windowPoint)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            UiNode n = _nodes[i];
            if (!n.BlocksTouches || !n.Graphic.RaycastTarget) continue;
            if (n.Graphic.IsDestroyed || !n.Graphic.IsActiveAndEnabled) continue;
            if (n.WindowRect.Contains(windowPoint)) return n.Graphic;
        }
        return null;
    }
}
