using Orchard.Engine;

namespace Orchard.Content.Scenes;

/// <summary>On the burst pieces of an apple: when the hit shows them, the whole fruit goes, so only the pieces fly.</summary>
public sealed class AppleBurst : Behaviour
{
    public SceneObject? Fruit { get; init; }

    protected override void OnActivate() => Fruit?.SetActive(false);
}
