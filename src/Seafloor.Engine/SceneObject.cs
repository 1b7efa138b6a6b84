using System.Runtime.CompilerServices;
using System.Numerics;

namespace Seafloor.Engine;

/// <summary>A node of the scene: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    public string name;
    private string _tag = Untagged;
    public string tag
    {
        get => _tag;
        set { if (!ReferenceEquals(_tag, value)) { _tag = value; Interlocked.Increment(ref TagChanges); } }
    }

    /// <summary>Bumped on every change of any object's tag, so a scene's lists by tag know when to be taken again.</summary>
    internal static int TagChanges;
    // hosts on other threads (tests) change tags too: the count must never go back
    private int _layer;
    public readonly Transform transform;
    // from the shelf: a tree removed for good gives the arrays back for the next trees built
    internal readonly ShelfList<Component> components = new();
    // a bit for every class and interface its components are (a superset: bits are shared and never cleared),
    // so a lookup of a type it has none of ends without walking them
    private ulong _typeMask;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool created;
    internal bool removed;
    internal bool pendingRemoval;
    internal bool keepAcrossLoads;
    // one of the scene's roots (kept with the root list, so the scene order can tell a tree in the scene from a detached one)
    internal bool isRoot;
    internal int creationOrder;
    // the frame hooks of every component created on it so far (never cleared: a superset is safe)
    internal HookFlags hooks;
    // pooling: the template a spawned root came from, whether its removal parks it, and its pose as built
    internal Template? template;
    internal bool recycle;
    internal bool builtActive;
    internal Vector3 builtPosition, builtScale;
    internal Quaternion builtRotation;

    public Scene? Scene { get; internal set; }

    public SceneObject(string name = "Object")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsRemoved => removed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c.sceneObject != null) throw new InvalidOperationException("component already attached");
        c.sceneObject = this;
        components.Add(c);
        _typeMask |= TypeBits.MaskOf(c.exactType);
        Scene?.ComponentAdded(this, c);
    }

    public T? GetComponent<T>() where T : class
    {
        if ((_typeMask & TypeBits.Bit<T>.value) == 0) return null;
        if (Sealed<T>.Yes)
        {
            // a sealed type is matched by its exact type: one compare instead of the runtime's general cast
            var type = typeof(T);
            for (int i = 0; i < components.Count; i++)
                if (components[i].exactType == type) return Unsafe.As<T>(components[i]);
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    private static class Sealed<T>
    {
        public static readonly bool Yes = typeof(T).IsSealed && !typeof(T).IsInterface;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < transform.childCount; i++)
        {
            var r = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene != null && !_activeInHierarchy) return;
        if ((_typeMask & TypeBits.Bit<T>.value) != 0)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t) results.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public IReadOnlyList<Component> Components => components;

    internal void SetActiveInHierarchy(bool v)
    {
        if (_activeInHierarchy == v) return;
        _activeInHierarchy = v;
        if (hooks != HookFlags.None) Scene?.RunnableChanged();
        if (v && Scene != null)
        {
            // only a component created and not started may wait in the start queue
            for (int i = 0; i < components.Count; i++)
                if (components[i].createdCalled && !components[i].started) { Scene.MayStart(); break; }
        }
    }

    internal void ResetActiveSelf(bool v) => _activeSelf = v;

    internal void OnParentChanged() => Scene?.ParentChanged(this);

    public override string ToString() => name;
}

/// <summary>One of 64 bits per type, and per component type the bits of all it can be looked up as.</summary>
internal static class TypeBits
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ulong> s_bits = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ulong> s_masks = new();
    private static int s_types;

    private static ulong BitOf(Type t) => s_bits.GetOrAdd(t, static _ => 1UL << (Interlocked.Increment(ref s_types) & 63));

    public static ulong MaskOf(Type componentType) => s_masks.GetOrAdd(componentType, static type =>
    {
        ulong m = 0;
        for (var b = type; b != null; b = b.BaseType) m |= BitOf(b);
        foreach (var i in type.GetInterfaces()) m |= BitOf(i);
        return m;
    });

    public static class Bit<T>
    {
        // a generic interface may match by variance, which the lists of interfaces do not show: it always looks
        public static readonly ulong value = typeof(T).IsGenericType && typeof(T).IsInterface ? ulong.MaxValue : BitOf(typeof(T));
    }
}
