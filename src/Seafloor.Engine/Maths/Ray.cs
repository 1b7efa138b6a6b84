/*
 * Pairs an origin with a normalised direction, so GetPoint's distance is a true length; a
 * near-zero direction becomes zero and keeps GetPoint at the origin.
 */
using System.Numerics;

namespace Seafloor.Engine.Maths;

public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = MathX.SafeNormalize(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
