using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>Keeps the framework's root object, with everything on and under it, alive across every later scene load.</summary>
public class DontDestroyOnLoad : Behaviour
{
    protected override void OnCreate() => World.KeepAcrossLoads(Object);
}
