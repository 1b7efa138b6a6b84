/*
 * Keeps callbacks in a list and runs them from an array copy, retaken at the next Invoke after an
 * add or remove, so listeners may change the list mid-call.
 */
namespace Seafloor.Engine;

/// <summary>An event bound in the scene; listeners run in the order they were added.</summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) { _listeners.Add(a); _dirty = true; }
    /// <summary>
    /// Drops only the first equal delegate, so one added twice still runs once; an unknown one is
    /// ignored.
    /// </summary>
    public void RemoveListener(Action a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // A nested Invoke may replace _snapshot; the local holds this pass to one array, so if A
        // removes B, B still runs this time.
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}

public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        // An exception from one listener ends the loop, so later ones miss this value.
        for (int i = 0; i < s.Length; i++) s[i](value);
    }
}
