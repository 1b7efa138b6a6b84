/*
 * Plants bad values in a save through one store, disposes it, then opens a second store and plays
 * on it, so the game meets the value as it loads. The tests then compare the running game, the
 * stored value and the lines collected in the folder's log. The last test instead blocks writes to
 * the save file, plays on while changes wait in the store, lifts the block and reads the result
 * through a third store. Each store is disposed before the next one opens on the same save.
 */
using System.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>Values a person edited out of range, and a save the game cannot write: the game plays on and says so.</summary>
public class EditedValueTests
{
    /// <summary>
    /// Each row gives a key, the planted value and the value expected after loading: Storage
    /// planted as -20 must come back as 50 in the bag and in the store. Every key other than Coins
    /// is compared with the bag's capacity, so a row for another key needs its own branch.
    /// </summary>
    [Theory]
    [InlineData("Coins", -1_000_000, 0)]
    [InlineData("Coins", int.MinValue, 0)]
    [InlineData("Storage", 0, 50)]
    [InlineData("Storage", -20, 50)]
    public void A_whole_number_out_of_range_is_replaced_with_one_line(string key, int stored, int safe)
    {
        using var folder = new SaveFolder();
        using (var s = folder.Open()) s.SetInt(key, stored);
        using var store = folder.Open();
        using var f = folder.PlayLogged(store);
        Assert.Equal(safe, key == "Coins" ? UiManager.TotalCoins : f.Bag.storageCapacity);
        Assert.Equal(safe, store.GetInt(key)); // written back usable
        // The invariant culture keeps the minus sign and digits the same on every machine, so the
        // search text does not depend on the locale.
        Assert.Single(folder.log, l => l.Contains(key) && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        DamagedSaveTests.HarvestSome(f);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Theory]
    [InlineData("Life", 0f, 100f)]
    [InlineData("Speed", 0f, 5f)]
    [InlineData("ToolSpeed", 0f, 1f)]
    public void A_stat_of_zero_uses_the_scene_value_with_one_line(string key, float stored, float scene)
    {
        using var folder = new SaveFolder();
        using (var s = folder.Open()) s.SetFloat(key, stored);
        using var store = folder.Open();
        using var f = folder.PlayLogged(store);
        var bag = f.Bag;
        Assert.Equal(scene, key switch { "Life" => bag.life, "Speed" => bag.speed, _ => bag.toolSpeed });
        // The match is by substring: "Speed" is also found inside "ToolSpeed", so in the Speed row
        // a complaint about either key counts towards the single line.
        Assert.Single(folder.log, l => l.Contains(key) && l.Contains("cannot be used"));
        DamagedSaveTests.HarvestSome(f); // the diver walks and works
    }

    [Fact]
    public void Waiting_money_machine_coins_below_zero_read_as_none_and_are_never_stored_below_zero()
    {
        using var folder = new SaveFolder();
        using (folder.Open()) { }
        using var store = folder.Open();
        using (var f = folder.PlayLogged(store))
        {
            var machine = f.Scene.FindComponent<MoneyMachine>()!;
            var key = machine.name + "storedMoney";
            // Drops the lines logged during startup, so the count below covers only the reload
            // called by hand.
            folder.log.Clear();
            store.SetInt(key, -30);
            machine.LoadData();
            Assert.Equal(0, machine.storedMoney);
            Assert.Equal(0, store.GetInt(key));
            Assert.Single(folder.log, l => l.Contains("-30"));
        }
    }

    [Fact]
    public void A_read_only_save_shows_the_notice_at_once_plays_on_and_writes_everything_once_it_can()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the save is made read-only by POSIX file modes");
        using var folder = new SaveFolder();
        using (var s = folder.Open()) s.SetInt("Coins", 321);
        ReadOnly(folder.Path_, true);
        try
        {
            using var store = folder.Open();
            // An hour is far longer than this run, so no timed retry falls due before the interval
            // is set to zero further down.
            store.RetryInterval = TimeSpan.FromHours(1);
            using var h = new HeadlessHost(store);
            h.Host.Log = folder.log.Add;
            GameScenes.Register(h.Host);
            h.Host.Scenes.LoadNow(GameScenes.StartupIndex);
            Assert.True(h.RunUntil(() => HomeCanvas.PlayPressableIn(h.Host), 10f));
            var notice = h.Scene.FindComponent<SaveNotice>()!;
            Assert.Equal("Progress cannot be saved: the save file is read-only", notice.Shown);
            Assert.True(notice.banner!.activeSelf);
            Assert.Equal(notice.Shown, notice.label!.text);
            Assert.Single(folder.log, l => l.Contains("read-only"));

            UiManager.Instance!.Play();
            h.RunSeconds(2f);
            InventoryManager.instance!.AddInventory(CollectableTypes.Stone, 3);
            Extensions.ScoreAdder(9);
            h.RunSeconds(2f);
            int carried = InventoryManager.instance!.curStorage;
            int coins = UiManager.TotalCoins;
            Assert.True(store.UnwrittenCount > 0);
            Assert.Equal(0, h.Host.ErrorCount);

            ReadOnly(folder.Path_, false);
            store.RetryInterval = TimeSpan.Zero;
            h.RunFrames(2);
            Assert.Null(notice.Shown);
            Assert.False(notice.banner!.activeSelf);
            Assert.Equal(0, store.UnwrittenCount);
            // Host and store are closed by hand because their using declarations would hold them
            // until the end of the block, after the save is opened again.
            h.Dispose();
            store.Dispose();

            using var again = folder.Open();
            Assert.Equal(carried, SumBag(again));
            Assert.Equal(coins, again.GetInt("Coins"));
            // The 321 planted coins plus the 9 added make 330; more is accepted.
            Assert.True(coins >= 330);
        }
        finally
        {
            // Also runs when an assertion fails, since a file left immutable could not be deleted,
            // even by root.
            ReadOnly(folder.Path_, false);
        }
    }

    private static int SumBag(SaveStore s)
    {
        int n = 0;
        // The pattern skips kinds whose key is null or empty, so the sum covers only kinds that
        // have a key in the save.
        foreach (CollectableTypes kind in Enum.GetValues<CollectableTypes>())
            if (InventoryManager.KeyOf(kind) is { Length: > 0 } key) n += s.GetInt(key);
        return n;
    }

    // root ignores file modes: the immutable flag is what stops it
    private static void ReadOnly(string path, bool on)
    {
        if (Environment.UserName == "root")
        {
            foreach (var f in new[] { path, path + "-wal" })
            {
                if (!File.Exists(f)) continue;
                using var p = Process.Start("chattr", [on ? "+i" : "-i", f]);
                p.WaitForExit();
            }
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
