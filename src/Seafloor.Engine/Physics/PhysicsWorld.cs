using System.Numerics;
using System.Runtime.InteropServices;

namespace Seafloor.Engine.Physics;

/// <summary>The host's physics world: integrates bodies, pushes them out of solids, raises trigger and contact calls, answers ray casts.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Bodies closer than this to a solid count as touching it (contacts persist while resting).</summary>
    public const float ContactOffset = 0.01f;
    private const int SolverIterations = 4;
    // slack around a body's bounds when its neighbours are gathered: a walking body keeps them for several steps
    private const float NearMargin = 1f;

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _candidates = new();
    // the body colliders' kept neighbours, told of every shape change
    private readonly List<Neighbourhood> _neighbourhoods = new();
    private readonly Neighbourhood _scanned = new();
    private int[] _picked = new int[16];
    // a body's colliders move several times a step: their cells follow once, when the grid is next read
    private readonly List<Collider> _staleCells = new();
    // colliders whose transform or size changed since the last shape pass: only these are refreshed
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _rayCells = new();
    private readonly List<(Collider a, Collider b)> _overlaps = new();
    private readonly List<ContactEvent> _began = new();
    private readonly PairTable _triggers = new();
    private readonly PairTable _contacts = new();
    private readonly BroadPhase _grid;
    private int _serials;
    private long _stamp;
    private bool _attachDirty = true;

    internal PhysicsWorld(GameHost host, float cellSize = 4f)
    {
        _host = host;
        _grid = new BroadPhase(cellSize);
    }

    public GameHost Host => _host;

    /// <summary>Engine gravity for bodies with useGravity.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>
    /// Friction of every solid contact: sliding speed lost per unit of speed taken out along the normal. Without it
    /// a body pulled by radial gravity while it walks gathers a sideways drift and keeps sliding once it stops.
    /// </summary>
    public float friction = 0.6f;

    /// <summary>Test switch: answer every query by scanning all colliders, to check the grid against.</summary>
    internal bool bruteForce;

    public int ColliderCount => _colliders.Count;
    internal IReadOnlyList<Collider> Colliders => _colliders;
    internal IReadOnlyList<Collider> BodyColliders
    {
        get { RefreshAttachments(); return _bodyColliders; }
    }
    public int BodyCount => _bodies.Count;

    private readonly struct ContactEvent
    {
        public readonly Collider a, b;
        public readonly Vector3 point, normal;
        public ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal) { this.a = a; this.b = b; this.point = point; this.normal = normal; }
    }

    // ---------- registration ----------

    internal void AddCollider(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        if (c.serial == 0) c.serial = ++_serials;
        c.slot = _colliders.Count;
        _colliders.Add(c);
        (c.transform.shapes ??= new List<Collider>()).Add(c);
        c.shapeDirty = true;
        c.RefreshShape();
        c.body = FindBody(c);
        _grid.Insert(c);
        NearChanged(c);
        // it comes last in the list, so a rebuild of the attachments would put it last too
        if (!_attachDirty && c.body != null)
        {
            c.body.colliders.Add(c);
            _bodyColliders.Add(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        // the last collider fills the gap: only when it has a body would a rebuild order the body lists anew
        if (!_attachDirty)
        {
            if (moved != c && moved.body != null) _attachDirty = true;
            else if (c.body != null)
            {
                c.body.colliders.Remove(c);
                _bodyColliders.Remove(c);
            }
        }
        _colliders[c.slot] = moved;
        moved.slot = c.slot;
        _colliders.RemoveAt(last);
        c.transform.shapes?.Remove(c);
        // a stale entry in the queue is skipped; another world may queue it meanwhile
        c.queued = false;
        _grid.Remove(c);
        NearRemoved(c);
        // ended without a left call: the collider is gone, not moved away
        _triggers.RemoveAllOf(c);
        _contacts.RemoveAllOf(c);
        c.world = null;
        c.slot = -1;
        c.body = null;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        b.slot = _bodies.Count;
        _bodies.Add(b);
        _attachDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.slot] = moved;
        moved.slot = b.slot;
        _bodies.RemoveAt(last);
        b.world = null;
        b.slot = -1;
        b.colliders.Clear();
        _attachDirty = true;
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.world == this) return rb;
        }
        return null;
    }

    // FindBody looks at the collider's own object first, and adding or removing a body redoes every attachment
    private bool BodyOnOwnObject(Collider c) => c.body != null && c.body.world == this && c.body.sceneObject == c.sceneObject;

    private void RefreshAttachments()
    {
        if (!_attachDirty) return;
        _attachDirty = false;
        _bodyColliders.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].colliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.body = FindBody(c);
            if (c.body == null) continue;
            c.body.colliders.Add(c);
            _bodyColliders.Add(c);
        }
    }

    /// <summary>Brings every collider's world shape and cells up to date with its transform.</summary>
    internal void QueueShape(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        _pending.Add(c);
    }

    private void RefreshShapes()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.queued = false;
            // switched off since it was queued
            if (c.world != this) continue;
            bool reparented = c.shapeVersion != c.transform.version;
            if (!c.RefreshShape()) continue;
            Reshaped(c);
            // a changed transform may mean a new parent, so a new body; one on the collider's own object stays
            if (reparented && !BodyOnOwnObject(c) && FindBody(c) != c.body) _attachDirty = true;
        }
        _pending.Clear();
        RefreshAttachments();
    }

    /// <summary>After a scene clear: drops what was removed, keeps what lives across loads.</summary>
    internal void Clear()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].sceneObject.IsRemoved) RemoveCollider(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].sceneObject.IsRemoved) RemoveBody(_bodies[i]);
        _overlaps.Clear();
        _began.Clear();
    }

    /// <summary>A scene was built: the grid readies its cells for the play after it.</summary>
    internal void SceneBuilt() => _grid.Reserve();

    // ---------- the step ----------

    internal void Step(float dt)
    {
        _stamp++;
        _began.Clear();
        _overlaps.Clear();
        RefreshAttachments();
        for (int i = 0; i < _bodies.Count; i++) Integrate(_bodies[i], dt);
        RefreshShapes();
        ResolveSolids();
        DispatchContacts();
        FindOverlaps();
        MarkSynced();
        DispatchTriggers();
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var t = b.transform;
        if (b.isKinematic)
        {
            b.accel = b.velocityChange = default;
            if (b.hasMove) { t.position = b.moveTarget; b.hasMove = false; }
            if (b.hasTurn) { t.rotation = b.turnTarget; b.hasTurn = false; }
            return;
        }
        var v = b.velocity + b.velocityChange + b.accel * dt;
        if (b.useGravity) v += gravity * dt;
        if (b.drag > 0f) v /= 1f + b.drag * dt;
        v = Freeze(v, b.constraints);
        b.velocity = v;
        b.accel = b.velocityChange = default;

        var from = b.hasMove ? b.moveTarget : t.position;
        b.hasMove = false;
        var to = from + v * dt;
        if (to != t.position) t.position = to;

        if (b.hasTurn) { t.rotation = b.turnTarget; b.hasTurn = false; }
        else if (!b.freezeRotation)
        {
            var w = b.angularVelocity;
            if ((b.constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
            if ((b.constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
            if ((b.constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
            if (b.angularDrag > 0f) w /= 1f + b.angularDrag * dt;
            b.angularVelocity = w;
            float speed = w.Length();
            if (speed > 1e-9f) t.rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.rotation;
        }
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private void ResolveSolids()
    {
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            bool pushed = false;
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                var c = _bodyColliders[i];
                var b = c.body!;
                if (c.isTrigger || b.isKinematic) continue;
                var near = QueryNear(c, c.shape.min - new Vector3(ContactOffset), c.shape.max + new Vector3(ContactOffset), out int count);
                for (int j = 0; j < count; j++)
                {
                    var o = near[_picked[j]];
                    if (o == c || o.isTrigger || o.body == b) continue;
                    var ob = o.body;
                    bool otherDynamic = ob != null && ob.IsDynamic;
                    if (otherDynamic && o.serial < c.serial) continue; // resolved from the other body's side
                    float sep = Geometry.Separation(c.shape, o.shape, out var n, out var point);
                    if (sep >= ContactOffset) continue;
                    if (_contacts.Touch(c, o, _stamp)) _began.Add(new ContactEvent(c, o, point, n));
                    if (sep >= 0f) continue;
                    float depth = -sep;
                    // a push this small leaves nothing for another pass to fix
                    if (depth > 1e-4f) pushed = true;
                    if (otherDynamic)
                    {
                        float ia = 1f / b.SafeMass, ib = 1f / ob!.SafeMass;
                        float wa = ia / (ia + ib);
                        Push(b, n * (depth * wa));
                        Push(ob, -n * (depth * (1f - wa)));
                        var rel = b.velocity - ob.velocity;
                        float vn = Vector3.Dot(rel, n);
                        if (vn < 0f)
                        {
                            var dv = n * -vn + Friction(rel - n * vn, -vn);
                            b.velocity = Freeze(b.velocity + dv * (ia / (ia + ib)), b.constraints);
                            ob.velocity = Freeze(ob.velocity - dv * (ib / (ia + ib)), ob.constraints);
                        }
                    }
                    else
                    {
                        Push(b, n * depth);
                        var v = b.velocity;
                        float vn = Vector3.Dot(v, n);
                        if (vn < 0f) b.velocity = Freeze(v - n * vn + Friction(v - n * vn, -vn), b.constraints);
                    }
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>The change of velocity friction makes to a sliding velocity, given the speed stopped along the normal.</summary>
    private Vector3 Friction(Vector3 sliding, float stopped)
    {
        float speed = sliding.Length();
        if (speed < 1e-9f || friction <= 0f) return Vector3.Zero;
        float loss = MathF.Min(speed, friction * stopped);
        return sliding * (-loss / speed);
    }

    private void Push(Rigidbody b, Vector3 delta)
    {
        delta = Freeze(delta, b.constraints);
        if (delta == Vector3.Zero) return;
        var t = b.transform;
        t.position += delta;
        var cs = b.colliders;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].RefreshShape()) Reshaped(cs[i]);
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
            if (_contacts[i].alive && _contacts[i].stamp != _stamp) _contacts.Kill(i); // parted: contacts end silently
        _contacts.Compact();
        for (int i = 0; i < _began.Count; i++)
        {
            var e = _began[i];
            if (!e.a.Registered || !e.b.Registered) continue;
            if (!CallSide(e.a, e.b, ContactHooks.Contact, e.point, e.normal)) continue;
            CallSide(e.b, e.a, ContactHooks.Contact, e.point, -e.normal);
        }
        _began.Clear();
    }

    private void FindOverlaps()
    {
        RefreshShapes();
        _overlaps.Clear();
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            var near = QueryNear(c, c.shape.min, c.shape.max, out int count);
            for (int j = 0; j < count; j++)
            {
                var o = near[_picked[j]];
                if (o == c || o.body == c.body || !(c.isTrigger || o.isTrigger)) continue;
                if (o.body != null && o.serial < c.serial) continue; // found from o's side
                if (Geometry.Separation(c.shape, o.shape, out _, out _) <= 0f) _overlaps.Add((c, o));
            }
        }
    }

    private void DispatchTriggers()
    {
        long stamp = _stamp;
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var (a, b) = _overlaps[i];
            if (!a.Registered || !b.Registered) continue;
            if (_triggers.Touch(a, b, stamp))
            {
                if (!CallSide(a, b, ContactHooks.Entered) || !CallSide(b, a, ContactHooks.Entered)) continue;
            }
            if (!CallSide(a, b, ContactHooks.Staying)) continue;
            CallSide(b, a, ContactHooks.Staying);
        }
        // records added above carry this stamp, so the walk only meets pairs that parted
        for (int i = 0; i < _triggers.Count; i++)
        {
            var r = _triggers[i];
            if (!r.alive || r.stamp == stamp) continue;
            _triggers.Kill(i);
            if (!CallSide(r.a, r.b, ContactHooks.Left)) continue;
            CallSide(r.b, r.a, ContactHooks.Left);
        }
        _triggers.Compact();
        _overlaps.Clear();
    }

    /// <summary>
    /// Calls every started component on the collider's object, then on its body's object when that is another one.
    /// False once either collider left the world, so a switched-off collider gets no further calls.
    /// </summary>
    private bool CallSide(Collider self, Collider other, ContactHooks hook, Vector3 point = default, Vector3 normal = default)
    {
        var obj = self.sceneObject;
        if (!CallObject(ref self.hooked, obj, self, other, hook, point, normal)) return false;
        var b = self.body;
        if (b != null && b.sceneObject != obj && !CallObject(ref b.hooked, b.sceneObject, self, other, hook, point, normal)) return false;
        return true;
    }

    private bool CallObject(ref HookedComponents hooked, SceneObject obj, Collider self, Collider other, ContactHooks hook, Vector3 point, Vector3 normal)
    {
        // only a call can switch a collider off
        if (!self.Registered || !other.Registered) return false;
        int n = hooked.Refresh(obj);
        for (int i = 0; i < n; i++)
        {
            var comp = hooked[i];
            if (!comp.started || (hooked.HooksAt(i) & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case ContactHooks.Entered: comp.OnTriggerEntered(other); break;
                    case ContactHooks.Staying: comp.OnTriggerStaying(other); break;
                    case ContactHooks.Left: comp.OnTriggerLeft(other); break;
                    default: comp.OnContactBegan(new Contact(self, other, point, normal)); break;
                }
            }
            catch (Exception e) { _host.ReportError(e); }
            if (!self.Registered || !other.Registered) return false;
        }
        return true;
    }

    // ---------- queries ----------

    private int _syncFrame = -1;
    private long _syncStep = -1;

    /// <summary>
    /// Reads every collider's pose from its transform now. Queries do this on their own once per frame and
    /// physics step, so a thousand ray casts cost one pass; call it after moving colliders mid-frame.
    /// </summary>
    public void SyncTransforms()
    {
        RefreshShapes();
        MarkSynced();
    }

    private void MarkSynced()
    {
        _syncFrame = _host.Time.frameCount;
        _syncStep = _host.Time.physicsStepCount;
    }

    private void EnsureCurrent()
    {
        var t = _host.Time;
        if (t.frameCount != _syncFrame || t.physicsStepCount != _syncStep) SyncTransforms();
    }

    internal Rigidbody? BodyOf(Collider c)
    {
        RefreshAttachments();
        return c.body;
    }

    /// <summary>Colliders whose bounds overlap [lo, hi], in serial order, into _candidates.</summary>
    private void QueryBounds(Vector3 lo, Vector3 hi)
    {
        _candidates.Clear();
        PlaceStaleCells();
        if (bruteForce)
        {
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i].shape.BoundsOverlap(lo, hi)) _candidates.Add(_colliders[i]);
        }
        else _grid.Query(lo, hi, _candidates);
        // one order whatever the grid did, so calls come in the same order every run
        if (_candidates.Count > 1) SortBySerial(CollectionsMarshal.AsSpan(_candidates));
    }

    /// <summary>
    /// The colliders whose bounds overlap [lo, hi] as QueryBounds finds them, from the collider's kept neighbours
    /// while [lo, hi] stays inside their box: places into _picked, count returned.
    /// </summary>
    private Neighbourhood QueryNear(Collider c, Vector3 lo, Vector3 hi, out int count)
    {
        Neighbourhood near;
        if (bruteForce)
        {
            QueryBounds(lo, hi);
            near = _scanned;
            near.Fill(c, CollectionsMarshal.AsSpan(_candidates), lo, hi);
        }
        else
        {
            near = c.near ??= new Neighbourhood();
            if (!near.Covers(lo, hi)) Gather(c, near, lo, hi);
        }
        count = near.Select(lo, hi, ref _picked);
        return near;
    }

    private void Gather(Collider c, Neighbourhood near, Vector3 lo, Vector3 hi)
    {
        var m = new Vector3(NearMargin);
        QueryBounds(lo - m, hi + m);
        near.Fill(c, CollectionsMarshal.AsSpan(_candidates), lo - m, hi + m);
        if (!near.listed) { near.listed = true; _neighbourhoods.Add(near); }
    }

    private void Reshaped(Collider x)
    {
        if (x.body == null) _grid.Update(x);
        else if (!x.cellsStale)
        {
            x.cellsStale = true;
            _staleCells.Add(x);
        }
        NearChanged(x);
    }

    private void PlaceStaleCells()
    {
        for (int i = 0; i < _staleCells.Count; i++)
        {
            var c = _staleCells[i];
            c.cellsStale = false;
            if (c.world == this) _grid.Update(c);
        }
        _staleCells.Clear();
    }

    private void NearChanged(Collider x)
    {
        for (int i = 0; i < _neighbourhoods.Count; i++)
        {
            var n = _neighbourhoods[i];
            if (n.valid && n != x.near) n.Changed(x);
        }
    }

    private void NearRemoved(Collider x)
    {
        var own = x.near;
        if (own != null && own.listed)
        {
            own.listed = false;
            own.Clear();
            _neighbourhoods.Remove(own);
        }
        for (int i = 0; i < _neighbourhoods.Count; i++)
        {
            var n = _neighbourhoods[i];
            if (n.valid) n.Removed(x);
        }
    }

    // a query finds a handful, mostly in order already: an insertion sort beats the general one's calls by delegate
    private static void SortBySerial(Span<Collider> span)
    {
        if (span.Length > 24) { span.Sort(static (x, y) => x.serial.CompareTo(y.serial)); return; }
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int k = c.serial, j = i - 1;
            while (j >= 0 && span[j].serial > k) { span[j + 1] = span[j]; j--; }
            span[j + 1] = c;
        }
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (hitTriggers || !c.isTrigger);

    private static bool Better(float t, Collider c, float bestT, Collider? best) =>
        t < bestT || (t == bestT && best != null && c.serial < best.serial);

    /// <summary>The nearest collider along the ray within maxDistance; rays starting inside a shape do not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance)) return false;
        EnsureCurrent();
        PlaceStaleCells();
        float bestT = maxDistance;
        Collider? best = null;
        Vector3 bestN = default;
        if (bruteForce)
        {
            for (int i = 0; i < _colliders.Count; i++)
                TestRay(_colliders[i], origin, direction, layerMask, hitTriggers, ref bestT, ref best, ref bestN);
        }
        else
        {
            int stamp = _grid.NewStamp();
            var large = _grid.Large;
            for (int i = 0; i < large.Count; i++)
            {
                large[i].queryStamp = stamp;
                TestRay(large[i], origin, direction, layerMask, hitTriggers, ref bestT, ref best, ref bestN);
            }
            var w = _grid.BeginRay(origin, direction, maxDistance);
            while (w.active)
            {
                // a nearer hit would lie in a cell entered before it
                if (best != null && w.tCell > bestT) break;
                if (_grid.TryGetCell(w.x, w.y, w.z, out var list))
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.queryStamp == stamp) continue;
                        c.queryStamp = stamp;
                        TestRay(c, origin, direction, layerMask, hitTriggers, ref bestT, ref best, ref bestN);
                    }
                }
                if (!w.Advance()) break;
            }
        }
        if (best == null) return false;
        hit = new RaycastHit { collider = best, distance = bestT, point = origin + direction * bestT, normal = bestN };
        return true;
    }

    private static void TestRay(Collider c, Vector3 o, Vector3 u, int mask, bool triggers, ref float bestT, ref Collider? best, ref Vector3 bestN)
    {
        if (!Accepts(c, mask, triggers)) return;
        if (!Geometry.Raycast(c.shape, o, u, out float t, out var n) || t > bestT) return;
        if (best != null && !Better(t, c, bestT, best)) return;
        bestT = t; best = c; bestN = n;
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) => Raycast(origin, direction, maxDistance, layerMask, out hit);

    public bool Raycast(Maths.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) => Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hit);

    /// <summary>Every hit along the ray, nearest first, into results (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, maxDistance)) return 0;
        EnsureCurrent();
        PlaceStaleCells();
        _rayCells.Clear();
        if (bruteForce) _rayCells.AddRange(_colliders);
        else
        {
            int stamp = _grid.NewStamp();
            var large = _grid.Large;
            for (int i = 0; i < large.Count; i++) { large[i].queryStamp = stamp; _rayCells.Add(large[i]); }
            var w = _grid.BeginRay(origin, direction, maxDistance);
            while (w.active)
            {
                if (_grid.TryGetCell(w.x, w.y, w.z, out var list))
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.queryStamp == stamp) continue;
                        c.queryStamp = stamp;
                        _rayCells.Add(c);
                    }
                }
                if (!w.Advance()) break;
            }
        }
        for (int i = 0; i < _rayCells.Count; i++)
        {
            var c = _rayCells[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!Geometry.Raycast(c.shape, origin, direction, out float t, out var n) || t > maxDistance) continue;
            results.Add(new RaycastHit { collider = c, distance = t, point = origin + direction * t, normal = n });
        }
        _rayCells.Clear();
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(static (x, y) =>
        {
            int d = x.distance.CompareTo(y.distance);
            return d != 0 ? d : x.collider.serial.CompareTo(y.collider.serial);
        });
        return results.Count;
    }

    /// <summary>Colliders overlapping a sphere, in registration order, into results (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z)) return 0;
        EnsureCurrent();
        var probe = new ShapeData();
        ShapeData.SetRound(ref probe, center, center, radius);
        QueryBounds(probe.min, probe.max);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (Geometry.Separation(probe, c.shape, out _, out _) <= 0f) results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }
}
