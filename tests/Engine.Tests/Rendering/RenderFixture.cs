/*
 * Gives rendering tests a headless world with an 800 by 400 screen, plus helpers that place
 * renderers and cameras in it. Each test creates its own fixture and disposes it, which disposes
 * the host and so ends that world.
 */
using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

/// <summary>A headless world and builders for renderers and cameras.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        Host = new HeadlessHost(makeCurrent: false);
        Host.World.Screen.Width = 800;
        Host.World.Screen.Height = 400;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RenderScene Scene => RenderScene.Of(World);

    public MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Transform.Position = position;
        // The object is already in position and IsStatic already set when the component is added,
        // so the scene first meets the renderer in its final state.
        return obj.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic });
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public Camera Camera(string name, Vector3 position, Vector3 target, float depth = 0f, string tag = "Untagged")
    {
        SceneObject obj = World.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        // LookAt comes after the position is set, because the direction depends on where the
        // camera stands.
        obj.Transform.LookAt(target);
        return obj.AddComponent(new Camera { Depth = depth });
    }

    public void Dispose() => Host.Dispose();
}
