using System.Globalization;

namespace Orchard.Desktop.Window;

/// <summary>
/// What each frame of the window allocated, for the window benchmark: set <c>ORCHARD_FRAME_STATS</c> to a file and
/// the window records, frame by frame, the bytes the main thread allocated, the bytes all threads allocated, the
/// collections of each generation, the active scene and whether a load or a rebuild of the level's combined meshes
/// happened in that frame; the table is written to the file when the window closes. Off (the variable unset) it is
/// never made, and the frame loop pays one null check.
/// </summary>
/// <remarks>
/// The figures are taken at the top of each frame, so a frame's row covers the whole of it: the window's events,
/// input, the world's step, sound, the scene, the drawing pass, the UI and the swap. The table holds the first
/// <see cref="Capacity"/> frames (ten minutes at 60 per second) in arrays made once, so recording allocates nothing.
/// </remarks>
internal sealed class FrameStats
{
    /// <summary>The environment variable naming the file.</summary>
    public const string Variable = "ORCHARD_FRAME_STATS";

    public const int Capacity = 36_000;

    private readonly string _path;
    private readonly long[] _thread = new long[Capacity];
    private readonly long[] _total = new long[Capacity];
    private readonly int[] _gen0 = new int[Capacity];
    private readonly int[] _gen1 = new int[Capacity];
    private readonly int[] _gen2 = new int[Capacity];
    private readonly short[] _scene = new short[Capacity];
    private readonly byte[] _flags = new byte[Capacity];
    private int _count;
    private long _lastThread, _lastTotal;
    private int _last0, _last1, _last2;
    private bool _started;

    /// <summary>The frame was drawn while a scene load was under way.</summary>
    public const byte Loading = 1;

    /// <summary>The frame changed scene or rebuilt the level's combined meshes (a level started or ended).</summary>
    public const byte Changed = 2;

    /// <summary>The window was minimised (the frame drew nothing).</summary>
    public const byte Minimised = 4;

    private FrameStats(string path) => _path = path;

    /// <summary>The recorder the environment asks for, or null.</summary>
    public static FrameStats? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : Create(path);
    }

    /// <summary>A recorder writing to <paramref name="path"/> (the window benchmark's bare loop records itself with one).</summary>
    public static FrameStats Create(string path) => new(Path.GetFullPath(path));

    /// <summary>Called at the top of each frame: closes the row of the frame before it (what it allocated since the last call).</summary>
    public void FrameStarts(int scene, byte flags)
    {
        long thread = GC.GetAllocatedBytesForCurrentThread();
        long total = GC.GetTotalAllocatedBytes(precise: true);
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        if (_started && _count < Capacity)
        {
            int i = _count++;
            _thread[i] = thread - _lastThread;
            _total[i] = total - _lastTotal;
            _gen0[i] = c0 - _last0;
            _gen1[i] = c1 - _last1;
            _gen2[i] = c2 - _last2;
            _scene[i] = (short)scene;
            _flags[i] = flags;
        }
        _started = true;
        // Read again after the row is written, so the recorder's own work is never counted.
        _lastThread = GC.GetAllocatedBytesForCurrentThread();
        _lastTotal = GC.GetTotalAllocatedBytes(precise: true);
        _last0 = c0;
        _last1 = c1;
        _last2 = c2;
    }

    /// <summary>Writes the table: a header line, then one line per frame.</summary>
    public void Save(Engine.Log log)
    {
        try
        {
            using var writer = new StreamWriter(_path);
            writer.WriteLine("frame thread_bytes total_bytes gen0 gen1 gen2 scene flags");
            for (int i = 0; i < _count; i++)
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i} {_thread[i]} {_total[i]} {_gen0[i]} {_gen1[i]} {_gen2[i]} {_scene[i]} {_flags[i]}"));
            }
            log.Info($"Frame statistics of {_count} frames written to {_path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The frame statistics could not be written to {_path}: {e.Message}");
        }
    }
}
