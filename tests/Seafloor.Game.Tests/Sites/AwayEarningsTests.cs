/*
 * Checks what the producing sites are credited for the time the game was closed, and what the
 * welcome panel says about it. AwaySave keeps one save file in a temporary folder and starts the
 * scene on it with a hand-set clock; each Run must be disposed before the next Start opens the
 * same file. A typical test calls FirstRun to unlock a site at T0, starts again at a later time,
 * and reads the shares, the panel and the sites' stock.
 */
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Sites;

/// <summary>Starts of the real game scene on one save file, each at a clock time of the test's choosing.</summary>
public sealed class AwaySave : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each instance its own folder, so tests running side by side do not share
    /// a save.
    /// </summary>
    public readonly string dir = Path.Combine(Path.GetTempPath(), "seafloor-away-" + Guid.NewGuid().ToString("N"));
    public string FilePath => System.IO.Path.Combine(dir, "save.db");
    /// <summary>
    /// Fixed and in UTC, so that the time away depends only on the offset a test adds and not on
    /// the machine's clock or time zone.
    /// </summary>
    public static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly List<string> log = new();

    /// <summary>Opens the save, lets the caller write keys, starts the scene at now and runs it briefly.</summary>
    public Run Start(DateTime now, Action<SaveStore>? seed = null)
    {
        var store = SaveStore.Open(FilePath, log.Add);
        // Keys are written before the scene is built, since the sites take their stored state from
        // the save when they start.
        seed?.Invoke(store);
        var clock = new ManualClock(now);
        var site = new SiteScene(store, f => { f.Host.Clock = clock; f.Host.Log = log.Add; });
        site.f.headless.RunFrames(3);
        return new Run(site, store, clock);
    }

    public sealed class Run(SiteScene site, SaveStore store, ManualClock clock) : IDisposable
    {
        public readonly SiteScene site = site;
        public readonly SaveStore store = store;
        public readonly ManualClock clock = clock;
        public AwayEarnings Away => site.f.Scene.FindComponent<AwayEarnings>()!;
        public bool PanelShown => Away.panel!.activeSelf;

        /// <summary>
        /// The scene works on the store, so it is taken down first and the store closed after it.
        /// </summary>
        public void Dispose()
        {
            site.Dispose();
            store.Dispose();
        }
    }

    public void Dispose()
    {
        // A folder that is still in use is left behind; failing to tidy up must not fail a test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public sealed class AwayEarningsTests : IDisposable
{
    private readonly AwaySave _save = new();
    public void Dispose() => _save.Dispose();

    /// <summary>
    /// The keys do not follow one pattern: the fish farm is unlocked by an amount of 0 left to pay,
    /// and the money machine's flag is stored under MoneyUnlock. A name without a case changes
    /// nothing.
    /// </summary>
    private static void Unlock(SaveStore s, string site)
    {
        switch (site)
        {
            case "StoneMachine" or "DiamondMachine": s.SetInt(site + "unlocked", 1); break;
            case "FishFarm": s.SetInt("FishFarmunlockAmount", 0); break;
            case "MoneyMachine": s.SetInt("MoneyUnlockunlocked", 1); break;
            case "npc1": s.SetInt("npc1unlocked", 1); break;
        }
    }

    /// <summary>A first start that unlocks the site and stamps the close time at T0.</summary>
    private void FirstRun(string site, Action<SaveStore>? more = null)
    {
        // The run is disposed as the method returns and its clock never moves, so the stamp left
        // in the save is T0 and the next start counts its absence from there.
        using var run = _save.Start(AwaySave.T0, s => { Unlock(s, site); more?.Invoke(s); });
    }

    // stone 1 per 10 s up to 10, diamond 1 per 20 s up to 5, fish 1 per 30 s up to 6, the helper 20 planks a minute
    // while fuel lasts, up to its 24-plank pile
    [Theory]
    [InlineData("StoneMachine", 90, "Stone machine: 9 stone")]
    [InlineData("StoneMachine", 7200, "Stone machine: 10 stone")]
    [InlineData("DiamondMachine", 60, "Diamond machine: 3 diamond")]
    [InlineData("DiamondMachine", 7200, "Diamond machine: 5 diamond")]
    [InlineData("FishFarm", 120, "Fish farm: 4 fish")]
    [InlineData("FishFarm", 7200, "Fish farm: 6 fish")]
    [InlineData("npc1", 60, "Helper 1: 20 wood")]
    [InlineData("npc1", 7200, "Helper 1: 24 wood")]
    public void Each_site_is_credited_from_its_rate_up_to_its_room(string site, int secondsAway, string share)
    {
        // Short absences test the rate and long ones the room: 120 s at one fish per 30 s give 4,
        // while 7200 s would give 240 and are cut to 6.
        FirstRun(site);
        using var run = _save.Start(AwaySave.T0.AddSeconds(secondsAway));
        Assert.Equal(share, AwayEarnings.Describe(run.Away.shares));
        Assert.True(run.PanelShown);
        Assert.StartsWith("You were away", run.Away.awayText!.text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 3)]   // bundles minted before the close stay, and no more come
    public void The_money_machine_is_credited_nothing_it_was_not_fed(int stored, int bundles)
    {
        // The stone machine is unlocked as well, so its share shows that crediting did run and
        // passed over the money machine alone.
        FirstRun("MoneyMachine", s => { Unlock(s, "StoneMachine"); s.SetInt("MoneyMachinestoredMoney", stored); });
        using var run = _save.Start(AwaySave.T0.AddHours(2));
        Assert.Equal("Stone machine: 10 stone", AwayEarnings.Describe(run.Away.shares));
        var mm = run.site.Site<MoneyMachine>("MoneyMachine");
        Assert.Equal(stored, mm.storedMoney);
        // activeMoney is the index of the last bundle, one less than their number: 30 stored make
        // 3 bundles and index 2, and none gives -1.
        Assert.Equal(bundles - 1, mm.activeMoney);
        Assert.Equal(stored, run.store.GetInt("MoneyMachinestoredMoney", -1));
    }

    [Fact]
    public void Credits_land_on_the_sites_and_the_stored_ones_survive_a_restart()
    {
        FirstRun("npc1");
        using (var run = _save.Start(AwaySave.T0.AddMinutes(3)))
        {
            var helper = run.site.f.Scene.FindComponents<HelperMain>().First(h => h.npcName == "npc1");
            Assert.Equal(24, run.site.f.Scene.Find("WoodPile")!.GetComponent<Storage>()!.collection);
            // a full pile after 72 s of work: one of the five units of food eaten
            Assert.Equal(4, helper.fuels);
        }
        // Twenty seconds of work make fewer than 7 planks, so a pile of 24 can only have come from
        // the save.
        using (var run = _save.Start(AwaySave.T0.AddMinutes(3).AddSeconds(20)))
        {
            Assert.Equal(24, run.site.f.Scene.Find("WoodPile")!.GetComponent<Storage>()!.collection);
        }
    }

    [Fact]
    public void A_helper_without_food_makes_nothing_and_one_that_runs_out_stops_there()
    {
        FirstRun("npc1", s => s.SetInt("npc1fuels", 1));
        using (var run = _save.Start(AwaySave.T0.AddHours(2)))
        {
            // one unit lasts 60 s: twenty planks, then hungry
            Assert.Equal("Helper 1: 20 wood", AwayEarnings.Describe(run.Away.shares));
            Assert.Equal(0, run.store.GetInt("npc1fuels", -1));
        }
        // The pile still has room for 4 more planks, so it is the lack of food that keeps this
        // second absence empty.
        using (var run = _save.Start(AwaySave.T0.AddHours(4)))
            Assert.Empty(run.Away.shares);
    }

    [Fact]
    public void Time_away_counts_up_to_eight_hours()
    {
        // a stone machine with room for far more than eight hours make
        FirstRun("StoneMachine", s => s.SetInt("StoneMachineStorage", 100_000));
        using var run = _save.Start(AwaySave.T0.AddHours(20));
        // Eight hours are 28,800 s, which at one stone per 10 s make 2880, far below the room of
        // 100,000. The text still names the full 20 hours beside the 8 that count.
        Assert.Equal("Stone machine: 2880 stone", AwayEarnings.Describe(run.Away.shares));
        Assert.Equal("You were away 20 h 0 min (8 h counted)", run.Away.awayText!.text);
    }

    [Fact]
    public void A_second_start_right_after_gives_nothing_new()
    {
        FirstRun("npc1");
        using (var run = _save.Start(AwaySave.T0.AddMinutes(5)))
            Assert.Equal(24, run.site.f.Scene.Find("WoodPile")!.GetComponent<Storage>()!.collection);
        using (var run = _save.Start(AwaySave.T0.AddMinutes(5).AddSeconds(5)))
        {
            Assert.Empty(run.Away.shares);
            Assert.False(run.PanelShown);
            Assert.Equal(24, run.site.f.Scene.Find("WoodPile")!.GetComponent<Storage>()!.collection);
        }
    }

    [Theory]
    [InlineData(-3600, "behind the last save")]
    [InlineData(400 * 24 * 3600, "more than a year")]
    public void A_clock_that_went_back_or_jumped_past_a_year_gives_nothing_and_says_so_once(int secondsAway, string said)
    {
        FirstRun("StoneMachine");
        // Drops the lines of the first start, so that the single "away:" line must come from the
        // start with the odd clock.
        _save.log.Clear();
        using var run = _save.Start(AwaySave.T0.AddSeconds(secondsAway));
        Assert.Empty(run.Away.shares);
        Assert.False(run.PanelShown);
        Assert.Equal(0, run.site.Site<CarvingMachine>("StoneMachine").cur);
        Assert.Single(_save.log, l => l.StartsWith("away:"));
        Assert.Contains(said, _save.log.Single(l => l.StartsWith("away:")));
    }

    [Fact]
    public void A_fresh_save_or_less_than_a_minute_away_shows_no_panel()
    {
        using (var run = _save.Start(AwaySave.T0))
        {
            Assert.False(run.PanelShown);
            // A new save has no close time to measure from, so lastAway stays null instead of
            // reading as zero.
            Assert.Null(run.Away.lastAway);
        }
        using (var run = _save.Start(AwaySave.T0.AddSeconds(50)))
            Assert.False(run.PanelShown);
    }

    [Fact]
    public void The_close_time_follows_every_save_so_a_crash_counts_as_a_close_at_the_last_one()
    {
        using (var run = _save.Start(AwaySave.T0))
        {
            run.clock.Advance(TimeSpan.FromMinutes(10));
            // a write of the game's own: the bag gets a piece
            run.site.f.Bag.AddInventory(Seafloor.Game.Core.CollectableTypes.Wood, 1);
            // The write to the bag falls at T0 plus 10 minutes and the clock then moves 20 s
            // further. The stamp must stay at the write, in whole seconds since Epoch.
            run.site.f.headless.RunFrames(1);
            run.clock.Advance(TimeSpan.FromSeconds(20));
            // the host ends without a close of any kind, as a killed process would
        }
        using var store = SaveStore.Open(_save.FilePath);
        Assert.Equal(AwaySave.T0.AddMinutes(10), AwayEarnings.Epoch.AddSeconds(store.GetInt(AwayEarnings.ClosedAtKey)));
    }

    [Fact]
    public void Collect_takes_the_ring_first_and_enter_puts_the_panel_away_leaving_the_makings_on_the_site()
    {
        FirstRun("StoneMachine");
        using var run = _save.Start(AwaySave.T0.AddHours(1));
        var collect = run.site.f.Scene.Find("CollectButton")!.GetComponent<Button>()!;
        // The focus has to rest on the collect button already, because the Return key below
        // presses whatever is focused.
        Assert.Same(collect, EventSystem.Of(run.site.f.Host).focusRing.focused);
        run.site.f.headless.PressKey(Seafloor.Engine.Input.KeyCode.Return);
        Assert.False(run.PanelShown);
        Assert.Equal(10, run.site.Site<CarvingMachine>("StoneMachine").cur);
    }

    /// <summary>A producing site of a kind the game does not have yet, unlocked from the start.</summary>
    private sealed class CoralPress : ProducingSite
    {
        protected override CollectableTypes UnlockKind => CollectableTypes.Stone;
        protected override float TakeWait => 0.1f;
        /// <summary>
        /// Makes the site work without any key in the save. TakeOne and GiveOne always refuse, so
        /// no piece moves by hand during the test.
        /// </summary>
        protected override bool LoadUnlocked() => true;
        protected override void StoreUnlocked() { }
        protected override bool TakeOne() => false;
        protected override bool GiveOne() => false;
    }

    [Fact]
    public void A_new_producing_site_is_listed_under_the_name_it_gives_itself()
    {
        using var run = _save.Start(AwaySave.T0);
        var press = run.site.f.Scene.Create("CoralPress").AddComponent<CoralPress>();
        press.title = "Coral press";
        press.thing = CollectableTypes.Pearl;
        press.startStorage = 4;
        press.generateSpeed = 10f;
        // The fields are set before this frame runs, so the new site starts with them.
        run.site.f.headless.RunFrames(1);
        var shares = new List<AwayShare>();
        // Credit is called directly with a list of the test's own, since the scene's start came
        // before this site existed. Five minutes make more than it can hold, so the share stops at
        // startStorage, which is 4.
        run.Away.Credit(TimeSpan.FromMinutes(5), shares);
        Assert.Contains(new AwayShare("Coral press", CollectableTypes.Pearl, 4), shares);
    }
}
