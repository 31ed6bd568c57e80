namespace Orchard.Content.Autoplay;

/// <summary>
/// The typical real length of the recent frames, so that a single slow frame (a hitch, a level being built) barely
/// moves it. Before any frame is seen it is the headless host's step.
/// </summary>
internal sealed class FrameTimes
{
    private const int Window = 31;

    private readonly float[] _recent = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;
    private int _next;
    private bool _stale;
    private float _typical = FlightForecast.DefaultRealFrame;

    /// <summary>Worked out when asked for (a forecast), not on every frame.</summary>
    public float Typical
    {
        get
        {
            if (_stale) Recompute();
            return _typical;
        }
    }

    /// <summary>Takes one frame's real length; a zero or negative one (the first frame, a paused clock) is skipped.</summary>
    public void Add(float seconds)
    {
        if (!(seconds > 0f)) return;
        _recent[_next] = seconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        _stale = true;
    }

    private void Recompute()
    {
        _stale = false;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        // A trimmed mean: the arrow's flight and the movers' travel over many frames add up the frames' lengths, so
        // the mean is what a forecast in frames needs; the few longest and shortest are left out as one-off hitches.
        int trim = _count / 10;
        double sum = 0;
        for (int i = trim; i < _count - trim; i++) sum += _sorted[i];
        _typical = (float)(sum / (_count - (2 * trim)));
    }
}
