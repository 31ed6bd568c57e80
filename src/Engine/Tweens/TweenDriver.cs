using System.Numerics;

namespace Orchard.Engine.Tweens;

/// <summary>What one kind of tween reads when it starts and writes on each tick.</summary>
internal abstract class TweenDriver
{
    public abstract TweenKind Kind { get; }

    /// <summary>Reads the start value and resolves the end value; runs once, when the tween starts (after its delay).</summary>
    public abstract void Capture(TweenComponent tween);

    /// <summary>Writes the value at percentage <paramref name="p"/>; p == 1 writes the end value exactly.</summary>
    public abstract void Apply(TweenComponent tween, float p);

    /// <summary>How far the value travels, for tweens timed by speed instead of time.</summary>
    public virtual float Distance => 0f;

    /// <summary>Whether <paramref name="other"/> was launched with the same target value (the conflict rule compares it).</summary>
    public abstract bool SameArguments(TweenDriver other);

    protected static Vector3 EaseVector(EaseType ease, Vector3 a, Vector3 b, float p) => p == 1f
        ? b
        : new Vector3(Ease.Evaluate(ease, a.X, b.X, p), Ease.Evaluate(ease, a.Y, b.Y, p), Ease.Evaluate(ease, a.Z, b.Z, p));
}

/// <summary>World or local position.</summary>
internal sealed class MoveDriver(TweenTarget target, bool isLocal) : TweenDriver
{
    private Vector3 _start, _end;

    public override TweenKind Kind => TweenKind.Move;
    public override float Distance => Vector3.Distance(_start, _end);

    public override void Capture(TweenComponent tween)
    {
        Transform tr = tween.Transform;
        _start = Read(tr, isLocal);
        _end = target.Resolve(_start, other => isLocal ? ToLocal(tr, other.Position) : other.Position);
    }

    public override void Apply(TweenComponent tween, float p) => Write(tween, isLocal, EaseVector(tween.Ease, _start, _end, p));

    public override bool SameArguments(TweenDriver other) => other is MoveDriver m && m.IsLocal == isLocal && m.Target == target;

    private bool IsLocal => isLocal;
    private TweenTarget Target => target;

    public static Vector3 Read(Transform tr, bool local) => local ? tr.LocalPosition : tr.Position;

    public static void Write(TweenComponent tween, bool local, Vector3 value)
    {
        Transform tr = tween.Transform;
        if (tween.Body is { } body)
        {
            body.MovePosition(local && tr.Parent != null ? tr.Parent.TransformPoint(value) : value);
        }
        else if (local)
        {
            tr.LocalPosition = value;
        }
        else
        {
            tr.Position = value;
        }
    }

    public static Vector3 ToLocal(Transform tr, Vector3 world) => tr.Parent == null ? world : tr.Parent.InverseTransformPoint(world);
}

/// <summary>Local scale.</summary>
internal sealed class ScaleDriver(TweenTarget target) : TweenDriver
{
    private Vector3 _start, _end;

    public override TweenKind Kind => TweenKind.Scale;
    public override float Distance => Vector3.Distance(_start, _end);

    public override void Capture(TweenComponent tween)
    {
        _start = tween.Transform.LocalScale;
        _end = target.Resolve(_start, static other => other.LocalScale);
    }

    public override void Apply(TweenComponent tween, float p) => tween.Transform.LocalScale = EaseVector(tween.Ease, _start, _end, p);

    public override bool SameArguments(TweenDriver other) => other is ScaleDriver s && s.Target == target;

    private TweenTarget Target => target;
}

/// <summary>World or local Euler angles, each turned the short way.</summary>
internal sealed class RotateDriver(TweenTarget target, bool isLocal) : TweenDriver
{
    private Vector3 _start, _end;

    public override TweenKind Kind => TweenKind.Rotate;
    public override float Distance => Vector3.Distance(_start, _end);

    public override void Capture(TweenComponent tween)
    {
        Transform tr = tween.Transform;
        _start = Read(tr, isLocal);
        Vector3 end = target.Resolve(_start, other => ReadOther(tr, other, isLocal));
        _end = new Vector3(Shortest(_start.X, end.X), Shortest(_start.Y, end.Y), Shortest(_start.Z, end.Z));
    }

    public override void Apply(TweenComponent tween, float p) => Write(tween.Transform, isLocal, EaseVector(tween.Ease, _start, _end, p));

