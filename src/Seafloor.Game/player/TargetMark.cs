using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Game.Player;

/// <summary>
/// A ring on the sand under what the diver works on, from the moment it is his target; every strike makes it jump,
/// so work shows before the first pieces fly into the bag. The ring only draws (no collider, nothing reads it): a host
/// that draws nothing leaves it be.
/// </summary>
[PictureOnly]
public sealed class TargetMark : Component
{
    public FirstPersonController? diver;
    public SceneObject? ring;
    /// <summary>The ring's size per unit of the target's own scale.</summary>
    public float size = 1.6f;
    public float pulseSeconds = 0.25f;
    public float pulseGrow = 0.35f;

    private float _pulseLeft;

    /// <summary>A strike landed on the target.</summary>
    public void Pulse() => _pulseLeft = pulseSeconds;

    protected override void OnLateFrame()
    {
        var target = diver?.target;
        if (ring == null) return;
        bool show = target != null && diver is { die: false };
        if (ring.activeSelf != show) ring.SetActive(show);
        if (!show) { _pulseLeft = 0f; return; }
        var t = target!.transform;
        var up = Vector3.Normalize(t.position);
        ring.transform.SetPositionAndRotation(t.position + up * 0.06f, t.rotation);
        float grow = 1f;
        if (_pulseLeft > 0f)
        {
            _pulseLeft -= Time.deltaTime;
            float k = MathF.Max(0f, _pulseLeft) / pulseSeconds;
            grow += pulseGrow * MathF.Sin(k * MathF.PI);
        }
        float s = size * t.lossyScale.X * grow;
        ring.transform.localScale = new Vector3(s, 1f, s);
    }
}
