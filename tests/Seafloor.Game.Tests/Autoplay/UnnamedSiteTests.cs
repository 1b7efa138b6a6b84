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

    /// <summary>A locked machine's unlock goods were sold while the bot gathered them (a replayed floor's stone
    /// machine asked 120 stones and its stones went to the shop for 40 minutes).</summary>
    [Theory]
    [InlineData("stone", CollectableTypes.Stone)]
    [InlineData("diamond", CollectableTypes.Diamond)]
    [InlineData("fish", CollectableTypes.SeaWeed)]
    public void What_a_locked_machine_asks_for_is_wanted_until_it_opens(string machine, CollectableTypes kind)
    {
        using var f = GameFixture.GameScene();
        f.headless.RunFrames(1);
        var v = new SceneView(f.Host);
        v.Refresh();
        var m = machine switch { "stone" => (ProducingSite)v.stoneMachine!, "diamond" => v.diamondMachine!, _ => v.fishFarm! };
        // nothing else on the floor asks for it: the domes full, the gate open, every other machine open
        foreach (var d in v.domes) d.maxed = true;
        v.gate!.open = true;
        foreach (var other in new ProducingSite[] { v.stoneMachine!, v.diamondMachine!, v.fishFarm! }) other.unlocked = other != m;
        Assert.True(v.Wanted(kind));

        m.unlocked = true;
        Assert.False(v.Wanted(kind));
    }
}
