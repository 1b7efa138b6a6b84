/*
 * Checks that the store and the game cope with save files that are no usable database and with
 * rows whose values have the wrong type or range. SaveFolder gives a test its own directory and
 * one list that collects log lines. A test about bad values first lets a store create the file,
 * puts the value in through the store or by raw SQL, then opens the file again and plays the scene
 * on it. The log is checked for one line about the problem, and HarvestSome shows that the game
 * can still be played.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>A save folder of its own, and the lines the store and the game log.</summary>
public sealed class SaveFolder : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time out of each other's files.
    /// </summary>
    public readonly string dir = Path.Combine(Path.GetTempPath(), "seafloor-reliability-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by all stores opened from this folder and by the game under PlayLogged; clear it to
    /// see only what comes later.
    /// </summary>
    public readonly List<string> log = new();
    public string Path_ => Path.Combine(dir, "save.db");

    /// <summary>
    /// The directory must exist before a store or a raw connection can create the file in it.
    /// </summary>
    public SaveFolder() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Opens the same file on each call. The caller disposes the store, and does so before changing
    /// the file from outside.
    /// </summary>
    public SaveStore Open() => SaveStore.Open(Path_, log.Add);

    public GameFixture Play(SaveStore store) => GameFixture.GameScene(store);

    /// <summary>The game scene on the store, playing, with the game's log lines kept too.</summary>
    public GameFixture PlayLogged(SaveStore store)
    {
        var f = new GameFixture(store);
        // Set before the scene loads, so lines written while the saved values are read are caught
        // too.
        f.Host.Log = log.Add;
        f.Host.Scenes.LoadNow(Scenes.GameScenes.GameIndex);
        // One frame passes before UiManager's instance is used, and one more after Play lets the
        // new state take effect.
        f.headless.RunFrames(1);
        UiManager.Instance!.Play();
        f.headless.RunFrames(1);
        return f;
    }

    /// <summary>Writes a row as another program or a person with a database tool would, past the store.</summary>
    public void WriteRaw(string key, long kind, object ival, object rval)
    {
        // Without pooling the file is released on dispose, so the store can open it next and the
        // folder can be deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path_, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // Inserts or replaces the row. The entries table must already be there, which is why
        // callers open and close a store first.
        cmd.CommandText = "INSERT INTO entries (key, kind, ival, rval) VALUES ($k, $kind, $i, $r) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, rval = excluded.rval";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$kind", kind);
        // Passed as an object, so text can go in where the store would write a number.
        cmd.Parameters.AddWithValue("$i", ival);
        cmd.Parameters.AddWithValue("$r", rval);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // A file still in use leaves a folder in the temp directory but does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Damaged save files and values out of range: the game starts, plays on and loses nothing it could keep.</summary>
public class DamagedSaveTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>Walks to the nearest boat by the stick and waits until at least one piece is in the bag.</summary>
    internal static void HarvestSome(GameFixture f) => HarvestSome(f.headless);

    /// <summary>
    /// Needs only a host with a scene in play, so it also serves tests without a GameFixture. It
    /// changes the world: the diver ends up at a harvestable with at least one more piece in the
    /// bag.
    /// </summary>
    internal static void HarvestSome(Engine.Hosting.HeadlessHost h)
    {
        // the first task's camera shot holds the joystick for a moment
        Assert.True(h.RunUntil(() => UiManager.Instance!.dragController is { enabled: true }, 10f), "the joystick stayed off");
        var diver = h.Scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        // the nearest standing harvestable: the world around the start changes as sites open
        var boat = h.Scene.FindAllWithTag("Plant").Concat(h.Scene.FindAllWithTag("Boat"))
            .MinBy(o => Vector3.Distance(o.transform.position, diver.transform.position))!;
        var bag = Seafloor.Game.Trade.InventoryManager.instance!;
        // The same steering as a player's drag: the direction in the diver's frame, with forward
        // turned into up on the screen.
        var local = diver.transform.InverseTransformDirection(boat.transform.position - diver.transform.position);
        var dir = Vector2.Normalize(new Vector2(local.X, local.Z));
        h.DragTo(Centre, Centre + new Vector2(dir.X, -dir.Y) * 60f, 4);
        // Any target will do, since the diver may come within reach of another harvestable before
        // the nearest one.
        Assert.True(h.RunUntil(() => diver.target != null, 10f), $"the diver never reached {boat.name}; the press went to {Engine.UI.EventSystem.Of(h.Host).currentSelected?.name ?? "none"}, state {UiManager.Instance!.StateOfGame}");
        h.PointerUp();
        // Read after the walk, so only a piece that lands from now on counts. The total over all
        // kinds is used because the harvestable may be a plant or a boat.
        int before = bag.curStorage;
        Assert.True(h.RunUntil(() => bag.curStorage > before, 20f), "nothing came into the bag");
    }

    /// <summary>
    /// Each text must match a case in Damage_; one without a match would leave no file to read.
    /// </summary>
    public static TheoryData<string> Damage => new() { "random bytes", "truncated save", "another program's schema", "half a header" };

    private static void Damage_(string kind, SaveFolder folder)
    {
        switch (kind)
        {
            case "random bytes":
            {
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(folder.Path_, bytes);
                break;
            }
            case "truncated save":
            {
                // The store is closed before the bytes are read, so that the file is complete
                // before it is cut.
                using (var s = folder.Open())
                {
                    for (int i = 0; i < 400; i++) s.SetInt("Key" + i, i); // several pages, so a cut loses some
                    s.SetInt("Coins", 777);
                }
                var all = File.ReadAllBytes(folder.Path_);
                // The extra 100 bytes put the cut inside a page: a file of 40,960 bytes with pages
                // of 4,096 keeps 20,580, five whole pages and a piece of the sixth.
                File.WriteAllBytes(folder.Path_, all[..(all.Length / 2 + 100)]);
                break;
            }
            case "another program's schema":
            {
                using var c = new SqliteConnection($"Data Source={folder.Path_};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                // A sound database, but without the table the store works with, so the schema has
                // to be checked and not just the file format.
                cmd.CommandText = "CREATE TABLE contacts (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO contacts (name) VALUES ('Ada')";
                cmd.ExecuteNonQuery();
                break;
            }
            case "half a header":
                // Just the 16 bytes that open an SQLite file, whose full header takes 100. A check
                // of the opening text alone would accept it.
                File.WriteAllBytes(folder.Path_, "SQLite format 3\0"u8.ToArray());
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_whole_and_a_fresh_game_plays_and_keeps_its_progress(string kind)
    {
        using var folder = new SaveFolder();
        Damage_(kind, folder);
        // Read before the store opens, because opening moves the file away.
        var original = File.ReadAllBytes(folder.Path_);

        int bag;
        using (var store = folder.Open())
        {
            var line = Assert.Single(folder.log);
            Assert.Contains("moved it to", line);
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!)); // never overwritten
            using var f = folder.Play(store);
            // The starting 100 and not the 777 of the truncated save: nothing is carried over from
            // the damaged file.
            Assert.Equal(100, UiManager.TotalCoins); // a fresh start
            HarvestSome(f);
            // Noted while the game is still up; the second run must find the same count in the
            // save.
            bag = f.Bag.curStorage;
            Assert.Equal(0, f.Host.ErrorCount);
        }

        // Leaves only the lines of the second opening to be checked.
        folder.log.Clear();
        using (var again = folder.Open())
        {
            Assert.Empty(folder.log); // the fresh save is sound: nothing moved the second time
            using var f = folder.Play(again);
            Assert.Equal(bag, f.Bag.curStorage);
        }
        // Still one file set aside after two openings.
        Assert.Single(Directory.GetFiles(folder.dir, "*.bad"));
    }

    [Fact]
    public void A_negative_bag_count_reads_as_zero_with_one_line_and_the_bag_fills_from_there()
    {
        using var folder = new SaveFolder();
        // The store takes the negative count as it is; putting it right is left to the game when
        // it loads the bag.
        using (var s = folder.Open()) { s.SetInt("Wood", -5); s.SetInt("Stone", 3); }
        using var store = folder.Open();
        using var f = folder.PlayLogged(store);
        Assert.Equal(0, f.Bag.curWood);
        // The bad count adds 0 to the total, giving 3 and not -2.
        Assert.Equal(3, f.Bag.curStorage);
        Assert.Single(folder.log, l => l.Contains("Wood") && l.Contains("-5"));
        HarvestSome(f);
        Assert.True(f.Bag.curStorage > 3);
        // Read after the harvest, so this holds only as long as HarvestSome brings in something
        // other than wood.
        Assert.Equal(0, store.GetInt("Wood")); // written back usable
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Theory]
    [InlineData(int.MaxValue - 10L, int.MaxValue - 10)]
    [InlineData(1_000_000_000_000L, int.MaxValue)] // beyond 32 bits: the nearest limit, not the starting 100
    public void A_huge_coin_total_is_kept_and_a_sale_saturates_instead_of_wrapping(long stored, int read)
    {
        using var folder = new SaveFolder();
        // Creates the file and its table for the raw write and closes it again.
        using (folder.Open()) { }
        folder.WriteRaw("Coins", 0, stored, DBNull.Value);
        using var store = folder.Open();
        // The store reports a number beyond 32 bits while opening, before the game reads it. The
        // total near the limit still fits and gets no line.
        Assert.Equal(stored > int.MaxValue ? 1 : 0, folder.log.Count(l => l.Contains("Coins") && l.Contains("32-bit")));
        using var f = folder.PlayLogged(store);
        Assert.Equal(read, UiManager.TotalCoins);
        // Adding 50 to a total at most 10 below the limit would wrap to a negative number in plain
        // int arithmetic.
        Extensions.ScoreAdder(50);
        Assert.Equal(int.MaxValue, UiManager.TotalCoins);
        Assert.Equal(int.MaxValue, store.GetInt("Coins"));
        f.headless.RunSeconds(1f);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Theory]
    [InlineData("Coins", 0, "lots")]
    [InlineData("Wood", 0, "NaN")]
    [InlineData("Speed", 1, "fast")]
    public void Text_typed_where_a_number_is_stored_reads_as_zero_with_one_line(string key, int kind, string text)
    {
        using var folder = new SaveFolder();
        using (folder.Open()) { }
        folder.WriteRaw(key, kind, text, DBNull.Value);
        using var store = folder.Open();
        // Found on opening, before anything asks for the key.
        Assert.Single(folder.log, l => l.Contains(key) && l.Contains("held text where a number belongs"));
        // With -1 as the default, a zero shows that the row was kept and reads as zero, not that
        // it is missing. Kind 0 is read as an int, kind 1 as a float.
        if (kind == 0) Assert.Equal(0, store.GetInt(key, -1));
        else Assert.Equal(0f, store.GetFloat(key, -1f));
        using var f = folder.PlayLogged(store);
        f.headless.RunSeconds(1f);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Theory]
    [InlineData("Life", 100f)]
    [InlineData("Speed", 5f)]
    [InlineData("ToolSpeed", 1f)]
    public void A_stat_stored_as_NaN_uses_the_scene_value_with_one_line(string key, float scene)
    {
        using var folder = new SaveFolder();
        using (folder.Open()) { }
        // A float is stored as its 32 bits in the integer column, marked by kind 1, so the NaN has
        // to be written in that form.
        folder.WriteRaw(key, 1, BitConverter.SingleToInt32Bits(float.NaN), DBNull.Value);
        using var store = folder.Open();
        Assert.True(float.IsNaN(store.GetFloat(key))); // the store gives back what was written
        using var f = folder.PlayLogged(store);
        var bag = f.Bag;
        float now = key switch { "Life" => bag.life, "Speed" => bag.speed, _ => bag.toolSpeed };
        Assert.Equal(scene, now);
        // The scene's value replaces the NaN in the save as well, so the next start finds a usable
        // number.
        Assert.Equal(scene, store.GetFloat(key)); // written back usable
        Assert.Single(folder.log, l => l.Contains(key) && l.Contains("NaN"));
        HarvestSome(f); // the diver still walks and works
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void An_unknown_level_index_falls_back_to_the_first_level_with_one_line(int index)
    {
        using var folder = new SaveFolder();
        // The store accepts any int here; whether a level with that index exists is checked by the
        // game.
        using (var s = folder.Open()) s.SetInt(UiManager.LvlName, index);
        using var store = folder.Open();
        using var f = folder.PlayLogged(store);
        Assert.Equal(0, LevelManager.LevelIndex);
        // The invariant culture writes -3 with a plain minus sign whatever the machine's settings,
        // so the search in the log does not depend on them.
        Assert.Single(folder.log, l => l.Contains("level index") && l.Contains(index.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        HarvestSome(f);
        Assert.Equal(0, f.Host.ErrorCount);
    }
}
