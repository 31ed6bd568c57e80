using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orchard.Engine.Audio;

/// <summary>
/// Mono 16-bit samples packed without loss, in blocks of <see cref="BlockFrames"/> that each unpack on their own, so
/// a player can unpack only the block it is at into a small buffer. Each block keeps its first sample as it is and
/// the rest as the differences from a fixed polynomial prediction (order 0 to 3, the one that packs smallest), in
/// Rice codes with the block's best parameter.
/// </summary>
/// <remarks>Read-only once made: safe to read from any thread.</remarks>
internal sealed class PackedSamples
{
    /// <summary>Samples per block: a player's buffer holds this many; 2 KB.</summary>
    public const int BlockFrames = 1024;

    /// <summary>A quotient this large is written as a marker and the raw 20-bit value instead.</summary>
    private const int Escape = 32;

    private const int RawBits = 20;
    private const int MaxOrder = 3;
    private const int MaxRice = 18;

    /// <summary>The code, most significant bit first, with two zero words after its end so a read may look 64 bits ahead.</summary>
    private readonly ulong[] _bits;

    /// <summary>Where each block's code starts, in bits.</summary>
    private readonly long[] _start;

    /// <summary>Each block's first sample.</summary>
    private readonly short[] _first;

    /// <summary>Each block's prediction order (high three bits) and Rice parameter (low five).</summary>
    private readonly byte[] _shape;

    private PackedSamples(ulong[] bits, long[] start, short[] first, byte[] shape, int frameCount)
    {
        _bits = bits;
        _start = start;
        _first = first;
        _shape = shape;
        FrameCount = frameCount;
    }

    public int FrameCount { get; }

    public int BlockCount => _first.Length;

    /// <summary>The memory the packed form holds, in bytes (its arrays' contents).</summary>
    public long Bytes => (_bits.Length * 8L) + (_start.Length * 8L) + (_first.Length * 2L) + _shape.Length;

    /// <summary>The first sample of <paramref name="block"/>, without unpacking it.</summary>
    public short First(int block) => _first[block];

    // Packing runs once per sound, on a worker thread; unpacking in the mixer: both are compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PackedSamples Pack(ReadOnlySpan<short> samples)
    {
        int blocks = (samples.Length + BlockFrames - 1) / BlockFrames;
        var first = new short[blocks];
        var shape = new byte[blocks];
        var start = new long[blocks];
        Span<int> residuals = stackalloc int[BlockFrames];
        // First each block's shape and size, so the code is written into an array of its exact length.
        long length = 0;
        for (int b = 0; b < blocks; b++)
        {
            ReadOnlySpan<short> block = Block(samples, b);
            first[b] = block[0];
            start[b] = length;
            (int order, int rice, long bits) = BestShape(block, residuals);
            shape[b] = (byte)((order << 5) | rice);
            length += bits;
        }
        var writer = new BitWriter(new ulong[((length + 63) / 64) + 2]);
        for (int b = 0; b < blocks; b++)
        {
            ReadOnlySpan<short> block = Block(samples, b);
            int order = shape[b] >> 5, rice = shape[b] & 31;
            Residuals(block, order, residuals);
            for (int i = 1; i < block.Length; i++) writer.WriteRice(ZigZag(residuals[i]), rice);
        }
        return new PackedSamples(writer.Finish(), start, first, shape, samples.Length);
    }

    private static ReadOnlySpan<short> Block(ReadOnlySpan<short> samples, int b) =>
        samples.Slice(b * BlockFrames, Math.Min(BlockFrames, samples.Length - (b * BlockFrames)));

    /// <summary>Unpacks <paramref name="block"/> into the start of <paramref name="into"/> (at least <see cref="BlockFrames"/> long).</summary>
    /// <returns>The samples written: <see cref="BlockFrames"/>, fewer for the last block.</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Unpack(int block, Span<short> into)
    {
        int count = Math.Min(BlockFrames, FrameCount - (block * BlockFrames));
        into = into[..count];
        into[0] = _first[block];
        int order = _shape[block] >> 5, rice = _shape[block] & 31;
        long position = _start[block];
        ulong[] bits = _bits;
        // The last three samples, newest first, carried in locals: one loop for every order.
        int x1 = into[0], x2 = 0, x3 = 0;
        for (int i = 1; i < count; i++)
        {
            int w = (int)(position >> 6), o = (int)(position & 63);
            ulong ahead = bits[w] << o;
            if (o != 0) ahead |= bits[w + 1] >> (64 - o);
            int q = BitOperations.LeadingZeroCount(ahead);
            uint u;
            if (q < Escape)
            {
                u = rice == 0 ? (uint)q : ((uint)q << rice) | (uint)((ahead << (q + 1)) >> (64 - rice));
                position += q + 1 + rice;
            }
            else
            {
                u = (uint)((ahead << (Escape + 1)) >> (64 - RawBits));
                position += Escape + 1 + RawBits;
            }
            int residual = (int)(u >> 1) ^ -(int)(u & 1);
            int prediction = Math.Min(order, i) switch
            {
                0 => 0,
                1 => x1,
                2 => (2 * x1) - x2,
                _ => (3 * x1) - (3 * x2) + x3,
            };
            int x = prediction + residual;
            into[i] = (short)x;
            x3 = x2;
            x2 = x1;
            x1 = x;
        }
        return count;
    }

