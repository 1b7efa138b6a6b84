using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.World;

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
            if (uiText != null) uiText.text = stock.Of(cur, curStorage);
            WorldText.Set(uiPriceText, price);
            badge?.SetActive(true);
        }
        else
        {
            WorldText.Set(uiText, curUnlockAmount);
            badge?.SetActive(false);
        }
    }
}
