using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>The cells a collider's bounds cover; Large = kept in the list of shapes too big for the grid.</summary>
internal struct CellRange
{
    public int x0, y0, z0, x1, y1, z1;
    public bool inGrid, large;

    public readonly bool SameAs(in CellRange o) =>
        large == o.large && x0 == o.x0 && y0 == o.y0 && z0 == o.z0 && x1 == o.x1 && y1 == o.y1 && z1 == o.z1;
}

/// <summary>
/// A sparse uniform grid. Shapes covering more than a few cells (the planet) sit in a short list every query
/// checks, so queries cost the cells they touch, not the number of colliders.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerShape = 64;
    private const int CoordLimit = 1 << 20;
    // spare cells kept for the next stretch of play: a body stepping into a new cell takes one, an emptied cell gives its list back
    private const int SpareCells = 64;
    // most cells hold a few shapes; a body stepping into a crowded one should not grow its list
    private const int CellCapacity = 8;
    private readonly Dictionary<long, List<Collider>> _cells = new(CellKeyComparer.Instance);
    private readonly Stack<List<Collider>> _spare = new();
    private int _mostCells;
    private readonly List<Collider> _large = new();
    private readonly float _cell;
    private readonly float _inv;
    private int _stamp;
    private Vector3 _gridMin = new(float.PositiveInfinity), _gridMax = new(float.NegativeInfinity);

    public BroadPhase(float cellSize)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize => _cell;

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordLimit) << 42) | ((long)(y + CoordLimit) << 21) | (long)(z + CoordLimit);

    private int Cell(float v) => (int)MathF.Floor(v * _inv);

    private CellRange RangeOf(in ShapeData s)
    {
        var r = new CellRange { inGrid = true };
        // a hair of slack so a point on a cell face is found from either side
        var pad = new Vector3(1e-4f * _cell);
        var lo = s.min - pad;
        var hi = s.max + pad;
        float lim = (CoordLimit - 2) * _cell;
        if (!(lo.X > -lim && lo.Y > -lim && lo.Z > -lim && hi.X < lim && hi.Y < lim && hi.Z < lim))
        {
            r.large = true; // far away or not finite
            return r;
        }
        r.x0 = Cell(lo.X); r.y0 = Cell(lo.Y); r.z0 = Cell(lo.Z);
        r.x1 = Cell(hi.X); r.y1 = Cell(hi.Y); r.z1 = Cell(hi.Z);
        long count = (long)(r.x1 - r.x0 + 1) * (r.y1 - r.y0 + 1) * (r.z1 - r.z0 + 1);
        r.large = count > MaxCellsPerShape;
        return r;
    }

    public void Insert(Collider c)
    {
        c.cells = RangeOf(c.shape);
        Place(c);
    }

    public void Remove(Collider c)
    {
        if (!c.cells.inGrid) return;
        Unplace(c);
        c.cells = default;
    }

    /// <summary>Moves the collider to the cells of its current bounds.</summary>
    public void Update(Collider c)
    {
        var r = RangeOf(c.shape);
        if (c.cells.inGrid && r.SameAs(c.cells)) return;
        if (c.cells.inGrid) Unplace(c);
        c.cells = r;
        Place(c);
    }

    private void Place(Collider c)
    {
        ref var r = ref c.cells;
        if (r.large) { _large.Add(c); return; }
        for (int x = r.x0; x <= r.x1; x++)
        for (int y = r.y0; y <= r.y1; y++)
        for (int z = r.z0; z <= r.z1; z++)
        {
            long k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var list))
            {
                list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(CellCapacity);
                _cells.Add(k, list);
            }
            list.Add(c);
        }
        if (_cells.Count > _mostCells) _mostCells = _cells.Count;
        _gridMin = Vector3.Min(_gridMin, new Vector3(r.x0, r.y0, r.z0) * _cell);
        _gridMax = Vector3.Max(_gridMax, new Vector3(r.x1 + 1, r.y1 + 1, r.z1 + 1) * _cell);
    }

    private void Unplace(Collider c)
    {
        ref var r = ref c.cells;
        if (r.large) { _large.Remove(c); return; }
        for (int x = r.x0; x <= r.x1; x++)
        for (int y = r.y0; y <= r.y1; y++)
        for (int z = r.z0; z <= r.z1; z++)
        {
            long k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var list)) continue;
            SwapRemove(list, c);
            if (list.Count == 0)
            {
                // the list (with its grown capacity) serves the next cell entered; the dictionary reuses the entry
                _cells.Remove(k);
                _spare.Push(list);
            }
        }
    }

    /// <summary>
    /// Sized at a level load, so play after it finds its cells ready: spare lists beyond the most cells held at once
    /// so far, and room for them in the table.
    /// </summary>
    public void Reserve()
    {
        int want = _mostCells + SpareCells;
        _cells.EnsureCapacity(want);
        for (int n = _cells.Count + _spare.Count; n < want; n++) _spare.Push(new List<Collider>(CellCapacity));
    }

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    public void Clear()
    {
        foreach (var kv in _cells)
        {
            kv.Value.Clear();
            _spare.Push(kv.Value);
        }
        _cells.Clear();
        _large.Clear();
        _gridMin = new Vector3(float.PositiveInfinity);
        _gridMax = new Vector3(float.NegativeInfinity);
    }

    /// <summary>Appends every collider whose bounds overlap [lo, hi], each once.</summary>
    public void Query(Vector3 lo, Vector3 hi, List<Collider> results)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            if (c.shape.BoundsOverlap(lo, hi)) { c.queryStamp = stamp; results.Add(c); }
        }
        var q = new ShapeData { min = lo, max = hi };
        var r = RangeOf(q);
        if (r.large)
        {
            // a query bigger than the grid is worth: walk the stored cells instead
            foreach (var kv in _cells) Collect(kv.Value, lo, hi, stamp, results);
            return;
        }
        for (int x = r.x0; x <= r.x1; x++)
        for (int y = r.y0; y <= r.y1; y++)
        for (int z = r.z0; z <= r.z1; z++)
            if (_cells.TryGetValue(Key(x, y, z), out var list)) Collect(list, lo, hi, stamp, results);
    }

    private static void Collect(List<Collider> list, Vector3 lo, Vector3 hi, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (c.shape.BoundsOverlap(lo, hi)) results.Add(c);
        }
    }

    public int NewStamp() => ++_stamp;

    public List<Collider> Large => _large;

    public bool TryGetCell(int x, int y, int z, out List<Collider> list) => _cells.TryGetValue(Key(x, y, z), out list!);

    /// <summary>Starts a walk of the cells along a ray, clipped to the stored cells and to maxDistance.</summary>
    public RayWalk BeginRay(Vector3 o, Vector3 u, float maxDistance)
    {
        var w = new RayWalk();
        if (_gridMin.X > _gridMax.X) return w;
        // clip to the stored cells' box
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], ui = u[i], lo = _gridMin[i], hi = _gridMax[i];
            if (MathF.Abs(ui) < 1e-12f)
            {
                if (oi < lo || oi > hi) return w;
                continue;
            }
            float a = (lo - oi) / ui, b = (hi - oi) / ui;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return w;
        }
        var p = o + u * t0;
        w.active = true;
        w.tEnd = t1;
        w.tCell = t0;
        w.x = Math.Clamp(Cell(p.X), Cell(_gridMin.X + _cell * 0.5f), Cell(_gridMax.X - _cell * 0.5f));
        w.y = Math.Clamp(Cell(p.Y), Cell(_gridMin.Y + _cell * 0.5f), Cell(_gridMax.Y - _cell * 0.5f));
        w.z = Math.Clamp(Cell(p.Z), Cell(_gridMin.Z + _cell * 0.5f), Cell(_gridMax.Z - _cell * 0.5f));
        w.sx = u.X > 0 ? 1 : u.X < 0 ? -1 : 0;
        w.sy = u.Y > 0 ? 1 : u.Y < 0 ? -1 : 0;
        w.sz = u.Z > 0 ? 1 : u.Z < 0 ? -1 : 0;
        w.nextX = Next(o.X, u.X, w.x, w.sx);
        w.nextY = Next(o.Y, u.Y, w.y, w.sy);
        w.nextZ = Next(o.Z, u.Z, w.z, w.sz);
        w.dX = w.sx == 0 ? float.PositiveInfinity : _cell / MathF.Abs(u.X);
        w.dY = w.sy == 0 ? float.PositiveInfinity : _cell / MathF.Abs(u.Y);
        w.dZ = w.sz == 0 ? float.PositiveInfinity : _cell / MathF.Abs(u.Z);
        return w;
    }

    private float Next(float o, float u, int cell, int s)
    {
        if (s == 0) return float.PositiveInfinity;
        float boundary = (s > 0 ? cell + 1 : cell) * _cell;
        return (boundary - o) / u;
    }
}

/// <summary>Neighbouring cells differ only in a few key bits; the default long hash folds those into collisions.</summary>
internal sealed class CellKeyComparer : IEqualityComparer<long>
{
    public static readonly CellKeyComparer Instance = new();
    public bool Equals(long x, long y) => x == y;
    public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
}

/// <summary>Cell-by-cell walk along a ray (3D DDA); tCell is the distance at which the current cell is entered.</summary>
internal struct RayWalk
{
    public bool active;
    public int x, y, z, sx, sy, sz;
    public float tCell, tEnd, nextX, nextY, nextZ, dX, dY, dZ;

    /// <summary>Steps to the next cell; false once past the end.</summary>
    public bool Advance()
    {
        float t;
        if (nextX <= nextY && nextX <= nextZ) { t = nextX; x += sx; nextX += dX; }
        else if (nextY <= nextZ) { t = nextY; y += sy; nextY += dY; }
        else { t = nextZ; z += sz; nextZ += dZ; }
        tCell = t;
        if (t > tEnd) { active = false; return false; }
        return true;
    }
}
