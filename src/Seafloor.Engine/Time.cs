namespace Seafloor.Engine;

/// <summary>Frame timing of one host.</summary>
public sealed class Time
{
    /// <summary>Scaled time of this frame (inside a physics step: the fixed step).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float timeScale { get; set; } = 1f;

    // the clocks are summed in double: a float sum drifts within hours and stops at 2^19 s, when a frame's
    // time falls below half its last digit
    /// <summary>Scaled time since the host started; what timers, routines and removals are due by.</summary>
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Scaled time at the current physics step.</summary>
    public double fixedTimeAsDouble { get; internal set; }

    /// <summary>Scaled time since the host started, as a float for callers that need one (coarse after days).</summary>
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;

    public int frameCount { get; internal set; }
    public long physicsStepCount { get; internal set; }
    /// <summary>Frames per second the desktop loop aims for; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;
    public bool inPhysicsStep { get; internal set; }
    public const int MaxPhysicsStepsPerFrame = 8;
}
