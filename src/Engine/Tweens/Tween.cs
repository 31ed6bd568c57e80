using System.Numerics;

namespace Orchard.Engine.Tweens;

/// <summary>
/// The tween service: short animations of an object's position, rotation or scale, or of any value
/// handed to a callback, along an ease curve.
/// </summary>
/// <remarks>
/// <para><b>Calling it.</b> Every method takes the object to animate, the value to go to (or come
/// from) and the time in seconds; the rest are optional named arguments:
/// <code>
/// Tween.ScaleTo(obj, Vector3.One, 0.5f, EaseType.EaseOutBack, delay: 0.2f, ignoreTimeScale: true);
/// Tween.MoveTo(apple, TweenTarget.Axes(y: 3f), 1f, loop: LoopType.PingPong);
/// Tween.MoveFrom(banner, new Vector3(0, 10, 0), 0.8f, EaseType.EaseOutElastic, isLocal: true);
/// Tween.RotateTo(door, new Vector3(0, 90, 0), 2f, onComplete: Opened);
/// Tween.PunchScale(button, new Vector3(0.2f, 0.2f, 0), 0.6f);
/// Tween.ValueTo(obj, 0f, 1f, 0.3f, alpha => label.Alpha = alpha);
/// </code>
/// Defaults: time 1 s, delay 0, ease <see cref="EaseType.EaseOutExpo"/> (linear for value tweens),
/// loop none, world space, scaled time. A positive <c>speed</c> on a move replaces the time by
/// distance ÷ speed.</para>
/// <para><b>What runs when.</b> Each tween is a <see cref="TweenComponent"/> on its object and follows
/// the behaviour lifecycle: it starts before its first frame, after its delay (always scaled time,
/// so at time scale 0 a delayed tween never starts, even one that ignores the time scale), and reads
/// its start value only then. It ticks every frame, or every physics step when the object has an
/// <see cref="IKinematicBody"/>, in which case moves go through the body. "From" methods set the
/// from value at once, inside the call, even with a delay. Deactivating the object pauses its tweens.
/// Callbacks run on the main thread inside the tick; an exception in one is logged.</para>
/// <para><b>Conflicts.</b> When a tween starts while another of the same <see cref="TweenKind"/> runs
/// on the object, the old one stops if any argument other than the id differs; if all are equal the
/// new one stops instead, so launching the same tween every frame does not restart it. Value tweens
/// never conflict.</para>
/// <para><b>Stopping.</b> <see cref="Stop(SceneObject)"/> stops every tween on an object; the
/// components go at the end of the current pass, so <see cref="Count"/> still counts them until then
/// (it also counts tweens waiting out their delay).</para>
/// </remarks>
public static class Tween
{
    /// <summary>
    /// Moves to a position (world, or local with <paramref name="isLocal"/>). A <paramref name="speed"/>
    /// above 0 is in units per second and replaces <paramref name="time"/>. A transform target is read
    /// when the tween starts, after its delay.
    /// </summary>
    public static TweenComponent MoveTo(
        SceneObject target, TweenTarget position, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false, float speed = 0f,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
        => Launch(target, new MoveDriver(position, isLocal), Settings(time, speed, delay, ease, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id));

    /// <summary>
    /// Puts the object at <paramref name="position"/> now, inside this call (even with a delay), then
    /// moves it back to where it was.
    /// </summary>
    public static TweenComponent MoveFrom(
        SceneObject target, TweenTarget position, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false, float speed = 0f,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform tr = target.Transform;
        Vector3 back = MoveDriver.Read(tr, isLocal);
        Vector3 from = position.Resolve(back, other => isLocal ? MoveDriver.ToLocal(tr, other.Position) : other.Position);
        if (isLocal) tr.LocalPosition = from;
        else tr.Position = from;
        return MoveTo(target, back, time, ease, delay, loop, isLocal, ignoreTimeScale, speed, onStart, onUpdate, onComplete, id);
    }

    /// <summary>Scales to a local scale.</summary>
    public static TweenComponent ScaleTo(
        SceneObject target, TweenTarget scale, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
        => Launch(target, new ScaleDriver(scale), Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id));

    /// <summary>Sets the local scale to <paramref name="scale"/> now, then scales back to the current one.</summary>
    public static TweenComponent ScaleFrom(
        SceneObject target, TweenTarget scale, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform tr = target.Transform;
        Vector3 back = tr.LocalScale;
        tr.LocalScale = scale.Resolve(back, static other => other.LocalScale);
        return ScaleTo(target, back, time, ease, delay, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id);
    }

    /// <summary>
    /// Rotates to Euler angles in degrees (world, or local with <paramref name="isLocal"/>). Each angle
    /// is shifted by a full turn when that brings it within half a turn of the start, so the object
    /// turns the short way; each tick applies the rotation of the eased angles.
    /// </summary>
    public static TweenComponent RotateTo(
        SceneObject target, TweenTarget eulerAngles, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
        => Launch(target, new RotateDriver(eulerAngles, isLocal), Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id));

    /// <summary>Sets the rotation to <paramref name="eulerAngles"/> now, then rotates back to the current one.</summary>
    public static TweenComponent RotateFrom(
        SceneObject target, TweenTarget eulerAngles, float time = 1f, EaseType ease = EaseType.EaseOutExpo,
        float delay = 0f, LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform tr = target.Transform;
        Vector3 back = RotateDriver.Read(tr, isLocal);
        RotateDriver.Write(tr, isLocal, eulerAngles.Resolve(back, other => RotateDriver.ReadOther(tr, other, isLocal)));
        return RotateTo(target, back, time, ease, delay, loop, isLocal, ignoreTimeScale, onStart, onUpdate, onComplete, id);
    }

    /// <summary>
    /// Shakes the local scale around its start value S0 along the punch curve: each axis with a
    /// non-zero amount Aᵢ becomes S0ᵢ + sign(Aᵢ)·punch(|Aᵢ|, p); the other axes are left alone. Ends at S0.
    /// </summary>
    public static TweenComponent PunchScale(
        SceneObject target, Vector3 amount, float time = 1f,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null, string? id = null)
        => Launch(target, new PunchScaleDriver(amount), Settings(time, 0f, delay, EaseType.Punch, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id));

    /// <summary>
    /// Eases a number from <paramref name="from"/> to <paramref name="to"/> and hands it to
    /// <paramref name="onUpdate"/> each tick (exactly <paramref name="to"/> at the end). The tween lives
    /// on <paramref name="target"/> and follows its activation. Without an on-update it logs an error,
    /// does nothing and returns null.
    /// </summary>
    public static TweenComponent? ValueTo(
        SceneObject target, float from, float to, float time, Action<float>? onUpdate, EaseType ease = EaseType.Linear,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onComplete = null, string? id = null)
        => LaunchValue(target, from, to, onUpdate, ValueEasing.Float, Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, null, onComplete, id));

