using Seafloor.Engine.Storage;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Autoplay;

/// <summary>A bag full of goods the bot keeps for later, while the site at hand wants something else: it goes to the
/// shop, sells some of them and does not turn back on the way.</summary>
public sealed class MakeRoomTests
{
    private const string GateTask = "Open the gate with barrels";

    private sealed class Rig : IDisposable
    {
        public readonly GameFixture f;
        public readonly SceneView v;
        public readonly Planner p;
        private double _now;

        /// <summary>A bag of 100 holding only what the early tasks keep (wood the most, sea weed, stone), none of it a hoard
        /// the bot would sell anyway; the gate asks for barrels.</summary>
        public Rig()
        {
            var save = SaveStore.InMemory();
            save.SetInt("Storage", 100);
            save.SetInt("Wood", 40);
            save.SetInt("SeaWeed", 38);
            save.SetInt("Stone", 22);
            save.SetFloat("Life", 300f); // air to reach the gate and back
            f = GameFixture.GameScene(save);
            f.headless.RunFrames(2);
            v = new SceneView(f.Host);
            v.Refresh();
            p = new Planner(v);
            _now = f.Time.unscaledTimeAsDouble;
            v.tutoTxt!.text = GateTask;
        }

        public Intent Decide() => p.Decide(_now += 0.15);

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_full_bag_of_kept_goods_is_taken_to_the_shop_and_the_most_of_them_sold()
    {
        using var r = new Rig();
        Assert.Equal((100, 0), (r.v.BagTotal, r.v.BagFree));
        Assert.Equal("make room: open the gate", r.Decide().why);

        var shop = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        shop.ButtonOpenShop();
        r.f.headless.RunFrames(1);
        var at = r.Decide();
        if (at.why == "sell tab") { shop.ButtonOpenSell(); r.f.headless.RunFrames(1); at = r.Decide(); }
        // before, the shop found nothing spare and closed: the bot came back as full as it went
        Assert.Equal("sell Wood", at.why);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_place_freed_on_the_way_to_the_shop_does_not_turn_the_bot_back(int freed)
    {
        using var r = new Rig();
        Assert.Equal("make room: open the gate", r.Decide().why);
        // a piece landing or leaving flips the bag between full and not: before, each flip sent the bot the other way
        r.f.Bag.RemoveInventory(CollectableTypes.Wood, freed);
        r.f.headless.RunFrames(1);
        Assert.Equal(freed, r.v.BagFree);
        for (int i = 0; i < 20; i++) Assert.Equal("make room: open the gate", r.Decide().why);
    }
}
