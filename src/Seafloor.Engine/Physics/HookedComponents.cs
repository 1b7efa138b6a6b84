using System.Collections.Concurrent;

namespace Seafloor.Engine.Physics;

[Flags]
internal enum ContactHooks : byte
{
    None = 0,
    Entered = 1,
    Staying = 2,
    Left = 4,
    Contact = 8,
}

/// <summary>
/// The components of one object whose class has a trigger or contact call, in component order. Components are
/// only ever appended to an object, so the list holds while the object's count stands; most of a body's
/// components have none of these calls, and walking past them cost a load each per pair and step.
/// </summary>
internal struct HookedComponents
{
    private Component[]? _list;
    private ContactHooks[]? _hooks;
    private int _count;
    private int _seen; // component count it was built for, plus one

    public int Refresh(SceneObject obj)
    {
        var comps = obj.components;
        if (comps.Count + 1 == _seen) return _count;
        _count = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var h = HooksOf(comps[i].exactType);
            if (h == ContactHooks.None) continue;
            if (_list == null || _count == _list.Length) Grow();
            _list![_count] = comps[i];
            _hooks![_count] = h;
            _count++;
        }
        _seen = comps.Count + 1;
        return _count;
    }

    // from the shelf, like an object's lists: the last level's objects gave theirs back
    private void Grow()
    {
        _list ??= Array.Empty<Component>();
        _hooks ??= Array.Empty<ContactHooks>();
        ArrayShelf<Component>.Grow(ref _list, _count, 4);
        ArrayShelf<ContactHooks>.Grow(ref _hooks, _count, _list.Length);
    }

    /// <summary>Its object was removed for good: the arrays go back to the shelf.</summary>
    public void GiveBack()
    {
        if (_list == null) return;
        ArrayShelf<Component>.Return(_list);
        ArrayShelf<ContactHooks>.Return(_hooks!);
        _list = null;
        _hooks = null;
        _count = 0;
        _seen = 0;
    }

    public readonly Component this[int i] => _list![i];
    public readonly ContactHooks HooksAt(int i) => _hooks![i];

    private static readonly Type[] ColliderArg = { typeof(Collider) };
    private static readonly Type[] ContactArg = { typeof(Contact) };
    private static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    private static ContactHooks HooksOf(Type t) => Cache.GetOrAdd(t, static type =>
        (Component.Overrides(type, nameof(Component.OnTriggerEntered), ColliderArg) ? ContactHooks.Entered : 0)
        | (Component.Overrides(type, nameof(Component.OnTriggerStaying), ColliderArg) ? ContactHooks.Staying : 0)
        | (Component.Overrides(type, nameof(Component.OnTriggerLeft), ColliderArg) ? ContactHooks.Left : 0)
        | (Component.Overrides(type, nameof(Component.OnContactBegan), ContactArg) ? ContactHooks.Contact : 0));
}
