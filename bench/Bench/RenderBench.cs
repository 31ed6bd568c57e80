/*
 * Opens one window and times three ways of drawing the same picture: the engine with turning
 * meshes, the engine with static meshes, and a plain library loop. Run owns the window and the
 * mesh, texture and font caches that the ways share, and Measure calls each way's Frame method in
 * alternating rounds and reduces the times to statistics. Layout, Turn and HudItems feed the
 * engine scenes and the plain loop alike, so a change there keeps them comparable. Camera, sun and
 * window size are written out in both OurScene and BareLoop and must be changed together.
 * StartGame runs only after the window is closed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orchard.Desktop.Rendering;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Orchard.Engine.UI;
using Rl = Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// Frame cost of our renderer against a bare library loop, in one window and one run: 400 primitive meshes that turn
/// every frame, lit, over the sky, with a game HUD on top. The bare loop draws the same GPU meshes with the same shader
/// and the same sky, and a HUD of the same shapes and texts through the library's own calls, so the difference is what
/// the engine adds: behaviours, transforms, culling, UI layout and geometry. Then the real game is started to time its
/// first frame and read its peak memory.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- render</c>
/// (plain <c>dotnet run …</c> on a desktop). Goals: ours ≤ 1.25 × bare, first frame ≤ 1 s, peak memory ≤ 200 MB.
/// </remarks>
public static class RenderBench
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Layout places 20 objects to a row, so 400 gives 20 rows, and its colour ramp divides the row
    /// by 19; more objects would push the blue channel above 1.
    /// </summary>
    private const int Objects = 400;
    private const int WarmUp = 60;
    private const int Frames = 300;

    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument falls back to the default, so Measure
        // gets at least one frame and its statistics have a sample to index.
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Frames;
        // Checked before the window is opened, so this early return has nothing to release.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The render benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Bench -- render");
            return 1;
        }

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // The game's window flags, without vsync so frames run as fast as they can.
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
        // The config flags above only count if set before this call, and the caches, shaders and
        // meshes below need the graphics context it creates.
        Rl.Raylib.InitWindow(Width, Height, "Render benchmark");
        Rl.Raylib.SetTargetFPS(0);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // One set of caches serves all three ways, so the plain loop draws the very meshes and
        // fonts the engine uses. They must outlive the scenes and be disposed before the window
        // closes.
        var meshes = new MeshCache();
        var textures = new TextureCache(log);
        var fonts = new FontBook(log);

        Stats[] stats;
        // The block ends before the caches are disposed, and the usings unwind in reverse order:
        // plain loop, static scene, dynamic scene.
        using (var dynamicScene = new OurScene(log, meshes, textures, fonts, isStatic: false))
        using (var staticScene = new OurScene(log, meshes, textures, fonts, isStatic: true))
        using (var loop = new BareLoop(meshes, fonts))
        {
            // The order of these delegates fixes the indexes by which the results are read below.
            stats = Measure(frames, dynamicScene.Frame, staticScene.Frame, loop.Frame);
        }
        Stats ours = stats[0], oursStatic = stats[1], bare = stats[2];
        // Read before the game is started. It is the peak of this whole process, with all three
        // ways alive at once, so it can't be split between them.
        long benchPeak = Process.GetCurrentProcess().PeakWorkingSet64;
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        Rl.Raylib.CloseWindow();

        (double? startup, long? gamePeak) = StartGame();

        Console.WriteLine();
        Console.WriteLine($"Render benchmark: {Width} × {Height}, {Objects} primitive meshes turning every frame + HUD, {frames} frames each (interleaved) after {WarmUp} to warm up");
        Console.WriteLine($"{"",-34}{"mean ms",10}{"median ms",11}{"p95 ms",9}{"bytes/frame",14}");
        Print("our renderer (400 dynamic meshes)", ours);
        Print("our renderer (400 static, batched)", oursStatic);
        Print("bare raylib loop (400 draw calls)", bare);
        // Only the dynamic scene is held against the plain loop, because both turn every mesh each
        // frame; the static scene does less work and is printed for information.
        Console.WriteLine($"ratio ours / bare (mean)            {ours.Mean / bare.Mean:F2} ×   goal ≤ 1.25");
        Console.WriteLine($"ratio ours / bare (median)          {ours.Median / bare.Median:F2} ×");
        Console.WriteLine($"start-up to the first frame (game)  {(startup is { } s ? $"{s:F3} s" : "not measured")}   goal ≤ 1.0 s");
        Console.WriteLine($"peak memory (game, title scene)     {(gamePeak is { } g ? $"{g} MB" : "not measured")}   goal ≤ 200 MB");
        Console.WriteLine($"peak memory (this benchmark)        {benchPeak / (1024 * 1024)} MB");
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds; the bytes are those allocated on the calling thread, averaged
    /// over the measured frames.
    /// </summary>
    private readonly record struct Stats(double Mean, double Median, double P95, double BytesPerFrame);

    /// <summary>
    /// The column widths repeat those of the header line in Run, so change both together.
    /// </summary>
    private static void Print(string name, Stats s) => Console.WriteLine($"{name,-34}{s.Mean,10:F2}{s.Median,11:F2}{s.P95,9:F2}{s.BytesPerFrame,14:F0}");

    /// <summary>
    /// Frame times of each way of drawing, taken in interleaved rounds of a tenth of the frames each, so a change in
    /// the machine's load during the run weighs on all of them alike.
    /// </summary>
    private static Stats[] Measure(int frames, params Action<int>[] ways)
    {
        var times = new List<double>[ways.Length];
        var allocated = new long[ways.Length];
        for (int w = 0; w < ways.Length; w++)
        {
            // The list gets its full capacity up front, so adding a time never grows it inside the
            // span where allocations are counted.
            times[w] = new List<double>(frames);
            // Each way runs frames 0 to 59 untimed, so first-use work such as JIT compilation
            // stays out of the samples.
            for (int i = 0; i < WarmUp; i++) ways[w](i);
        }
        var sw = new Stopwatch();
        // With 300 frames a round is 30 frames. With 305 it is still 30, and an eleventh round
        // takes the last 5. Below 10 frames the division gives 0, so the floor of 1 keeps the loop
        // moving.
        int round = Math.Max(1, frames / 10);
        for (int done = 0; done < frames; done += round)
        {
            for (int w = 0; w < ways.Length; w++)
            {
                // Taken around a whole round rather than each frame; work done on other threads is
                // not counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = done; i < Math.Min(frames, done + round); i++)
                {
                    sw.Restart();
                    // Numbers go on from the warm-up, so with the defaults each way sees frames 60
                    // to 359 once and in order, whatever the round size.
                    ways[w](WarmUp + i);
                    times[w].Add(sw.Elapsed.TotalMilliseconds);
                }
                allocated[w] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        var result = new Stats[ways.Length];
        for (int w = 0; w < ways.Length; w++)
        {
            double[] t = times[w].Order().ToArray();
            // Both percentiles are picked by index from the sorted times without interpolation:
            // 300 samples give entries 150 and 285, and a single sample gives entry 0 for both.
            result[w] = new Stats(t.Average(), t[t.Length / 2], t[(int)(t.Length * 0.95)], allocated[w] / (double)t.Length);
        }
        return result;
    }

    /// <summary>Where object <paramref name="i"/> stands, and which shape it is: rows of mixed primitives in front of the camera.</summary>
    private static (Vector3 Position, Mesh Mesh, Color Color) Layout(int i)
    {
        // The five shapes repeat along a row of 20, a multiple of five, so each column holds a
        // single shape.
        Mesh[] shapes = [Mesh.Box, Mesh.Sphere, Mesh.Capsule, Mesh.Cylinder, Mesh.Cone];
        int row = i / 20, col = i % 20;
        // Columns run from x = -15.2 to 15.2, centred on the camera's axis, and the 20 rows from z
        // = 4 to 45.8.
        var position = new Vector3((col - 9.5f) * 1.6f, 0.8f, 4f + (row * 2.2f));
        var color = new Color(0.3f + (0.7f * (col / 19f)), 0.4f, 0.3f + (0.7f * (row / 19f)));
        return (position, shapes[i % shapes.Length], color);
    }

    /// <summary>
    /// Depends on nothing but its arguments, so any caller gets the same pose for the same numbers.
    /// Object 3 at frame 10 gets 20 + 21 = 41 as its second angle; the 7 per object keeps
    /// neighbours out of step.
    /// </summary>
    private static Quaternion Turn(int i, int frame) => Rotation.Euler(0f, (frame * 2f) + (i * 7f), 15f);

    /// <summary>The engine's way: a world with behaviours that turn the objects, drawn by our renderer and UI painter.</summary>
    private sealed class OurScene : IDisposable
    {
        private readonly World _world;
        private readonly SceneRenderer _renderer;
        private readonly UiRenderer _ui;

        public OurScene(Log log, MeshCache meshes, TextureCache textures, FontBook fonts, bool isStatic)
        {
            _world = new World(new WorldOptions { Log = log });
            // Set by hand to the size given to InitWindow; the HUD rectangles are laid out in
            // these same pixels.
            _world.Screen.Width = Width;
            _world.Screen.Height = Height;
            _world.Ui.TextMeasure = fonts;
            // High quality, so both loops draw anti-aliased as the bare one does.
            _world.CreateObject("PictureEffects").AddComponent<PictureEffects>();
            SceneObject cam = _world.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            // Position, target and field of view are repeated in BareLoop's camera and in its sky
            // vectors; moving one without the others would make the pictures differ.
            cam.Transform.Position = new Vector3(0f, 9f, -12f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 18f));
            cam.AddComponent(new Camera { FieldOfView = 60f });
            _world.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            for (int i = 0; i < Objects; i++)
            {
                var (position, mesh, color) = Layout(i);
                SceneObject o = _world.CreateObject($"Object {i}");
                o.Transform.Position = position;
                o.Transform.Rotation = Turn(i, 0);
                o.AddComponent(new MeshRenderer(mesh, new Material(color)) { IsStatic = isStatic });
                // Static objects get no Turner and keep the pose of frame 0, since a mesh marked
                // static is not meant to move.
                if (!isStatic) o.AddComponent(new Turner { Index = i });
            }
            BuildHud(_world);
            _renderer = new SceneRenderer(log, meshes, textures, fonts);
            _ui = new UiRenderer(textures, fonts);
        }

        public void Frame(int frame)
        {
            // A fixed step, whatever the real frame took, so the simulated time is the same on a
            // fast and a slow machine. It runs before drawing so that this frame's turns are in
            // the picture, and the UI is drawn last to lie over the scene.
            _world.Step(1.0 / 60.0);
            Rl.Raylib.BeginDrawing();
            _renderer.Render(_world, frame);
            _world.RunDrawPass();
            _ui.Draw(_world, frame);
            Rl.Raylib.EndDrawing();
        }

        /// <summary>
        /// Releases only what the scene made; the caches passed to the constructor still serve the
        /// other ways and stay with Run.
        /// </summary>
        public void Dispose()
        {
            _world.Shutdown();
            _renderer.Dispose();
        }
    }

    private sealed class Turner : Behaviour
    {
        public int Index;

        /// <summary>
        /// The angle comes from the world's own frame count, not from the number Measure passes to
        /// Frame, so it advances with World.Step.
        /// </summary>
        protected internal override void OnFrame() => Transform.Rotation = Turn(Index, World.Time.FrameCount);
    }

    /// <summary>A game HUD: top bar with coins, level and arrows, a progress bar with gift steps, the aim zone, the shoot and pause buttons, a hint.</summary>
    private static void BuildHud(World world)
    {
        Canvas canvas = UiFactory.CreateCanvas(world, "HUD");
        Transform root = canvas.Transform;
        foreach (Hud h in HudItems)
        {
            // A null text marks a panel; otherwise the item is a label and its Radius and Fill are
            // not used.
            if (h.Text == null)
            {
                UiImage img = UiFactory.CreateImage(root, "Panel", h.Color);
                img.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(h.Rect.Width, h.Rect.Height), new Vector2(h.Rect.X, h.Rect.Y));
                img.CornerRadius = h.Radius;
                // Only a partly filled item switches to a fill method; at 1 the image keeps its
                // default way of drawing.
                if (h.Fill < 1f)
                {
                    img.FillMethod = UiFillMethod.Horizontal;
                    img.FillAmount = h.Fill;
                }
            }
            else
            {
                UiText text = UiFactory.CreateText(root, "Label", h.Text, h.Size);
                text.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(h.Rect.Width, h.Rect.Height), new Vector2(h.Rect.X, h.Rect.Y));
                text.Color = h.Color;
                text.Bold = true;
            }
        }
    }

    /// <summary>
    /// One HUD element, read by both BuildHud and the plain loop. The rectangle is in pixels from
    /// the top left, Radius is in pixels, Fill is the share of the width drawn, and Size matters
    /// only with a text.
    /// </summary>
    private readonly record struct Hud(Rect Rect, Color Color, float Radius = 0f, float Fill = 1f, string? Text = null, float Size = 0f);

    private static readonly Hud[] HudItems = BuildHudItems();

    private static Hud[] BuildHudItems()
    {
        var dark = new Color(0f, 0f, 0f, 0.45f);
        var gold = new Color(1f, 0.8f, 0.2f);
        // Order matters: the plain loop paints the list from first to last, so a backing panel
        // must come before the text or bar that lies on it.
        var list = new List<Hud>
        {
            new(new Rect(0, 0, 1280, 70), dark),
            new(new Rect(20, 12, 180, 46), dark, 23f),
            new(new Rect(40, 17, 150, 36), gold, Text: "Coins 1250", Size: 26f),
            new(new Rect(540, 10, 200, 50), Color.White, Text: "Level 12", Size: 34f),
            new(new Rect(1060, 12, 200, 46), dark, 23f),
            new(new Rect(1080, 17, 170, 36), Color.White, Text: "Arrows 3 / 5", Size: 24f),
            new(new Rect(440, 80, 400, 24), dark, 12f),
            new(new Rect(444, 84, 392, 16), gold, 8f, 0.6f),
            new(new Rect(20, 200, 520, 420), new Color(1f, 1f, 1f, 0.08f), 30f),
            new(new Rect(1060, 480, 180, 180), new Color(0.85f, 0.2f, 0.15f, 0.9f), 90f),
            new(new Rect(1060, 545, 180, 50), Color.White, Text: "SHOOT", Size: 34f),
            new(new Rect(1200, 90, 60, 60), dark, 14f),
            new(new Rect(1200, 95, 60, 50), Color.White, Text: "II", Size: 30f),
            new(new Rect(360, 640, 560, 40), Color.White, Text: "Drag to aim, hold to draw, release to shoot", Size: 24f),
        };
        // Five markers 70 pixels apart, from x = 470 to 750. Each is a 36-pixel dark disc with a
        // 24-pixel one inset by 6, both round because the radius is half the side; the first three
        // are gold.
        for (int i = 0; i < 5; i++)
        {
            list.Add(new Hud(new Rect(470 + (i * 70), 112, 36, 36), dark, 18f));
            list.Add(new Hud(new Rect(476 + (i * 70), 118, 24, 24), i < 3 ? gold : new Color(1f, 1f, 1f, 0.3f), 12f));
        }
        return list.ToArray();
    }

    /// <summary>The same picture drawn straight through the library: one draw call per mesh, the HUD through its shape and text calls.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Rl.Shader _lit;
        private readonly Rl.Shader _sky;
        /// <summary>
        /// One material serves all meshes. Its Maps member is a raw pointer, which is why the class
        /// is unsafe and why Dispose frees it by hand.
        /// </summary>
        private readonly Rl.Material _material;
        private readonly Rl.Mesh[] _meshes = new Rl.Mesh[Objects];
        private readonly Rl.Color[] _colors = new Rl.Color[Objects];
        private readonly Vector3[] _positions = new Vector3[Objects];
        private readonly FontFace _regular, _bold;
        private readonly Rl.Camera3D _camera;

        public BareLoop(MeshCache meshes, FontBook fonts)
        {
            _lit = Rl.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            // A null vertex source makes the library use its default vertex shader; the sky needs
            // only a fragment shader run over a rectangle.
            _sky = Rl.Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
            _material = Rl.Raylib.LoadMaterialDefault();
            _material.Shader = _lit;
            for (int i = 0; i < Objects; i++)
            {
                var (position, mesh, color) = Layout(i);
                // The GPU mesh belongs to the cache, so this class only keeps the handle and must
                // not unload it.
                _meshes[i] = meshes.Get(mesh, 0);
                _colors[i] = new Rl.Color(RaylibSpace.Byte(color.R), RaylibSpace.Byte(color.G), RaylibSpace.Byte(color.B), (byte)255);
                _positions[i] = position;
            }
            // Both faces are bold, like the labels in BuildHud; the two fields differ only in the
            // size they are asked for.
            _regular = fonts.Face(26f, bold: true);
            _bold = fonts.Face(34f, bold: true);
            _camera = new Rl.Camera3D(RaylibSpace.Point(new Vector3(0f, 9f, -12f)), RaylibSpace.Point(new Vector3(0f, 0f, 18f)), Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
            // The light shines along its own forward axis, so +Z is turned by the sun's angles
            // from OurScene and then converted to the library's space.
            Vector3 sun = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -30f, 0f)));
            // Uniform values stay with their shader program, so camera, light and sky are set once
            // here. That holds only while they don't change between frames.
            Set(_lit, "lightDirection", sun);
            Set(_lit, "lightColor", new Vector3(1f, 0.96f, 0.88f));
            Set(_lit, "ambientColor", new Vector3(0.42f, 0.45f, 0.52f));
            Set(_lit, "emission", Vector3.Zero);
            Rl.Raylib.SetShaderValue(_lit, Rl.Raylib.GetShaderLocation(_lit, "unlit"), 0f, Rl.ShaderUniformDataType.Float);
            Set(_lit, "viewPosition", _camera.Position);
            Rl.Raylib.SetShaderValue(_lit, Rl.Raylib.GetShaderLocation(_lit, "fogColor"), Vector4.Zero, Rl.ShaderUniformDataType.Vec4);
            Rl.Raylib.SetShaderValue(_sky, Rl.Raylib.GetShaderLocation(_sky, "viewport"), new Vector4(0, 0, Width, Height), Rl.ShaderUniformDataType.Vec4);
            // Camera target minus position: (0, 0, 18) - (0, 9, -12) = (0, -9, 30). The cross
            // products below then give right = (1, 0, 0) and an up vector tilted forward. Unlike
            // the camera's points, these are passed without conversion.
            Vector3 forward = Vector3.Normalize(new Vector3(0f, -9f, 30f));
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            Set(_sky, "cameraForward", forward);
            Set(_sky, "cameraRight", right);
            Set(_sky, "cameraUp", Vector3.Cross(forward, right));
            // 30 is half the 60-degree field of view. The tangent is about 0.577 vertically and,
            // scaled by 1280 / 720, about 1.026 horizontally.
            float tan = MathF.Tan(30f * MathF.PI / 180f);
            Rl.Raylib.SetShaderValue(_sky, Rl.Raylib.GetShaderLocation(_sky, "tanHalf"), new Vector2(tan * Width / Height, tan), Rl.ShaderUniformDataType.Vec2);
            Set(_sky, "skyTop", new Vector3(0.25f, 0.5f, 0.9f));
            Set(_sky, "skyHorizon", new Vector3(0.78f, 0.87f, 0.95f));
            Set(_sky, "skyBottom", new Vector3(0.45f, 0.47f, 0.45f));
        }

        /// <summary>
        /// Looks the uniform up by name on each call, which is fine in the constructor but would
        /// add to the measured time if used in Frame.
        /// </summary>
        private static void Set(Rl.Shader s, string name, Vector3 v) => Rl.Raylib.SetShaderValue(s, Rl.Raylib.GetShaderLocation(s, name), v, Rl.ShaderUniformDataType.Vec3);

        public void Frame(int frame)
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            Rl.Raylib.BeginShaderMode(_sky);
            // Covers the whole window so the sky shader runs for each pixel; drawn before the 3D
            // pass so the meshes land on top.
            Rl.Raylib.DrawRectangle(0, 0, Width, Height, new Rl.Color(255, 255, 255, 255));
            Rl.Raylib.EndShaderMode();
            Rl.Raylib.BeginMode3D(_camera);
            for (int i = 0; i < Objects; i++)
            {
                // System.Numerics multiplies row vectors, so the left factor applies first: the
                // mesh turns about its own centre and is then moved. Swapped, it would circle the
                // world's origin.
                Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Turn(i, frame + 1)) * Matrix4x4.CreateTranslation(_positions[i]);
                // DrawMesh sends the colour with its own draw call, so overwriting the shared
                // material for the next mesh doesn't affect those already drawn.
                _material.Maps[0].Color = _colors[i];
                Rl.Raylib.DrawMesh(_meshes[i], _material, RaylibSpace.ModelMatrix(world));
            }
            Rl.Raylib.EndMode3D();
            foreach (Hud h in HudItems)
            {
                // Only the progress bar has a fill below 1: 392 × 0.6 = 235.2 pixels wide.
                var rect = new Rl.Rectangle(h.Rect.X, h.Rect.Y, h.Rect.Width * h.Fill, h.Rect.Height);
                Rl.Color c = RaylibSpace.Color(h.Color);
                if (h.Text != null)
                {
                    // Only the 34-pixel labels pass this test; those of 24, 26 and 30 are scaled
                    // from the 26-pixel face.
                    FontFace face = h.Size > 30f ? _bold : _regular;
                    Vector2 size = Rl.Raylib.MeasureTextEx(face.Font, h.Text, h.Size, 0f);
                    Rl.Raylib.DrawTextEx(face.Font, h.Text, new Vector2(rect.X + ((h.Rect.Width - size.X) / 2f), rect.Y + ((rect.Height - size.Y) / 2f)), h.Size, 0f, c);
                }
                else if (h.Radius > 0f)
                {
                    // The library wants roundness as a share of half the shorter side, not pixels:
                    // radius 23 on a 180 × 46 panel gives 46 / 46 = 1, fully round ends, and
                    // radius 30 on 520 × 420 gives about 0.14.
                    Rl.Raylib.DrawRectangleRounded(rect, h.Radius * 2f / MathF.Min(rect.Width, rect.Height), 8, c);
                }
                else
                {
                    Rl.Raylib.DrawRectangleRec(rect, c);
                }
            }
            Rl.Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Rl.Raylib.UnloadShader(_lit);
            Rl.Raylib.UnloadShader(_sky);
            // Frees just the map array. Unloading the whole material would also unload its shader,
            // which is already gone by now.
            Rl.Raylib.MemFree(_material.Maps);
        }
    }

    /// <summary>Starts the real game to its first frame; reads the start-up time and peak memory it logs.</summary>
    private static (double? Startup, long? PeakMegabytes) StartGame()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll");
        // A new, empty data folder for each run, so earlier runs leave no state behind; the
        // finally block removes it even if parsing throws.
        string data = Directory.CreateTempSubdirectory("orchard-archer-bench-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The benchmark may run from its own executable, which can't host another dll, so any
            // host not named dotnet is replaced by the dotnet found on the path.
            if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.FileName = "dotnet";
            foreach (string a in (string[])[dll, "--data-dir", data, "--exit-after", "2", "--log-console"]) start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading them one after the other could hang both processes once the unread pipe
            // filled up.
            Task<string> error = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = error.GetAwaiter().GetResult();
            // Both stay null if the game ends without logging them, and Run then prints "not
            // measured".
            double? startup = null;
            long? peak = null;
            foreach (string line in output.Split('\n'))
            {
                int at = line.IndexOf("First frame shown ", StringComparison.Ordinal);
                // 18 is the length of the searched text, as 12 is for the one below. "First frame
                // shown 0.412 s" leaves "0.412 s", and the part before the space parses to 0.412.
                // If several lines match, the last one counts.
                if (at >= 0) startup = double.Parse(line[(at + 18)..].Split(' ')[0], CultureInfo.InvariantCulture);
                at = line.IndexOf("peak memory ", StringComparison.Ordinal);
                if (at >= 0) peak = long.Parse(line[(at + 12)..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
            return (startup, peak);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
