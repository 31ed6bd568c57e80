/*
 * Turns a world into a frame: Render resets the counters and clears the screen, then DrawCamera
 * runs for each camera. That clears the camera's viewport, sets its matrices and the lighting, and
 * draws static batches, solid renderers, shadows and blended items in that order. DrawRenderers
 * must run before DrawBlended, because it empties the shared _blended list and puts the
 * see-through renderers in it. Meshes all go through DrawMesh, which rewrites one shared material
 * and remembers the last emission and unlit values to skip repeated uniform uploads. Raylib queues
 * some drawing, so the batch is flushed before matrices or depth state change.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene: for every enabled camera in depth order, its clear (sky gradient, colour or depth only)
/// in its viewport, the static batches, the other renderers (solid ones first, see-through ones after, farthest
/// first), trails and billboard texts, lit by the sun and the ambient light with distance fog. With the scene's
/// picture effects on, edges are anti-aliased and the contact shadows lie under the solid scene's people and things.
/// </summary>
/// <remarks>Main thread, between the library's begin and end of drawing, before the UI.</remarks>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly Log _log;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly FontBook _fonts;
    private readonly Rl.Shader _lit;
    private readonly Rl.Shader _sky;
    /// <summary>
    /// One material serves every mesh; DrawMesh overwrites its albedo colour and texture before
    /// each draw.
    /// </summary>
    private Rl.Material _material;
    private readonly LitLocations _litLoc;
    private readonly SkyLocations _skyLoc;
    /// <summary>
    /// Items waiting to be blended in the current camera's view, kept as a field so its storage is
    /// reused.
    /// </summary>
    private readonly List<(object Item, float Distance)> _blended = new();
    private readonly List<TrailVertex> _ribbon = new();
    /// <summary>
    /// Set after the first failed call, so the warning is logged once and the call is not tried
    /// again.
    /// </summary>
    private bool _depthClearMissing;
    /// <summary>
    /// The emission last sent to the lit shader; -1 means none sent since SetLighting, as with
    /// _lastUnlit.
    /// </summary>
    private Vector3 _lastEmission = new(-1f);
    private float _lastUnlit = -1f;
    private bool _shadowsOn;

    /// <summary>
    /// Uniform locations, looked up once when the renderer is built. The strings must match the
    /// names in Shaders.LitFragment: an unknown name yields -1, and values set there are silently
    /// ignored.
    /// </summary>
    private readonly struct LitLocations(Rl.Shader s)
    {
        public readonly int LightDirection = Rl.Raylib.GetShaderLocation(s, "lightDirection");
        public readonly int LightColor = Rl.Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Rl.Raylib.GetShaderLocation(s, "ambientColor");
        public readonly int Emission = Rl.Raylib.GetShaderLocation(s, "emission");
        public readonly int Unlit = Rl.Raylib.GetShaderLocation(s, "unlit");
        public readonly int ViewPosition = Rl.Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int FogColor = Rl.Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Rl.Raylib.GetShaderLocation(s, "fogParams");
    }

    private readonly struct SkyLocations(Rl.Shader s)
    {
        public readonly int Viewport = Rl.Raylib.GetShaderLocation(s, "viewport");
        public readonly int Right = Rl.Raylib.GetShaderLocation(s, "cameraRight");
        public readonly int Up = Rl.Raylib.GetShaderLocation(s, "cameraUp");
        public readonly int Forward = Rl.Raylib.GetShaderLocation(s, "cameraForward");
        public readonly int TanHalf = Rl.Raylib.GetShaderLocation(s, "tanHalf");
        public readonly int Top = Rl.Raylib.GetShaderLocation(s, "skyTop");
        public readonly int Horizon = Rl.Raylib.GetShaderLocation(s, "skyHorizon");
        public readonly int Bottom = Rl.Raylib.GetShaderLocation(s, "skyBottom");
    }

    /// <summary>
    /// Needs an open window, since shaders are compiled in its OpenGL context.
    /// </summary>
    public SceneRenderer(Log log, MeshCache meshes, TextureCache textures, FontBook fonts)
    {
        _log = log;
        _meshes = meshes;
        _textures = textures;
        _fonts = fonts;
        _lit = Rl.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // A null vertex stage selects raylib's default one, which suits the plain rectangle
        // DrawSky draws.
        _sky = Rl.Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        if (!Rl.Raylib.IsShaderValid(_lit) || !Rl.Raylib.IsShaderValid(_sky))
            throw new InvalidOperationException("The scene shaders did not compile (OpenGL 3.3 is needed); see the log for the driver's message.");
        _litLoc = new LitLocations(_lit);
        _skyLoc = new SkyLocations(_sky);
        // This allocates the map array that DrawMesh writes to and Dispose frees; only the shader
        // is replaced.
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
    }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Counts mesh triangles only: the sky, trails and billboard texts add to DrawCalls but not
    /// here.
    /// </summary>
    public int Triangles { get; private set; }

    public void Render(World world, long frame)
    {
        // The counters start over here rather than in DrawCamera, so they add up over all cameras.
        DrawCalls = 0;
        Triangles = 0;
        ShadowsDrawn = 0;
        StandInsDrawn = 0;
        RenderScene scene = RenderScene.Of(world);
        bool effects = scene.PictureEffectsOn;
        FollowPictureEffects(effects);
        _shadowsOn = effects;
        // Clears before the camera check below, so a world without cameras shows black rather than
        // old contents.
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        IReadOnlyList<Camera> cameras = scene.Cameras;
        if (cameras.Count == 0) return;
        IReadOnlyList<StaticBatch> batches = scene.StaticBatches;
        int sw = Rl.Raylib.GetScreenWidth(), sh = Rl.Raylib.GetScreenHeight();
        // Index loops: enumerating through the read-only list interfaces would allocate every frame.
        for (int i = 0; i < cameras.Count; i++) DrawCamera(scene, batches, cameras[i], i, sw, sh, frame);
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        if (_log.DebugEnabled && frame % StatsEveryFrames == 0)
        {
            _log.Debug($"Scene drawn: {DrawCalls} draw calls, {Triangles} triangles ({StandInsDrawn} renderers as coarser stand-ins), {cameras.Count} camera(s)");
        }
    }

    /// <summary>How often the debug log gives the frame's draw calls and triangles.</summary>
    private const int StatsEveryFrames = 150;

    /// <summary>Renderers drawn with one of their mesh's coarser stand-ins in the last frame.</summary>
    public int StandInsDrawn { get; private set; }

    /// <summary>
    /// The view index is the camera's place in the scene's list; DrawRenderers hands it to
    /// MeshForView.
    /// </summary>
    private void DrawCamera(RenderScene scene, IReadOnlyList<StaticBatch> batches, Camera camera, int view, int sw, int sh, long frame)
    {
        Rect px = camera.PixelRect(sw, sh);
        // Both edges are rounded and the size is taken between them, so adjoining viewports
        // neither gap nor overlap. With a shared edge at 682.5 in a 1365-pixel window, the widths
        // are 682 and 683.
        int x = (int)MathF.Round(px.X), y = (int)MathF.Round(px.Y);
        int w = (int)MathF.Round(px.XMax) - x, h = (int)MathF.Round(px.YMax) - y;
        // An empty viewport has nothing to show, and a zero height would break the aspect ratio
        // below.
        if (w <= 0 || h <= 0) return;
        // Must come before the matrices change, because the sky is drawn as a 2D rectangle in
        // window space.
        Clear(scene.Settings, camera, x, y, w, h, sh);

        // Queued vertices take the matrices in force when flushed, so earlier 2D drawing goes out
        // before they are replaced.
        Rl.Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rl.Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rl.Rlgl.GetMatrixModelview();
        Rl.Rlgl.Viewport(x, y, w, h);
        // Keeps the near plane above zero and the far plane beyond it; equal planes would divide
        // by zero in the projection. Near 0 and far 0 become 0.001 and 0.002.
        float near = MathF.Max(0.001f, camera.NearClip), far = MathF.Max(near + 0.001f, camera.FarClip);
        Rl.Rlgl.SetMatrixProjection(Rl.Raymath.MatrixPerspective(camera.FieldOfView * Mathf.Deg2Rad, w / (double)h, near, far));
        Transform t = camera.Transform;
        Vector3 eye = RaylibSpace.Point(t.Position);
        Vector3 forward = RaylibSpace.Direction(t.Forward), up = RaylibSpace.Direction(t.Up);
        Rl.Rlgl.SetMatrixModelView(Rl.Raymath.MatrixLookAt(eye, eye + forward, up));
        Rl.Rlgl.EnableDepthTest();

        // Set again for each camera, because fog is measured from the eye.
        SetLighting(scene, eye);
        // Batch vertices are used as world positions, hence the identity matrix.
        for (int i = 0; i < batches.Count; i++) DrawMesh(batches[i].Mesh, batches[i].Material, Matrix4x4.Identity, frame);
        DrawRenderers(scene, camera, view, h, frame);
        if (_shadowsOn) DrawShadows(scene, camera, frame);
        DrawBlended(scene, camera, h, frame);

        // The last queued quads still need this camera's matrices; after the flush, the saved ones
        // return for the drawing that follows.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelview);
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
    }

    private void Clear(RenderSettings settings, Camera camera, int x, int y, int w, int h, int sh)
    {
        // OpenGL clears ignore the viewport, so the scissor confines them to this camera's
        // rectangle. The flushes on both sides keep earlier drawing from being cut and the sky
        // inside it.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(x, y, w, h);
        switch (camera.ClearMode)
        {
            case CameraClearMode.DepthOnly:
                ClearDepth();
                break;
            case CameraClearMode.SolidColor:
                ClearColour(camera.BackgroundColor);
                break;
            default:
                // The colour clear also resets depth. The sky then covers it while depth testing
                // is off, so it leaves no depth to hide the scene.
                ClearColour(settings.SkyHorizon);
                DrawSky(settings, camera, x, y, w, h, sh);
                break;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Clears colour and depth together, with full alpha whatever the colour's own.
    /// </summary>
    private static void ClearColour(Color c)
    {
        Rl.Rlgl.ClearColor(RaylibSpace.Byte(c.R), RaylibSpace.Byte(c.G), RaylibSpace.Byte(c.B), 255);
        Rl.Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Keeps the picture of earlier cameras but forgets its depth, so this camera draws over it.
    /// ClearScreenBuffers would wipe the colour too.
    /// </summary>
    private void ClearDepth()
    {
        if (_depthClearMissing) return;
        try
        {
            // OpenGL skips this clear while depth writes are off, so each pass that disables them
            // must enable them again.
            glClear(GlDepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _depthClearMissing = true;
            _log.Warning($"The depth buffer cannot be cleared on its own here ({e.Message}); cameras that clear only the depth draw behind earlier ones");
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private void DrawSky(RenderSettings settings, Camera camera, int x, int y, int w, int h, int sh)
    {
        Transform t = camera.Transform;
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        SetVec4(_sky, _skyLoc.Viewport, new Vector4(x, y, w, h));
        // Unlike in DrawCamera, the axes are not passed through RaylibSpace: the shader takes only
        // the height of the view ray from them.
        SetVec3(_sky, _skyLoc.Right, t.Right);
        SetVec3(_sky, _skyLoc.Up, t.Up);
        SetVec3(_sky, _skyLoc.Forward, t.Forward);
        // Half extents of the view at distance one. A 60° vertical field in a 16:9 viewport gives
        // about 1.026 across and 0.577 up.
        Rl.Raylib.SetShaderValue(_sky, _skyLoc.TanHalf, new Vector2(tanY * w / h, tanY), Rl.ShaderUniformDataType.Vec2);
        SetVec3(_sky, _skyLoc.Top, RaylibSpace.Rgb(settings.SkyTop));
        SetVec3(_sky, _skyLoc.Horizon, RaylibSpace.Rgb(settings.SkyHorizon));
        SetVec3(_sky, _skyLoc.Bottom, RaylibSpace.Rgb(settings.SkyBottom));
        // The flip below turns a bottom-left y into a top-left one: in a 720-pixel window, the
        // lower half (y 0, height 360) starts at 360.
        Rl.Raylib.BeginShaderMode(_sky);
        // The rectangle is in the top-left window space of 2D drawing; the shader reads the bottom-left pixel position.
        Rl.Raylib.DrawRectangle(x, sh - y - h, w, h, new Rl.Color(255, 255, 255, 255));
        Rl.Raylib.EndShaderMode();
        DrawCalls++;
    }

    private void SetLighting(RenderScene scene, Vector3 eye)
    {
        RenderSettings s = scene.Settings;
        Light? sun = scene.Sun;
        // Without a sun the direction is only a valid filler; the black light colour below leaves
        // ambient light alone.
        Vector3 dir = sun != null ? RaylibSpace.Direction(Vector3.Normalize(sun.Direction)) : -Vector3.UnitY;
        Vector3 colour = sun != null ? RaylibSpace.Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        SetVec3(_lit, _litLoc.LightDirection, dir);
        SetVec3(_lit, _litLoc.LightColor, colour);
        SetVec3(_lit, _litLoc.Ambient, RaylibSpace.Rgb(s.AmbientColor));
        SetVec3(_lit, _litLoc.ViewPosition, eye);
        Color fog = s.FogColor;
        // The fog switch travels in the colour's alpha, which the shader compares with 0.5.
        SetVec4(_lit, _litLoc.FogColor, new Vector4(fog.R, fog.G, fog.B, s.Fog ? 1f : 0f));
        // Any other mode counts as linear. With start 10 and end 50, a point at distance 30 keeps
        // (50 - 30) / 40, half of its own colour.
        float mode = s.FogMode switch { FogMode.Exponential => 1f, FogMode.ExponentialSquared => 2f, _ => 0f };
        SetVec4(_lit, _litLoc.FogParams, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity));
        // Forgets the remembered values, so the next DrawMesh sends both uniforms again.
        _lastEmission = new Vector3(-1f);
        _lastUnlit = -1f;
    }

    /// <summary>
    /// The solid renderers the camera may see, each with its mesh or, seen small, one of the mesh's coarser stand-ins
    /// (chosen from the size of its bounds in this view's <paramref name="viewportHeight"/>); see-through ones are
    /// kept for <see cref="DrawBlended"/>.
    /// </summary>
    private void DrawRenderers(RenderScene scene, Camera camera, int view, int viewportHeight, long frame)
    {
        // Emptied here and not at the start of DrawBlended, which adds to what this loop collects.
        _blended.Clear();
        Vector3 eye = camera.Transform.Position;
        IReadOnlyList<MeshRenderer> renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            Mesh? mesh = r.Mesh;
            // Baked renderers are already drawn through the static batches and would appear twice.
            if (!r.Enabled || mesh == null || RenderScene.IsBaked(r)) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            Vector3 centre = Vector3.Transform(mesh.BoundsCenter, world);
            // The first three rows are the object's axes in the world, so their lengths are its
            // scales. The largest keeps the bounding sphere big enough: scales 1, 2 and 3 turn a
            // radius of 0.5 into 1.5.
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = mesh.BoundsRadius * scale;
            if (!camera.MaySee(centre, radius)) continue;
            if (r.Material.IsTransparent)
            {
                _blended.Add((r, Vector3.Distance(centre, eye)));
                continue;
            }
            if (mesh.StandInCount > 0)
            {
                Mesh drawn = r.MeshForView(view, camera.ScreenRadius(centre, radius, viewportHeight))!;
                if (drawn != mesh) StandInsDrawn++;
                mesh = drawn;
            }
            DrawMesh(mesh, r.Material, world, frame);
        }
    }

    /// <summary>
    /// What is blended over the solid scene — see-through renderers, trails and billboard texts — farthest first, none
    /// of it writing depth, so each shows through what is in front of it and hides behind solid things.
    /// </summary>
    private void DrawBlended(RenderScene scene, Camera camera, int viewportHeight, long frame)
    {
        Vector3 eye = camera.Transform.Position;
        IReadOnlyList<TrailRenderer> trails = scene.Trails;
        // A trail gets one distance, from its object's position, so it is sorted whole and not
        // piece by piece.
        for (int i = 0; i < trails.Count; i++) _blended.Add((trails[i], Vector3.Distance(trails[i].Transform.Position, eye)));
        IReadOnlyList<BillboardText> billboards = scene.Billboards;
        for (int i = 0; i < billboards.Count; i++)
        {
            BillboardText b = billboards[i];
            // DrawBillboard reads the text's length, so null must be stopped here.
            if (b.Enabled && !string.IsNullOrEmpty(b.Text)) _blended.Add((b, Vector3.Distance(b.Transform.Position, eye)));
        }
        if (_blended.Count == 0) return;
        // Comparing b with a sorts downwards: distances 3, 10, 7 become 10, 7, 3.
        _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rl.Rlgl.DrawRenderBatchActive();
        foreach (var (item, _) in _blended)
        {
            switch (item)
            {
                case MeshRenderer r:
                    // DrawMesh draws at once rather than queuing, so the depth mask can be
                    // switched closely around it. Trails and texts switch it themselves in
                    // BeginOverlay.
                    Rl.Rlgl.DisableDepthMask();
                    DrawMesh(r.Mesh!, r.Material, r.Transform.LocalToWorld, frame);
                    Rl.Rlgl.EnableDepthMask();
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, eye);
                    break;
                case BillboardText b:
                    DrawBillboard(b, camera, viewportHeight);
                    break;
            }
        }
        // Lets go of the scene's objects, so the list does not keep them alive between frames.
        _blended.Clear();
    }

    /// <summary>
    /// Uses the view and projection set by DrawCamera and the light set by SetLighting, so both
    /// must have run for this camera.
    /// </summary>
    private void DrawMesh(Mesh mesh, Orchard.Engine.Rendering.Material material, Matrix4x4 world, long frame)
    {
        // Empty meshes are neither fetched from the cache nor counted.
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return;
        Rl.Mesh gpu = _meshes.Get(mesh, frame, material.Picture != null);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibSpace.Color(material.Color);
        // Passing the frame marks the texture as used, which keeps TextureCache.Evict from
        // releasing it. Without a picture, the white texture leaves the material's colour
        // unchanged.
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = material.Picture != null ? _textures.Get(material.Picture, frame) : TextureCache.White;
        Vector3 emission = RaylibSpace.Rgb(material.Emission);
        // A uniform keeps its value between draws, so it is sent only when it differs from the
        // last mesh's.
        if (emission != _lastEmission)
        {
            SetVec3(_lit, _litLoc.Emission, emission);
            _lastEmission = emission;
        }
        float unlit = material.Unlit ? 1f : 0f;
        if (unlit != _lastUnlit)
        {
            Rl.Raylib.SetShaderValue(_lit, _litLoc.Unlit, unlit, Rl.ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }
        Rl.Raylib.DrawMesh(gpu, _material, RaylibSpace.ModelMatrix(world));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private static void SetVec3(Rl.Shader shader, int loc, Vector3 v) => Rl.Raylib.SetShaderValue(shader, loc, v, Rl.ShaderUniformDataType.Vec3);

    private static void SetVec4(Rl.Shader shader, int loc, Vector4 v) => Rl.Raylib.SetShaderValue(shader, loc, v, Rl.ShaderUniformDataType.Vec4);

    /// <summary>
    /// Call while the window's OpenGL context still exists. The mesh and texture caches and the
    /// fonts were handed in and are not released here.
    /// </summary>
    public void Dispose()
    {
        Rl.Raylib.UnloadShader(_lit);
        Rl.Raylib.UnloadShader(_sky);
        // The material's maps are freed here; its shader was unloaded above and its textures belong to the cache.
        Rl.Raylib.MemFree(_material.Maps);
    }
}
