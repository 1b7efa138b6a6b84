namespace Seafloor.Engine;

/// <summary>A running routine; ends when its steps end, when stopped, or when its owner's object goes away.
/// A handle made with <c>new Routine()</c> can be passed to StartRoutine again and again, so a repeated routine allocates nothing.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait?>? steps;
    internal int stamp; // bumped on every start so the runner's entry of an earlier run goes stale
    internal Component? owner;
    internal WaitKind waitKind;
    internal bool counted; // in the runner's count of routines waiting for waitKind
    internal double resumeAt;
    internal Func<bool>? condition;
    internal int yieldFrame;
    internal long yieldStep;
    internal bool yieldedAtEndOfFrame;

    public bool IsRunning => steps != null;
    public Component? Owner => owner;
}

/// <summary>Resumes routines at the points of the frame they wait for, in start order.</summary>
public sealed class RoutineRunner
{
    private readonly struct Entry(Routine routine, int stamp)
    {
        public readonly Routine routine = routine;
        public readonly int stamp = stamp;
        public bool Live => routine.steps != null && routine.stamp == stamp;
    }

    private readonly GameHost _host;
    private readonly List<Entry> _routines = new();
    private bool _needsCompaction;
    // live routines waiting for each kind, so a point of the frame nothing waits for skips its walk
    private readonly int[] _waiting = new int[5];

    internal RoutineRunner(GameHost host) { _host = host; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].Live) n++;
            return n;
        }
    }

    /// <summary>Starts steps on reuse (ending its earlier run) or on a new handle; either way it counts as a new start for ordering.</summary>
    internal Routine Start(Component owner, IEnumerator<Wait?> steps, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = reuse ?? new Routine();
        if (r.steps != null) End(r);
        r.stamp++;
        r.steps = steps;
        r.owner = owner;
        if (!owner.isActiveAndEnabled && owner.sceneObject?.Scene != null && !owner.sceneObject.ActiveInHierarchy)
        {
            // a routine on an inactive object never runs
            r.steps = null;
            return r;
        }
        _routines.Add(new Entry(r, r.stamp));
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.steps == null) return;
        End(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var e = _routines[i];
            if (e.Live && e.routine.owner == owner) End(e.routine);
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var e = _routines[i];
            if (e.Live && e.routine.owner != null && e.routine.owner.sceneObject == obj) End(e.routine);
        }
    }

    private void End(Routine r)
    {
        var s = r.steps;
        r.steps = null;
        r.condition = null;
        r.owner = null;
        Uncount(r);
        _needsCompaction = true;
        s?.Dispose();
    }

    private void Uncount(Routine r)
    {
        if (!r.counted) return;
        _waiting[(int)r.waitKind]--;
        r.counted = false;
    }

    private void WaitFor(Routine r, WaitKind kind)
    {
        Uncount(r);
        r.waitKind = kind;
        _waiting[(int)kind]++;
        r.counted = true;
    }

    private void Advance(Routine r)
    {
        var steps = r.steps!;
        int stamp = r.stamp;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            End(r);
            _host.ReportError(e);
            return;
        }
        if (r.steps != steps || r.stamp != stamp) return; // stopped or restarted from inside
        if (!more) { End(r); return; }
        var w = steps.Current;
        var time = _host.Time;
        r.yieldFrame = time.frameCount;
        r.yieldStep = time.physicsStepCount;
        r.yieldedAtEndOfFrame = _host.Phase == FramePhase.EndOfFrame;
        r.condition = null;
        if (w == null) { WaitFor(r, WaitKind.NextFrame); return; }
        var wait = w.Value;
        WaitFor(r, wait.Kind);
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                r.resumeAt = time.timeAsDouble + wait.Duration;
                break;
            case WaitKind.Until:
                r.condition = wait.Condition;
                break;
        }
    }

    /// <summary>After a physics step: routines waiting for it that yielded before this step.</summary>
    internal void ResumePhysics()
    {
        if (_waiting[(int)WaitKind.PhysicsStep] == 0) return;
        long step = _host.Time.physicsStepCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _routines[i];
            if (e.Live && e.routine.waitKind == WaitKind.PhysicsStep && e.routine.yieldStep < step) Advance(e.routine);
        }
    }

    /// <summary>Step 5: next-frame, seconds and condition waits.</summary>
    internal void ResumeFrame()
    {
        if (_waiting[(int)WaitKind.NextFrame] + _waiting[(int)WaitKind.Seconds] + _waiting[(int)WaitKind.Until] == 0) return;
        var time = _host.Time;
        int frame = time.frameCount;
        double now = time.timeAsDouble;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _routines[i];
            if (!e.Live) continue;
            var r = e.routine;
            switch (r.waitKind)
            {
                case WaitKind.NextFrame:
                    if (r.yieldFrame < frame) Advance(r);
                    break;
                case WaitKind.Seconds:
                    if (now >= r.resumeAt && r.yieldFrame < frame) Advance(r);
                    break;
                case WaitKind.Until:
                    if (r.yieldFrame < frame && ConditionHolds(r)) Advance(r);
                    break;
            }
        }
    }

    private bool ConditionHolds(Routine r)
    {
        if (r.condition == null) return true;
        try { return r.condition(); }
        catch (Exception e)
        {
            // a broken condition would otherwise hold the routine forever and abort the frame
            End(r);
            _host.ReportError(e);
            return false;
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (_waiting[(int)WaitKind.EndOfFrame] == 0) return;
        int frame = _host.Time.frameCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _routines[i];
            if (!e.Live) continue;
            var r = e.routine;
            if (r.waitKind == WaitKind.EndOfFrame && (r.yieldFrame < frame || !r.yieldedAtEndOfFrame)) Advance(r);
        }
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _routines.RemoveAll(static e => !e.Live);
        _needsCompaction = false;
    }

    internal void Clear()
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].Live) End(_routines[i].routine);
        _routines.Clear();
    }
}
