using System.Numerics;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.Sites;

public class FishFarmLabelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_restart_the_farm_shows_its_label_and_badge_from_the_first_frame(bool unlocked)
    {
        using var s = new SiteScene(null, f => { if (unlocked) f.Host.Save.SetInt("FishFarmunlockAmount", 0); });
        var farm = s.Site<FishingMachine>("FishFarm");
        Assert.Equal(unlocked, farm.unlocked);
        var badge = farm.uiPriceText!.transform.parent!.sceneObject;
        Assert.Equal(unlocked, badge.activeSelf);
        Assert.Equal(unlocked ? "0/" + farm.curStorage : farm.unlockAmount.ToString(), farm.uiText!.text);
        if (unlocked) Assert.Equal(farm.price.ToString(), farm.uiPriceText.text);
    }

    /// <summary>Its wheel turns (its clip plays) while it breeds, and stands still when locked or full.</summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 6, false)]
    public void The_farms_wheel_runs_only_while_it_breeds(bool unlocked, int stock, bool runs)
    {
        using var s = new SiteScene(null, f => { if (unlocked) f.Host.Save.SetInt("FishFarmunlockAmount", 0); });
        var farm = s.Site<FishingMachine>("FishFarm");
        s.PutAway();
        farm.cur = stock;
        s.f.headless.RunSeconds(0.5f);
        // A farm filled from outside may still be in the middle of a round, so a full round plus a
        // second passes before the wheel is checked.
        if (stock >= farm.curStorage) s.f.headless.RunSeconds(farm.generateSpeed + 1f);
        Assert.Equal(runs, farm.anim!.enabled);
    }

    [Theory]
    // the farm takes the kind its row unlocks it with and hands out the kind its row makes, whichever they are,
    // so a site that makes goods from goods is a row, not a new component
    [InlineData(CollectableTypes.SeaWeed, CollectableTypes.Fish)]
    [InlineData(CollectableTypes.Stone, CollectableTypes.Pearl)]
    public void The_farm_takes_its_unlock_kind_and_hands_out_what_it_makes(CollectableTypes takes, CollectableTypes makes)
    {
        using var s = new SiteScene();
        var farm = s.Site<FishingMachine>("FishFarm");
        farm.unlockThing = takes;
        farm.thing = makes;
        s.f.Bag.AddInventory(takes, farm.curUnlockAmount);
        s.PutAt(farm.sceneObject, new Vector3(0, 0.05f, 2.1f));
        Assert.True(s.f.headless.RunUntil(() => farm.unlocked, 20f), $"the farm took {farm.unlockAmount - farm.curUnlockAmount} of {farm.unlockAmount}");
        Assert.Equal(0, s.f.Bag.CountOf(takes));
        farm.cur = 2;
        s.f.headless.RunSeconds(2f);
        Assert.Equal(2, s.f.Bag.CountOf(makes));
    }
}