    public override bool SameArguments(TweenDriver other) => other is RotateDriver r && r.IsLocal == isLocal && r.Target == target;

    private bool IsLocal => isLocal;
    private TweenTarget Target => target;

    public static Vector3 Read(Transform tr, bool local) => local ? tr.LocalEulerAngles : tr.EulerAngles;

    public static void Write(Transform tr, bool local, Vector3 euler)
    {
        if (local) tr.LocalEulerAngles = euler;
        else tr.EulerAngles = euler;
    }

    /// <summary>Another object's rotation as Euler angles in the space this tween works in.</summary>
    public static Vector3 ReadOther(Transform tr, Transform other, bool local)
    {
        if (!local || tr.Parent == null) return other.EulerAngles;
        return Rotation.ToEuler(Quaternion.Inverse(tr.Parent.Rotation) * other.Rotation);
    }

    // One shift by a full turn brings the end within half a turn of the start.
    private static float Shortest(float start, float end)
    {
        float d = end - start;
        if (d > 180f) return end - 360f;
        if (d < -180f) return end + 360f;
        return end;
    }
}

/// <summary>A shake of the local scale around its start value, per axis with a non-zero amount.</summary>
internal sealed class PunchScaleDriver(Vector3 amount) : TweenDriver
{
    private Vector3 _start;

    public override TweenKind Kind => TweenKind.PunchScale;

    public override void Capture(TweenComponent tween) => _start = tween.Transform.LocalScale;

    public override void Apply(TweenComponent tween, float p)
    {
        Vector3 s = tween.Transform.LocalScale;
        if (amount.X != 0f) s.X = _start.X + Shake(amount.X, p);
        if (amount.Y != 0f) s.Y = _start.Y + Shake(amount.Y, p);
        if (amount.Z != 0f) s.Z = _start.Z + Shake(amount.Z, p);
        tween.Transform.LocalScale = s;
    }

    public override bool SameArguments(TweenDriver other) => other is PunchScaleDriver d && d.Amount == amount;

    private Vector3 Amount => amount;

    private static float Shake(float a, float p) => MathF.Sign(a) * Ease.Punch(MathF.Abs(a), p);
}

/// <summary>A value handed to a callback each tick; never touches the object.</summary>
internal sealed class ValueDriver<T>(T from, T to, Action<T> onUpdate, Func<EaseType, T, T, float, T> interpolate) : TweenDriver
{
    public override TweenKind Kind => TweenKind.Value;

    public override void Capture(TweenComponent tween) { }

    public override void Apply(TweenComponent tween, float p)
    {
        T value = p == 1f ? to : interpolate(tween.Ease, from, to, p);
        tween.Raise(() => onUpdate(value), "on-update");
    }

    // Value tweens never conflict.
    public override bool SameArguments(TweenDriver other) => false;
}

/// <summary>Per-component easing of the value types a value tween accepts.</summary>
internal static class ValueEasing
{
    public static readonly Func<EaseType, float, float, float, float> Float = Ease.Evaluate;

    public static readonly Func<EaseType, Vector2, Vector2, float, Vector2> Vector2 =
        static (e, a, b, p) => new Vector2(Ease.Evaluate(e, a.X, b.X, p), Ease.Evaluate(e, a.Y, b.Y, p));

    public static readonly Func<EaseType, Vector3, Vector3, float, Vector3> Vector3 =
        static (e, a, b, p) => new Vector3(Ease.Evaluate(e, a.X, b.X, p), Ease.Evaluate(e, a.Y, b.Y, p), Ease.Evaluate(e, a.Z, b.Z, p));

    public static readonly Func<EaseType, Vector4, Vector4, float, Vector4> Vector4 =
        static (e, a, b, p) => new Vector4(Ease.Evaluate(e, a.X, b.X, p), Ease.Evaluate(e, a.Y, b.Y, p), Ease.Evaluate(e, a.Z, b.Z, p), Ease.Evaluate(e, a.W, b.W, p));

    public static readonly Func<EaseType, Color, Color, float, Color> Color =
        static (e, a, b, p) => new Color(Ease.Evaluate(e, a.R, b.R, p), Ease.Evaluate(e, a.G, b.G, p), Ease.Evaluate(e, a.B, b.B, p), Ease.Evaluate(e, a.A, b.A, p));
}
