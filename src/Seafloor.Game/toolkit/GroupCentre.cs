/*
 * Finds the middle of a group by growing a minimum and a maximum corner over its points and
 * halving their sum. The two overloads apply the same rule to transforms and to plain vectors, so
 * a change to one belongs in both.
 */
using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Game.Toolkit;

/// <summary>The centre of a group of points: the point itself for one, else the middle of their axis-aligned box.</summary>
internal static class GroupCentre
{
    public static Vector3 Of(List<Transform> targets)
    {
        // An empty group gives the origin, which callers cannot tell from a real centre there.
        if (targets.Count == 0) return Vector3.Zero;
        var min = targets[0].position;
        var max = min;
        for (int i = 1; i < targets.Count; i++)
        {
            var p = targets[i].position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return targets.Count == 1 ? min : (min + max) * 0.5f;
    }

    public static Vector3 Of(List<Vector3> points)
    {
        if (points.Count == 0) return Vector3.Zero;
        var min = points[0];
        var max = min;
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        // Only the extremes count: X values 0, 1 and 10 give 5, not their mean.
        return points.Count == 1 ? min : (min + max) * 0.5f;
    }
}
