using System.Collections.Frozen;

namespace Orchard.Engine.Tweens;

/// <summary>
/// The ease curves: <c>Evaluate(type, start, end, t)</c> for t in [0, 1], with b = start and
/// c = end − start. The polynomial, sine, expo, circ, bounce, back and elastic families are the
/// classic equations with a duration of 1; the in-out variants run u = 2t in two halves, each
/// scaled by ½. Only <see cref="EaseType.Linear"/> and <see cref="EaseType.Spring"/> clamp t.
/// </summary>
/// <remarks>
/// Curves that do not meet their ends exactly, on purpose (tweens apply the exact end value at
/// p = 1 themselves): easeInExpo(0) = b + c/1024; easeOutExpo(1) = b + c·1023/1024; easeInOutExpo
/// is off by c/2048 at both ends; punch starts and ends at b (it is a shake around the start).
/// easeInOutElastic uses the period 0.3 of the in and out variants, not a longer in-out period.
/// </remarks>
public static class Ease
{
    /// <summary>Overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Period of the elastic curves and of punch.</summary>
    public const float ElasticPeriod = 0.3f;

    private const float TwoPi = MathF.PI * 2f;

    private static readonly FrozenDictionary<string, EaseType> ByName =
        Enum.GetValues<EaseType>().ToFrozenDictionary(e => e.ToString(), e => e, StringComparer.OrdinalIgnoreCase);

