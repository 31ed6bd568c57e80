using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// Where one object's rectangle ends up. <see cref="Local"/> is the rectangle as laid out in its own frame
/// (reference pixels, y up); the frame maps to window pixels (origin bottom left) as <c>Offset + Scale * p</c>,
/// which carries the canvas scale and every scale down the hierarchy about each pivot.
/// </summary>
internal readonly record struct UiSpace(Rect Local, Vector2 Offset, Vector2 Scale, float Rotation, Vector2 Pivot)
{
    public Vector2 ToWindow(Vector2 p) => Offset + (Scale * p);

    public Rect WindowRect
    {
        get
        {
            Vector2 a = ToWindow(Local.Min), b = ToWindow(Local.Max);
            return Rect.MinMax(a.X, a.Y, b.X, b.Y);
        }
    }

    public Vector2 WindowPivot => ToWindow(Pivot);
}

/// <summary>Rectangle maths shared by the layout walk and the on-demand queries.</summary>
internal static class UiLayout
{
    /// <summary>The space of a root canvas: the whole window at its scale factor.</summary>
    public static UiSpace CanvasSpace(Canvas canvas, int width, int height)
    {
        float s = canvas.ScaleFor(width, height);
        var local = new Rect(0f, 0f, width / s, height / s);
        return new UiSpace(local, Vector2.Zero, new Vector2(s), 0f, local.Center);
    }

    /// <summary>The space of <paramref name="rect"/>'s object inside its parent's space.</summary>
    public static UiSpace Child(in UiSpace parent, UiRect rect)
    {
        Rect p = parent.Local;
        Vector2 aMin = p.Min + (rect.AnchorMin * p.Size);
        Vector2 aMax = p.Min + (rect.AnchorMax * p.Size);
        Vector2 size = aMax - aMin + rect.Size;
        if (rect.AspectRatio > 0f && size.X > 0f && size.Y > 0f)
        {
            if (size.X > size.Y * rect.AspectRatio) size.X = size.Y * rect.AspectRatio;
            else size.Y = size.X / rect.AspectRatio;
        }
        Vector3 lp = rect.Transform.LocalPosition;
        Vector2 pivotPoint = Vector2.Lerp(aMin, aMax, rect.Pivot) + new Vector2(lp.X, lp.Y);
        Vector2 min = pivotPoint - (rect.Pivot * size);
        Vector3 ls = rect.Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        Vector2 offset = parent.Offset + (parent.Scale * (pivotPoint - (pivotPoint * s)));
        return new UiSpace(new Rect(min.X, min.Y, size.X, size.Y), offset, parent.Scale * s, parent.Rotation + ZAngle(rect.Transform.LocalRotation), pivotPoint);
    }

    /// <summary>Degrees about z of a rotation (exact for rotations about z only, which is all UI uses).</summary>
    public static float ZAngle(Quaternion q) => q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;

    /// <summary>
    /// Resolves one object's space by walking up to its root canvas. Objects outside any canvas are laid out
    /// against the window at scale 1.
    /// </summary>
    public static UiSpace Resolve(SceneObject obj)
    {
        Screen screen = obj.World.Screen;
        Transform? parent = obj.Transform.Parent;
        Canvas? canvas = obj.GetComponent<Canvas>();
        if (canvas != null && (parent == null || !canvas.IsNested)) return CanvasSpace(canvas, screen.Width, screen.Height);
        UiSpace space;
        if (parent != null) space = Resolve(parent.Object);
        else
        {
            var window = new Rect(0f, 0f, screen.Width, screen.Height);
            space = new UiSpace(window, Vector2.Zero, Vector2.One, 0f, window.Center);
        }
        UiRect? rect = obj.GetComponent<UiRect>();
        return rect == null ? space : Child(space, rect);
    }

    /// <summary>The anchor point of one of the nine alignments, 0 … 1 with y up.</summary>
    public static Vector2 AlignmentPoint(UiAlignment a) => a switch
    {
        UiAlignment.TopLeft => new Vector2(0f, 1f),
        UiAlignment.TopCenter => new Vector2(0.5f, 1f),
        UiAlignment.TopRight => new Vector2(1f, 1f),
        UiAlignment.MiddleLeft => new Vector2(0f, 0.5f),
        UiAlignment.MiddleCenter => new Vector2(0.5f, 0.5f),
        UiAlignment.MiddleRight => new Vector2(1f, 0.5f),
        UiAlignment.BottomLeft => new Vector2(0f, 0f),
        UiAlignment.BottomCenter => new Vector2(0.5f, 0f),
        UiAlignment.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>No enabled canvas group on the object or above it forbids interaction.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.AllComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && !g.IsDestroyed && g.Enabled && !g.Interactable) return false;
            }
        }
        return true;
    }
}
