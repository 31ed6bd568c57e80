using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private const uint GlMultisample = 0x809D;

    /// <summary>The shared plane primitive is 10 units across.</summary>
    private const float PlaneSide = 10f;

    private readonly Engine.Rendering.Material _shadowLook = new(new Color(0f, 0f, 0f, 0.5f), ShadowPicture()) { Name = "contact shadow", Unlit = true };
    private bool? _multisample;
    private bool _multisampleMissing;

    /// <summary>Shadows drawn in the last frame.</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>Anti-aliasing follows the scene's picture effects; the window asked for a multisampled screen.</summary>
    private void FollowPictureEffects(bool on)
    {
        if (_multisample == on || _multisampleMissing) return;
        Rl.Rlgl.DrawRenderBatchActive();
        try
        {
            if (on) glEnable(GlMultisample);
            else glDisable(GlMultisample);
            _multisample = on;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _multisampleMissing = true;
            _log.Warning($"Anti-aliasing cannot be switched here ({e.Message}); it stays as the window opened");
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glEnable(uint cap);

    [DllImport("libGL.so.1")]
    private static extern void glDisable(uint cap);

    /// <summary>The soft patches under people, trees and buildings, over the solid scene and under everything see-through.</summary>
    private void DrawShadows(RenderScene scene, Camera camera, long frame)
    {
        IReadOnlyList<ContactShadow> shadows = scene.Shadows;
        if (shadows.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        for (int i = 0; i < shadows.Count; i++)
        {
            ContactShadow s = shadows[i];
            if (!s.Enabled || s.Strength <= 0f) continue;
            Transform t = s.Transform;
            Vector3 scale = t.LossyScale;
            float sx = s.Size.X * MathF.Abs(scale.X), sz = s.Size.Y * MathF.Abs(scale.Z);
            Vector3 at = t.Position + new Vector3(0f, s.Lift, 0f);
            if (!camera.MaySee(at, 0.5f * MathF.Max(sx, sz))) continue;
            // Flat on the ground, turned with the object about the vertical only.
            Vector3 f = t.Forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            Matrix4x4 world = Matrix4x4.CreateScale(sx / PlaneSide, 1f, sz / PlaneSide) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            _shadowLook.Color = new Color(0f, 0f, 0f, Math.Clamp(s.Strength, 0f, 1f));
            DrawMesh(Mesh.Plane, _shadowLook, world, frame);
            ShadowsDrawn++;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
    }

    /// <summary>A white disc whose alpha is full in the middle and falls smoothly to nothing at the rim.</summary>
    private static Picture ShadowPicture()
    {
        const int size = 64;
        var picture = new Picture(size, size) { Name = "contact shadow" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = ((x + 0.5f) / size * 2f) - 1f, dy = ((y + 0.5f) / size * 2f) - 1f;
                // Solid to a third of the radius, then a smooth fade to the rim.
                float d = Math.Clamp((MathF.Sqrt((dx * dx) + (dy * dy)) - 0.35f) / 0.65f, 0f, 1f);
                float a = 1f - (d * d * (3f - (2f * d)));
                picture.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(255f * a));
            }
        }
        return picture;
    }
}
