namespace Seafloor.Engine;

/// <summary>A delayed or repeating call; cancel it to stop, restart it to run it again without a new handle.</summary>
public sealed class ScheduledCall
{
    internal Scheduler? scheduler;
    internal Component? owner;
    internal Action? action;
    internal double dueAt;
    internal float interval; // negative: once
    internal bool pending;
    internal int stamp; // bumped on restart so the old queue entry goes stale

    public bool IsPending => pending;
    /// <summary>Cancelled, by hand or because its owner's object was hidden or removed: only a new Schedule runs it again.</summary>
    public bool IsCancelled => action == null;
    public bool IsRepeating => interval >= 0f;

    /// <summary>Stops it and keeps it: <see cref="Restart"/> runs it again (once, or repeating at its interval).</summary>
    public void Stop() => pending = false;

    public void Cancel()
    {
        pending = false;
        action = null;
        owner = null;
    }

    /// <summary>Runs the same action again after delay seconds; a repeating call keeps its interval. Counts as a new start for ordering.</summary>
    public void Restart(float delay)
    {
        if (action == null || scheduler == null) throw new InvalidOperationException("a cancelled call cannot be restarted; schedule a new one");
        scheduler.Queue(this, delay);
    }
}

/// <summary>Runs due delayed and repeating calls in the order they were started.</summary>
public sealed class Scheduler
{
    private readonly struct Entry(ScheduledCall call, int stamp)
    {
        public readonly ScheduledCall call = call;
        public readonly int stamp = stamp;
        public bool Live => call.pending && call.stamp == stamp;
    }

    private readonly GameHost _host;
    private readonly List<Entry> _entries = new();
    private bool _needsCompaction;
    // no live call is due before this (a bound: cancelling leaves it), so most frames skip the walk
    private double _nextDue = double.PositiveInfinity;

    internal Scheduler(GameHost host) { _host = host; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _entries.Count; i++) if (_entries[i].Live) n++;
            return n;
        }
    }

    internal ScheduledCall Schedule(Component owner, float delay, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // a negative or NaN interval would silently turn a repeat into a one-shot: repeat every frame instead
        if (interval != -1f && !(interval >= 0f)) interval = 0f;
        var c = new ScheduledCall { scheduler = this, owner = owner, action = action, interval = interval };
        var o = owner.sceneObject;
        if (o?.Scene != null && (!o.ActiveInHierarchy || o.removed))
        {
            // like routines: an inactive object's calls never run
            c.Cancel();
            return c;
        }
        Queue(c, delay);
        return c;
    }

    // made now, started later by Restart: a build makes it, so starting it in play makes nothing
    internal ScheduledCall Unstarted(Component owner, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (interval != -1f && !(interval >= 0f)) interval = 0f;
        return new ScheduledCall { scheduler = this, owner = owner, action = action, interval = interval };
    }

    internal void Queue(ScheduledCall c, float delay)
    {
        if (!(delay > 0f)) delay = 0f;
        if (c.pending) _needsCompaction = true;
        c.dueAt = _host.Time.timeAsDouble + delay;
        c.pending = true;
        c.stamp++;
        _entries.Add(new Entry(c, c.stamp));
        _nextDue = Math.Min(_nextDue, c.dueAt);
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].call.owner == owner) { _entries[i].call.Cancel(); _needsCompaction = true; }
    }

    internal void CancelAllOf(SceneObject obj)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].call;
            if (c.owner != null && c.owner.sceneObject == obj) { c.Cancel(); _needsCompaction = true; }
        }
    }

    internal void RunDue()
    {
        double now = _host.Time.timeAsDouble;
        if (now < _nextDue) return;
        // rebuilt from the calls walked; calls queued meanwhile lower it themselves
        _nextDue = double.PositiveInfinity;
        int n = _entries.Count; // calls started by these calls wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (!e.Live) { _needsCompaction = true; continue; }
            var c = e.call;
            if (now < c.dueAt) { _nextDue = Math.Min(_nextDue, c.dueAt); continue; }
            var a = c.action!;
            if (c.interval >= 0f)
            {
                c.dueAt += Math.Max(c.interval, 1e-4f);
                if (c.dueAt < now - c.interval * 4f) c.dueAt = now + c.interval; // don't pile up after a long frame
                _nextDue = Math.Min(_nextDue, c.dueAt);
            }
            else
            {
                c.pending = false;
                _needsCompaction = true;
            }
            try { a(); }
            catch (Exception ex) { _host.ReportError(ex); }
        }
        if (_needsCompaction)
        {
            _entries.RemoveAll(static e => !e.Live);
            _needsCompaction = false;
        }
    }

    internal void Clear()
    {
        foreach (var e in _entries) e.call.Cancel();
        _entries.Clear();
        _nextDue = double.PositiveInfinity;
    }
}
