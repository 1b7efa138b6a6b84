using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Poses model parts by role from the current clip's name and normalised time. A clip whose name holds "work" swings
/// the tool (shown only then) with its strike at 0.55; "walk" or "run" swings arms and legs; "idle" (or no clip) breathes.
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
            case "bob":
                pose = Matrix4x4.CreateTranslation(0, MathF.Sin(time * 1.5f) * 0.1f, 0);
                return true;
            default:
                return true;
        }
    }

    /// <summary>Raise the tool, strike at 0.55, recover.</summary>
    public static float WorkSwing(float phase)
    {
        const float strike = 0.55f;
        float a = phase < strike ? -1.4f * (phase / strike) : -1.4f + 2.0f * MathF.Min(1f, (phase - strike) / 0.12f);
        if (phase > strike + 0.12f) a = 0.6f * (1f - (phase - strike - 0.12f) / (1f - strike - 0.12f));
        return a;
    }
}
