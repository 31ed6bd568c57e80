namespace Orchard.Engine.Rendering;

/// <summary>
/// What a world shows: the live renderers, cameras, lights, billboard texts and trails, the world's
/// <see cref="RenderSettings"/>, and the static scenery merged into combined meshes. Components register themselves
/// while they take part in the running scene; the desktop renderer reads this each frame.
/// </summary>
/// <remarks>Main thread only. One per world, made on first use (<see cref="Of"/>).</remarks>
public sealed partial class RenderScene : IWorldSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<BillboardText> _billboards = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ContactShadow> _shadows = new();
    private readonly List<PictureEffects> _effects = new();
    private readonly List<Camera> _sortedCameras = new();
    private long _cameraSequence;

    private RenderScene()
    {
    }

    /// <summary>The render scene of <paramref name="world"/>, added to it on first use.</summary>
    public static RenderScene Of(World world)
    {
        RenderScene? scene = world.GetSystem<RenderScene>();
        if (scene != null) return scene;
        scene = new RenderScene();
        world.AddSystem(scene);
        return scene;
    }

    public RenderSettings Settings { get; } = new();

    /// <summary>Every live renderer, enabled or not, static or not.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<BillboardText> Billboards => _billboards;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Every live contact shadow, enabled or not.</summary>
    public IReadOnlyList<ContactShadow> Shadows => _shadows;

    /// <summary>A live, enabled <see cref="PictureEffects"/> asks for anti-aliasing and the contact shadows.</summary>
    public bool PictureEffectsOn
    {
        get
        {
            for (int i = 0; i < _effects.Count; i++)
            {
                if (_effects[i].Enabled) return true;
            }
            return false;
        }
    }

    /// <summary>The live, enabled cameras in drawing order: lower depth first, ties in the order they came live.</summary>
    /// <remarks>Worked out afresh on each read, as enabled flags and depths may change at any time.</remarks>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return _sortedCameras;
        }
    }

    /// <summary>The enabled camera of the active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.Enabled && c.Object.Tag == Camera.MainCameraTag) return c;
            }
            return null;
        }
    }

    /// <summary>The first enabled light, the one the renderer shades with; null leaves only the ambient light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (Light l in _lights)
            {
                if (l.Enabled) return l;
            }
            return null;
        }
    }

    private void SortCameras()
    {
        _sortedCameras.Clear();
        foreach (Camera c in _cameras)
        {
            if (c.Enabled) _sortedCameras.Add(c);
        }
        _sortedCameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
    }

    // ---- registration ----

    internal void Add(MeshRenderer r)
    {
        if (r.Slot >= 0) return;
        r.Slot = _renderers.Count;
        _renderers.Add(r);
        if (r.IsStatic) StaticSetChanged();
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.Slot < 0) return;
        int slot = r.Slot;
        MeshRenderer last = _renderers[^1];
        _renderers[slot] = last;
        last.Slot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.Slot = -1;
        if (r.IsStatic || r.Baked) StaticSetChanged();
        r.Baked = false;
    }

    internal void Add(Camera c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _cameras.Count;
        c.Sequence = _cameraSequence++;
        _cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        if (c.Slot < 0) return;
        _cameras.Remove(c);
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].Slot = i;
        c.Slot = -1;
    }

    internal void Add(Light l) => AddTo(_lights, l, ref l.Slot);
    internal void Remove(Light l) => RemoveFrom(_lights, l, ref l.Slot);
    internal void Add(BillboardText b) => AddTo(_billboards, b, ref b.Slot);
    internal void Remove(BillboardText b) => RemoveFrom(_billboards, b, ref b.Slot);
    internal void Add(TrailRenderer t) => AddTo(_trails, t, ref t.Slot);
    internal void Remove(TrailRenderer t) => RemoveFrom(_trails, t, ref t.Slot);
    internal void Add(ContactShadow s) => AddTo(_shadows, s, ref s.Slot);
    internal void Remove(ContactShadow s) => RemoveFrom(_shadows, s, ref s.Slot);
    internal void Add(PictureEffects e) => AddTo(_effects, e, ref e.Slot);
    internal void Remove(PictureEffects e) => RemoveFrom(_effects, e, ref e.Slot);

    private static void AddTo<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    private static void RemoveFrom<T>(List<T> list, T item, ref int slot)
    {
        if (slot < 0) return;
        // Registration order is kept (the first light is the sun), so these short lists shift.
        list.RemoveAt(slot);
        slot = -1;
        for (int i = 0; i < list.Count; i++) SetSlot(list[i], i);
    }

    private static void SetSlot<T>(T item, int slot)
    {
        switch (item)
        {
            case Light l: l.Slot = slot; break;
            case BillboardText b: b.Slot = slot; break;
            case TrailRenderer t: t.Slot = slot; break;
            case ContactShadow s: s.Slot = slot; break;
            case PictureEffects e: e.Slot = slot; break;
        }
    }

    void IWorldSystem.Shutdown()
    {
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _billboards.Clear();
        _trails.Clear();
        _shadows.Clear();
        _effects.Clear();
        _sortedCameras.Clear();
        ClearBatches();
    }
}
