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
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<SceneObject> _removals = new();
    private readonly List<(SceneObject obj, float at)> _timedRemovals = new();
    private readonly Dictionary<Template, Stack<SceneObject>> _parked = new();
    private readonly List<SceneObject> _toPark = new();
    private bool _orderDirty = true;
    private int _buildDepth;
    private int _creationCounter;

    public GameHost Host { get; }
    public int buildIndex { get; internal set; } = -1;
    public string sceneName { get; internal set; } = "";

    internal Scene(GameHost host) { Host = host; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every object in scene order (depth-first, creation order), active or not.</summary>
    public IReadOnlyList<SceneObject> AllObjects { get { RefreshOrder(); return _ordered; } }

    public int ObjectCount { get { RefreshOrder(); return _ordered.Count; } }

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
        else
        {
            _roots.Add(obj);
            _orderDirty = true;
        }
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
        else { _roots.Add(obj); _orderDirty = true; }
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
        if (_parked.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var p = stack.Pop();
            Revive(p);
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
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
        while (stack.Count < count)
        {
            var obj = BuildFresh(template, checkScene: true);
            obj.recycle = true;
            MarkParked(obj);
            stack.Push(obj);
        }
    }

    private static void MarkParked(SceneObject o)
    {
        o.removed = true;
        for (int i = 0; i < o.transform.childCount; i++) MarkParked(o.transform.GetChild(i).sceneObject);
    }

    /// <summary>Trees of the template parked for reuse.</summary>
    public int ParkedCount(Template template) => _parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Trees parked for reuse, of every template.</summary>
    public int ParkedTotal
    {
        get
        {
            int n = 0;
            foreach (var s in _parked.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>Defers creation calls until the outermost build ends, so a builder can set fields first.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        RefreshOrder();
        // snapshot: creation calls may spawn more
        var snapshot = _ordered.ToArray();
        foreach (var o in snapshot)
            if (!o.removed) RefreshActiveSingle(o);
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
        _orderDirty = true;
        if (_buildDepth > 0) return;
        ActivateRecursive(root);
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
                    _orderDirty = true;
                    SafeCall(c, static x => x.OnCreate());
                    if (o.removed || !o.ActiveInHierarchy) return;
                    _startQueue.Add(c);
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
        if (_buildDepth > 0) { o.SetActiveInHierarchy(false); return; }
        RefreshActiveTree(o);
    }

    private void RefreshActiveTree(SceneObject o)
    {
        RefreshActiveSingle(o);
        for (int i = 0; i < o.transform.childCount; i++) RefreshActiveTree(o.transform.GetChild(i).sceneObject);
    }

    internal void ComponentAdded(SceneObject o, Component c)
    {
        _orderDirty = true;
        if (_buildDepth > 0 || o.removed) return;
        if (o.ActiveInHierarchy || (o.transform.parent == null ? o.activeSelf : o.transform.parent.sceneObject.ActiveInHierarchy && o.activeSelf))
            RefreshActiveSingle(o);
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
        _orderDirty = true;
        if (o.Scene == this && _buildDepth == 0 && !o.removed) RefreshActiveTree(o);
    }

    internal void DetachRoot(SceneObject o) { _roots.Remove(o); _orderDirty = true; }
    internal void AttachRoot(SceneObject o) { _roots.Add(o); _orderDirty = true; }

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
        RefreshOrder();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var o = _ordered[i];
            if (o.ActiveInHierarchy && o.tag == tag) results.Add(o);
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        RefreshOrder();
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
        RefreshOrder();
        for (int i = 0; i < _ordered.Count; i++) if (_ordered[i].name == name) return _ordered[i];
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        RefreshOrder();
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
        RefreshOrder();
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
        _timedRemovals.Add((obj, Host.Time.time + delay));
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
            float now = Host.Time.time;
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
            // the tree is not removed for good: its tweens must not resume when it comes back
            Host.OnObjectParked(o);
            if (!_parked.TryGetValue(o.template!, out var stack)) _parked[o.template!] = stack = new Stack<SceneObject>();
            stack.Push(o);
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
        if (parent != null) { parent.RemoveChildLink(o.transform); o.transform.ClearParentLink(); }
        else _roots.Remove(o);
        _orderDirty = true;
        RemoveRecursive(o);
        if (o.recycle && o.template != null) _toPark.Add(o);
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
        _startQueue.RemoveAll(static c => c.sceneObject.removed);
        _removals.Clear();
        _timedRemovals.Clear();
        // parked trees belong to the scene that spawned them
        _toPark.Clear();
        _parked.Clear();
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.transform.root.sceneObject;
        root.keepAcrossLoads = true;
    }

    // ---------- the frame ----------

    private void RefreshOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _ordered.Clear();
        _frameList.Clear();
        _lateList.Clear();
        _physicsList.Clear();
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i]);
    }

    private void Collect(SceneObject o)
    {
        _ordered.Add(o);
        // most objects only carry looks and shapes: nothing of theirs joins the lists
        if (o.hooks != HookFlags.None) CollectHooks(o);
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

    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startScratch.Count; i++)
        {
            var c = _startScratch[i];
            if (c.sceneObject.removed) continue;
            if (!c.isActiveAndEnabled) { _startQueue.Add(c); continue; }
            if (c.started) continue;
            c.started = true;
            SafeCall(c, static x => x.OnStart());
        }
        _startScratch.Clear();
    }

    internal void RunPhysicsStep() => RunList(_physicsList, 0);
    internal void RunFrame() => RunList(_frameList, 1);
    internal void RunLateFrame() => RunList(_lateList, 2);

    private void RunList(List<Component> list, int which)
    {
        RefreshOrder();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            if (_orderDirty)
            {
                // the hierarchy changed under us: finish this pass on a fresh order, skipping nothing twice
                var current = list[i];
                RefreshOrder();
                int idx = list.IndexOf(current);
                if (idx < 0) { n = list.Count; if (i >= n) break; }
                else { i = idx; n = list.Count; }
            }
            var c = list[i];
            if (!c.started || !c.enabled || !c.sceneObject.ActiveInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case 0: c.OnPhysicsStep(); break;
                    case 1: c.OnFrame(); break;
                    default: c.OnLateFrame(); break;
                }
            }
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
        return f;
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
