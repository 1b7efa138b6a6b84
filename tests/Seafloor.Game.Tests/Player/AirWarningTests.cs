using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.Player;

/// <summary>Air made visible: from the first frame outside the warning, the screen's bar, the tinted edge and a sound; red and a second sound when it runs low; a word after every death.</summary>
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
        // the start under the dome: its cover is known only after the first physics step, and nothing warns before
        Assert.Equal(0, Plays(f, "LowAir"));
        Assert.False(air.lowAirWarning!.activeSelf);

        Teleport(f, 30, 200);
        f.headless.Frame();
        Assert.True(air.healthCanvas!.activeSelf);
        Assert.True(air.lowAirWarning!.activeSelf);
        Assert.True(air.edgeTint!.sceneObject.activeSelf);
        Assert.Equal(1, Plays(f, "LowAir"));
        var calm = air.healthBar!.color;
        float firstTint = air.edgeTint.color.a;

        // 35 % of 100 at 10 a second: 6.5 s out
        f.headless.RunSeconds(6.3f);
        Assert.False(air.lowAirShown);
        Assert.Equal(air.healthBar.fillAmount, air.screenAir!.fillAmount);
        Assert.InRange(air.screenAir.fillAmount, 0.35f, 0.4f);
        f.headless.RunSeconds(0.4f);
        Assert.True(air.lowAirShown);
        Assert.NotEqual(calm, air.healthBar.color);
        Assert.Equal(air.healthBar.color, air.screenAir.color);
        Assert.True(air.lowAirWarning.GetComponent<Engine.Animation.LegacyAnimation>()!.isPlaying);
        Assert.True(air.edgeTint.color.a > firstTint * 2f);
        Assert.Equal(2, Plays(f, "LowAir"));

        Assert.False(diver.die);
        Assert.True(f.headless.RunUntil(() => diver.die, 5f));
        // no warning again on the way to the end
        Assert.Equal(2, Plays(f, "LowAir"));
        f.headless.Frame();
        var death = air.deathMessage!;
        Assert.True(death.activeSelf);
        Assert.False(air.lowAirWarning.activeSelf);
        Assert.False(air.edgeTint.sceneObject.activeSelf);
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
        f.headless.RunSeconds(7f);
        Assert.True(air.lowAirShown);
        Teleport(f, 1, 0);
        f.headless.RunFrames(3);
        Assert.False(air.lowAirShown);
        Assert.False(air.lowAirWarning!.activeSelf);
        Assert.False(air.edgeTint!.sceneObject.activeSelf);
        f.headless.RunSeconds(3f);
        Teleport(f, 30, 200);
        f.headless.Frame();
        Assert.True(air.lowAirWarning.activeSelf);
        Assert.False(air.lowAirWarning.GetComponent<Engine.Animation.LegacyAnimation>()!.isPlaying);
        f.headless.RunSeconds(7f);
        Assert.True(air.lowAirShown);
        // leaving and running low, on each trip
        Assert.Equal(4, f.audio.plays.Count(p => p.source == "LowAir"));
    }

    [Fact]
    public void Every_death_shows_its_message_even_one_soon_after_the_last()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        var diver = Diver(f);
        var death = air.deathMessage!;
        f.headless.RunSeconds(0.5f);
        // the second trip starts while the first message is still up, the third long after it went
        float[] waitBefore = [0f, 0.5f, 6f];
        for (int k = 0; k < waitBefore.Length; k++)
        {
            f.headless.RunSeconds(waitBefore[k]);
            Teleport(f, 30, 200);
            Assert.True(f.headless.RunUntil(() => diver.die, 15f), $"death {k + 1}");
            f.headless.Frame();
            Assert.True(death.activeSelf, $"no message after death {k + 1}");
            Assert.True(f.headless.RunUntil(() => !diver.die, 5f));
        }
        // each message stays its full time after the death that showed it
        f.headless.RunSeconds(2.5f);
        Assert.True(death.activeSelf);
        Assert.True(f.headless.RunUntil(() => !death.activeSelf, 4f));
    }
}
