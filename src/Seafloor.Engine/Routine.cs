namespace Seafloor.Engine;

/// <summary>A running routine; ends when its steps end, when stopped, or when its owner's object goes away.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait?>? steps;
    internal Component? owner;
    internal WaitKind waitKind;
    internal float resumeAt;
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
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _pool = new();
    private bool _needsCompaction;

    internal RoutineRunner(GameHost host) { _host = host; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].steps != null) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait?> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine { steps = steps, owner = owner };
        if (!owner.isActiveAndEnabled && owner.sceneObject?.Scene != null && !owner.sceneObject.ActiveInHierarchy)
        {
            // a routine on an inactive object never runs
            r.steps = null;
            return r;
        }
        _routines.Add(r);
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
            if (_routines[i].owner == owner && _routines[i].steps != null) End(_routines[i]);
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.steps != null && r.owner != null && r.owner.sceneObject == obj) End(r);
        }
    }

    private void End(Routine r)
    {
        var s = r.steps;
        r.steps = null;
        r.condition = null;
        r.owner = null;
        _needsCompaction = true;
        s?.Dispose();
    }

    private void Advance(Routine r)
    {
        var steps = r.steps!;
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
        if (r.steps == null) return; // stopped from inside
        if (!more) { End(r); return; }
        var w = steps.Current;
        var time = _host.Time;
        r.yieldFrame = time.frameCount;
        r.yieldStep = time.physicsStepCount;
        r.yieldedAtEndOfFrame = _host.Phase == FramePhase.EndOfFrame;
        r.condition = null;
        if (w == null) { r.waitKind = WaitKind.NextFrame; return; }
        var wait = w.Value;
        r.waitKind = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                r.resumeAt = time.time + wait.Duration;
                break;
            case WaitKind.Until:
                r.condition = wait.Condition;
                break;
        }
    }

    /// <summary>After a physics step: routines waiting for it that yielded before this step.</summary>
    internal void ResumePhysics()
    {
        long step = _host.Time.physicsStepCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.steps != null && r.waitKind == WaitKind.PhysicsStep && r.yieldStep < step) Advance(r);
        }
    }

    /// <summary>Step 5: next-frame, seconds and condition waits.</summary>
    internal void ResumeFrame()
    {
        var time = _host.Time;
        int frame = time.frameCount;
        float now = time.time;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.steps == null) continue;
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
        int frame = _host.Time.frameCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.steps != null && r.waitKind == WaitKind.EndOfFrame && (r.yieldFrame < frame || !r.yieldedAtEndOfFrame)) Advance(r);
        }
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _routines.RemoveAll(static r => r.steps == null);
        _needsCompaction = false;
    }

    internal void Clear()
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].steps != null) End(_routines[i]);
        _routines.Clear();
    }
}