    /// <inheritdoc cref="ValueTo(SceneObject, float, float, float, Action{float}, EaseType, float, LoopType, bool, Action, Action, string)"/>
    public static TweenComponent? ValueTo(
        SceneObject target, Vector2 from, Vector2 to, float time, Action<Vector2>? onUpdate, EaseType ease = EaseType.Linear,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onComplete = null, string? id = null)
        => LaunchValue(target, from, to, onUpdate, ValueEasing.Vector2, Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, null, onComplete, id));

    /// <inheritdoc cref="ValueTo(SceneObject, float, float, float, Action{float}, EaseType, float, LoopType, bool, Action, Action, string)"/>
    public static TweenComponent? ValueTo(
        SceneObject target, Vector3 from, Vector3 to, float time, Action<Vector3>? onUpdate, EaseType ease = EaseType.Linear,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onComplete = null, string? id = null)
        => LaunchValue(target, from, to, onUpdate, ValueEasing.Vector3, Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, null, onComplete, id));

    /// <summary>Value tween over four numbers, e.g. a rectangle as (x, y, width, height).</summary>
    /// <inheritdoc cref="ValueTo(SceneObject, float, float, float, Action{float}, EaseType, float, LoopType, bool, Action, Action, string)"/>
    public static TweenComponent? ValueTo(
        SceneObject target, Vector4 from, Vector4 to, float time, Action<Vector4>? onUpdate, EaseType ease = EaseType.Linear,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onComplete = null, string? id = null)
        => LaunchValue(target, from, to, onUpdate, ValueEasing.Vector4, Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, null, onComplete, id));

    /// <inheritdoc cref="ValueTo(SceneObject, float, float, float, Action{float}, EaseType, float, LoopType, bool, Action, Action, string)"/>
    public static TweenComponent? ValueTo(
        SceneObject target, Color from, Color to, float time, Action<Color>? onUpdate, EaseType ease = EaseType.Linear,
        float delay = 0f, LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onComplete = null, string? id = null)
        => LaunchValue(target, from, to, onUpdate, ValueEasing.Color, Settings(time, 0f, delay, ease, loop, ignoreTimeScale, onStart, null, onComplete, id));

    /// <summary>Stops every tween on the object; the components go at the end of the current pass.</summary>
    public static void Stop(SceneObject target) => Stop(target, includeChildren: false);

    /// <summary>Stops every tween on the object and, with <paramref name="includeChildren"/>, on all its descendants (active or not).</summary>
    public static void Stop(SceneObject target, bool includeChildren)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (TweenComponent t in target.GetComponents<TweenComponent>()) t.Stop();
        if (!includeChildren) return;
        foreach (Transform child in target.Transform.Children) Stop(child.Object, includeChildren: true);
    }

    /// <summary>Stops the tweens on the object that were launched with this id.</summary>
    public static void Stop(SceneObject target, string id)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (TweenComponent t in target.GetComponents<TweenComponent>())
        {
            if (t.Id == id) t.Stop();
        }
    }

    /// <summary>
    /// Tween components on the object: running ones, ones waiting out their delay, and stopped ones
    /// until their removal at the end of the pass.
    /// </summary>
    public static int Count(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        foreach (Component c in target.AllComponents)
        {
            if (c is TweenComponent && !c.IsDestroyed) n++;
        }
        return n;
    }

    private static TweenSettings Settings(
        float time, float speed, float delay, EaseType ease, LoopType loop, bool ignoreTimeScale,
        Action? onStart, Action? onUpdate, Action? onComplete, string? id)
        => new(MathF.Max(0f, time), MathF.Max(0f, speed), MathF.Max(0f, delay), ease, loop, ignoreTimeScale, onStart, onUpdate, onComplete, id);

    private static TweenComponent Launch(SceneObject target, TweenDriver driver, TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.AddComponent(new TweenComponent(driver, settings));
    }

    private static TweenComponent? LaunchValue<T>(SceneObject target, T from, T to, Action<T>? onUpdate, Func<EaseType, T, T, float, T> easing, TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (onUpdate == null)
        {
            target.World.Log.Error($"{target}: a value tween needs an on-update callback; nothing started.");
            return null;
        }
        return Launch(target, new ValueDriver<T>(from, to, onUpdate, easing), settings);
    }
}
