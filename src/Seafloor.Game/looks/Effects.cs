using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Looks;

/// <summary>The settings of one particle effect; fields left alone keep the effect's own defaults.</summary>
public sealed class EffectPreset
{
    public float duration = 1f;
    public bool loop, playOnStart, playOnEnable, hideWhenFinished, removeWhenFinished;
    public int burstCount = 20;
    public float ratePerSecond;
    public float startSpeed = 3f;
    public float startLifetime = 0.8f;
    public float startSize = 0.2f;
    public float spread = 0.6f;
    public int maxParticles = 64;
    public System.Numerics.Vector3 gravity;
    public Color color = Color.White;

    /// <summary>Adds the effect to o, in the given colour or the preset's.</summary>
    public ParticleEffect AddTo(SceneObject o, Color? tint = null)
    {
        var p = o.AddComponent<ParticleEffect>();
        p.duration = duration;
        p.loop = loop;
        p.playOnStart = playOnStart;
        p.playOnEnable = playOnEnable;
        p.hideWhenFinished = hideWhenFinished;
        p.removeWhenFinished = removeWhenFinished;
        p.burstCount = burstCount;
        p.ratePerSecond = ratePerSecond;
        p.startSpeed = startSpeed;
        p.startLifetime = startLifetime;
        p.startSize = startSize;
        p.spread = spread;
        p.maxParticles = maxParticles;
        p.gravity = gravity;
        p.color = tint ?? color;
        return p;
    }
}

/// <summary>The game's particle effects by name.</summary>
public static class Effects
{
    /// <summary>A buy or an unlock: one burst that removes itself.</summary>
    public static readonly EffectPreset Burst = new() { playOnStart = true, removeWhenFinished = true, burstCount = 30, startSpeed = 5f };

    /// <summary>A harvestable's hit, in its kind's colour.</summary>
    public static readonly EffectPreset Blast = new() { hideWhenFinished = true, duration = 0.5f, burstCount = 14, startSpeed = 2.5f, startLifetime = 0.5f, startSize = 0.15f };

    /// <summary>Sand kicked up with every hit, low and slow beside the bright pieces.</summary>
    public static readonly EffectPreset SandPuff = new()
    {
        playOnEnable = true, duration = 0.4f, burstCount = 10, startSpeed = 1.2f, startLifetime = 0.9f, startSize = 0.22f, spread = 0.9f,
        gravity = new(0, -1.5f, 0), maxParticles = 16, color = Look.Sand.color,
    };

    /// <summary>Air rising from the diver's helmet.</summary>
    public static readonly EffectPreset HelmetBubbles = new()
    {
        playOnStart = true, loop = true, duration = 2f, burstCount = 1, ratePerSecond = 2.5f, startSpeed = 0.9f, startLifetime = 2.2f,
        startSize = 0.08f, spread = 0.2f, gravity = new(0, 0.6f, 0), maxParticles = 12, color = new Color(0.75f, 0.92f, 1f, 0.8f),
    };

    /// <summary>The glint of a pearl in its open shell.</summary>
    public static readonly EffectPreset PearlGlint = new()
    {
        playOnStart = true, loop = true, duration = 1.5f, burstCount = 1, ratePerSecond = 1.5f, startSpeed = 0.35f, startLifetime = 1f,
        startSize = 0.07f, maxParticles = 6, color = new Color(1f, 0.97f, 0.9f),
    };

    /// <summary>The steady glow over an unlocked site.</summary>
    public static readonly EffectPreset SiteGlow = new() { playOnStart = true, loop = true, burstCount = 0, ratePerSecond = 6f, startSpeed = 0.8f, startLifetime = 1.2f, startSize = 0.15f };

    /// <summary>A site's one-off sparkle.</summary>
    public static readonly EffectPreset SiteSparkle = new() { playOnStart = true, burstCount = 30, startSpeed = 4f, startLifetime = 1.2f, startSize = 0.15f };

    /// <summary>Over the diver while the air runs low.</summary>
    public static readonly EffectPreset AirWarning = new()
    {
        playOnStart = true, loop = true, burstCount = 4, ratePerSecond = 14f, startSpeed = 1.4f, startLifetime = 1.1f, startSize = 0.12f,
        spread = 0.35f, color = new Color(1f, 0.55f, 0.5f, 0.9f),
    };

    /// <summary>The gate breaking open.</summary>
    public static readonly EffectPreset GateOpen = new()
    {
        playOnStart = true, hideWhenFinished = true, burstCount = 48, startSpeed = 5f, startLifetime = 1.2f, startSize = 0.25f, spread = 1f,
        color = Look.BarrelColor,
    };
}
