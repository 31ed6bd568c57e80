namespace Orchard.Engine;

/// <summary>
/// Behaviours that override one hook, in registration order. Removal during a pass leaves a hole
/// that is compacted after the pass, so iteration never allocates and never skips a neighbour.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count;

    public int Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        return _count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= _count) return;
        _items[slot] = null;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>The slot of <paramref name="b"/> may have moved after compaction; behaviours keep theirs updated through this callback.</summary>
    public delegate ref int SlotOf(Behaviour b);

    public SlotOf? SlotAccessor;

    public Behaviour? this[int index] => _items[index];

    public void BeginPass() => _iterating++;

    public void EndPass()
    {
        if (--_iterating == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b == null) continue;
            if (w != r)
            {
                _items[w] = b;
                SlotAccessor!(b) = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
