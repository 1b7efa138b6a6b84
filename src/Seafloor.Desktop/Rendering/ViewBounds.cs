using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// What the camera can see this frame: the four sides of the view and, when a planet's floor is drawn, a ball the
/// floor covers all round, which hides whatever lies wholly behind its horizon. Tests a ball (a centre and a reach) in engine space; a ball it
/// calls out of sight has no pixel on the screen.
/// </summary>
public struct ViewBounds
{
    private Vector3 _eye, _top, _bottom, _left, _right, _toCentre, _centre;
    private float _slack, _horizonCos, _horizonPlane;

    /// <param name="slack">more than the eye may move after this (the view's shake)</param>
    /// <param name="occluderCentre">the centre of a ball the drawn floor covers all round</param>
    /// <param name="occluder">that ball's radius, or 0 for none</param>
    public ViewBounds(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float slack, Vector3 occluderCentre, float occluder)
    {
        _eye = eye;
        _slack = slack;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        float a = fieldOfView * MathF.PI / 360f, b = MathF.Atan(MathF.Tan(a) * aspect);
        (float sa, float ca) = MathF.SinCos(a);
        (float sb, float cb) = MathF.SinCos(b);
        _top = u * ca - f * sa;
        _bottom = -u * ca - f * sa;
        _right = r * cb - f * sb;
        _left = -r * cb - f * sb;
        _centre = occluderCentre;
        float d = (eye - occluderCentre).Length();
        occluder -= slack;
        _horizonCos = 2f;
        _toCentre = default;
        _horizonPlane = 0f;
        if (occluder > 0f && d > occluder * 1.001f)
        {
            _toCentre = (occluderCentre - eye) / d;
            _horizonCos = MathF.Sqrt(1f - occluder * occluder / (d * d));
            // where the circle of the horizon lies along the line to the centre
            _horizonPlane = d - occluder * occluder / d;
        }
    }

    /// <summary>Whether the ball lies wholly outside the view or wholly behind the planet's horizon.</summary>
    public readonly bool OutOfSight(Vector3 centre, float reach)
    {
        var to = centre - _eye;
        reach += _slack;
        if (Vector3.Dot(to, _top) > reach || Vector3.Dot(to, _bottom) > reach || Vector3.Dot(to, _left) > reach || Vector3.Dot(to, _right) > reach) return true;
        if (_horizonCos > 1f) return false;
        float dist = to.Length();
        if (dist <= reach) return false;
        // past the horizon's circle and inside the cone the planet hides: its angle off the centre plus its own
        // half-angle within the planet's
        float along = Vector3.Dot(to, _toCentre);
        if (along - reach < _horizonPlane) return false;
        float cosOff = along / dist, sinBall = reach / dist;
        float sinOff = MathF.Sqrt(MathF.Max(0f, 1f - cosOff * cosOff)), cosBall = MathF.Sqrt(1f - sinBall * sinBall);
        return cosOff * cosBall - sinOff * sinBall >= _horizonCos;
    }
}
