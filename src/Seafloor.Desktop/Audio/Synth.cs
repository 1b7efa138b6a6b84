/*
 * Builds each sound as an array of float samples, nominally between -1 and 1, at one shared sample
 * rate. Make picks a recipe by clip name; the recipes join or layer small pieces from Tone, Noise,
 * Whoosh and Silence through Concat and Mix, while Music writes its whole loop itself. ToPcm16
 * then turns finished samples into 16-bit values. Nothing is kept between calls, and the random
 * parts take a seed, so the same name and seed give the same sound.
 */
namespace Seafloor.Desktop.Audio;

/// <summary>The game's sounds, made from sine, square and noise at start: nothing to ship, nothing to load.</summary>
public static class Synth
{
    /// <summary>
    /// Samples per second. Lengths are given in seconds and multiplied by this, so changing it
    /// alters array sizes but not pitch or duration.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Must stay in step with the switch in Make: a name listed here without a case there makes
    /// Make throw.
    /// </summary>
    public static readonly string[] ClipNames =
        ["click", "cut", "coin", "upgrade", "no_money", "swing", "level_up", "level_complete", "level_fail", "low_air", "music"];

    /// <summary>Other names the game uses for a clip made above.</summary>
    public static readonly (string alias, string clip)[] Aliases = [("nomoney", "no_money")];

    /// <summary>Whether a clip of this name is made (an alias counts).</summary>
    public static bool Makes(string name) => Array.IndexOf(ClipNames, name) >= 0 || Array.Exists(Aliases, a => a.alias == name);

    /// <summary>
    /// Takes clip names only; an alias must be turned into its clip first, or the last case throws.
    /// The seed matters only to "cut", "swing" and "music".
    /// </summary>
    public static float[] Make(string name, int seed = 7) => name switch
    {
        "click" => Tone(1800, 0.025f, 0.5f, decay: 160f),
        "cut" => Mix(Noise(0.09f, 0.5f, seed, decay: 40f, smooth: 0.35f), Tone(120, 0.12f, 0.6f, decay: 30f)),
        "coin" => Concat(Tone(988, 0.06f, 0.35f, square: true, decay: 10f), Tone(1319, 0.22f, 0.35f, square: true, decay: 14f)),
        "upgrade" => Concat(Tone(523, 0.07f, 0.35f, decay: 8f), Tone(659, 0.07f, 0.35f, decay: 8f), Tone(784, 0.07f, 0.35f, decay: 8f), Tone(1047, 0.25f, 0.4f, decay: 9f)),
        "no_money" => Concat(Tone(220, 0.12f, 0.35f, square: true, decay: 6f), Silence(0.04f), Tone(175, 0.2f, 0.35f, square: true, decay: 6f)),
        "swing" => Whoosh(0.22f, 0.45f, seed),
        "level_up" => Concat(Tone(392, 0.09f, 0.35f, decay: 6f), Tone(523, 0.09f, 0.35f, decay: 6f), Tone(659, 0.09f, 0.35f, decay: 6f), Tone(784, 0.35f, 0.4f, decay: 5f)),
        "level_complete" => Concat(Tone(523, 0.12f, 0.35f, decay: 4f), Tone(659, 0.12f, 0.35f, decay: 4f), Tone(784, 0.12f, 0.35f, decay: 4f), Mix(Tone(1047, 0.6f, 0.3f, decay: 3f), Tone(784, 0.6f, 0.2f, decay: 3f))),
        "level_fail" => Concat(Tone(392, 0.18f, 0.35f, decay: 4f), Tone(330, 0.18f, 0.35f, decay: 4f), Tone(262, 0.5f, 0.35f, decay: 3f)),
        "low_air" => Concat(Tone(880, 0.09f, 0.3f, decay: 12f), Silence(0.07f), Tone(880, 0.09f, 0.3f, decay: 12f), Silence(0.07f), Tone(660, 0.16f, 0.3f, decay: 10f)),
        "music" => Music(seed),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    /// <summary>
    /// Clamps while the value is still an int, because a cast straight to short would wrap: 1.5
    /// becomes 49150 and is held at 32767 instead of turning negative.
    /// </summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32767, 32767);
        return pcm;
    }

