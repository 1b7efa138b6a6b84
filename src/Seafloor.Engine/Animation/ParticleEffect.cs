using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Engine.Animation;

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float size;
    public Color color;
}

/// <summary>A burst or stream of simple particles, simulated in world space.</summary>
public sealed class ParticleEffect : Component
{
    public float duration = 1f;
    public bool loop;
    public bool playOnStart;
    /// <summary>Hide the object when the effect has finished.</summary>
    public bool hideWhenFinished;
    /// <summary>Remove the object when the effect has finished.</summary>
    public bool removeWhenFinished;
    public int burstCount = 20;
    public float ratePerSecond;
    public int maxParticles = 64;
    public float startSpeed = 3f;
    public float startLifetime = 0.8f;
    public float startSize = 0.2f;
    public Color color = Color.White;
    public Vector3 gravity;

    public bool isPlaying { get; private set; }

    public void Play() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public int particleCount => throw new NotImplementedException();
    /// <summary>Copies the live particles into buffer; returns the count.</summary>
    public int GetParticles(Particle[] buffer) => throw new NotImplementedException();
    public void SetParticles(Particle[] buffer, int count) => throw new NotImplementedException();
}
