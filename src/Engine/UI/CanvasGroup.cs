namespace Orchard.Engine.UI;

/// <summary>
/// Fades and locks a whole subtree of UI: <see cref="Alpha"/> multiplies into every colour below, a false
/// <see cref="Interactable"/> makes every control below ignore touches while still catching them, and a false
/// <see cref="BlocksTouches"/> lets touches pass through the subtree to whatever lies beneath. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0 … 1, multiplied with the alpha of enclosing groups.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksTouches { get; set; } = true;
}
