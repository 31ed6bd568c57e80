using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Content.Hud;

/// <summary>The celebration over the view when the last apple falls: coloured flakes drifting down the screen.</summary>
public sealed class Confetti : Behaviour
{
    private static readonly Color[] Colors =
    [
        new(0.95f, 0.3f, 0.3f), new(0.3f, 0.75f, 0.35f), new(0.3f, 0.55f, 0.95f), new(0.98f, 0.8f, 0.2f), new(0.9f, 0.4f, 0.85f),
    ];

    private readonly List<(UiRect Rect, float Speed, float Sway)> _flakes = new();

    /// <summary>Puts <paramref name="count"/> flakes on the canvas below <paramref name="parent"/>, spread by a fixed pattern.</summary>
    public static Confetti Build(SceneObject parent, int count = 48)
    {
        Confetti confetti = parent.AddComponent<Confetti>();
        for (int i = 0; i < count; i++)
        {
            UiImage flake = UiFactory.CreateImage(parent.Transform, "Flake", Colors[i % Colors.Length]);
            flake.RaycastTarget = false;
            float x = ((i * 0.618034f) % 1f) * 1280f;
            float y = ((i * 0.381966f) % 1f) * 720f;
            flake.Rect!.AnchorTo(UiAlignment.BottomLeft, new Vector2(14f, 9f), new Vector2(x, y));
            confetti._flakes.Add((flake.Rect, 120f + ((i * 37) % 90), ((i * 53) % 60) - 30f));
        }
        return confetti;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var (rect, speed, sway) in _flakes)
        {
            Vector2 p = rect.AnchoredPosition + new Vector2(sway * dt, -speed * dt);
            if (p.Y < -20f) p.Y += 760f;
            rect.AnchoredPosition = p;
        }
    }
}
