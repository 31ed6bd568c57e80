using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>
/// Looks along its object's forward axis and draws the scene into its viewport. Enabled cameras draw in
/// <see cref="Depth"/> order, lowest first; a later camera that clears only the depth draws over the earlier ones.
/// The camera of the object tagged "MainCamera" is the main camera (<see cref="Main"/>).
/// </summary>
/// <remarks>Screen points are window pixels with the origin at the bottom left, as touches are.</remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    internal int Slot = -1;
    internal long Sequence;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees (1 … 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    /// <summary>The colour <see cref="CameraClearMode.SolidColor"/> clears to.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the window the camera draws into, as fractions of its size, origin bottom left.</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The enabled camera of the active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world) => RenderScene.Of(world).MainCamera;

    /// <summary>The viewport in window pixels, origin bottom left.</summary>
    public Rect PixelRect(int screenWidth, int screenHeight)
    {
        Rect v = Viewport;
        float x0 = Mathf.Clamp01(v.X) * screenWidth, y0 = Mathf.Clamp01(v.Y) * screenHeight;
        float x1 = Mathf.Clamp01(v.XMax) * screenWidth, y1 = Mathf.Clamp01(v.YMax) * screenHeight;
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public Rect PixelRect() => PixelRect(World.Screen.Width, World.Screen.Height);

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect();
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z forward (the camera's scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>
    /// Where a world point shows in the window: x and y in window pixels (origin bottom left), z its distance in front
    /// of the camera along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        Rect r = PixelRect();
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = r.Height > 0f ? r.Width / r.Height : 1f;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * tanHalf * aspect);
        float ndcY = v.Y / (z * tanHalf);
        return new Vector3(r.X + ((ndcX + 1f) * 0.5f * r.Width), r.Y + ((ndcY + 1f) * 0.5f * r.Height), v.Z);
    }

    /// <summary>The ray from the camera through a window point (pixels, origin bottom left); the direction has length 1.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Rect r = PixelRect();
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = r.Height > 0f ? r.Width / r.Height : 1f;
        float ndcX = r.Width > 0f ? (((screen.X - r.X) / r.Width) * 2f) - 1f : 0f;
        float ndcY = r.Height > 0f ? (((screen.Y - r.Y) / r.Height) * 2f) - 1f : 0f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, dir);
    }

    /// <summary>
    /// How many pixels the radius of a sphere at <paramref name="centre"/> covers on screen in a viewport
    /// <paramref name="viewportHeight"/> pixels tall (its angular radius against the vertical field of view); infinite
    /// when the eye is inside it. The same wherever it is in the view, so turning the camera does not change it.
    /// </summary>
    public float ScreenRadius(Vector3 centre, float radius, float viewportHeight)
    {
        float d2 = Vector3.DistanceSquared(centre, Transform.Position), r2 = radius * radius;
        if (d2 <= r2) return float.PositiveInfinity;
        float tanHalfY = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        return radius / MathF.Sqrt(d2 - r2) / tanHalfY * (viewportHeight * 0.5f);
    }

    /// <summary>
    /// True when a sphere may be seen by this camera (it touches the view volume between the clip planes).
    /// Used to skip what lies outside the view; errs on the side of drawing.
    /// </summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        Vector3 v = Vector3.Transform(centre, ViewMatrix);
        if (v.Z + radius < NearClip || v.Z - radius > FarClip) return false;
        float tanHalfY = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanHalfX = tanHalfY * Aspect;
        // Distance from the side planes through the eye: plane normals (±1, 0, −tan) normalised.
        float nx = 1f / MathF.Sqrt(1f + (tanHalfX * tanHalfX));
        float ny = 1f / MathF.Sqrt(1f + (tanHalfY * tanHalfY));
        if (((MathF.Abs(v.X) - (v.Z * tanHalfX)) * nx) > radius) return false;
        if (((MathF.Abs(v.Y) - (v.Z * tanHalfY)) * ny) > radius) return false;
        return true;
    }

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
