using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// A turning piece of scenery on the <see cref="SceneryBuilder"/> model: its stand with a box collider tagged "wall"
/// over what the layout checks keep clear, and its "Rotor" turned by <see cref="ObjectRotation"/> by the file's
/// degrees per frame.
/// </summary>
public static class SpinnerFigure
{
    public static SceneObject Build(SceneObject parent, SpinnerData s)
    {
        SceneObject root = parent.CreateChild(s.Kind);
        root.Transform.LocalPosition = s.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, s.At.Yaw, 0f);
        SceneryBuilder.SpinnerInto(root, s.Kind);
        var bounds = LevelChecks.SpinnerBounds[s.Kind];
        SceneryFigure.Solid(root, bounds.Size, bounds.Bottom);
        SceneObject rotor = root.Transform.Find("Rotor")!.Object;
        rotor.AddComponent(new ObjectRotation { xAngle = s.Angles.X, yAngle = s.Angles.Y, zAngle = s.Angles.Z, isObject = s.OnlyAtNormalSpeed });
        return root;
    }
}
