using System.Runtime.InteropServices;

namespace Seafloor.Engine.Tweens;

/// <summary>A host's tweens: advanced once a frame at the tween phase, in scaled time, from a pool.</summary>
public sealed class TweenRunner : IFrameStage
{
    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _pool = new();
    private uint _seed = 0x2545F491u;
    private bool _running;

    private TweenRunner() { }

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>The host's runner, added as a stage on first use.</summary>
    public static TweenRunner For(GameHost host)
    {
        var r = host.GetStage<TweenRunner>();
        if (r != null) return r;
        r = new TweenRunner();
        host.AddStage(r);
        return r;
    }

    /// <summary>Tweens running (or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Pooled tweens not in use, for tests and benchmarks.</summary>
    public int PooledCount => _pool.Count;

    internal Tween Rent(TweenKind kind, object subject, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.kind = kind;
        t.subject = subject;
        t.target = subject;
        t.duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        // tweens draw from their own sequence so effects never shift the game's random numbers
        _seed = Tween.Hash(_seed + 0x9E3779B9u);
        t.seed = _seed;
        t.IsActive = true;
        _active.Add(t);
        return t;
    }

    public void Run(GameHost host)
    {
        if (_running) return;
        _running = true;
        try
        {
            float dt = host.Time.deltaTime;
            bool seen = host.Drawn;
            // tweens started by a completion run from the next frame
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (!t.IsActive) continue;
                try { t.Advance(dt, seen); }
                catch (Exception e)
                {
                    t.IsActive = false;
                    host.ReportError(e);
                }
            }
        }
        finally
        {
            Compact();
            _running = false;
        }
    }

    private void Compact()
    {
        var live = CollectionsMarshal.AsSpan(_active);
        int w = 0;
        for (int i = 0; i < live.Length; i++)
        {
            var t = live[i];
            if (t.IsActive)
            {
                // a tween that stays where it is needs no store (and no write barrier)
                if (w != i) live[w] = t;
                w++;
                continue;
            }
            t.Reset();
            _pool.Push(t);
        }
        if (w < live.Length) _active.RemoveRange(w, live.Length - w);
    }

    /// <summary>Ends every tween on target (the animated object or the id set with SetTarget).</summary>
    public int Kill(object target, bool complete)
    {
        int n = 0;
        // index loop over a count that may grow: completions can start tweens, which are left alone
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive || !t.Matches(target)) continue;
            n++;
            t.Kill(complete);
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].IsActive = false;
        if (!_running) Compact();
    }

    public void ObjectParked(GameHost host, SceneObject root)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].IsActive && _active[i].Within(root)) _active[i].IsActive = false;
        if (!_running) Compact();
    }

    public void SceneCleared(GameHost host)
    {
        // the removed objects' tweens end by themselves; drop them now so nothing holds the old scene
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].SubjectGone()) _active[i].IsActive = false;
        if (!_running) Compact();
    }
}
