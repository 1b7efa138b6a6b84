using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Seafloor.Engine;

/// <summary>The loaded scene: root objects, lifecycle calls and scene-order iteration.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _ordered = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _physicsList = new();
    // a struct per entry, as in the runnable lists: storing one needs none of the type checks a Component[] makes
    private readonly struct Queued(Component c) { public readonly Component c = c; }
    private readonly List<Queued> _startQueue = new();
    private readonly List<Queued> _startScratch = new();
    private readonly List<SceneObject> _removals = new();
    private readonly List<(SceneObject obj, double at)> _timedRemovals = new();
    private readonly Dictionary<Template, ParkedPool> _parked = new();
    private readonly List<SceneObject> _toPark = new();
    private readonly List<SceneObject> _moved = new();
    // _ordered is kept up to date in place; a full rebuild is the fallback when a change cannot be placed
    private bool _orderDirty = true;
    // the frame lists follow _ordered, and only change when a tree with frame hooks moves or a hooked component is created
    private bool _listsDirty = true;
    private int _buildDepth;
    private int _creationCounter;

    public GameHost Host { get; }
    public int buildIndex { get; internal set; } = -1;
    public string sceneName { get; internal set; } = "";

    internal Scene(GameHost host) { Host = host; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every object in scene order (depth-first, creation order), active or not.</summary>
    public IReadOnlyList<SceneObject> AllObjects { get { RefreshObjects(); return _ordered; } }

    public int ObjectCount { get { RefreshObjects(); return _ordered.Count; } }

    /// <summary>How often the scene order was built from scratch, and the frame lists rebuilt from it.</summary>
    internal int OrderRebuilds { get; private set; }
    internal int ListRebuilds { get; private set; }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    // ---------- building and spawning ----------

    /// <summary>Creates an empty object in the scene, optionally under a parent.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>Attaches a detached object tree to the scene (at the root or under parent) and creates its components.</summary>
    public SceneObject Add(SceneObject obj, Transform? parent = null, bool keepWorldPose = false)
    {
        if (obj.Scene != null) throw new InvalidOperationException($"'{obj.name}' is already in a scene.");
        if (obj.transform.parent != null) throw new InvalidOperationException($"'{obj.name}' is not a root of a detached tree.");
        SetSceneRecursive(obj);
        if (parent != null)
        {
            obj.transform.SetParent(parent, keepWorldPose);
        }
        else AddRoot(obj);
        ActivateTree(obj);
        return obj;
    }

    /// <summary>Builds a fresh tree from the template (or takes one parked by Recycle), places it, parents it, then creates its components.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Take(template, checkScene: true);
        obj.transform.SetPositionAndRotation(position, rotation);
        SetSceneRecursive(obj);
        if (parent != null) obj.transform.SetParent(parent, true);
        else AddRoot(obj);
        ActivateTree(obj);
        return obj;
    }

    public SceneObject Spawn(Template template, Transform parent)
    {
        var obj = Take(template, checkScene: false);
        SetSceneRecursive(obj);
        obj.transform.SetParent(parent, false);
        ActivateTree(obj);
        return obj;
    }

    private SceneObject Take(Template template, bool checkScene)
    {
        if (_parked.TryGetValue(template.Pool, out var pool) && pool.trees.Count > 0)
        {
            var p = pool.trees.Pop();
            Revive(p);
            if (p.template != template)
            {
                template.Dress(p);
                p.template = template;
            }
            return p;
        }
        return BuildFresh(template, checkScene);
    }

    private static SceneObject BuildFresh(Template template, bool checkScene)
    {
        var obj = template.Build();
        if (checkScene && obj.Scene != null) throw new InvalidOperationException($"template '{template.name}' returned an object already in a scene.");
        obj.template = template;
        obj.builtActive = obj.activeSelf;
        var t = obj.transform;
        obj.builtPosition = t.localPosition;
        obj.builtRotation = t.localRotation;
        obj.builtScale = t.localScale;
        return obj;
    }

    /// <summary>A parked tree back to how its template built it at the root; components go through creation again.</summary>
    private static void Revive(SceneObject root)
    {
        root.recycle = false;
        root.keepAcrossLoads = false;
        root.ResetActiveSelf(root.builtActive);
        var t = root.transform;
        t.localPosition = root.builtPosition;
        t.localRotation = root.builtRotation;
        t.localScale = root.builtScale;
        ReviveRecursive(root);
    }

    private static void ReviveRecursive(SceneObject o)
    {
        o.removed = false;
        o.pendingRemoval = false;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            c.createdCalled = false;
            c.started = false;
            c.enabledCalled = false;
        }
        for (int i = 0; i < o.transform.childCount; i++) ReviveRecursive(o.transform.GetChild(i).sceneObject);
    }

    /// <summary>Builds trees of the template ahead of need until count are parked, so later spawns build nothing.</summary>
    public void Prewarm(Template template, int count)
    {
        var pool = PoolOf(template);
        count = Math.Min(count, pool.limit);
        while (pool.trees.Count < count)
        {
            var obj = BuildFresh(template, checkScene: true);
            obj.recycle = true;
            MarkParked(obj);
            pool.Push(obj);
        }
    }

    private static void MarkParked(SceneObject o)
    {
        o.removed = true;
        for (int i = 0; i < o.transform.childCount; i++) MarkParked(o.transform.GetChild(i).sceneObject);
    }

    /// <summary>How many trees of the template's pool may stay parked; none given, no limit.</summary>
    public int ParkLimit(Template template) => _parked.TryGetValue(template.Pool, out var pool) ? pool.limit : int.MaxValue;

    /// <summary>The most trees the template's pool has held at once since it began (or since a lower limit).</summary>
    public int ParkedMost(Template template) => _parked.TryGetValue(template.Pool, out var pool) ? pool.most : 0;

    /// <summary>Keeps at most limit trees in the template's pool from now on, letting go of any over it at once.</summary>
    public void LimitParked(Template template, int limit)
    {
        if (limit < 0) throw new ArgumentOutOfRangeException(nameof(limit), limit, "a park limit cannot be below zero");
        var pool = PoolOf(template);
        pool.limit = limit;
        pool.most = Math.Min(pool.most, limit);
        while (pool.trees.Count > limit) pool.trees.Pop();
    }

    /// <summary>Trees parked for reuse in the template's pool (shared by the templates made to share it).</summary>
    public int ParkedCount(Template template) => _parked.TryGetValue(template.Pool, out var pool) ? pool.trees.Count : 0;

    /// <summary>The parked trees of one pool, what it may keep and the most it held.</summary>
    private sealed class ParkedPool
    {
        public readonly Stack<SceneObject> trees = new();
        public int limit = int.MaxValue;
        public int most;

        public void Push(SceneObject tree)
        {
            trees.Push(tree);
            if (trees.Count > most) most = trees.Count;
        }
    }

    private ParkedPool PoolOf(Template template)
    {
        if (!_parked.TryGetValue(template.Pool, out var pool)) _parked[template.Pool] = pool = new ParkedPool();
        return pool;
    }

    /// <summary>Trees parked for reuse, of every template.</summary>
    public int ParkedTotal
    {
        get
        {
            int n = 0;
            foreach (var pool in _parked.Values) n += pool.trees.Count;
            return n;
        }
    }

    /// <summary>Defers creation calls until the outermost build ends, so a builder can set fields first.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        RefreshObjects();
        // snapshot: creation calls may spawn more
        var snapshot = _ordered.ToArray();
        foreach (var o in snapshot)
            if (!o.removed) RefreshActiveSingle(o);
        // what is built hidden (a site not yet bought, a ring not yet risen) is readied with the scene, not when it first shows
        foreach (var o in snapshot)
            if (!o.removed)
                for (int i = 0; i < o.components.Count; i++) o.components[i].ReadyAtBuild();
        UiChanged();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void SetSceneRecursive(SceneObject o)
    {
        o.Scene = this;
        o.creationOrder = _creationCounter++;
        for (int i = 0; i < o.transform.childCount; i++) SetSceneRecursive(o.transform.GetChild(i).sceneObject);
    }

    private void ActivateTree(SceneObject root)
    {
        if (_buildDepth == 0) ActivateRecursive(root);
        UiTouched(root);
    }

    private void ActivateRecursive(SceneObject o)
    {
        RefreshActiveSingle(o);
        for (int i = 0; i < o.transform.childCount; i++) ActivateRecursive(o.transform.GetChild(i).sceneObject);
    }

    /// <summary>Brings one object's active state and its components' calls up to date.</summary>
    private void RefreshActiveSingle(SceneObject o)
    {
        var p = o.transform.parent;
        bool active = o.activeSelf && !o.removed && (p == null || p.sceneObject.ActiveInHierarchy);
        bool was = o.ActiveInHierarchy;
        o.SetActiveInHierarchy(active);
        if (active)
        {
            for (int i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (!c.createdCalled)
                {
                    c.createdCalled = true;
                    c.hooks = HooksOf(c.GetType());
                    o.hooks |= c.hooks;
                    if (c.hooks != HookFlags.None) _listsDirty = true;
                    SafeCall(c, static x => x.OnCreate());
                    if (o.removed || !o.ActiveInHierarchy) return;
                    _startQueue.Add(new Queued(c));
                    _startsPending = true;
                }
                if (c.enabled && !c.enabledCalled)
                {
                    c.enabledCalled = true;
                    SafeCall(c, static x => x.OnEnable());
                    if (o.removed || !o.ActiveInHierarchy) return;
                }
            }
        }
        else if (was)
        {
            for (int i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.enabledCalled)
                {
                    c.enabledCalled = false;
                    SafeCall(c, static x => x.OnDisable());
                }
            }
            Host.Routines.StopAllOf(o);
            Host.Scheduler.CancelAllOf(o);
        }
    }

    internal void RefreshActive(SceneObject o)
    {
        if (_buildDepth > 0) o.SetActiveInHierarchy(false);
        else RefreshActiveTree(o);
        UiTouched(o);
    }

    private void RefreshActiveTree(SceneObject o)
    {
        RefreshActiveSingle(o);
        for (int i = 0; i < o.transform.childCount; i++) RefreshActiveTree(o.transform.GetChild(i).sceneObject);
    }

    internal void ComponentAdded(SceneObject o, Component c)
    {
        if (_buildDepth == 0 && !o.removed
            && (o.ActiveInHierarchy || (o.transform.parent == null ? o.activeSelf : o.transform.parent.sceneObject.ActiveInHierarchy && o.activeSelf)))
            RefreshActiveSingle(o);
        UiTouched(o);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        var o = c.sceneObject;
        if (_buildDepth > 0 || !o.ActiveInHierarchy || !c.createdCalled) return;
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            SafeCall(c, static x => x.OnEnable());
        }
        else if (!c.enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            SafeCall(c, static x => x.OnDisable());
        }
    }

    internal void ParentChanged(SceneObject o)
    {
        if (o.Scene == this) MoveInOrder(o);
        if (o.Scene == this && _buildDepth == 0 && !o.removed) RefreshActiveTree(o);
        UiTouched(o);
    }

    // ---------- what the event system keeps of the UI trees ----------

    /// <summary>Moves when every canvas must look at its tree again (a build ended).</summary>
    internal int UiVersion { get; private set; }

    internal void UiChanged() => UiVersion++;

    /// <summary>After an object was shown, hidden, spawned, removed, reparented or got a component: the canvases it
    /// lies on look at their trees again. Called once the change is done, so that nothing kept half-way through it
    /// (from a call it makes) outlives it. The world's own objects lie on no canvas and cost no more than the look up.</summary>
    internal static void UiTouched(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<UI.Canvas>() is { } c) c.treeDirty = true;
    }

    // the order itself is brought up to date by ParentChanged, which SetParent calls right after
    internal void DetachRoot(SceneObject o) { _roots.Remove(o); o.isRoot = false; }
    internal void AttachRoot(SceneObject o) { _roots.Add(o); o.isRoot = true; }

    private void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        o.isRoot = true;
        if (_orderDirty) return;
        Gather(o);
        _ordered.AddRange(_moved);
        OrderChanged();
    }

    /// <summary>Takes the tree out of the scene order where it was and puts it where it is now, without walking the rest.</summary>
    private void MoveInOrder(SceneObject o)
    {
        if (_orderDirty) return;
        var hooks = Gather(o);
        int at = IndexOf(_ordered, o);
        if (at >= 0)
        {
            // a tree is contiguous in depth-first order, and its own shape has not changed
            if (at + _moved.Count > _ordered.Count || _ordered[at + _moved.Count - 1] != _moved[^1]) { _orderDirty = true; return; }
            _ordered.RemoveRange(at, _moved.Count);
            OrderChanged();
        }
        int to = InsertionPoint(o);
        if (to == -2) { _orderDirty = true; return; }
        if (to >= 0) { _ordered.InsertRange(to, _moved); OrderChanged(); }
        if ((at >= 0 || to >= 0) && hooks != HookFlags.None) _listsDirty = true;
    }

    /// <summary>Where the tree goes in scene order: after everything under its parent; -1 when it hangs off no root of this scene, -2 when the order does not match.</summary>
    private int InsertionPoint(SceneObject o)
    {
        var t = o.transform;
        var top = t;
        while (top.parent != null) top = top.parent;
        if (!top.sceneObject.isRoot || top.sceneObject.Scene != this) return -1;
        // the tree goes before whatever follows it in depth-first order: the next sibling of it or of its nearest ancestor that has one
        for (; ; )
        {
            var p = t.parent;
            SceneObject next;
            if (p == null)
            {
                int ri = IndexOf(_roots, t.sceneObject);
                if (ri < 0) return -2;
                if (ri + 1 >= _roots.Count) return _ordered.Count;
                next = _roots[ri + 1];
            }
            else
            {
                int ci = p.IndexOfChild(t);
                if (ci < 0) return -2;
                if (ci + 1 >= p.childCount) { t = p; continue; }
                next = p.GetChild(ci + 1).sceneObject;
            }
            int at = IndexOf(_ordered, next);
            return at < 0 ? -2 : at;
        }
    }

    /// <summary>The tree in depth-first order into _moved; returns the frame hooks found in it.</summary>
    private HookFlags Gather(SceneObject o)
    {
        _moved.Clear();
        _movedTagged = false;
        return GatherInto(o);
    }

    private HookFlags GatherInto(SceneObject o)
    {
        _moved.Add(o);
        if (o.tag != SceneObject.Untagged) _movedTagged = true;
        var h = o.hooks;
        for (int i = 0; i < o.transform.childCount; i++) h |= GatherInto(o.transform.GetChild(i).sceneObject);
        return h;
    }

    private static int IndexOf(List<SceneObject> list, SceneObject o)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++) if (ReferenceEquals(span[i], o)) return i;
        return -1;
    }

    // ---------- finding ----------

    /// <summary>Active objects with the tag, in scene order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Allocation-free form: appends the active objects with the tag to results.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var tagged = Tagged(tag);
        for (int i = 0; i < tagged.Count; i++)
            if (tagged[i].ActiveInHierarchy) results.Add(tagged[i]);
    }

    // bumped on every change of _ordered, and on those that moved an object with a tag
    private int _orderChanges, _taggedOrderChanges;
    // whether the tree Gather took has an object with a tag
    private bool _movedTagged;

    private void OrderChanged()
    {
        _orderChanges++;
        // most trees that come and go (flying pieces, effects) carry no tag: the lists by tag still hold
        if (_movedTagged) _taggedOrderChanges++;
    }

    /// <summary>The objects with a tag, active or not, in scene order, as of an order and a tag change.</summary>
    private sealed class TagList
    {
        public required string tag;
        public readonly List<SceneObject> objects = new();
        public int order = -1, tags = -1;
    }

    private readonly List<TagList> _tagLists = new();

    // a few tags are looked for every frame: each keeps its objects until the order or a tag changes
    private List<SceneObject> Tagged(string tag)
    {
        RefreshObjects();
        TagList? list = null;
        for (int i = 0; i < _tagLists.Count && list == null; i++) if (_tagLists[i].tag == tag) list = _tagLists[i];
        if (list == null) _tagLists.Add(list = new TagList { tag = tag });
        // the untagged move without a word: only their own list follows every change
        int order = tag == SceneObject.Untagged ? _orderChanges : _taggedOrderChanges;
        if (list.order != order || list.tags != SceneObject.TagChanges)
        {
            list.objects.Clear();
            for (int i = 0; i < _ordered.Count; i++) if (_ordered[i].tag == tag) list.objects.Add(_ordered[i]);
            list.order = order;
            list.tags = SceneObject.TagChanges;
        }
        return list.objects;
    }

    public SceneObject? FindWithTag(string tag)
    {
        RefreshObjects();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var o = _ordered[i];
            if (o.ActiveInHierarchy && o.tag == tag) return o;
        }
        return null;
    }

    /// <summary>The first object with the name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        RefreshObjects();
        for (int i = 0; i < _ordered.Count; i++) if (_ordered[i].name == name) return _ordered[i];
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        RefreshObjects();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var o = _ordered[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        RefreshObjects();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var o = _ordered[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            for (int j = 0; j < o.components.Count; j++) if (o.components[j] is T t) list.Add(t);
        }
        return list;
    }

    // ---------- removal ----------

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Remove(SceneObject obj)
    {
        if (obj.removed || obj.pendingRemoval) return;
        obj.pendingRemoval = true;
        _removals.Add(obj);
    }

    public void Remove(SceneObject obj, float delay)
    {
        if (delay <= 0f) { Remove(obj); return; }
        _timedRemovals.Add((obj, Host.Time.timeAsDouble + delay));
    }

    /// <summary>Removes a spawned tree like Remove, then parks it for the next Spawn of its template instead of dropping it.
    /// While parked it is out of the scene and reads as removed; the components' own fields and the children are kept as they were.</summary>
    public void Recycle(SceneObject obj)
    {
        if (obj.removed) return;
        obj.recycle = true;
        Remove(obj);
    }

    public void Recycle(SceneObject obj, float delay)
    {
        if (obj.removed) return;
        obj.recycle = true;
        Remove(obj, delay);
    }

    internal void ProcessRemovals()
    {
        if (_timedRemovals.Count > 0)
        {
            double now = Host.Time.timeAsDouble;
            for (int i = _timedRemovals.Count - 1; i >= 0; i--)
            {
                var (o, at) = _timedRemovals[i];
                if (o.removed) { _timedRemovals.RemoveAt(i); continue; }
                if (now >= at) { _timedRemovals.RemoveAt(i); Remove(o); }
            }
        }
        // removal calls may queue more removals
        for (int i = 0; i < _removals.Count; i++) RemoveNow(_removals[i]);
        _removals.Clear();
        // parked only now, so no removal queued in this pass can reach a tree spawned again from the pool
        if (_toPark.Count > 0) ParkPending();
    }

    private void ParkPending()
    {
        for (int i = 0; i < _toPark.Count; i++)
        {
            var o = _toPark[i];
            for (int j = _timedRemovals.Count - 1; j >= 0; j--)
                if (IsWithin(_timedRemovals[j].obj, o)) _timedRemovals.RemoveAt(j);
            // its tweens must not resume when it comes back, nor hold it if it is let go
            Host.OnObjectParked(o);
            var pool = PoolOf(o.template!);
            // over the limit the tree is let go: removed for good, as if it had never been pooled
            if (pool.trees.Count >= pool.limit) continue;
            pool.Push(o);
        }
        _toPark.Clear();
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == root) return true;
        return false;
    }

    private void RemoveNow(SceneObject o)
    {
        if (o.removed) return;
        var parent = o.transform.parent;
        TakeOutOfOrder(o);
        if (parent != null) { parent.RemoveChildLink(o.transform); o.transform.ClearParentLink(); }
        else { _roots.Remove(o); o.isRoot = false; }
        RemoveRecursive(o);
        UiTouched(o);
        if (parent != null) UiTouched(parent.sceneObject);
        if (o.recycle && o.template != null) _toPark.Add(o);
        // gone for good: its lists serve the next trees built
        else o.transform.GiveBackChildren();
    }

    private void RemoveRecursive(SceneObject o)
    {
        bool active = o.ActiveInHierarchy;
        o.removed = true;
        o.SetActiveInHierarchy(false);
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (active && c.enabledCalled)
            {
                c.enabledCalled = false;
                SafeCall(c, static x => x.OnDisable());
            }
            if (c.createdCalled) SafeCall(c, static x => x.OnRemove());
            else if (c is Animation.ParticleEffect never) never.OnRemove(); // its buffer, kept since the build, goes back
            // it may wait in the start queue: the next pass drops it there, as before
            if (c.createdCalled && !c.started) _startsPending = true;
        }
        Host.Routines.StopAllOf(o);
        Host.Scheduler.CancelAllOf(o);
        for (int i = 0; i < o.transform.childCount; i++) RemoveRecursive(o.transform.GetChild(i).sceneObject);
    }

    /// <summary>Removes everything not kept across loads, at once (used by scene loading).</summary>
    internal void Clear(bool includeKept = false)
    {
        var roots = _roots.ToArray();
        foreach (var r in roots)
            if (includeKept || !r.keepAcrossLoads) RemoveNow(r);
        _startQueue.RemoveAll(static q => q.c.sceneObject.removed);
        _removals.Clear();
        _timedRemovals.Clear();
        // parked trees belong to the scene that spawned them, unless their template outlives loads
        _toPark.Clear();
        if (includeKept) _parked.Clear();
        else
            foreach (var kv in _parked)
                if (!kv.Key.parkedAcrossLoads) _parked.Remove(kv.Key);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.transform.root.sceneObject;
        root.keepAcrossLoads = true;
    }

    // ---------- the frame ----------

    private void TakeOutOfOrder(SceneObject o)
    {
        if (_orderDirty) return;
        var hooks = Gather(o);
        int at = IndexOf(_ordered, o);
        if (at < 0) return;
        if (at + _moved.Count > _ordered.Count || _ordered[at + _moved.Count - 1] != _moved[^1]) { _orderDirty = true; return; }
        _ordered.RemoveRange(at, _moved.Count);
        OrderChanged();
        if (hooks != HookFlags.None) _listsDirty = true;
    }

    private void RefreshObjects()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _listsDirty = true;
        OrderRebuilds++;
        _orderChanges++;
        _taggedOrderChanges++;
        _ordered.Clear();
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i]);
    }

    private void RefreshOrder()
    {
        RefreshObjects();
        if (!_listsDirty) return;
        _listsDirty = false;
        ListRebuilds++;
        _frameList.Clear();
        _lateList.Clear();
        _physicsList.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ordered);
        // most objects only carry looks and shapes: nothing of theirs joins the lists
        for (int i = 0; i < span.Length; i++) if (span[i].hooks != HookFlags.None) CollectHooks(span[i]);
    }

    private void Collect(SceneObject o)
    {
        _ordered.Add(o);
        for (int i = 0; i < o.transform.childCount; i++) Collect(o.transform.GetChild(i).sceneObject);
    }

    private void CollectHooks(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (!c.createdCalled) continue;
            var h = c.hooks;
            if ((h & HookFlags.Frame) != 0) _frameList.Add(c);
            if ((h & HookFlags.LateFrame) != 0) _lateList.Add(c);
            if ((h & HookFlags.PhysicsStep) != 0) _physicsList.Add(c);
        }
    }

    // set when a queued component may have become able to start: one was queued, switched on or put on an active
    // object; otherwise every waiting component would only wait again, so the pass is skipped
    private bool _startsPending;
    internal void MayStart() => _startsPending = true;

    internal void RunStarts()
    {
        if (_startQueue.Count == 0 || !_startsPending) return;
        _startsPending = false;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startScratch.Count; i++)
        {
            var c = _startScratch[i].c;
            if (c.sceneObject.removed) continue;
            if (!c.isActiveAndEnabled) { _startQueue.Add(_startScratch[i]); continue; }
            if (c.started) continue;
            c.started = true;
            if (c.hooks != HookFlags.None) _runEpoch++;
            SafeCall(c, static x => x.OnStart());
        }
        _startScratch.Clear();
    }

    internal void RunPhysicsStep() => RunList<PhysicsStepHook>(_physicsList, 0);
    internal void RunFrame() => RunList<FrameHook>(_frameList, 1);
    internal void RunLateFrame() => RunList<LateFrameHook>(_lateList, 2);

    // one pass per hook, each compiled with its call made directly
    private interface IHook { void Call(Component c); }
    private struct PhysicsStepHook : IHook { public readonly void Call(Component c) => c.OnPhysicsStep(); }
    private struct FrameHook : IHook { public readonly void Call(Component c) => c.OnFrame(); }
    private struct LateFrameHook : IHook { public readonly void Call(Component c) => c.OnLateFrame(); }

    // bumped whenever a component of the frame lists may have started, stopped or been switched on or off
    private int _runEpoch;
    internal void RunnableChanged() => _runEpoch++;

    /// <summary>The components of one frame list that would run, and their places in it, as of an epoch and a list rebuild.</summary>
    private sealed class Runnable
    {
        // a struct per entry: storing into it needs none of the type checks a store into a Component[] makes
        public struct Entry { public Component c; public int at; }

        public Entry[] items = [];
        public int count;
        public int epoch = -1, lists = -1;
        public bool drawn;

        public void Add(Component c, int i)
        {
            if (count == items.Length) Array.Resize(ref items, Math.Max(16, count * 2));
            items[count].c = c;
            items[count++].at = i;
        }
    }

    private readonly Runnable[] _runnable = [new(), new(), new()];

    private static bool WouldRun(Component c, bool drawn) =>
        c.started && c.enabled && c.sceneObject.ActiveInHierarchy && (drawn || (c.hooks & HookFlags.PictureOnly) == 0);

    private void RunList<THook>(List<Component> list, int which) where THook : struct, IHook
    {
        RefreshOrder();
        // about half the entries are inactive or switched off: walk only those that would run, until something changes
        var r = _runnable[which];
        if (r.epoch != _runEpoch || r.lists != ListRebuilds || r.drawn != Host.Drawn)
        {
            Array.Clear(r.items, 0, r.count);
            r.count = 0;
            bool drawn = Host.Drawn;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (WouldRun(c, drawn)) r.Add(c, i);
            }
            r.epoch = _runEpoch;
            r.lists = ListRebuilds;
            r.drawn = drawn;
        }
        int epoch = _runEpoch;
        var items = r.items;
        int n = r.count, k = 0;
        while (k < n)
        {
            // the handler sits outside the loop, so a call costs no more than the call
            try
            {
                for (; k < n; k++)
                {
                    default(THook).Call(items[k].c);
                    if (_runEpoch != epoch || _orderDirty || _listsDirty) break;
                }
            }
            catch (Exception e) { Host.ReportError(e); }
            if (k >= n) return;
            // a call changed what runs or the order (or failed): the rest of the pass walks the whole list as it stands
            if (_runEpoch != epoch || _orderDirty || _listsDirty) { RunFrom<THook>(list, items[k].at + 1); return; }
            k++;
        }
    }

    private void RunFrom<THook>(List<Component> list, int start) where THook : struct, IHook
    {
        int n = list.Count;
        for (int i = start; i < n; i++)
        {
            if (_orderDirty || _listsDirty)
            {
                // the hierarchy changed under us: finish this pass on a fresh order, skipping nothing twice
                var current = list[i];
                RefreshOrder();
                int idx = list.IndexOf(current);
                if (idx < 0) { n = list.Count; if (i >= n) break; }
                else { i = idx; n = list.Count; }
            }
            var c = list[i];
            if (!WouldRun(c, Host.Drawn)) continue;
            try { default(THook).Call(c); }
            catch (Exception e) { Host.ReportError(e); }
        }
    }

    private void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Host.ReportError(e); }
    }

    private static readonly ConcurrentDictionary<Type, HookFlags> HookCache = new();

    private static HookFlags HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var f = HookFlags.None;
        if (Overrides(type, nameof(Component.OnFrame))) f |= HookFlags.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) f |= HookFlags.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) f |= HookFlags.PhysicsStep;
        if (f != HookFlags.None && type.IsDefined(typeof(PictureOnlyAttribute), inherit: true)) f |= HookFlags.PictureOnly;
        return f;
    });

    private static bool Overrides(Type type, string method) => Component.Overrides(type, method, Type.EmptyTypes);
}
