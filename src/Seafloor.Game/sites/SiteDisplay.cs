using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;

namespace Seafloor.Game.Sites;

/// <summary>What the production sites share: showing object groups, the machine labels.</summary>
public static class SiteDisplay
{
    public static void SetAll(SceneObject[] objs, bool shown)
    {
        for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(shown);
    }

    /// <summary>Unlocked: "cur/capacity" and the price badge; locked: the remaining count and no badge.</summary>
    public static void ShowMachine(bool unlocked, int cur, int curStorage, int curUnlockAmount, int price, TextLabel? uiText, TextLabel? uiPriceText, RatioTexts stock)
    {
        var badge = uiPriceText?.transform.parent?.sceneObject;
        if (unlocked)
        {
            SetText(uiText, stock.Of(cur, curStorage));
            SetText(uiPriceText, Num(price));
            badge?.SetActive(true);
        }
        else
        {
            SetText(uiText, Num(curUnlockAmount));
            badge?.SetActive(false);
        }
    }

    private static void SetText(TextLabel? label, string s)
    {
        if (label != null) label.text = s;
    }

    // small counts as cached strings, so label updates stay cheap
    private static readonly string[] Numbers = MakeNumbers(256);

    private static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString();
        return a;
    }

    public static string Num(int v) => v >= 0 && v < Numbers.Length ? Numbers[v] : v.ToString();
}
