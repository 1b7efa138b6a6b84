using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Desktop.Platform;

/// <summary>Haptics on a desktop: a short, small shake of the view. Off while vibration is off (the game's "IsVibrateOn").</summary>
public sealed class ShakeHaptics : IHaptics
{
    public const string VibrateKey = Seafloor.Game.Core.PlayerSettings.VibrationOffKey;
    private readonly GameHost _host;
    private double _until;
    private float _strength;

    public ShakeHaptics(GameHost host) { _host = host; }

    /// <summary>Forces vibration on or off; null follows the save's setting.</summary>
    public bool? IsVibrateOn { get; set; }

    // the game stores 1 for off, and nothing until the player first turns it off
    public bool Enabled => IsVibrateOn ?? _host.Settings.GetInt(VibrateKey, 0) == 0;

    public void Vibrate(int milliseconds) => Start(milliseconds, 0.12f);
    public void PopTick() => Start(40, 0.05f);
    public void PeekTick() => Start(25, 0.035f);
    public void DefaultVibration() => Start(300, 0.12f);
    public void Cancel() => _until = 0.0;

    private void Start(int ms, float strength)
    {
        if (!Enabled || ms <= 0) return;
        double end = _host.Time.unscaledTimeAsDouble + ms / 1000.0;
        if (end > _until) _until = end;
        _strength = MathF.Max(strength, _host.Time.unscaledTimeAsDouble < _until ? _strength : 0f);
    }

    public bool IsShaking => _host.Time.unscaledTimeAsDouble < _until;

    /// <summary>This frame's offset of the view, world units.</summary>
    public Vector3 Offset()
    {
        double now = _host.Time.unscaledTimeAsDouble;
        if (now >= _until || !Enabled) return Vector3.Zero;
        float fade = Math.Clamp((float)(_until - now) * 8f, 0f, 1f);
        // the wobble's phase only, kept small so it stays smooth however long the game has run
        float t = (float)(now % 60.0);
        float s = _strength * fade;
        return new Vector3(MathF.Sin(t * 91f) * s, MathF.Sin(t * 77f + 1.3f) * s, MathF.Sin(t * 83f + 2.1f) * s * 0.5f);
    }
}
