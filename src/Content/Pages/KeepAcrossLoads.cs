using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>Keeps its root object, and everything under it, alive across every later scene load.</summary>
public sealed class KeepAcrossLoads : Behaviour
{
    protected override void OnCreate() => World.KeepAcrossLoads(Object);
}
