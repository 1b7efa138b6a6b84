namespace Seafloor.Engine.Physics;

internal struct PairRecord
{
    public Collider a, b;
    public long key;
    public long stamp;
    public bool alive;
}

/// <summary>
/// Pairs that touched at the last step, keyed by the two serials. Dropping a pair only marks it dead, so
/// callbacks that switch colliders off while the table is walked never shift the records under the walk.
/// </summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, int> _index = new();
    private readonly List<PairRecord> _records = new();
    private bool _hasDead;

    public static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.serial, b.serial), hi = Math.Max(a.serial, b.serial);
        return ((long)lo << 32) | (uint)hi;
    }

    public int Count => _records.Count;
    public ref PairRecord this[int i] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_records)[i];

    /// <summary>Marks the pair as touching at stamp; true when it was not touching before.</summary>
    public bool Touch(Collider a, Collider b, long stamp)
    {
        long k = Key(a, b);
        int i = Find(k);
        if (i >= 0)
        {
            this[i].stamp = stamp;
            return false;
        }
        _index.Add(k, _records.Count);
        _records.Add(new PairRecord { a = a, b = b, key = k, stamp = stamp, alive = true });
        return true;
    }

    private const int ScanLimit = 16;

    // a handful of pairs touch at a time: reading them beats hashing the key
    private int Find(long k)
    {
        if (_records.Count > ScanLimit) return _index.TryGetValue(k, out int j) ? j : -1;
        var records = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_records);
        for (int i = 0; i < records.Length; i++)
            if (records[i].key == k && records[i].alive) return i;
        return -1;
    }

    public void Kill(int i)
    {
        ref var r = ref this[i];
        if (!r.alive) return;
        r.alive = false;
        _index.Remove(r.key);
        _hasDead = true;
    }

    /// <summary>Drops every pair of the collider, silently.</summary>
    public void RemoveAllOf(Collider c)
    {
        for (int i = 0; i < _records.Count; i++)
        {
            ref var r = ref this[i];
            if (r.alive && (r.a == c || r.b == c)) Kill(i);
        }
    }

    public void Compact()
    {
        if (!_hasDead) return;
        _hasDead = false;
        int w = 0;
        for (int i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            if (!r.alive) continue;
            if (w != i)
            {
                _records[w] = r;
                _index[r.key] = w;
            }
            w++;
        }
        _records.RemoveRange(w, _records.Count - w);
    }

    public void Clear()
    {
        _index.Clear();
        _records.Clear();
        _hasDead = false;
    }
}
