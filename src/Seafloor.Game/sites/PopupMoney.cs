using Seafloor.Engine;

namespace Seafloor.Game.Sites;

/// <summary>Hands the amount to the money pop-up spawned from GameManager.MoneyAnim.</summary>
internal static class PopupMoney
{
    public static void Set(SceneObject popup, int money)
    {
        // the pop-up's own component lands with the shop; until then the template shows its default
    }
}
