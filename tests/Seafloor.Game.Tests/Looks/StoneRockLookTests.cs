using Seafloor.Engine.Rendering;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Tests.Looks;

/// <summary>What gives stone reads as harvestable: no wall rock or boulder looks like it.</summary>
public class StoneRockLookTests
{
    private static float Light(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    [Fact]
    public void The_stone_rock_is_lighter_than_every_wall_rock_and_boulder_and_carries_glints_they_lack()
    {
        var rock = Look.RockPile;
        var body = rock.parts[0].material.color;
        foreach (var other in new[] { Look.WallSolid, Look.RockDark })
            Assert.True(Light(body) > Light(other.color) + 0.06f, $"the stone rock is hardly lighter than {other.name}");
        Assert.Contains(rock.parts, p => p.material.emission.r + p.material.emission.g + p.material.emission.b > 0.5f);
        // the wall's and the tall rocks' material shines with nothing
        var wall = Look.WallSolid.emission;
        Assert.True(wall.r + wall.g + wall.b < 0.05f);
    }
}
