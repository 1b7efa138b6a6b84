using System.Collections;
using Seafloor.Engine;

namespace Seafloor.Game.Core;

/// <summary>A routine written as numbered steps that its component keeps and starts again, so a repeated or pooled flight allocates nothing.</summary>
public abstract class KeptRoutine : IEnumerator<Wait?>
{
    private readonly Routine _handle = new();
    protected int step;

    public Wait? Current { get; protected set; }
    object? IEnumerator.Current => Current;
    public bool IsRunning => _handle.IsRunning;
    public Routine Handle => _handle;

    /// <summary>Starts from the first step as a routine of owner; a run still going is ended first.</summary>
    public void Start(Component owner)
    {
        step = 0;
        Current = null;
        owner.StartRoutine(_handle, this);
    }

    public abstract bool MoveNext();
    public void Reset() => step = 0;
    public void Dispose() { }
}

/// <summary>Kept routines of one kind for a site whose visits may overlap (leaving and coming back while the last
/// visit still waits starts another beside it): a start takes a resting one and makes another only when all are busy.</summary>
public sealed class KeptRoutines<T> where T : KeptRoutine
{
    private readonly Func<T> _make;
    private readonly List<T> _kept = new(1);

    public KeptRoutines(Func<T> make) => _make = make ?? throw new ArgumentNullException(nameof(make));

    /// <summary>Starts a resting routine as one of owner's and returns it; the runs still going are left alone.</summary>
    public T Start(Component owner)
    {
        T? r = null;
        for (int i = 0; i < _kept.Count; i++)
            if (!_kept[i].IsRunning) { r = _kept[i]; break; }
        if (r == null)
        {
            r = _make();
            _kept.Add(r);
        }
        r.Start(owner);
        return r;
    }

    public int Count => _kept.Count;

    /// <summary>One resting routine made now (at the level's build), so the first start in play makes none.</summary>
    public KeptRoutines<T> Ready()
    {
        if (_kept.Count == 0) _kept.Add(_make());
        return this;
    }
}

/// <summary><see cref="Extensions.Wait"/> that a component keeps: the action after the next physics step plus delay seconds of scaled time.</summary>
public sealed class DelayedAction : KeptRoutine
{
    private readonly Component _owner;
    private readonly Action _action;
    private float _delay;

    /// <param name="delay">the delay of a start by <see cref="KeptRoutine.Start(Component)"/> (kept routines of one delay).</param>
    public DelayedAction(Component owner, Action action, float delay = 0f)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _action = action ?? throw new ArgumentNullException(nameof(action));
        _delay = delay;
    }

    public void Start(float delay)
    {
        _delay = delay;
        Start(_owner);
    }

    public override bool MoveNext()
    {
        switch (step++)
        {
            case 0: Current = Wait.PhysicsStep; return true;
            case 1: Current = Wait.Seconds(_delay); return true;
            case 2: Current = null; _action(); return false;
            default: return false;
        }
    }
}

/// <summary>A visit of one hand-over: the step; the wait, when the step says it handed something over; then the end.</summary>
public sealed class HandOver : KeptRoutine
{
    private readonly Func<bool> _step;
    private readonly Wait? _wait;
    private readonly Action _end;

    /// <param name="wait">null waits for the next frame.</param>
    public HandOver(Func<bool> step, Wait? wait, Action end)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
        _wait = wait;
        _end = end ?? throw new ArgumentNullException(nameof(end));
    }

    public override bool MoveNext()
    {
        switch (step++)
        {
            case 0:
                if (_step()) { Current = _wait; return true; }
                goto case 1;
            case 1: Current = null; _end(); return false;
            default: return false;
        }
    }
}

/// <summary>A visit over a site's entries in order: entry i's step says whether to wait before the next one; after the last, the end.</summary>
public sealed class EntriesVisit : KeptRoutine
{
    private readonly Func<int> _count;
    private readonly Func<int, bool> _entry;
    private readonly Wait? _wait;
    private readonly Action _end;
    private int _next;

    /// <param name="count">read before each entry, as a loop over the site's list would.</param>
    public EntriesVisit(Func<int> count, Func<int, bool> entry, Wait? wait, Action end)
    {
        _count = count ?? throw new ArgumentNullException(nameof(count));
        _entry = entry ?? throw new ArgumentNullException(nameof(entry));
        _wait = wait;
        _end = end ?? throw new ArgumentNullException(nameof(end));
    }

    public override bool MoveNext()
    {
        if (step == 0) { _next = 0; step = 1; }
        if (step != 1) return false;
        while (_next < _count())
        {
            if (_entry(_next++)) { Current = _wait; return true; }
        }
        step = 2;
        Current = null;
        _end();
        return false;
    }
}

/// <summary>A delayed call a component arms again and again: it restarts its kept handle instead of scheduling a new one.
/// Made in a scene (at the owner's start), its handle is made with it, so the first arming in play makes nothing.</summary>
public sealed class KeptCall
{
    private readonly Component _owner;
    private readonly Action _action;
    private ScheduledCall? _call;

    public KeptCall(Component owner, Action action)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _action = action ?? throw new ArgumentNullException(nameof(action));
        if (owner.sceneObject?.Scene != null) _call = owner.Unstarted(action);
    }

    /// <summary>Calls the action once after delay seconds of scaled time, as the owner's Schedule would.</summary>
    public void Arm(float delay)
    {
        // a call still pending keeps its time beside the new one; one the engine cancelled (the owner was hidden or
        // removed) cannot come back; an inactive owner gets the dead call Schedule gives
        if (_call == null || _call.IsPending || _call.IsCancelled || !_owner.sceneObject.ActiveInHierarchy)
        {
            _call = _owner.Schedule(delay, _action);
            return;
        }
        _call.Restart(delay);
    }
}
