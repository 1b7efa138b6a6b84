namespace Seafloor.Engine;

/// <summary>A delayed or repeating call; cancel it to stop.</summary>
public sealed class ScheduledCall
{
    internal Component? owner;
    internal Action? action;
    internal float dueAt;
    internal float interval; // negative: once
    internal long order;

    public bool IsPending => action != null;
    public void Cancel() { action = null; owner = null; }
}

/// <summary>Runs due delayed and repeating calls in the order they were started.</summary>
public sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<ScheduledCall> _calls = new();
    private long _order;
    private bool _needsCompaction;

    internal Scheduler(GameHost host) { _host = host; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _calls.Count; i++) if (_calls[i].action != null) n++;
            return n;
        }
    }

    internal ScheduledCall Schedule(Component owner, float delay, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var c = new ScheduledCall { owner = owner, action = action, dueAt = _host.Time.time + delay, interval = interval, order = _order++ };
        _calls.Add(c);
        return c;
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].owner == owner) { _calls[i].Cancel(); _needsCompaction = true; }
    }

    internal void CancelAllOf(SceneObject obj)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.owner != null && c.owner.sceneObject == obj) { c.Cancel(); _needsCompaction = true; }
        }
    }

    internal void RunDue()
    {
        float now = _host.Time.time;
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            var a = c.action;
            if (a == null) { _needsCompaction = true; continue; }
            if (now < c.dueAt) continue;
            if (c.interval >= 0f)
            {
                c.dueAt += MathF.Max(c.interval, 1e-4f);
                if (c.dueAt < now - c.interval * 4f) c.dueAt = now + c.interval; // don't pile up after a long frame
            }
            else c.Cancel();
            try { a(); }
            catch (Exception e) { _host.ReportError(e); }
        }
        if (_needsCompaction)
        {
            _calls.RemoveAll(static c => c.action == null);
            _needsCompaction = false;
        }
    }

    internal void Clear()
    {
        foreach (var c in _calls) c.Cancel();
        _calls.Clear();
    }
}
