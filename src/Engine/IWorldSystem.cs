namespace Orchard.Engine;

/// <summary>
/// An engine subsystem driven by the frame loop (physics, the UI event system, sound). Each method is
/// called at its point of <see cref="World.Step"/>; the default does nothing.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Step 1, after input is read: hit-testing and UI events.</summary>
    void AfterInput() { }

    /// <summary>Inside each fixed step, after the every-physics-step hooks: move the physics world and deliver its contacts.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the after-every-frame hooks, before rendering.</summary>
    void BeforeRender() { }

    /// <summary>The world is shutting down.</summary>
    void Shutdown() { }
}
