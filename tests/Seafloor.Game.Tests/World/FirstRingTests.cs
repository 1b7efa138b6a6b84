using Seafloor.Game.Scenes;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.World;

/// <summary>The first tasks' boats and sea weed stand so that working one from its far side keeps the diver in the air.</summary>
public class FirstRingTests
{
    public static TheoryData<string, int> FirstSources()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < HarvestContent.BoatsA.Length; i++) data.Add("boat", i);
        for (int i = 0; i < HarvestContent.SeaWeeds.Length; i++) data.Add("weed", i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstSources))]
    public void Working_a_first_boat_or_plant_from_its_far_side_keeps_the_diver_under_the_first_dome(string group, int i)
    {
        using var f = GameFixture.GameScene();
        var (d, b) = group == "boat" ? HarvestContent.BoatsA[i] : HarvestContent.SeaWeeds[i];
        var diver = Diver(f);
        // as far out as the diver can stand and still reach it
        Teleport(f, d + diver.Range - 0.2f, b);
        f.headless.RunSeconds(0.5f);
        Assert.NotNull(diver.target);
        Assert.True(Air(f).isCovered, $"{group} {i + 1} at ({d}, {b}) is worked from outside the air");
        Assert.False(Air(f).lowAirWarning!.activeSelf);
    }
}
