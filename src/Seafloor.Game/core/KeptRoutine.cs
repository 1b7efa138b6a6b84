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

/// <summary><see cref="Extensions.Wait"/> that a component keeps: the action after the next physics step plus delay seconds of scaled time.</summary>
public sealed class DelayedAction : KeptRoutine
{
    private readonly Component _owner;
    private readonly Action _action;
    private float _delay;

    public DelayedAction(Component owner, Action action)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _action = action ?? throw new ArgumentNullException(nameof(action));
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
