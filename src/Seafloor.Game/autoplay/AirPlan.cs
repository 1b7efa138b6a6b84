using System.Numerics;
using static Seafloor.Game.Autoplay.Ground;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// How far the air carries the diver: whether a trip fits in the life there is, when to fill up before leaving a
/// dome, and the turn back while there is still the air to get there.
/// </summary>
internal sealed class AirPlan
{
    private readonly SceneView _v;
    private bool _retreating;

    // a shot holds the stick but not the air; keep a second's margin for the frames around it
    private const float ShotSeconds = 1f;

    public AirPlan(SceneView view) => _v = view;

    /// <summary>A new scene: the old retreat led to air that is gone.</summary>
    public void Reset() => _retreating = false;

    /// <summary>A retreat to the air when the life left would not carry the diver back, else null.</summary>
    public Intent? Safety()
    {
        var v = _v;
        if (!v.HasLife) return null;
        var pos = v.PlayerPos;
        if (!v.NearestAir(pos, out var centre, out float radius)) return null;
        float outside = MathF.Max(0f, Surface(pos, centre) - radius);
        if (_retreating)
        {
            if (v.Covered && v.Life >= v.MaxLife * 0.95f) _retreating = false;
            else return Intent.Walk(Inside(pos, centre, radius), 0.8f, "back to the air");
        }
        if (!v.Covered && v.Life < LifeToReach(outside) + 10f)
        {
            _retreating = true;
            return Intent.Walk(Inside(pos, centre, radius), 0.8f, "back to the air");
        }
        return null;
    }

    private float LifeToReach(float distance) => Travel(distance) + ShotSeconds * _v.LifeDrain;

    private float Travel(float distance) => distance / _v.WalkSpeed * _v.LifeDrain * 1.15f;

    /// <summary>Whether a trip from the air to a point and a stay there of the given seconds fits in the life the diver has.</summary>
    public bool Affordable(Vector3 point, float stay)
    {
        var v = _v;
        if (!v.HasLife || !v.NearestAir(point, out var c, out float r)) return true;
        float outside = MathF.Max(0f, Surface(point, c) - r);
        if (outside <= 0.01f) return true;
        float need = Travel(outside) * 2f + (ShotSeconds + stay) * v.LifeDrain + 10f;
        return need < v.MaxLife;
    }

    /// <summary>Before leaving the air for a point, stand until life is up to what the trip needs.</summary>
    public bool MustRefill(Vector3 point, float stay)
    {
        var v = _v;
        if (!v.HasLife || !v.Covered || !v.NearestAir(point, out var c, out float r)) return false;
        float outside = MathF.Max(0f, Surface(point, c) - r);
        if (outside <= 0.01f) return false;
        return v.Life < MathF.Min(v.MaxLife * 0.98f, Travel(outside) * 2f + (ShotSeconds + stay) * v.LifeDrain + 10f);
    }

    private static Vector3 Inside(Vector3 pos, Vector3 centre, float radius)
    {
        var up = Vector3.Normalize(centre);
        var d = Tangent(pos - centre, up);
        float len = d.Length();
        if (len < 0.01f) return centre;
        float keep = MathF.Max(0f, MathF.Min(len, radius - 2.5f));
        return centre + d / len * keep;
    }
}
