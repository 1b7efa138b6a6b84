using System.Reflection;
using System.Runtime.CompilerServices;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine;

/// <summary>Behaviour attached to a scene object; the host calls the virtual hooks at fixed moments of the frame.</summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool createdCalled;
    internal bool started;
    internal bool enabledCalled;
    internal HookFlags hooks;
    // taken once: looking a component up by a sealed type compares this instead of asking the runtime each time
    internal readonly Type exactType;

    protected Component() { exactType = GetType(); }

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public string name => sceneObject.name;
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    // small and read in nearly every hook: inlined, each costs its loads and no call
    public Scene Scene { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => sceneObject.Scene ?? NotInScene(); }
    public GameHost Host { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => Scene.Host; }
    public Time Time { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => Host.Time; }
    public Rng Rng => Host.Rng;
    public Seafloor.Engine.Input.InputState Input => Host.Input;
    public PhysicsWorld Physics => Host.Physics;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (hooks != HookFlags.None) sceneObject?.Scene?.RunnableChanged();
            if (value && createdCalled && !started) sceneObject?.Scene?.MayStart();
            sceneObject?.Scene?.ComponentEnabledChanged(this);
        }
    }

    // apart, so the getter above stays small enough to be inlined into every component's frame
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Scene NotInScene() => throw new InvalidOperationException($"'{name}' is not in a scene.");

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled { [MethodImpl(MethodImplOptions.AggressiveInlining)] get => _enabled && sceneObject != null && sceneObject.ActiveInHierarchy && !sceneObject.removed; }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => sceneObject.tag == t;

    protected internal virtual void OnCreate() { }
    // the engine's own components: what they would otherwise make the first time they show, made as the build ends
    internal virtual void ReadyAtBuild() { }
    // the tree was removed for good: the component's own lists go back to the shelf
    internal virtual void GiveBackLists() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerStaying(Collider other) { }
    protected internal virtual void OnTriggerLeft(Collider other) { }
    protected internal virtual void OnContactBegan(Contact contact) { }
    protected internal virtual void OnRemove() { }

    /// <summary>Runs the routine's first step now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps) => Host.Routines.Start(this, steps);

    /// <summary>Starts steps on a handle the caller keeps (ending its earlier run), so a repeated routine allocates nothing.</summary>
    public Routine StartRoutine(Routine handle, IEnumerator<Wait?> steps)
    {
        ArgumentNullException.ThrowIfNull(handle);
        return Host.Routines.Start(this, steps, handle);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Host.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls action once after delay seconds of scaled time.</summary>
    public ScheduledCall Schedule(float delay, Action action) => Host.Scheduler.Schedule(this, delay, -1f, action);

    /// <summary>Calls action after firstDelay, then every interval seconds of scaled time.</summary>
    public ScheduledCall Repeat(float firstDelay, float interval, Action action) => Host.Scheduler.Schedule(this, firstDelay, interval, action);

    /// <summary>
    /// A call of action made now and not started: <see cref="ScheduledCall.Restart"/> starts it (once, or every interval
    /// after the first delay), as <see cref="Schedule"/> or <see cref="Repeat"/> would. Made at a build, so starting it in
    /// play makes nothing.
    /// </summary>
    public ScheduledCall Unstarted(Action action, float interval = -1f) => Host.Scheduler.Unstarted(this, interval, action);

    public void CancelScheduled(ScheduledCall? call) => call?.Cancel();
    public void CancelAllScheduled() => Host.Scheduler.CancelAll(this);

    /// <summary>True when the type replaces the hook of that name and parameters.</summary>
    internal static bool Overrides(Type type, string method, Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    // its hooks only feed the picture: skipped while nothing draws
    PictureOnly = 8,
}
