/*
 * Turns a site into a centre and a reach by measuring the trigger volume the scene view finds for
 * it, and keeps one answer per site, stamped with the look it was measured in.
 */
using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Game.Autoplay;

/// <summary>Where to stand for each site: inside its trigger volume, with a margin; worked out once per look.</summary>
internal sealed class StandingPlaces
{
    private readonly SceneView _v;
    private readonly List<(SceneObject at, int look, Vector3 centre, float reach)> _reaches = new();

    public StandingPlaces(SceneView view) => _v = view;

    /// <summary>A new scene: its sites are other objects.</summary>
    public void Clear() => _reaches.Clear();

    public void Reach(SceneObject at, out Vector3 centre, out float reach)
    {
        int look = _v.Look;
        int i = 0;
        while (i < _reaches.Count && _reaches[i].at != at) i++;
        if (i < _reaches.Count && _reaches[i].look == look) { (_, _, centre, reach) = _reaches[i]; return; }
        StandingPlace(at, out centre, out reach);
        // An entry from an earlier look is overwritten in place, so the list grows only with new
        // sites.
        if (i < _reaches.Count) _reaches[i] = (at, look, centre, reach);
        else _reaches.Add((at, look, centre, reach));
    }

    private void StandingPlace(SceneObject at, out Vector3 centre, out float reach)
    {
        _v.VolumeOf(at, out var s, out var box);
        if (s != null)
        {
            centre = s.transform.TransformPoint(s.center);
            // Radius 2 at scale 1.5 gives 3 - 0.6 = 2.4; radius 0.8 at scale 1 would give 0.2 and
            // is raised to 0.5.
            reach = MathF.Max(0.5f, s.radius * MathF.Abs(s.transform.lossyScale.X) - 0.6f);
            return;
        }
        if (box != null)
        {
            centre = box.transform.TransformPoint(box.center);
            var sc = box.transform.lossyScale;
            // The shorter ground side sets the reach: 4 by 3 unscaled gives 1.5 - 0.6 = 0.9.
            reach = MathF.Max(0.4f, MathF.Min(box.size.X * MathF.Abs(sc.X), box.size.Z * MathF.Abs(sc.Z)) * 0.5f - 0.6f);
            return;
        }
        centre = at.transform.position;
        reach = 1.2f;
    }
}
