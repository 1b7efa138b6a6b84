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
}
