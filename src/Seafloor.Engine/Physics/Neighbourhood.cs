using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>
/// The colliders around one body collider, kept between steps: every other collider whose bounds touch the box
/// [lo, hi], by serial, with a copy of their bounds. It holds while the owner's queries stay inside the box and
/// no shape moves into it from outside; the world reports every shape change to it.
/// </summary>
internal sealed class Neighbourhood
{
    private struct Entry
    {
        public Collider collider;
        public Vector3 min, max;
    }

    private Entry[] _entries = new Entry[8];
    private int _count;
    public Vector3 lo, hi;
    public bool valid;
    // listed among its world's neighbourhoods
    public bool listed;

    public bool Covers(Vector3 qlo, Vector3 qhi) =>
        valid && qlo.X >= lo.X && qlo.Y >= lo.Y && qlo.Z >= lo.Z && qhi.X <= hi.X && qhi.Y <= hi.Y && qhi.Z <= hi.Z;

    /// <summary>Takes the colliders found for the box, in serial order, leaving out the owner.</summary>
    public void Fill(Collider owner, ReadOnlySpan<Collider> found, Vector3 boxLo, Vector3 boxHi)
    {
        if (_entries.Length < found.Length) _entries = new Entry[Math.Max(found.Length, _entries.Length * 2)];
        else Array.Clear(_entries, 0, _count);
        int n = 0;
        for (int i = 0; i < found.Length; i++)
        {
            var c = found[i];
            if (c == owner) continue;
            ref var e = ref _entries[n++];
            e.collider = c;
            e.min = c.shape.min;
            e.max = c.shape.max;
        }
        _count = n;
        lo = boxLo;
        hi = boxHi;
        valid = true;
    }

    /// <summary>
    /// The places of the kept colliders whose bounds overlap [qlo, qhi], in serial order, into picked (grown to fit);
    /// returns how many. Places rather than colliders: storing a number costs no write barrier.
    /// </summary>
    public int Select(Vector3 qlo, Vector3 qhi, ref int[] picked)
    {
        if (picked.Length < _count) picked = new int[Math.Max(_count, picked.Length * 2)];
        int n = 0;
        var entries = _entries.AsSpan(0, _count);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            // every test taken and the place always written, counted only on a hit: no branch for the hardware to guess
            bool hit = (e.min.X <= qhi.X) & (e.max.X >= qlo.X) & (e.min.Y <= qhi.Y) & (e.max.Y >= qlo.Y) & (e.min.Z <= qhi.Z) & (e.max.Z >= qlo.Z);
            picked[n] = i;
            n += hit ? 1 : 0;
        }
        return n;
    }

    public Collider this[int place] => _entries[place].collider;

    /// <summary>A shape changed or arrived: a kept one takes its new bounds, a newcomer inside the box spoils the set.</summary>
    public void Changed(Collider x)
    {
        var entries = _entries.AsSpan(0, _count);
        for (int i = 0; i < entries.Length; i++)
        {
            if (!ReferenceEquals(entries[i].collider, x)) continue;
            entries[i].min = x.shape.min;
            entries[i].max = x.shape.max;
            return;
        }
        if (x.shape.BoundsOverlap(lo, hi)) valid = false;
    }

    public void Removed(Collider x)
    {
        var entries = _entries.AsSpan(0, _count);
        for (int i = 0; i < entries.Length; i++)
            if (ReferenceEquals(entries[i].collider, x)) { valid = false; return; }
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        valid = false;
    }
}
