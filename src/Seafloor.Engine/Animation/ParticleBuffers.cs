namespace Seafloor.Engine.Animation;

/// <summary>
/// Buffers of removed effects, kept for the next effect of the same size: a scene built again (a won level, a
/// pooled burst made anew) then takes its effects' buffers without allocating. A few are kept per size, per thread.
/// </summary>
internal static class ParticleBuffers
{
    internal const int KeptPerSize = 64;

    [ThreadStatic] private static Dictionary<int, Stack<Particle[]>>? _free;

    public static Particle[] Rent(int size)
    {
        if (size <= 0) return Array.Empty<Particle>();
        if (_free != null && _free.TryGetValue(size, out var kept) && kept.Count > 0) return kept.Pop();
        return new Particle[size];
    }

    public static void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        _free ??= new Dictionary<int, Stack<Particle[]>>();
        if (!_free.TryGetValue(buffer.Length, out var kept)) _free[buffer.Length] = kept = new Stack<Particle[]>();
        // a buffer handed back twice would be shared by two effects
        if (kept.Count < KeptPerSize && !kept.Contains(buffer)) kept.Push(buffer);
    }

    /// <summary>How many buffers of this size wait (tests).</summary>
    internal static int Waiting(int size) => _free != null && _free.TryGetValue(size, out var kept) ? kept.Count : 0;
}
