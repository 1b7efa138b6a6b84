using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Toolkit;

/// <summary>The six border markers of a level; only one axis of each marker's position counts.</summary>
public sealed class Limits
{
    public Transform leftBorder = null!, rightBorder = null!;
    public Transform forwardBorder = null!, backBorder = null!;
    public Transform upBorder = null!, downBorder = null!;
}

/// <summary>A box spanned by border markers that clamps, samples and maps positions.</summary>
public sealed class LevelBounds : Component
{
    public List<Transform> limiters = new();
    public Limits allLimits = new();
    public Color colrMain = Color.White;

    private float L => allLimits.leftBorder.position.X;
    private float R => allLimits.rightBorder.position.X;
    private float D => allLimits.downBorder.position.Y;
    private float U => allLimits.upBorder.position.Y;
    private float B => allLimits.backBorder.position.Z;
    private float F => allLimits.forwardBorder.position.Z;

    public Vector3 GetCenterPos() => GroupCentre.Of(limiters);

    public Vector3 GivePosition(Vector3 currentPos)
    {
        currentPos.X = Clamp(currentPos.X, L, R);
        currentPos.Y = Clamp(currentPos.Y, D, U);
        currentPos.Z = Clamp(currentPos.Z, B, F);
        return currentPos;
    }

    // lower border first, then the upper: with swapped borders the upper one wins
    private static float Clamp(float v, float lower, float upper)
    {
        if (v < lower) v = lower;
        if (v > upper) v = upper;
        return v;
    }

    public Vector3 GetRandomPos() => new(Rng.Range(L, R), 0f, Rng.Range(B, F));

    public Vector3 GiveWorldPos(Vector2 drawPosition)
    {
        float d = D, b = B;
        return new Vector3((R + L) * 0.5f, drawPosition.Y * (U - d) + d, drawPosition.X * (F - b) + b);
    }

    /// <summary>Normalised height and depth; an axis whose two borders coincide maps to 0 instead of dividing by zero.</summary>
    public Vector3 provideLocalCoordinates(Transform thisTransform)
    {
        var p = thisTransform.position;
        return new Vector3(0f, Normalise(p.Y, D, U), Normalise(p.Z, B, F));
    }

    private static float Normalise(float v, float lower, float upper)
    {
        float span = upper - lower;
        return span == 0f ? 0f : (v - lower) / span;
    }
}

/// <summary>Draws a box in the scene editor only; the game draws nothing for it.</summary>
public sealed class GizDraw : Component
{
    public Color cl = Color.White;
    public Vector3 halfExtents = Vector3.One;
    public Vector3 center = Vector3.Zero;
}