    /// <summary>
    /// The length is cut down to whole samples, so 0.025 seconds gives 1102.
    /// </summary>
    private static float[] Tone(float freq, float seconds, float amp, bool square = false, float decay = 0f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ph = MathF.Sin(MathF.Tau * freq * t);
            // a softened square: less harsh than a real one
            float w = square ? MathF.Tanh(ph * 3f) * 0.7f : ph;
            s[i] = w * amp * Envelope(i, n, decay);
        }
        return s;
    }

    /// <summary>
    /// Fades in over 4 ms and out over the last 10 ms, so that a piece starts at zero and ends
    /// close to it and joined pieces do not click. A decay of zero or less keeps the level flat
    /// between the fades; 160 leaves about a fifth after 10 ms.
    /// </summary>
    private static float Envelope(int i, int n, float decay)
    {
        float attack = Math.Min(1f, i / (Rate * 0.004f));
        float release = Math.Min(1f, (n - i) / (Rate * 0.01f));
        float d = decay > 0 ? MathF.Exp(-decay * i / Rate) : 1f;
        return attack * release * d;
    }

    private static float[] Noise(float seconds, float amp, int seed, float decay, float smooth)
    {
        var rng = new Random(seed);
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            // Moves y part of the way to a fresh random value, which is a simple low-pass filter:
            // a smooth of 1 keeps the raw noise, and smaller values dull and quieten it.
            y += ((float)rng.NextDouble() * 2f - 1f - y) * smooth;
            s[i] = y * amp * 2f * Envelope(i, n, decay);
        }
        return s;
    }

    private static float[] Whoosh(float seconds, float amp, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Opens the filter from 0.02 to 0.27 at the middle and closes it again, so the noise
            // brightens and then dulls.
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * t);
            y += ((float)rng.NextDouble() * 2f - 1f - y) * cutoff;
            // The half sine is zero at the start and nearly zero at the end, so Envelope is not
            // needed here.
            s[i] = y * amp * 3f * MathF.Sin(MathF.PI * t);
        }
        return s;
    }

    /// <summary>Eight seconds of slow pad chords that loop without a seam.</summary>
    private static float[] Music(int seed)
    {
        float[][] chords = [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [130.8f, 196f, 261.6f], [196f, 246.9f, 293.7f]];
        const float chordLen = 2f;
        int n = (int)(chordLen * chords.Length * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int c = (int)(t / chordLen) % chords.Length;
            float local = t - c * chordLen;
            // Each chord swells from silence and back, which hides both the chord changes and the
            // loop point. At t = 5 the chord is number 2, local is 1 and env is at its peak of 1.
            float env = MathF.Sin(MathF.PI * local / chordLen);
            float v = 0;
            foreach (var f in chords[c]) v += MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2f * t);
            s[i] = v * 0.05f * env;
        }
        // a few soft bubbles
        for (int b = 0; b < 10; b++)
        {
            // Starts at least a quarter second before the end, and a bubble lasts a twelfth, so
            // start + i stays inside the array.
            int start = rng.Next(0, n - Rate / 4);
            float f0 = 500f + (float)rng.NextDouble() * 700f;
            int len = Rate / 12;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                // The t * 6 term makes the pitch climb, reaching about twice f0 by the end of the
                // bubble.
                s[start + i] += MathF.Sin(MathF.Tau * f0 * t * (1f + t * 6f)) * 0.05f * MathF.Exp(-t * 40f);
            }
        }
        return s;
    }

    private static float[] Silence(float seconds) => new float[(int)(seconds * Rate)];

    private static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    /// <summary>
    /// The result is as long as the longer input. The sum is not scaled down, so it can pass 1 and
    /// relies on the clamp in ToPcm16.
    /// </summary>
    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < a.Length; i++) s[i] += a[i];
        for (int i = 0; i < b.Length; i++) s[i] += b[i];
        return s;
    }
}
