/*
 * Latches a shop visit in openUi, so repeated staying reports open the shop once and leaving
 * closes it only if it was opened here.
 */
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;

namespace Seafloor.Game.Trade;

/// <summary>The shop's trigger volume: opens the shop once per visit and closes it when the diver leaves.</summary>
public sealed class ShopExchange : Component
{
    public bool openUi;

    private SellUpgrade? _shop;

    private SellUpgrade? Shop => _shop ??= UiManager.Instance?.GetComponent<SellUpgrade>();

    protected override void OnTriggerStaying(Collider other)
    {
        if (openUi || !other.CompareTag("Player")) return;
        var shop = Shop;
        // Leaves openUi false, so the next staying report tries again until the shop is found.
        if (shop == null) return;
        openUi = true;
        shop.ButtonOpenShop();
        InventoryManager.instance?.tutorial?.TutoTaskComplete("shop1", false, 0, false);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!openUi || !other.CompareTag("Player")) return;
        openUi = false;
        Shop?.ButtonCloseShop();
    }
}
