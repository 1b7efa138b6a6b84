using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Core;

/// <summary>The kinds of collectable, one row each in <see cref="Kinds.All"/> below; the values are part of the save and the scene.</summary>
public enum CollectableTypes
{
    Stone = 0,
    Wood = 1,
    Diamond = 2,
    Barrel = 3,
    SeaWeed = 4,
    Pearl = 5,
    Fish = 6,
}

/// <summary>The shape a broken piece, a carried item and the icon of a kind are drawn with; each kind has its own, so
/// kinds are told apart without their colours. A shape's model and icon are in <c>Look</c> (<c>PieceModel</c>, <c>IconOf</c>).</summary>
public enum PieceShape { Chunk, Plank, Leaf, Barrel, Gem, Fish, Pearl }

/// <summary>Everything the game knows about one kind of collectable.</summary>
public sealed class KindInfo
{
    public required CollectableTypes kind;
    /// <summary>The save key of the bag count; also the kind's name in object names ("StoneTxt", "Sell_Stone").</summary>
    public required string key;
    /// <summary>The name the shop and the bag panel show.</summary>
    public required string display;
    public required Color color;
    /// <summary>The sale price of one in the shop.</summary>
    public required float price;
    /// <summary>The template name of a broken piece (wood comes from boats).</summary>
    public required string piece;
    /// <summary>Its place in the shop's sell rows, the bag panel and the badge column.</summary>
    public required int order;
    public required PieceShape shape;
    /// <summary>The faint light of its pieces (diamonds and pearls shine).</summary>
    public Color glow = Color.Black;
    /// <summary>The counted tutorial task a piece of it landing in the bag counts for, if any.</summary>
    public string? task;

    public string Icon => "icon_" + key;
    public string BadgeLabel => key + "Txt";
}

/// <summary>The table of collectable kinds: adding a kind means a value in the enumeration and a row here.</summary>
public static class Kinds
{
    /// <summary>In the order of the enumeration, so a kind's value indexes it.</summary>
    public static readonly KindInfo[] All =
    {
        new() { kind = CollectableTypes.Stone, key = "Stone", display = "Stone", color = Color.FromBytes(150, 150, 160), price = 1f, piece = "breakedStone", order = 2, shape = PieceShape.Chunk },
        new() { kind = CollectableTypes.Wood, key = "Wood", display = "Wood", color = Color.FromBytes(140, 90, 50), price = 0.5f, piece = "breakedBoat", order = 0, shape = PieceShape.Plank, task = "wood1" },
        new() { kind = CollectableTypes.Diamond, key = "Diamond", display = "Diamond", color = Color.FromBytes(90, 220, 255), price = 5f, piece = "breakedDiamond", order = 4, shape = PieceShape.Gem, glow = new Color(0.1f, 0.3f, 0.35f) },
        new() { kind = CollectableTypes.Barrel, key = "Barrel", display = "Barrel", color = Color.FromBytes(230, 140, 40), price = 2f, piece = "breakedBarrel", order = 3, shape = PieceShape.Barrel },
        new() { kind = CollectableTypes.SeaWeed, key = "SeaWeed", display = "Sea weed", color = Color.FromBytes(60, 180, 80), price = 0.5f, piece = "breakedSeaWeed", order = 1, shape = PieceShape.Leaf, task = "weed1" },
        new() { kind = CollectableTypes.Pearl, key = "Pearl", display = "Pearl", color = Color.FromBytes(245, 235, 240), price = 20f, piece = "breakedPearl", order = 6, shape = PieceShape.Pearl, glow = new Color(0.15f, 0.15f, 0.15f), task = "pearl1" },
        new() { kind = CollectableTypes.Fish, key = "Fish", display = "Fish", color = Color.FromBytes(250, 200, 60), price = 2f, piece = "breakedFish", order = 5, shape = PieceShape.Fish },
    };

    public static int Count => All.Length;

    /// <summary>The kinds in the order the shop, the bag panel and the badges list them.</summary>
    public static readonly CollectableTypes[] Shown = MakeShown();

    private static CollectableTypes[] MakeShown()
    {
        var a = new CollectableTypes[All.Length];
        foreach (var k in All) a[k.order] = k.kind;
        return a;
    }

    public static bool IsKnown(CollectableTypes kind) => (uint)kind < (uint)All.Length;

    public static KindInfo Of(CollectableTypes kind) => All[(int)kind];

    /// <summary>The save key; empty for a value outside the table.</summary>
    public static string KeyOf(CollectableTypes kind) => IsKnown(kind) ? All[(int)kind].key : "";
}
