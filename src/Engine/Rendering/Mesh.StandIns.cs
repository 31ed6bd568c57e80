namespace Orchard.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// How much larger than a stand-in's threshold a model must grow on screen before the finer mesh comes back, so a
    /// size wavering at a threshold does not switch meshes every frame.
    /// </summary>
    public const float StandInHysteresis = 1.2f;

    /// <summary>The most stand-ins one mesh may carry.</summary>
    public const int MaxStandIns = 15;

    private StandIn[]? _standIns;

    /// <summary>A coarser mesh drawn in this one's place below a size on screen, built the first time it is needed.</summary>
    private sealed class StandIn(float below, Func<Mesh> build)
    {
        public readonly float Below = below;
        private Func<Mesh>? _build = build;
        private Mesh? _mesh;

        public Mesh Mesh
        {
            get
            {
                Mesh? m = Volatile.Read(ref _mesh);
                if (m != null) return m;
                lock (this)
                {
                    if (_mesh != null) return _mesh;
                    m = _build!();
                    m.MakeReadOnly();
                    _build = null;
                    Volatile.Write(ref _mesh, m);
                    return m;
                }
            }
        }

        public bool IsBuilt => Volatile.Read(ref _mesh) != null;
    }

    /// <summary>How many coarser stand-ins this mesh carries (see <see cref="AddStandIn"/>).</summary>
    public int StandInCount => _standIns?.Length ?? 0;

    /// <summary>
    /// Gives this mesh a coarser stand-in, drawn in its place when the mesh's bounds' radius covers fewer than
    /// <paramref name="belowPixels"/> pixels on screen; <paramref name="build"/> makes it the first time it is drawn
    /// (it is read-only from then on and shared as this mesh is). Each stand-in added must have a smaller threshold than
    /// the one before, so they go from finer to coarser. Returns this mesh.
    /// </summary>
    /// <remarks>
    /// A stand-in changes only what is drawn: the mesh itself, its bounds and whatever reads it (colliders, pictures,
    /// combined scenery) stay as they are. It should keep the mesh's outline, colours and origin.
    /// </remarks>
    /// <exception cref="InvalidOperationException">The mesh is read-only (already shared) or has as many stand-ins as it may.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The threshold is not positive or not below the previous stand-in's.</exception>
    public Mesh AddStandIn(float belowPixels, Func<Mesh> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is read-only: give it its stand-ins before it is shared.");
        StandIn[] old = _standIns ?? [];
        if (old.Length >= MaxStandIns) throw new InvalidOperationException($"Mesh '{Name}' already has {MaxStandIns} stand-ins.");
        if (!(belowPixels > 0f) || float.IsInfinity(belowPixels)) throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, "A stand-in's threshold is a positive number of pixels.");
        if (old.Length > 0 && belowPixels >= old[^1].Below)
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, $"A coarser stand-in needs a smaller threshold than the one before ({old[^1].Below} px).");
        var all = new StandIn[old.Length + 1];
        old.CopyTo(all, 0);
        all[^1] = new StandIn(belowPixels, build);
        _standIns = all;
        return this;
    }

    /// <summary>The threshold in pixels of stand-in <paramref name="index"/> (0 the finest).</summary>
    public float StandInBelow(int index) => StandIns()[index].Below;

    /// <summary>Stand-in <paramref name="index"/> (0 the finest), built now if it has not been yet.</summary>
    public Mesh GetStandIn(int index) => StandIns()[index].Mesh;

    /// <summary>Whether stand-in <paramref name="index"/> has been built.</summary>
    public bool IsStandInBuilt(int index) => StandIns()[index].IsBuilt;

    private StandIn[] StandIns() => _standIns ?? throw new ArgumentOutOfRangeException("index", "The mesh has no stand-ins.");

    /// <summary>
    /// The mesh to draw when this mesh's bounds' radius covers <paramref name="pixels"/> pixels on screen: this mesh, or
    /// the coarsest stand-in whose threshold the size is below. <paramref name="level"/> is what was chosen last time
    /// for the same view (0 this mesh, k the k-th stand-in) and comes back as what is chosen now: a coarser mesh is
    /// taken as soon as the size falls below its threshold, a finer one only once the size is
    /// <see cref="StandInHysteresis"/> times the threshold it left.
    /// </summary>
    public Mesh ForScreenSize(float pixels, ref int level)
    {
        StandIn[]? s = _standIns;
        if (s == null)
        {
            level = 0;
            return this;
        }
        int l = Math.Clamp(level, 0, s.Length);
        while (l < s.Length && pixels < s[l].Below) l++;
        while (l > 0 && !(pixels < s[l - 1].Below * StandInHysteresis)) l--;
        level = l;
        return l == 0 ? this : s[l - 1].Mesh;
    }
}
