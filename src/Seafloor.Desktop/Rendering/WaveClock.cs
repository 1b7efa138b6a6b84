namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The game time the renderer animates by, kept small so that a float holds it finely however long the game has
/// run (the float clock steps at 1/16 s after days). Every wave drawn turns at whole hundredths of a radian a
/// second, so each repeats on 200π s and the wrapped phase draws what the unwrapped one would; the caustics' drift
/// and the snow's fall move in straight lines, so each wraps on its own tile.
/// </summary>
public static class WaveClock
{
    public const double Period = 200 * Math.PI;

    /// <summary>The game time within the waves' common period (the time itself for the first ten minutes).</summary>
    public static float Phase(double time) => (float)(time % Period);

    /// <summary>How far a pattern moving <paramref name="rate"/> a second has gone, within one tile (the sign kept,
    /// so the first tile's worth is the distance itself).</summary>
    public static float Drift(double time, double rate, double tile = 1.0) => (float)(time * rate % tile);
}
