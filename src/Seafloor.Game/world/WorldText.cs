namespace Seafloor.Game.World;

/// <summary>Counts as cached strings, so label updates allocate nothing.</summary>
internal static class WorldText
{
    private static readonly string[] Numbers = Make(1024);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Num(int v) => v >= 0 && v < Numbers.Length ? Numbers[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Set(Seafloor.Engine.Rendering.TextLabel? label, int v)
    {
        if (label == null) return;
        var s = Num(v);
        if (!ReferenceEquals(label.text, s) && label.text != s) label.text = s;
    }

    /// <summary>A need's label shows its count; its parent, the badge, only while something is still needed.</summary>
    public static void ShowNeed(Seafloor.Engine.Rendering.TextLabel? label, int remaining)
    {
        if (label == null) return;
        Set(label, remaining);
        var badge = label.transform.parent?.sceneObject;
        if (badge != null && badge.activeSelf != remaining > 0) badge.SetActive(remaining > 0);
    }
}