    /// <summary>The prediction of sample <paramref name="i"/> from the ones before it in its block; the first samples use a lower order.</summary>
    private static int Predict(ReadOnlySpan<short> s, int i, int order) => Math.Min(order, i) switch
    {
        0 => 0,
        1 => s[i - 1],
        2 => (2 * s[i - 1]) - s[i - 2],
        _ => (3 * s[i - 1]) - (3 * s[i - 2]) + s[i - 3],
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Residuals(ReadOnlySpan<short> block, int order, Span<int> into)
    {
        int n = block.Length;
        for (int i = 1; i < Math.Min(order, n); i++) into[i] = block[i] - Predict(block, i, order);
        int start = Math.Max(1, order);
        switch (order)
        {
            case 0:
                for (int i = start; i < n; i++) into[i] = block[i];
                break;
            case 1:
                for (int i = start; i < n; i++) into[i] = block[i] - block[i - 1];
                break;
            case 2:
                for (int i = start; i < n; i++) into[i] = block[i] - ((2 * block[i - 1]) - block[i - 2]);
                break;
            default:
                for (int i = start; i < n; i++) into[i] = block[i] - ((3 * block[i - 1]) - (3 * block[i - 2]) + block[i - 3]);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ZigZag(int r) => (uint)((r << 1) ^ (r >> 31));

    /// <summary>
    /// The order whose differences are smallest in sum, and the Rice parameter that codes them in the fewest bits
    /// (the four from just under the log of their mean are tried), with the bits they take. Leaves the chosen
    /// order's differences in <paramref name="residuals"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int Order, int Rice, long Bits) BestShape(ReadOnlySpan<short> block, Span<int> residuals)
    {
        int n = block.Length;
        Span<long> sums = stackalloc long[MaxOrder + 1];
        // The first samples predict with the orders they can; after them all four in one pass.
        for (int i = 1; i < Math.Min(MaxOrder, n); i++)
        {
            for (int o = 0; o <= MaxOrder; o++) sums[o] += ZigZag(block[i] - Predict(block, i, o));
        }
        long s0 = sums[0], s1 = sums[1], s2 = sums[2], s3 = sums[3];
        for (int i = MaxOrder; i < n; i++)
        {
            int x = block[i], d1 = x - block[i - 1], d2 = d1 - (block[i - 1] - block[i - 2]);
            int d3 = d2 - ((block[i - 1] - block[i - 2]) - (block[i - 2] - block[i - 3]));
            s0 += ZigZag(x);
            s1 += ZigZag(d1);
            s2 += ZigZag(d2);
            s3 += ZigZag(d3);
        }
        (int order, long least) = (0, s0);
        if (s1 < least) (order, least) = (1, s1);
        if (s2 < least) (order, least) = (2, s2);
        if (s3 < least) (order, least) = (3, s3);

        Residuals(block, order, residuals);
        int low = Math.Clamp((least <= n ? 0 : BitOperations.Log2((ulong)(least / Math.Max(1, n - 1)))) - 1, 0, MaxRice - 3);
        long b0 = 0, b1 = 0, b2 = 0, b3 = 0;
        for (int i = 1; i < n; i++)
        {
            uint u = ZigZag(residuals[i]);
            b0 += Cost(u, low);
            b1 += Cost(u, low + 1);
            b2 += Cost(u, low + 2);
            b3 += Cost(u, low + 3);
        }
        (int rice, long bits) = (low, b0);
        if (b1 < bits) (rice, bits) = (low + 1, b1);
        if (b2 < bits) (rice, bits) = (low + 2, b2);
        if (b3 < bits) (rice, bits) = (low + 3, b3);
        return (order, rice, bits);
    }

    /// <summary>The bits of one value's Rice code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Cost(uint u, int rice)
    {
        uint q = u >> rice;
        return q < Escape ? q + 1 + rice : Escape + 1 + RawBits;
    }

    /// <summary>Writes codes into an array made long enough for them, most significant bit first.</summary>
    private sealed class BitWriter(ulong[] words)
    {
        private int _count;
        private ulong _acc;
        private int _fill;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void WriteRice(uint u, int rice)
        {
            uint q = u >> rice;
            if (q < Escape)
            {
                Write(1, (int)q + 1);
                if (rice > 0) Write(u & ((1u << rice) - 1), rice);
            }
            else
            {
                Write(1, Escape + 1);
                Write(u, RawBits);
            }
        }

        /// <summary>The low <paramref name="n"/> bits of <paramref name="value"/> (1 … 63).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Write(ulong value, int n)
        {
            value &= (1UL << n) - 1;
            int free = 64 - _fill;
            if (n < free)
            {
                _acc |= value << (free - n);
                _fill += n;
                return;
            }
            int over = n - free;
            words[_count++] = _acc | (value >> over);
            _acc = over == 0 ? 0 : value << (64 - over);
            _fill = over;
        }

        public ulong[] Finish()
        {
            if (_fill > 0) words[_count] = _acc;
            return words;
        }
    }
}