    /// <summary>The eased value between <paramref name="start"/> and <paramref name="end"/> at <paramref name="t"/>.</summary>
    public static float Evaluate(EaseType type, float start, float end, float t)
    {
        float b = start;
        float c = end - start;
        switch (type)
        {
            case EaseType.Linear:
                return Mathf.Lerp(start, end, t);
            case EaseType.Spring:
                return Spring(b, c, t);
            case EaseType.Punch:
                return b + Punch(c, t);

            case EaseType.EaseInQuad:
                return (c * t * t) + b;
            case EaseType.EaseOutQuad:
                return (-c * t * (t - 2f)) + b;
            case EaseType.EaseInOutQuad:
            {
                float u = t * 2f;
                if (u < 1f) return (c / 2f * u * u) + b;
                u -= 1f;
                return (-c / 2f * ((u * (u - 2f)) - 1f)) + b;
            }

            case EaseType.EaseInCubic:
                return (c * t * t * t) + b;
            case EaseType.EaseOutCubic:
            {
                float u = t - 1f;
                return (c * ((u * u * u) + 1f)) + b;
            }
            case EaseType.EaseInOutCubic:
            {
                float u = t * 2f;
                if (u < 1f) return (c / 2f * u * u * u) + b;
                u -= 2f;
                return (c / 2f * ((u * u * u) + 2f)) + b;
            }

            case EaseType.EaseInQuart:
                return (c * t * t * t * t) + b;
            case EaseType.EaseOutQuart:
            {
                float u = t - 1f;
                return (-c * ((u * u * u * u) - 1f)) + b;
            }
            case EaseType.EaseInOutQuart:
            {
                float u = t * 2f;
                if (u < 1f) return (c / 2f * u * u * u * u) + b;
                u -= 2f;
                return (-c / 2f * ((u * u * u * u) - 2f)) + b;
            }

            case EaseType.EaseInQuint:
                return (c * t * t * t * t * t) + b;
            case EaseType.EaseOutQuint:
            {
                float u = t - 1f;
                return (c * ((u * u * u * u * u) + 1f)) + b;
            }
            case EaseType.EaseInOutQuint:
            {
                float u = t * 2f;
                if (u < 1f) return (c / 2f * u * u * u * u * u) + b;
                u -= 2f;
                return (c / 2f * ((u * u * u * u * u) + 2f)) + b;
            }

            case EaseType.EaseInSine:
                return (-c * MathF.Cos(t * (MathF.PI / 2f))) + c + b;
            case EaseType.EaseOutSine:
                return (c * MathF.Sin(t * (MathF.PI / 2f))) + b;
            case EaseType.EaseInOutSine:
                return (-c / 2f * (MathF.Cos(MathF.PI * t) - 1f)) + b;

            case EaseType.EaseInExpo:
                return (c * MathF.Pow(2f, 10f * (t - 1f))) + b;
            case EaseType.EaseOutExpo:
                return (c * (1f - MathF.Pow(2f, -10f * t))) + b;
            case EaseType.EaseInOutExpo:
            {
                float u = t * 2f;
                if (u < 1f) return (c / 2f * MathF.Pow(2f, 10f * (u - 1f))) + b;
                u -= 1f;
                return (c / 2f * (2f - MathF.Pow(2f, -10f * u))) + b;
            }

            case EaseType.EaseInCirc:
                return (-c * (MathF.Sqrt(1f - (t * t)) - 1f)) + b;
            case EaseType.EaseOutCirc:
            {
                float u = t - 1f;
                return (c * MathF.Sqrt(1f - (u * u))) + b;
            }
            case EaseType.EaseInOutCirc:
            {
                float u = t * 2f;
                if (u < 1f) return (-c / 2f * (MathF.Sqrt(1f - (u * u)) - 1f)) + b;
                u -= 2f;
                return (c / 2f * (MathF.Sqrt(1f - (u * u)) + 1f)) + b;
            }

            case EaseType.EaseInBounce:
                return c - OutBounce(1f - t) * c + b;
            case EaseType.EaseOutBounce:
                return (OutBounce(t) * c) + b;
            case EaseType.EaseInOutBounce:
                if (t < 0.5f) return ((c - (OutBounce(1f - (t * 2f)) * c)) * 0.5f) + b;
                return (OutBounce((t * 2f) - 1f) * c * 0.5f) + (c * 0.5f) + b;

            case EaseType.EaseInBack:
            {
                const float s = BackOvershoot;
                return (c * t * t * (((s + 1f) * t) - s)) + b;
            }
            case EaseType.EaseOutBack:
            {
                const float s = BackOvershoot;
                float u = t - 1f;
                return (c * ((u * u * (((s + 1f) * u) + s)) + 1f)) + b;
            }
            case EaseType.EaseInOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return (c / 2f * (u * u * (((s + 1f) * u) - s))) + b;
                u -= 2f;
                return (c / 2f * ((u * u * (((s + 1f) * u) + s)) + 2f)) + b;
            }

            case EaseType.EaseInElastic:
            {
                if (t == 0f) return b;
                if (t == 1f) return b + c;
                const float p = ElasticPeriod, s = p / 4f;
                float u = t - 1f;
                return -(c * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p)) + b;
            }
            case EaseType.EaseOutElastic:
            {
                if (t == 0f) return b;
                if (t == 1f) return b + c;
                const float p = ElasticPeriod, s = p / 4f;
                return (c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p)) + c + b;
            }
            case EaseType.EaseInOutElastic:
            {
                if (t == 0f) return b;
                float u = t * 2f;
                if (u == 2f) return b + c;
                const float p = ElasticPeriod, s = p / 4f;
                u -= 1f;
                if (u < 0f) return (-0.5f * c * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p)) + b;
                return (0.5f * c * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p)) + c + b;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown ease.");
        }
    }

    /// <summary>
    /// A decaying shake of amplitude <paramref name="amplitude"/>: exactly 0 at t = 0 and t = 1,
    /// else a·2^(−10t)·sin(2π·t / 0.3).
    /// </summary>
    public static float Punch(float amplitude, float t)
    {
        if (t == 0f || t == 1f) return 0f;
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / ElasticPeriod);
    }

    /// <summary>
    /// An overshooting ease that settles on the end value: with v = clamp01(t),
    /// v′ = (sin(v·π·(0.2 + 2.5v³))·(1 − v)^2.2 + v)·(1 + 1.2(1 − v)), the value is b + c·v′.
    /// </summary>
    public static float Spring(float b, float c, float t)
    {
        float v = Mathf.Clamp01(t);
        float w = ((MathF.Sin(v * MathF.PI * (0.2f + (2.5f * v * v * v))) * MathF.Pow(1f - v, 2.2f)) + v) * (1f + (1.2f * (1f - v)));
        return b + (c * w);
    }

    /// <summary>The ease with this name ("easeOutExpo", "linear", "SPRING" …), ignoring case.</summary>
    public static bool TryParse(string? name, out EaseType type)
    {
        if (name != null && ByName.TryGetValue(name.Trim(), out type)) return true;
        type = default;
        return false;
    }

    /// <summary>
    /// The ease with this name, ignoring case; an unknown or empty name logs a warning (when a log is
    /// given) and yields <paramref name="fallback"/>.
    /// </summary>
    public static EaseType Parse(string? name, Log? log = null, EaseType fallback = EaseType.EaseOutExpo)
    {
        if (TryParse(name, out EaseType type)) return type;
        log?.Warning($"Unknown ease '{name}'; using {fallback}.");
        return fallback;
    }

    /// <summary>The name content uses for an ease: "easeOutExpo", "linear", "spring".</summary>
    public static string NameOf(EaseType type)
    {
        string s = type.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    // The bounce of the out curve, for b = 0 and c = 1.
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return (k * t * t) + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return (k * t * t) + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return (k * t * t) + 0.984375f;
    }
}
