namespace Seafloor.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    PhysicsStep,
    Until,
}

/// <summary>What a routine waits for. A struct, so yielding allocates nothing; <c>null</c> means the next frame.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind; Duration = duration; Condition = condition;
    }

    /// <summary>Seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f, null);
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));
}
