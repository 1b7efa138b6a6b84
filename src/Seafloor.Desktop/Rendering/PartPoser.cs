using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Poses model parts by role from the current clip's name and normalised time. A clip whose name holds "work" swings
/// the tool (shown only then) with its strike at 0.55; "walk" or "run" swings arms and legs; "idle" (or no clip) breathes;
/// a machine's "turn" turns its wheels and a gate's "open" swings its doors.
/// </summary>
public static class PartPoser
{
    /// <summary>The extra local transform of a part with this role; false when the part is hidden now.</summary>
    public static bool Pose(string role, string? clip, float normalizedTime, float time, out Matrix4x4 pose)
    {
        pose = Matrix4x4.Identity;
        if (role.Length == 0) return true;
        float phase = normalizedTime - MathF.Floor(normalizedTime);
        bool working = clip != null && clip.Contains("work", StringComparison.OrdinalIgnoreCase);
        bool walking = clip != null && (clip.Contains("walk", StringComparison.OrdinalIgnoreCase) || clip.Contains("run", StringComparison.OrdinalIgnoreCase));
        float walkSwing = walking ? MathF.Sin(phase * MathF.Tau) : 0f;
        switch (role)
        {
            case "tool":
                if (!working) return false;
                pose = Matrix4x4.CreateRotationX(WorkSwing(phase));
                return true;
            case "armR":
                pose = Matrix4x4.CreateRotationX(working ? WorkSwing(phase) : walkSwing * 0.6f);
                return true;
            case "armL":
                pose = Matrix4x4.CreateRotationX(-walkSwing * 0.6f);
                return true;
            case "legL":
                pose = Matrix4x4.CreateRotationX(walkSwing * 0.5f);
                return true;
            case "legR":
                pose = Matrix4x4.CreateRotationX(-walkSwing * 0.5f);
                return true;
            case "body":
                float bob = walking ? MathF.Abs(walkSwing) * 0.06f : MathF.Sin(time * 2f) * 0.02f;
                pose = Matrix4x4.CreateTranslation(0, bob, 0);
                return true;
            case "spin":
                pose = Matrix4x4.CreateRotationY(time * 2f);
                return true;
            case "wheel":
                // a machine's wheel turns about its own X axis, and only while the machine runs (its clip plays)
                if (clip != null) pose = Matrix4x4.CreateRotationX(time * 2.5f);
                return true;
            case "doorL":
            case "doorR":
                // shut until the clip "open" plays, then swung inward and held
                if (clip != null && clip.Contains("open", StringComparison.OrdinalIgnoreCase))
                {
                    float t = MathF.Min(1f, normalizedTime);
                    float swing = DoorOpenAngle * t * t * (3f - 2f * t);
                    pose = Matrix4x4.CreateRotationY(role == "doorL" ? -swing : swing);
                }
                return true;
            case "shell":
                // the lid breathes open and shut
                pose = Matrix4x4.CreateRotationX(0.3f * (MathF.Sin(time * 0.9f) - 1f));
                return true;
            case "bob":
                pose = Matrix4x4.CreateTranslation(0, MathF.Sin(time * 1.5f) * 0.1f, 0);
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// The whole model's pose: a slow float while idle, a forward lean and bob while swimming, a slump to the sand when
    /// the clip is "die" (about the feet, over its first 60 %).
    /// </summary>
    public static Matrix4x4 Root(string? clip, float normalizedTime, float time)
    {
        if (clip == null) return Matrix4x4.CreateTranslation(0, 0.04f + MathF.Sin(time * 1.6f) * 0.04f, 0);
        // machines and doors stay where they stand; only their parts move
        if (clip is "turn" or "open") return Matrix4x4.Identity;
        if (clip.Contains("die", StringComparison.OrdinalIgnoreCase))
        {
            float t = MathF.Min(1f, normalizedTime / 0.6f);
            float ease = t * t * (3f - 2f * t);
            // the diver sags to its knees and tips forward
            return Matrix4x4.CreateRotationX(ease * 1.25f) * Matrix4x4.CreateTranslation(0, 0.05f - ease * 0.1f, 0);
        }
        float phase = normalizedTime - MathF.Floor(normalizedTime);
        if (clip.Contains("walk", StringComparison.OrdinalIgnoreCase) || clip.Contains("run", StringComparison.OrdinalIgnoreCase))
            return Matrix4x4.CreateRotationX(0.22f) * Matrix4x4.CreateTranslation(0, 0.12f + MathF.Abs(MathF.Sin(phase * MathF.Tau)) * 0.06f, 0);
        if (clip.Contains("work", StringComparison.OrdinalIgnoreCase))
            return Matrix4x4.CreateRotationX(0.12f * MathF.Sin(phase * MathF.Tau)) * Matrix4x4.CreateTranslation(0, 0.03f, 0);
        return Matrix4x4.CreateTranslation(0, 0.06f + MathF.Sin(time * 1.6f) * 0.05f, 0);
    }

    /// <summary>How far a gate's door leaf swings once open (radians).</summary>
    public const float DoorOpenAngle = 1.75f;

    /// <summary>Raise the tool, strike at 0.55, recover.</summary>
    public static float WorkSwing(float phase)
    {
        const float strike = 0.55f;
        float a = phase < strike ? -1.4f * (phase / strike) : -1.4f + 2.0f * MathF.Min(1f, (phase - strike) / 0.12f);
        if (phase > strike + 0.12f) a = 0.6f * (1f - (phase - strike - 0.12f) / (1f - strike - 0.12f));
        return a;
    }
}
