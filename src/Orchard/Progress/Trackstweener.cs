using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Progress;

/// <summary>
/// A page's staggered entrance: on every activation its elements spring in from the top, the left, the
/// bottom and the right, or scale up from nothing, one after another; the images in <see cref="Test"/>
/// ignore touches for the first 0.6 s, so no press lands while the page is still moving in.
/// </summary>
public class Trackstweener : Behaviour
{
    public SceneObject?[] movefromTop_obj = [];
    public SceneObject?[] fromLeft_obj = [];
    public SceneObject?[] scalefrom_obj = [];
    public SceneObject?[] fromRight_obj = [];
    public SceneObject?[] fromDown_obj = [];

    /// <summary>The images that must not take touches while the page moves in.</summary>
    public UiImage?[] Test = [];

    /// <summary>World units the moving elements start away from their places.</summary>
    public int val = 700;

    // Where each element belongs: an entrance cut short by a deactivation would otherwise leave it
    // wherever it had got to, and the next entrance would glide back to that spot.
    private readonly Dictionary<SceneObject, (Vector3 Position, Vector3 Scale)> _home = new();

    protected override void OnActivate()
    {
        foreach (UiImage? image in Test)
        {
            if (image != null) image.RaycastTarget = false;
        }
        // An earlier activation's call would open the page too early.
        CancelInvoke(EnableRayCasts);
        Invoke(EnableRayCasts, 0.6f);

        for (int i = 0; i < movefromTop_obj.Length; i++)
        {
            SceneObject? o = movefromTop_obj[i];
            if (o != null) MoveIn(o, y: Home(o).Y + val, delay: 0.1f * i);
        }
        for (int i = 0; i < fromLeft_obj.Length; i++)
        {
            SceneObject? o = fromLeft_obj[i];
            if (o != null) MoveIn(o, x: Home(o).X - val, delay: 0.1f + (0.1f * i));
        }
        for (int i = 0; i < scalefrom_obj.Length; i++)
        {
            SceneObject? o = scalefrom_obj[i];
            if (o == null) continue;
            Home(o);
            Tween.ScaleFrom(o, Vector3.Zero, 0.5f, EaseType.EaseOutBack, delay: 0.1f + (0.2f * i));
        }
        for (int i = 0; i < fromDown_obj.Length; i++)
        {
            SceneObject? o = fromDown_obj[i];
            if (o == null) continue;
            Vector3 home = Home(o);
            Log.Info(o.Name + " :a: " + o.Transform.LocalPosition);
            MoveIn(o, y: home.Y - val, delay: 0.1f + (0.1f * i));
        }
        for (int i = 0; i < fromRight_obj.Length; i++)
        {
            SceneObject? o = fromRight_obj[i];
            if (o != null) MoveIn(o, x: Home(o).X + val, delay: 0.1f + (0.2f * i));
        }
    }

    public void EnableRayCasts()
    {
        foreach (UiImage? image in Test)
        {
            if (image != null) image.RaycastTarget = true;
        }
    }

    /// <summary>Puts <paramref name="o"/> back where it belongs (remembered on its first entrance) and returns that world position.</summary>
    private Vector3 Home(SceneObject o)
    {
        if (_home.TryGetValue(o, out var home))
        {
            Tween.Stop(o);
            o.Transform.Position = home.Position;
            o.Transform.LocalScale = home.Scale;
        }
        else
        {
            home = (o.Transform.Position, o.Transform.LocalScale);
            _home[o] = home;
        }
        return home.Position;
    }

    private static void MoveIn(SceneObject o, float? x = null, float? y = null, float delay = 0f) =>
        Tween.MoveFrom(o, TweenTarget.Axes(x: x, y: y), 0.8f, EaseType.Spring, delay);
}
