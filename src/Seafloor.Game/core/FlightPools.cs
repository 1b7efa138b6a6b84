using Seafloor.Engine;

namespace Seafloor.Game.Core;

/// <summary>
/// Builds the flying pieces, items, coin bundles and pop-ups ahead of play, so a running game takes them from the
/// pools instead of building trees when a harvest or a sale sends more of them into the air than ever before.
/// </summary>
public sealed class FlightPools : Component
{
    public int piecesPerKind = 24;
    public int itemsPerKind = 48;
    public int coinBundles = 16;
    public int popups = 8;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var scene = Scene;
        for (int k = 0; k < Kinds.Count; k++)
        {
            var piece = gm.BrokenTemplate((CollectableTypes)k);
            if (piece != null) scene.Prewarm(piece, piecesPerKind);
            var item = gm.WholeTemplate((CollectableTypes)k);
            if (item != null) scene.Prewarm(item, itemsPerKind);
        }
        if (gm.MoneyPrefab != null) scene.Prewarm(gm.MoneyPrefab, coinBundles);
        if (gm.MoneyAnim != null) scene.Prewarm(gm.MoneyAnim, popups);
    }
}
