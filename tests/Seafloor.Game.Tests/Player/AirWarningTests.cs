/*
 * Takes the diver out of and back under dome cover and checks what the player sees and hears of
 * the air: the bar, the low-air warning, its sound and the death message. Both tests move the
 * diver with Teleport, let simulated time pass, then read the air component's objects and the list
 * of played sounds. The waits rest on a drain of 10 a second from 100.
 */
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.Player;

/// <summary>Air made visible: the bar from the first moment outside, a warning with a sound when it runs low, a word after a death.</summary>
public class AirWarningTests
{
    private static int Plays(GameFixture f, string source) => f.audio.plays.Count(p => p.source == source);

    [Fact]
    public void Low_air_warns_once_with_a_sound_and_a_red_bar_a_death_says_what_was_lost_and_a_dome_clears_it_all()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        var diver = Diver(f);
        f.headless.RunSeconds(0.5f);
        f.Bag.AddInventory(CollectableTypes.Wood, 5);

        Teleport(f, 30, 200);
        f.headless.Frame();
        Assert.True(air.healthCanvas!.activeSelf);
        Assert.False(air.lowAirWarning!.activeSelf);
        var calm = air.healthBar!.color;

        // 35 % of 100 at 10 a second: 6.5 s out
        f.headless.RunSeconds(6.3f);
        Assert.False(air.lowAirShown);
        // 6.3 s leaves about 37, above the limit of 35; 0.4 s more makes 6.7 s and about 33, below
        // it.
        f.headless.RunSeconds(0.4f);
        Assert.True(air.lowAirShown);
        Assert.True(air.lowAirWarning.activeSelf);
        Assert.NotEqual(calm, air.healthBar.color);
        Assert.Equal(1, Plays(f, "LowAir"));
        // One more second below the limit must not add a play: the sound belongs to the crossing,
        // not to each frame spent low.
        f.headless.RunSeconds(1f);
        Assert.Equal(1, Plays(f, "LowAir"));

        Assert.True(f.headless.RunUntil(() => diver.die, 5f));
        f.headless.Frame();
        var death = air.deathMessage!;
        Assert.True(death.activeSelf);
        Assert.False(air.lowAirWarning.activeSelf);
        var texts = death.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains("Out of air: the bag was lost", texts);
        Assert.Contains(texts, t => t.Contains("dome"));

        // back at the start inside Dome1 the bag is empty, the bar refills and hides, the message goes by itself
        Assert.True(f.headless.RunUntil(() => !diver.die, 5f));
        Assert.Equal(0, f.Bag.curStorage);
        f.headless.RunSeconds(3f);
        Assert.False(air.healthCanvas.activeSelf);
        Assert.Equal(calm, air.healthBar.color);
        Assert.True(f.headless.RunUntil(() => !death.activeSelf, 4f));
    }

    [Fact]
    public void Stepping_back_under_a_dome_before_the_end_takes_the_warning_away_and_the_next_trip_warns_again()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        f.headless.RunSeconds(0.5f);
        Teleport(f, 30, 200);
        // Seven seconds cost about 70, so some 30 is left: under the limit of 35, with three
        // seconds to go before death.
        f.headless.RunSeconds(7f);
        Assert.True(air.lowAirShown);
        Teleport(f, 1, 0);
        f.headless.RunFrames(3);
        Assert.False(air.lowAirShown);
        Assert.False(air.lowAirWarning!.activeSelf);
        f.headless.RunSeconds(3f);
        Teleport(f, 30, 200);
        f.headless.RunSeconds(7f);
        Assert.True(air.lowAirShown);
        // Plays add up over both trips, so two means one sound per crossing.
        Assert.Equal(2, f.audio.plays.Count(p => p.source == "LowAir"));
    }
}
