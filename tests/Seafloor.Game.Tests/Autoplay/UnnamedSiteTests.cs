using Seafloor.Engine.Physics;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.Autoplay;

/// <summary>A producing site the bot knows by no name (one a floor's table adds) is opened like the others, after them,
/// and what it asks for is kept rather than sold.</summary>
public sealed class UnnamedSiteTests
{
    [Fact]
    public void The_bot_opens_a_site_it_knows_by_no_name_once_the_named_ones_are_open_and_keeps_what_it_asks_for()
    {
        using var f = GameFixture.GameScene();
        var o = WorldPlacement.Place(f.Scene, f.Scene.Create("Extra").transform, "PearlPress", (6, 120));
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2.8f;
        var press = o.AddComponent<FishingMachine>();
        press.title = "Pearl press";
        press.unlockThing = CollectableTypes.Pearl;
        press.thing = CollectableTypes.Stone;
        press.unlockAmount = 5;
        f.headless.RunFrames(1);
        var v = new SceneView(f.Host);
        v.Refresh();
        Assert.Equal(new ProducingSite[] { press }, v.otherProducers);
        Assert.True(v.Wanted(CollectableTypes.Pearl));

        var planner = new Planner(v);
        float now = f.Time.unscaledTime;
        v.tutoTxt!.text = "";
        v.coinTxt!.text = "0";
        // every site the bot knows by name stands open, so the next thing to open is the press
        v.stoneMachine!.unlocked = v.diamondMachine!.unlocked = v.fishFarm!.unlocked = true;
        v.moneyUnlock!.unlocked = v.helper!.unlocked = true;
        v.gate!.open = true;
        v.helper.isHungry = false;
        Assert.EndsWith("unlock Pearl press", planner.Decide(now += 0.15f).why);

        press.unlocked = true;
        v.Refresh();
        Assert.False(v.Wanted(CollectableTypes.Pearl));
        Assert.DoesNotContain("Pearl press", planner.Decide(now += 0.15f).why);
    }

    /// <summary>A locked site's unlock goods were sold while the bot gathered them (a replayed floor's stone machine
    /// asked 120 stones, another's money machine stone and wood, and their stones went to the shop for many minutes).</summary>
    [Theory]
    [InlineData("stone machine")]
    [InlineData("diamond machine")]
    [InlineData("fish farm")]
    [InlineData("money machine")]
    [InlineData("helper")]
    public void What_a_locked_site_asks_for_is_wanted_until_it_opens(string site)
    {
        using var f = GameFixture.GameScene();
        f.headless.RunFrames(1);
        var v = new SceneView(f.Host);
        v.Refresh();
        // nothing else on the floor asks for anything: the domes full, the gate open, every other site open
        foreach (var d in v.domes) d.maxed = true;
        v.gate!.open = true;
        v.stoneMachine!.unlocked = site != "stone machine";
        v.diamondMachine!.unlocked = site != "diamond machine";
        v.fishFarm!.unlocked = site != "fish farm";
        v.moneyUnlock!.unlocked = site != "money machine";
        v.helper!.unlocked = site != "helper";
        INeedGoods locked = site switch
        {
            "stone machine" => v.stoneMachine, "diamond machine" => v.diamondMachine, "fish farm" => v.fishFarm,
            "money machine" => v.moneyUnlock, _ => v.helper,
        };
        var asks = new int[SceneView.KindCount];
        locked.AddNeeds(asks);
        Assert.Contains(asks, n => n > 0);
        for (int k = 0; k < asks.Length; k++) Assert.Equal(asks[k] > 0, v.Wanted((CollectableTypes)k));

        switch (locked)
        {
            case ProducingSite m: m.unlocked = true; break;
            case MoneyMachineUnlock u: u.unlocked = true; break;
            case Seafloor.Game.World.HelperMain h: h.unlocked = true; break;
        }
        for (int k = 0; k < asks.Length; k++) Assert.False(v.Wanted((CollectableTypes)k), ((CollectableTypes)k).ToString());
    }
}
