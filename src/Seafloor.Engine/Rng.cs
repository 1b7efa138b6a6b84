using System.Numerics;

namespace Seafloor.Engine;

/// <summary>The host's random source. Seedable so tests and reports repeat exactly.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(int seed) { Seed(seed); }

    public void Seed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
    }

    private ulong Next()
    {
        // xorshift64*: tiny, fast and good enough for gameplay
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => FromBits(Next(), min, max);

    /// <summary>Maps a raw draw onto [min, max]: the lowest draw gives min and the highest gives max, exactly.</summary>
    internal static float FromBits(ulong raw, float min, float max)
    {
        // 24 bits over 2^24 - 1 steps, so t reaches 0 and 1
        float t = (raw >> 40) / 16777215f;
        // the two-sided lerp lands on max at t = 1, where min + (max - min) * t can round past it
        float v = min * (1f - t) + max * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
            if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
        }
    }
}
