using Seafloor.Engine;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>Hands the amount to the money pop-up spawned from GameManager.MoneyAnim.</summary>
internal static class PopupMoney
{
    public static void Set(SceneObject popup, int money)
    {
        var anim = popup.GetComponent<MoneyAnim>();
        if (anim != null) anim.money = money;
    }
}
