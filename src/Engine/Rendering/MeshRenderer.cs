namespace Orchard.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. A renderer marked <see cref="IsStatic"/> is scenery that
/// does not move: the renderer merges such renderers into a few combined meshes (see <see cref="RenderScene.StaticBatches"/>).
/// </summary>
/// <remarks>Moving or changing a static renderer is allowed but costs a rebuild of the combined meshes in the next frame.</remarks>
public sealed class MeshRenderer : Component
{
    private bool _enabled = true;
    private bool _static;
    private Mesh? _mesh;
    private Material _material;

    // The stand-in level last drawn in each of the first eight views of a frame, four bits each (see MeshForView).
    private uint _viewLevels;

    internal int Slot = -1;

    // What the static batches were built from; a change makes them stale.
    internal bool Baked;
    internal int BakedTransformVersion, BakedMeshVersion, BakedMaterialVersion;
    internal Mesh? BakedMesh;
    internal Material? BakedMaterial;

    public MeshRenderer() => _material = new();

    public MeshRenderer(Mesh mesh, Material material)
    {
        _mesh = mesh;
        _material = material;
    }

    public Mesh? Mesh { get => _mesh; set { _mesh = value; _viewLevels = 0; StaticChanged(); } }

    public Material Material { get => _material; set { _material = value ?? throw new ArgumentNullException(nameof(value)); StaticChanged(); } }

    public bool Enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; StaticChanged(); } }

    public bool IsStatic { get => _static; set { if (_static == value) return; _static = value; Scene?.StaticSetChanged(); } }

    /// <summary>Enabled, with a mesh, and its object active in the hierarchy.</summary>
    public bool IsVisible => _enabled && _mesh != null && IsLive;

    /// <summary>
    /// The mesh to draw in view <paramref name="view"/> (the index of the camera among those drawn this frame) when the
    /// mesh's bounds cover <paramref name="screenRadius"/> pixels of radius there: <see cref="Mesh"/> or one of its
    /// coarser stand-ins (<see cref="Mesh.ForScreenSize"/>). What each of the first eight views chose is remembered, so
    /// the choice there holds steady at a threshold; further views choose afresh each time. Allocates nothing once
    /// the stand-ins are built.
    /// </summary>
    public Mesh? MeshForView(int view, float screenRadius)
    {
        Mesh? mesh = _mesh;
        if (mesh == null || mesh.StandInCount == 0) return mesh;
        if ((uint)view >= 8u)
        {
            int fresh = 0;
            return mesh.ForScreenSize(screenRadius, ref fresh);
        }
        int shift = view * 4;
        int level = (int)((_viewLevels >> shift) & 0xFu);
        Mesh drawn = mesh.ForScreenSize(screenRadius, ref level);
        _viewLevels = (_viewLevels & ~(0xFu << shift)) | ((uint)level << shift);
        return drawn;
    }

    private RenderScene? Scene => Slot >= 0 ? RenderScene.Of(World) : null;

    private void StaticChanged()
    {
        if (_static) Scene?.StaticSetChanged();
    }

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
