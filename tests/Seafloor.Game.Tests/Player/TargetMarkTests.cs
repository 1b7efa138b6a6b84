using System.Numerics;
using Seafloor.Game.Player;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.Player;

/// <summary>Work shows from the first moment: the target is marked on the sand, and each strike makes the mark jump.</summary>
public class TargetMarkTests
{
    [Theory]
    [InlineData("Rock1")]
    [InlineData("BoatA1")]
    [InlineData("SeaWeed1")]
    public void The_target_is_marked_as_soon_as_it_is_chosen_each_strike_shows_and_walking_away_clears_it(string name)
    {
        using var f = GameFixture.GameScene();
        // the ring only draws: a host that draws nothing leaves it be
        f.Host.Drawn = true;
        var mark = f.Scene.FindComponent<TargetMark>()!;
        var ring = mark.ring!;
        Assert.False(ring.activeSelf);
        var source = f.Scene.Find(name)!.transform;
        var diver = Diver(f);
        Teleport(f, Vector3.Normalize(source.position + Vector3.Normalize(Vector3.Cross(source.position, Vector3.UnitX)) * 2.2f) * 40.05f);
        Assert.True(f.headless.RunUntil(() => diver.target != null, 1f));
        f.headless.Frame();
        Assert.True(ring.activeSelf);
        Assert.True(Vector3.Distance(ring.transform.position, diver.target!.transform.position) < 0.2f);
        float rest = ring.transform.localScale.X;

        float biggest = rest;
        // the first strike comes within one working clip
        for (int i = 0; i < 90; i++)
        {
            f.headless.Frame();
            biggest = MathF.Max(biggest, ring.transform.localScale.X);
        }
        Assert.True(biggest > rest * 1.2f, "no strike showed on the mark");

        Teleport(f, 1f, 0f);
        f.headless.RunSeconds(0.7f);
        Assert.Null(diver.target);
        Assert.False(ring.activeSelf);
    }
}
