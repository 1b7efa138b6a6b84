using System.Globalization;

namespace Seafloor.Game.Core;

/// <summary>The text of a label showing a figure: the label's own string while the figure is unchanged, so rewriting
/// a label every hand-over builds a string only when the shown figure really changes.</summary>
public static class NumberText
{
    // small counts as kept strings: digits come out the same in every culture
    private static readonly string[] Small = Make(1024);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>v as text (culture null: the current one); current itself when it already reads so.</summary>
    public static string Of(string? current, int v, IFormatProvider? culture = null)
    {
        if ((uint)v < (uint)Small.Length) return Small[v];
        Span<char> buf = stackalloc char[16];
        if (!v.TryFormat(buf, out int n, default, culture)) return v.ToString(culture);
        return Kept(current, buf[..n]);
    }

    /// <summary>v to two decimals at most: steps of 0.2 added up read "1.4", not "1.4000001".</summary>
    public static string Of(string? current, float v, IFormatProvider? culture = null)
    {
        Span<char> buf = stackalloc char[48];
        if (!v.TryFormat(buf, out int n, "0.##", culture)) return v.ToString("0.##", culture);
        return Kept(current, buf[..n]);
    }

    private static string Kept(string? current, ReadOnlySpan<char> shown) =>
        current != null && shown.SequenceEqual(current) ? current : new string(shown);
}

/// <summary>The "count/capacity" texts of a label, kept per count and capacity: a count going up and down (a bag, a
/// machine's stock) builds each text once, and the labels of the next level find the texts of the capacities they
/// share with the one before (the bag's, a machine's not yet upgraded).</summary>
public sealed class RatioTexts
{
    private const int MaxKept = 4096;
    // every label on this thread shares the texts of a capacity; past this many capacities a label keeps its own
    private const int MaxCapacities = 64;

    private sealed class Kept
    {
        public string?[] texts = Array.Empty<string?>();
        public bool used;
    }

    [ThreadStatic] private static Dictionary<int, Kept>? _shared;
    [ThreadStatic] private static List<int>? _unused;

    private int _capacity = -1;
    private Kept? _kept;
    private string?[] _texts = Array.Empty<string?>();

    /// <summary>
    /// A level is being built: the shared texts of capacities no label asked for since the last call go, so levels
    /// with capacities of their own do not pile up texts nobody shows (labels that hold them keep them).
    /// </summary>
    public static void NewLevel()
    {
        if (_shared is not { } shared) return;
        var unused = _unused ??= new List<int>();
        foreach (var kv in shared)
        {
            if (kv.Value.used) kv.Value.used = false;
            else unused.Add(kv.Key);
        }
        foreach (int c in unused) shared.Remove(c);
        unused.Clear();
    }

    public string Of(int count, int capacity)
    {
        if ((uint)count > MaxKept) return Make(count, capacity);
        var shared = _shared ??= new Dictionary<int, Kept>();
        if (capacity != _capacity)
        {
            _capacity = capacity;
            _kept = shared.GetValueOrDefault(capacity);
            _texts = _kept?.texts ?? Array.Empty<string?>();
        }
        if (_kept is { used: false })
        {
            // asked for again after a NewLevel let it go (a label that outlives levels): shared again
            shared.TryAdd(capacity, _kept);
            _kept.used = true;
        }
        if (count >= _texts.Length)
        {
            // another label may have shared the capacity since this one looked
            if (_kept == null && shared.TryGetValue(capacity, out _kept) && count < _kept.texts.Length) _texts = _kept.texts;
            else
            {
                // sized in long: a capacity at the 32-bit limit must not wrap the length
                Array.Resize(ref _texts, (int)Math.Clamp((long)Math.Max(count, capacity) + 1, count + 1L, MaxKept + 1L));
                if (_kept == null && shared.Count < MaxCapacities) shared.Add(capacity, _kept = new Kept());
                if (_kept != null) _kept.texts = _texts;
            }
            if (_kept != null) _kept.used = true;
        }
        return _texts[count] ??= Make(count, capacity);
    }

    private static string Make(int count, int capacity) => string.Concat(count.ToString(), "/", capacity.ToString());
}
