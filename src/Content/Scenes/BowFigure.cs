/*
 * Builds a bow from plain boxes under a tilted model object and derives its wood colour from the
 * bow's number. Grip and string colours are the same for all bows; only the limbs and tips go
 * through the hue conversion.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>
/// A bow seen from behind the archer's eye: riser, two bent limbs and the string, in the colours of bow
/// <c>number</c> (1 … <see cref="Count"/>). Its "ArrowPoint" child is where arrows leave it.
/// </summary>
public static class BowFigure
{
    public const int Count = 19;

    public static SceneObject Model(SceneObject bow, int number, Palette p)
    {
        // Bow 1 gets hue 0 and bow 19 gets 18/19. The hue stays below 1, which would repeat the
        // red of bow 1.
        float hue = (number - 1) / (float)Count;
        var wood = p[Tint(hue, 0.55f, 0.55f)];
        var grip = p[new Color(0.2f, 0.12f, 0.08f)];
        var stringColour = p[new Color(0.92f, 0.9f, 0.85f)];
        SceneObject model = bow.CreateChild("BowModel");
        model.Transform.LocalPosition = new Vector3(0.2f, -0.16f, 0.55f);
        model.Transform.LocalRotation = Rotation.Euler(0f, 0f, -12f);
        Shapes.Box(model, "Grip", grip, Vector3.Zero, new Vector3(0.035f, 0.12f, 0.035f));
        foreach (float side in (float[])[-1f, 1f])
        {
            // The side, -1 or 1, flips both height and tilt, so the lower limb mirrors the upper.
            Shapes.Box(model, "Limb", wood, new Vector3(0f, side * 0.2f, 0.03f), new Vector3(0.025f, 0.3f, 0.02f), rotation: Rotation.Euler(side * -14f, 0f, 0f));
            Shapes.Box(model, "Tip", wood, new Vector3(0f, side * 0.36f, -0.005f), new Vector3(0.02f, 0.06f, 0.02f), rotation: Rotation.Euler(side * 30f, 0f, 0f));
        }
        Shapes.Box(model, "String", stringColour, new Vector3(0f, 0f, -0.02f), new Vector3(0.004f, 0.74f, 0.004f));
        return model;
    }

    private static Color Tint(float hue, float saturation, float value)
    {
        // Hue to RGB by sixths of the colour circle. Hue 0 with 0.55 and 0.55 gives c = 0.3025, x
        // = 0, m = 0.2475, hence (0.55, 0.2475, 0.2475).
        float h = hue * 6f;
        float c = value * saturation, x = c * (1f - MathF.Abs((h % 2f) - 1f)), m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
