using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

/// <summary>
/// What the next frames will look like if the bow is released at a given frame: each frame's game time step, whether
/// time runs slowed (people on paths stand still then), and how far the arrow has flown. It steps the clock, the slow
/// motion and the arrow's thrust the way the frame loop does, so an archer who knows how arrows fly can lead a target.
/// </summary>
public sealed class FlightForecast
{
    /// <summary>The arrow leaves the bow this far in front of the eye, centred on its 0.8 m box.</summary>
    public const float Launch = 0.5f;

    /// <summary>The real length of a frame when nothing better is known: the headless host's step.</summary>
    public const float DefaultRealFrame = 1f / 60f;
    private const float Thrust = 5f;

    private readonly float[] _dt;
    private readonly bool[] _slow;
    private readonly float[] _distance;

    private FlightForecast(int frames)
    {
        _dt = new float[frames];
        _slow = new bool[frames];
        _distance = new float[frames];
    }

    public int Frames => _dt.Length;

    /// <summary>Frame <paramref name="i"/> from now (0 is the next frame stepped): its game seconds.</summary>
    public float GameDelta(int i) => _dt[i];

    /// <summary>Time runs below normal speed in frame <paramref name="i"/>.</summary>
    public bool Slow(int i) => _slow[i];

    /// <summary>Arrow centre's distance from the eye at the end of frame <paramref name="i"/>; 0 before the shot.</summary>
    public float Distance(int i) => _distance[i];

    /// <summary>The first frame at whose end the arrow centre has come <paramref name="distance"/> from the eye, or −1.</summary>
    public int FrameReaching(float distance)
    {
        for (int i = 0; i < _distance.Length; i++)
        {
            if (_distance[i] >= distance) return i;
        }
        return -1;
    }

    /// <summary>
    /// Forecasts <paramref name="frames"/> frames with the release in frame <paramref name="release"/> (the shot happens
    /// as that frame reads its input); <paramref name="slowShot"/> when the shot will start slow motion. Each frame is
    /// taken to last <paramref name="realFrame"/> real seconds: the arrow's thrust comes once a frame, so how far it flies
    /// in a second depends on how many frames the second has.
    /// </summary>
    public static FlightForecast Predict(World world, int release, bool slowShot, int frames, float realFrame = DefaultRealFrame)
    {
        var f = new FlightForecast(frames);
        GameClock clock = world.Time;
        SlowMotion? slowMotion = GameManager._instance?.mainCamera?.GetComponent<SlowMotion>();
        double frameTime = clock.TimeAsDouble, fixedTime = clock.FixedTime;
        float scale = clock.TimeScale, step = clock.FixedDeltaTime;
        bool slowMo = slowMotion?.slowMo ?? false;
        float increment = slowMotion?.slowDownIncrement ?? 0f, slowLimit = slowMotion?.slowDownTime ?? 0.4f;
        double slowStart = double.NegativeInfinity;
        bool flying = false;
        float x = 0f, v = 0f, pending = 0f;
        for (int i = 0; i < frames; i++)
        {
            if (i == release)
            {
                flying = true;
                if (slowShot && slowMotion != null)
                {
                    slowMo = true;
                    slowStart = frameTime;
                }
            }
            double before = frameTime;
            frameTime += Math.Min(realFrame * scale, clock.MaximumDeltaTime);
            while (fixedTime + step <= frameTime + GameClock.Tolerance)
            {
                fixedTime += step;
                if (slowMotion != null)
                {
                    if (slowMo)
                    {
                        if (increment < slowLimit) increment += 0.002f;
                        scale = increment;
                        step = scale * 0.001f;
                    }
                    else
                    {
                        scale = 1f;
                        step = 0.02f;
                    }
                }
                if (flying)
                {
                    v += pending;
                    pending = 0f;
                    x += v * step;
                }
            }
            if (flying) pending += Thrust / ArrowFigure.Mass * step;
            if (slowMo && frameTime - slowStart >= 1.0) slowMo = false;
            f._dt[i] = (float)(frameTime - before);
            f._slow[i] = scale < 1f;
            f._distance[i] = flying ? Launch + x : 0f;
        }
        return f;
    }
}
