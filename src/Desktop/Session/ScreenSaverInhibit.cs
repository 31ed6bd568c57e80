using Orchard.Engine;
using Tmds.DBus.Protocol;

namespace Orchard.Desktop.Session;

/// <summary>
/// Keeps the screen saver away while the game asks the screen never to sleep and its window is open, through the
/// session bus's screen-saver service (Inhibit / UnInhibit). Without a bus or a service it says why once in the log.
/// Each change is one log line.
/// </summary>
/// <remarks>Call <see cref="Follow"/> from the main thread; the bus answers come back through the main-thread queue.</remarks>
public sealed class ScreenSaverInhibit : IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";

    private readonly SessionBus? _bus;
    private readonly string _why;
    private readonly Log _log;
    private readonly MainThreadQueue _main;
    private readonly string _application;
    private bool _wanted;
    private bool _saidWhyNot;
    private Task<uint>? _inhibit;

    public ScreenSaverInhibit(SessionBus? bus, string whyNoBus, string application, Log log, MainThreadQueue main)
    {
        _bus = bus;
        _why = whyNoBus;
        _application = application;
        _log = log;
        _main = main;
    }

    /// <summary>The screen saver is held off now (the service gave a cookie).</summary>
    public uint? Cookie { get; private set; }

    /// <summary>Inhibits when <paramref name="keepAwake"/> turns true, lets go when it turns false.</summary>
    public void Follow(bool keepAwake)
    {
        if (keepAwake == _wanted) return;
        _wanted = keepAwake;
        if (_bus == null)
        {
            if (keepAwake && !_saidWhyNot)
            {
                _saidWhyNot = true;
                _log.Info($"The screen saver is not held off: {_why}");
            }
            return;
        }
        if (keepAwake) Inhibit(_bus);
        else Release(_bus, wait: false);
    }

    private void Inhibit(SessionBus bus)
    {
        Task<uint> call = bus.CallAsync(Service, ObjectPath, Service, "Inhibit", "ss", (ref MessageWriter w) =>
        {
            w.WriteString(_application);
            w.WriteString("The game is being played");
        });
        _inhibit = call;
        call.ContinueWith(t => _main.Post(() =>
        {
            if (_inhibit != call) return;
            if (t.IsCompletedSuccessfully)
            {
                Cookie = t.Result;
                _log.Info($"The screen saver is held off while the game runs (cookie {t.Result})");
                // Let go at once if the game changed its mind while the call was under way.
                if (!_wanted) Release(bus, wait: false);
            }
            else if (!_saidWhyNot)
            {
                _saidWhyNot = true;
                _log.Info($"The screen saver is not held off: {BusNotifier.Reason(t.Exception)}");
            }
        }), TaskScheduler.Default);
    }

    private void Release(SessionBus bus, bool wait)
    {
        _inhibit = null;
        if (Cookie is not { } cookie) return;
        Cookie = null;
        try
        {
            Task<uint> call = bus.CallAsync(Service, ObjectPath, Service, "UnInhibit", "u", (ref MessageWriter w) => w.WriteUInt32(cookie));
            if (wait) call.Wait(TimeSpan.FromSeconds(1));
            _log.Info($"The screen saver may come again (cookie {cookie} released)");
        }
        catch (Exception e) when (e is AggregateException or InvalidOperationException or ObjectDisposedException)
        {
            _log.Info($"The screen saver's hold {cookie} could not be released ({BusNotifier.Reason(e)}); it ends with the game");
        }
    }

    /// <summary>The window closes: lets go of the screen saver.</summary>
    public void Dispose()
    {
        _wanted = false;
        if (_bus != null) Release(_bus, wait: true);
    }
}
