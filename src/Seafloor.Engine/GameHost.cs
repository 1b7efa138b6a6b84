using Seafloor.Engine.Input;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Engine;

public enum FramePhase
{
    Idle,
    Input,
    Start,
    Physics,
    Frame,
    Routines,
    Tweens,
    LateFrame,
    Cameras,
    Draw,
    EndOfFrame,
    Removal,
}

/// <summary>Hooks a platform layer (the desktop, a test) adds to the frame.</summary>
public interface IFrameHook
{
    /// <summary>Step 1, before the UI routes pointer events.</summary>
    void PollInput(GameHost host) { }
    /// <summary>Step 9.</summary>
    void Draw(GameHost host) { }
}

/// <summary>Runs one game: the scene, time, randomness, routines, physics and the frame order.</summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;
    // services by a number each service type draws once, so the lookups made every frame index an array
    private object?[] _services = new object?[16];
    private readonly List<IFrameStage> _stages = new();
    // each phase's stages' Run, in _stages order: the frame calls them without asking every stage its phase, and
    // through delegates, since a call through the interface from one site meets several stage types each frame
    private Action<GameHost>[][] _stagesByPhase = BuildStagesByPhase(new List<IFrameStage>());
    private float _physicsAccumulator;

    /// <summary>The host whose frame is running on this thread (or the last one made here).</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("no game host on this thread");
    public static GameHost? CurrentOrNull => _current;

    public Time Time { get; } = new();
    /// <summary>The game asked to close; the program's loop ends after this frame.</summary>
    public bool QuitRequested { get; set; }
    public Rng Rng { get; }
    public Scene Scene { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public SceneLoader Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public SaveStore Save { get; private set; }
    /// <summary>The player's settings (sound, sizes, zoom): the save itself unless the platform keeps them apart,
    /// as the desktop does, so that starting a fresh game keeps them.</summary>
    public IKeyValueStore Settings { get => _settings ?? Save; set => _settings = value; }
    private IKeyValueStore? _settings;
    public FramePhase Phase { get; private set; }
    public IFrameHook? FrameHook { get; set; }
    /// <summary>The wall clock (time away from the game); the system's unless a test sets its own.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>When set, errors in components are rethrown (tests); else they are logged and the frame goes on.</summary>
    public bool ThrowOnError { get; set; }
    public Action<string> Log { get; set; } = Console.Error.WriteLine;
    public int ErrorCount { get; private set; }
    public Exception? LastError { get; private set; }

    /// <summary>Screen size in pixels used by cameras and the UI (the window's, or a fixed one headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>True when a view draws the frames. Work that only feeds the picture (billboards turning, particles
    /// moving) may skip itself when nothing draws; what play reads must never depend on it.</summary>
    public bool Drawn { get; set; }

    /// <summary>The player's size for the whole UI (1 = as laid out); every panel, text and label grows with it.</summary>
    public float UiScale { get => _uiScale; set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f; }
    /// <summary>Text only grows by this on top of the UI's size (the larger-text choice).</summary>
    public float TextScale { get => _textScale; set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; }
    private float _uiScale = 1f, _textScale = 1f;

    public GameHost(SaveStore? save = null, int seed = 1)
    {
        Rng = new Rng(seed);
        Save = save ?? SaveStore.InMemory();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(this);
        _current = this;
    }

    public void MakeCurrent() => _current = this;

    // ---------- services ----------

    public void SetService<T>(T service) where T : class
    {
        int i = ServiceSlot<T>.index;
        if (i >= _services.Length) Array.Resize(ref _services, Math.Max(i + 1, _services.Length * 2));
        _services[i] = service;
    }

    public T GetService<T>() where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service on this host");

    public T? TryGetService<T>() where T : class
    {
        int i = ServiceSlot<T>.index;
        var s = _services;
        // only SetService<T> fills slot i, so what it holds is a T
        return i < s.Length ? System.Runtime.CompilerServices.Unsafe.As<T>(s[i]) : null;
    }

    private static int s_serviceTypes;

    private static class ServiceSlot<T>
    {
        // hosts on other threads (tests) draw numbers too
        public static readonly int index = Interlocked.Increment(ref s_serviceTypes) - 1;
    }

    /// <summary>Engine subsystems (UI events, tweens, cameras) add themselves at their points of the frame.</summary>
    public void AddStage(IFrameStage stage)
    {
        _stages.Add(stage);
        _stages.Sort(static (a, b) => a.Phase.CompareTo(b.Phase));
        _stagesByPhase = BuildStagesByPhase(_stages);
    }

    private static Action<GameHost>[][] BuildStagesByPhase(List<IFrameStage> stages)
    {
        int phases = (int)FramePhase.Removal + 1;
        var byPhase = new Action<GameHost>[phases][];
        for (int p = 0; p < phases; p++)
        {
            var list = new List<Action<GameHost>>();
            foreach (var s in stages) if ((int)s.Phase == p) list.Add(s.Run);
            byPhase[p] = list.ToArray();
        }
        return byPhase;
    }

    public T? GetStage<T>() where T : class, IFrameStage
    {
        for (int i = 0; i < _stages.Count; i++) if (_stages[i] is T t) return t;
        return null;
    }

    private void RunStages(FramePhase phase)
    {
        var stages = _stagesByPhase[(int)phase];
        for (int i = 0; i < stages.Length; i++)
        {
            try { stages[i](this); }
            catch (Exception e) { ReportError(e); }
        }
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of unscaledDelta seconds of real time.</summary>
    public void Frame(double unscaledDelta)
    {
        _current = this;
        var t = Time;
        if (!(unscaledDelta >= 0.0) || double.IsInfinity(unscaledDelta)) unscaledDelta = 0.0;
        t.frameCount++;
        t.unscaledDeltaTime = (float)unscaledDelta;
        t.unscaledTimeAsDouble += unscaledDelta;
        double scaled = unscaledDelta * t.timeScale;
        float dt = (float)scaled;
        t.deltaTime = dt;
        t.timeAsDouble += scaled;

        // 1. input and UI routing
        Phase = FramePhase.Input;
        FrameHook?.PollInput(this);
        Input.BeginFrame();
        RunStages(FramePhase.Input);

        // 2. starts
        Phase = FramePhase.Start;
        Scene.RunStarts();

        // 3. physics steps
        Phase = FramePhase.Physics;
        _physicsAccumulator += dt;
        float fixedDt = t.fixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-6f && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= fixedDt;
            steps++;
            t.physicsStepCount++;
            t.fixedTimeAsDouble += fixedDt;
            t.inPhysicsStep = true;
            t.deltaTime = fixedDt;
            Scene.RunPhysicsStep();
            Physics.Step(fixedDt);
            Routines.ResumePhysics();
            t.inPhysicsStep = false;
            t.deltaTime = dt;
        }
        if (_physicsAccumulator > fixedDt) _physicsAccumulator = fixedDt; // drop what we could not catch up
        if (_physicsAccumulator < 0f) _physicsAccumulator = 0f;

        // 4. frame
        Phase = FramePhase.Frame;
        Scene.RunFrame();

        // 5. routines and scheduled calls
        Phase = FramePhase.Routines;
        Routines.ResumeFrame();
        Scheduler.RunDue();

        // 6. tweens
        Phase = FramePhase.Tweens;
        RunStages(FramePhase.Tweens);

        // 7. late frame
        Phase = FramePhase.LateFrame;
        Scene.RunLateFrame();

        // 8. cameras
        Phase = FramePhase.Cameras;
        RunStages(FramePhase.Cameras);

        // 9. draw
        Phase = FramePhase.Draw;
        RunStages(FramePhase.Draw);
        FrameHook?.Draw(this);

        // 10. end of frame
        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        // 11. removals, then any scene load asked for this frame
        Phase = FramePhase.Removal;
        Scene.ProcessRemovals();
        RunStages(FramePhase.Removal);
        Routines.Compact();
        Scenes.EndOfFrame();
        Phase = FramePhase.Idle;
    }

    internal void OnSceneCleared()
    {
        Physics.Clear();
        for (int i = 0; i < _stages.Count; i++) _stages[i].SceneCleared(this);
    }

    internal void OnObjectParked(SceneObject root)
    {
        for (int i = 0; i < _stages.Count; i++) _stages[i].ObjectParked(this, root);
    }

    /// <summary>Swaps the save store (the desktop's reset); the old one is not disposed.</summary>
    public void ReplaceSave(SaveStore save) => Save = save;

    public void ReportError(Exception e)
    {
        ErrorCount++;
        LastError = e;
        if (ThrowOnError) throw new ComponentException(e);
        Log($"error: {e}");
    }

    public void Dispose()
    {
        // kept objects too: their singletons must not outlive the host
        Scene.Clear(includeKept: true);
        Routines.Clear();
        Scheduler.Clear();
        if (_current == this) _current = null;
    }
}

/// <summary>A stage of an engine subsystem run at one point of the frame.</summary>
public interface IFrameStage
{
    FramePhase Phase { get; }
    void Run(GameHost host);
    void SceneCleared(GameHost host) { }
    /// <summary>A recycled tree was parked for reuse: end what the stage holds on it, as for a removed one.</summary>
    void ObjectParked(GameHost host, SceneObject root) { }
}

public sealed class ComponentException : Exception
{
    public ComponentException(Exception inner) : base(inner.Message, inner) { }
}
