namespace Orchard.Engine.Net;

/// <summary>A count of bytes held, shared by threads that take from it and give back; it never goes past the limit a taker names.</summary>
internal sealed class ByteBudget
{
    private long _held;
    private long _peak;

    /// <summary>Bytes held now.</summary>
    public long Held => Interlocked.Read(ref _held);

    /// <summary>The most ever held at once.</summary>
    public long Peak => Interlocked.Read(ref _peak);

    /// <summary>Takes <paramref name="bytes"/> unless that would hold more than <paramref name="limit"/>.</summary>
    public bool TryTake(long bytes, long limit)
    {
        while (true)
        {
            long held = Interlocked.Read(ref _held);
            if (held + bytes > limit) return false;
            if (Interlocked.CompareExchange(ref _held, held + bytes, held) != held) continue;
            long now = held + bytes, peak;
            while (now > (peak = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, now, peak) != peak)
            {
            }
            return true;
        }
    }

    public void Give(long bytes) => Interlocked.Add(ref _held, -bytes);
}
