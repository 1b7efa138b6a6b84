/*
 * Holds a set of layers as the bits of one int, converting implicitly both ways, and keeps one
 * static name table shared by all masks, through which GetMask turns names into bits.
 */
namespace Seafloor.Engine.Physics;

/// <summary>A bit mask of layers 0-31. Layer names are registered once, at start, by whoever owns them.</summary>
public struct LayerMask
{
    public int value;
    public LayerMask(int value) { this.value = value; }

    public static readonly LayerMask Everything = new(~0);
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// The layer must be 0-31: C# shifts an int by the low five bits of the count, so 32 would test
    /// layer 0.
    /// </summary>
    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    private static readonly string?[] Names = CreateDefaults();

    private static string?[] CreateDefaults()
    {
        var n = new string?[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (Names) Names[layer] = name;
    }

    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        // Case-sensitive; the lowest index wins when two layers share a name.
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // An unknown name adds no bit: by default "Water" and "UI" give 16 | 32 = 48.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
