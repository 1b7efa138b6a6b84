using System.Runtime.CompilerServices;
using Seafloor.Game.Core;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// The reasons and names the bot composes. They come from a small fixed set: each is joined once and kept, so
/// deciding allocates nothing.
/// </summary>
internal sealed class Reasons
{
    private static readonly int Kinds = SceneView.KindCount;
    private static readonly string[] KindNames = BuildKindNames();
    public static readonly string[] SellRow = Prefixed("Sell_", "");
    public static readonly string[] GatherWhy = Prefixed("gather ", " to ");
    // room made at the start, so deciding in play never grows the table; a new level's names add pairs, so past
    // the room it starts over rather than keep every level's
    private const int Room = 256;
    private readonly Dictionary<(string, string), string> _joined = new(Room, SamePair.Instance);

    // the parts are literals, names and earlier joins, so the same pair comes back as the same references
    private sealed class SamePair : IEqualityComparer<(string, string)>
    {
        public static readonly SamePair Instance = new();
        public bool Equals((string, string) x, (string, string) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((string, string) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }

    private static string[] BuildKindNames()
    {
        var n = new string[Kinds];
        for (int k = 0; k < Kinds; k++) n[k] = ((CollectableTypes)k).ToString();
        return n;
    }

    private static string[] Prefixed(string before, string after)
    {
        var n = new string[Kinds];
        for (int k = 0; k < Kinds; k++) n[k] = before + KindNames[k] + after;
        return n;
    }

    public static string KindName(CollectableTypes kind) => (uint)kind < Kinds ? KindNames[(int)kind] : kind.ToString();

    public string Join(string a, string b)
    {
        if (!_joined.TryGetValue((a, b), out var s))
        {
            s = string.Concat(a, b);
            if (_joined.Count >= Room) _joined.Clear();
            _joined[(a, b)] = s;
        }
        return s;
    }
}
