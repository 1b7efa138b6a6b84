namespace Seafloor.Engine;

/// <summary>Frame timing of one host.</summary>
public sealed class Time
{
    /// <summary>Scaled time of this frame (inside a physics step: the fixed step).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float timeScale { get; set; } = 1f;
    /// <summary>Scaled time since the host started.</summary>
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    /// <summary>Scaled time at the current physics step.</summary>
    public float fixedTime { get; internal set; }
    public int frameCount { get; internal set; }
    public long physicsStepCount { get; internal set; }
    /// <summary>Frames per second the desktop loop aims for; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;
    public bool inPhysicsStep { get; internal set; }
    public const int MaxPhysicsStepsPerFrame = 8;
}
