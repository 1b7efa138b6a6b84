/*
 * Runs the seed 7 session to 140 seconds, then prints forty samples one second apart, with the
 * distance to the driver's target beside its reach and what the money machine still needs.
 */
using Seafloor.Game.Autoplay;
using Xunit.Abstractions;

namespace Seafloor.Game.Tests.Autoplay;

public sealed class AutoplayProbe2
{
    private readonly ITestOutputHelper _out;
    public AutoplayProbe2(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe2()
    {
        using var s = new AutoplaySession(7);
        s.headless.RunSeconds(140f);
        for (int i = 0; i < 40; i++)
        {
            s.headless.RunSeconds(1f);
            var v = s.driver.View;
            // The trace needs a money machine in view with at least two needs; otherwise the probe
            // ends with an exception.
            var m = v.moneyMachine!;
            _out.WriteLine($"{s.GameTime:0.0} pos {v.PlayerPos:0.0} {s.driver.Current.act} {s.driver.Current.why} -> {s.driver.Current.target:0.0} dist {Planner.Surface(v.PlayerPos, s.driver.Current.target):0.0} r {s.driver.Current.reach:0.0} needs {m.allNeeds[0].collectable}{m.allNeeds[0].curCollection} {m.allNeeds[1].collectable}{m.allNeeds[1].curCollection} active {m.activeMoney} stored {m.storedMoney} stone {v.Count(Seafloor.Game.Core.CollectableTypes.Stone)} wood {v.Count(Seafloor.Game.Core.CollectableTypes.Wood)} coins {v.Coins}");
        }
    }
}
