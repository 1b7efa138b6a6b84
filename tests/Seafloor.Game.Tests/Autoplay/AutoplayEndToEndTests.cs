using Seafloor.Game.Autoplay;

namespace Seafloor.Game.Tests.Autoplay;

public sealed class AutoplayEndToEndTests
{
    /// <summary>From a fresh save the bot plays the start of the tutorial chain through the pointer alone.</summary>
    [Fact]
    public void Fresh_save_plays_the_tutorial_through_the_money_machine()
    {
        using var s = new AutoplaySession(seed: 7);
        bool done = s.headless.RunUntil(() => s.TasksDone >= 10 && s.Save.GetInt("Coins", 100) > 100, 40 * 60f);

        Assert.True(done, $"after {s.GameTime:0} s: {s.TasksDone} tasks done, {s.Save.GetInt("Coins", 100)} coins, bot: {s.driver.Current.why}");
        for (int i = 0; i <= 9; i++) Assert.Equal(1, s.Save.GetInt("tutoDone" + i, 0));
        Assert.Equal(1, s.Save.GetInt("StoneMachineunlocked", 0));
        Assert.Equal(1, s.Save.GetInt("MoneyUnlockunlocked", 0));
        Assert.True(s.Save.GetInt("Coins", 100) > 100);
        Assert.Equal(0, s.Host.ErrorCount);
        Assert.True(s.driver.Active);
    }
}
