/*
 * Moves the diver in and out of the domes' air in the real game scene and checks when the bubble
 * object is active, including after a death.
 */
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.Player;

/// <summary>The bubble round the diver is the air he carries outside the domes: it shows there and nowhere else.</summary>
public class AirBubbleTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_bubble_shows_outside_the_air_and_not_under_a_dome(bool outside, bool shown)
    {
        using var f = GameFixture.GameScene();
        if (outside) Teleport(f, 30, 200);
        f.headless.RunSeconds(0.5f);
        // Confirms the diver really is where the case wants him, so the bubble check cannot pass
        // from a wrong spot.
        Assert.Equal(outside, !Air(f).isCovered);
        Assert.Equal(shown, Air(f).masks!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_diver_who_dies_outside_with_air_left_shows_no_bubble_and_no_warning()
    {
        using var f = GameFixture.GameScene();
        Teleport(f, 30, 200);
        f.headless.RunSeconds(0.5f);
        Assert.True(Air(f).masks!.sceneObject.activeSelf);
        // Dying by direct call leaves air in the bar, so the bubble must go because of the death
        // and not because the air ran out.
        Diver(f).Die();
        f.headless.RunFrames(3);
        Assert.False(Air(f).masks!.sceneObject.activeSelf);
        Assert.False(Air(f).lowAirWarning!.activeSelf);
    }
}
