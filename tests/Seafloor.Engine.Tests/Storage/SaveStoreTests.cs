/*
 * Checks a store of int and float values under string keys, kept in memory or in an SQLite file,
 * through its own calls and, where the file's content matters, through a second SQLite connection
 * or raw bytes. A test opens a store with OpenFile or Make, changes it, and often passes it
 * through Reopen so that the later reads come from disk. Messages from file-backed stores gather
 * in _log, so an empty list shows that the opens went quietly. The fixture methods at the end
 * build the bytes of damaged saves, and Dispose removes the temporary folder.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Storage;

namespace Seafloor.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh GUID keeps cases
    /// from meeting each other's files or locks.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "seafloor-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    private string SavePath => Path.Combine(_dir, "save.db");

    public SaveStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections can hold their files open after being disposed, and on Windows an
        // open file makes the folder delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private SaveStore OpenFile() => SaveStore.Open(SavePath, _log.Add);

    private SaveStore Make(bool onDisk) => onDisk ? OpenFile() : SaveStore.InMemory();

    /// <summary>
    /// Disposes the given store before opening the next, because a second store on the same file is
    /// refused while the first is open. The caller owns the returned store and must not go on using
    /// the old one.
    /// </summary>
    private SaveStore Reopen(SaveStore store)
    {
        store.Dispose();
        return OpenFile();
    }

    // ---- typed values ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gets_are_typed_and_the_other_kind_reads_as_the_default(bool onDisk)
    {
        using var store = Make(onDisk);

        // These reads come before any write: the key is missing, so each returns the default
        // passed in, and HasKey then shows that reading did not create it.
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal(2.5f, store.GetFloat("coins", 2.5f));
        Assert.False(store.HasKey("coins"));

        store.SetInt("coins", 42);
        store.SetFloat("speed", 1.25f);
        Assert.Equal(42, store.GetInt("coins"));
        // The key exists but holds an int, so the float read gives its default, -1, and not 42
        // converted to a float.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal(1.25f, store.GetFloat("speed"));
        Assert.Equal(-1, store.GetInt("speed", -1));

        // Setting the other kind replaces the value rather than sitting beside it.
        store.SetFloat("coins", 3f);
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal(3f, store.GetFloat("coins"));

        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        Assert.Equal(9, store.GetInt("coins", 9));
        Assert.True(store.HasKey("speed"));
    }

    [Fact]
    public void Kind_changes_and_deletes_survive_a_reopen()
    {
        // Each key has its own history: "a" ends as a float after being an int, "b" is written and
        // then deleted, "c" is written once. A stale row left by either of the first two would
        // show after the reopen.
        var store = OpenFile();
        store.SetInt("a", 1);
        store.SetFloat("a", 0.5f);
        store.SetInt("b", 2);
        store.DeleteKey("b");
        store.SetInt("c", 3);

        store = Reopen(store);
        using (store)
        {
            Assert.Equal(0.5f, store.GetFloat("a"));
            Assert.Equal(-1, store.GetInt("a", -1));
            Assert.False(store.HasKey("b"));
            Assert.Equal(3, store.GetInt("c"));
        }
        Assert.Empty(_log);
    }

    // ---- exact round trip ----

    public static TheoryData<int> FloatBits => new()
    {
        BitConverter.SingleToInt32Bits(float.NaN),     // the sign bit is set on this one
        0x7FC0_0000,                                   // positive quiet NaN
        0x7FC0_1234,                                   // NaN with a payload
        BitConverter.SingleToInt32Bits(-0f),
        BitConverter.SingleToInt32Bits(0f),
        BitConverter.SingleToInt32Bits(float.MaxValue),
        BitConverter.SingleToInt32Bits(float.MinValue),
        BitConverter.SingleToInt32Bits(float.Epsilon),
        BitConverter.SingleToInt32Bits(-float.Epsilon),
        BitConverter.SingleToInt32Bits(float.PositiveInfinity),
        BitConverter.SingleToInt32Bits(float.NegativeInfinity),
        BitConverter.SingleToInt32Bits(1f / 3f),
        BitConverter.SingleToInt32Bits(16_777_217f),   // past exact integers
        BitConverter.SingleToInt32Bits(100f),          // integral: SQLite may store REAL as integer
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_read_back_bit_exact_after_reopen(int bits)
    {
        // The value is carried and compared as bits because float equality cannot do the job: 0
        // equals -0, and NaNs with different payloads count as the same. The default of 123 is not
        // among the cases, so a lost key fails too.
        var value = BitConverter.Int32BitsToSingle(bits);
        var store = OpenFile();
        store.SetFloat("f", value);
        store = Reopen(store);
        using (store)
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("f", 123f)));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Ints_read_back_exact_after_reopen(int value)
    {
        // The default used in the read, 12345, is none of the tested values, so a missing row
        // cannot pass for a correct one, not even for 0.
        var store = OpenFile();
        store.SetInt("i", value);
        store = Reopen(store);
        using (store)
            Assert.Equal(value, store.GetInt("i", 12345));
    }

    // ---- writes ----

    [Fact]
    public void Each_set_is_in_the_file_at_once_in_wal_mode()
    {
        using var store = OpenFile();
        store.SetInt("coins", 10);
        store.SetFloat("speed", 2f);

        // A second, independent reader sees the rows while the store is still open.
        using var reader = new SqliteConnection($"Data Source={SavePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file itself, which is why a separate connection can
        // report it.
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT ival FROM entries WHERE key = 'coins'";
        // SQLite hands back INTEGER as long and REAL as double, hence 10L here and 2.0 below; an
        // int or a float would not compare equal to the boxed result.
        Assert.Equal(10L, cmd.ExecuteScalar());
        cmd.CommandText = "SELECT rval FROM entries WHERE key = 'speed'";
        Assert.Equal(2.0, cmd.ExecuteScalar());
    }

    [Fact]
    public void Changes_made_together_reach_the_file_in_one_go_at_the_end()
    {
        using var store = OpenFile();
        // Written before the group starts, so the reader has a committed row whose deletion it can
        // later observe.
        store.SetInt("owed", 50);
        using var reader = new SqliteConnection($"Data Source={SavePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        // A missing row comes back as null and a NULL column as DBNull, and the cast turns both
        // into null. The key is pasted into the SQL text, so this helper suits plain keys without
        // quotes.
        long? Stored(string key)
        {
            cmd.CommandText = $"SELECT ival FROM entries WHERE key = '{key}'";
            return cmd.ExecuteScalar() as long?;
        }

        // The reader is a connection of its own and sees committed rows only. Inside the callback
        // it still finds no coins and a debt of 50, while the store already answers 150; once
        // Together returns, both changes are visible to it.
        store.Together(() =>
        {
            store.SetInt("coins", 150);
            store.DeleteKey("owed");
            // in memory at once, in the file not yet: a crash now leaves the debt and the old coins
            Assert.Equal(150, store.GetInt("coins"));
            Assert.Null(Stored("coins"));
            Assert.Equal(50L, Stored("owed"));
        });

        Assert.Equal(150L, Stored("coins"));
        Assert.Null(Stored("owed"));
        // Reopen disposes the store here and its using disposes it again at the end of the method,
        // which relies on a second Dispose being harmless.
        using var again = Reopen(store);
        Assert.Equal(150, again.GetInt("coins"));
        Assert.False(again.HasKey("owed"));
    }

    // ---- keys set aside ----

    // "L02_", "L03_": a level's keys
    private static int LevelPrefix(string key) => key.Length > 4 && key[0] == 'L' && key[3] == '_' ? 4 : 0;

    /// <summary>
    /// LevelPrefix returns how many leading characters name a key's group, or 0 for a key that
    /// stays in the table. "L02_Speed" gives 4, so its group is "L02_"; "Coins" gives 0, and so
    /// does a bare "L02_", which is not longer than 4.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_set_aside_read_write_and_delete_as_before_and_come_back_a_level_at_a_time(bool onDisk)
    {
        var store = Make(onDisk);
        store.SetInt("Coins", 5);
        store.SetInt("L02_Dome1Cover", 3);
        store.SetFloat("L02_Speed", -0f);
        store.SetInt("L02_Ü→🐟", 7);
        store.SetInt("L03_Dome1Cover", 4);
        store.SetInt("L03_Gate", 1);

        store.SetAside(LevelPrefix);
        // Six keys were set: one without a level, three under L02_ and two under L03_. The five
        // level keys go aside and Coins stays.
        Assert.Equal((1, 5), (store.TableCount, store.AsideCount));
        // a read brings back its level's keys, not the other's
        Assert.Equal(3, store.GetInt("L02_Dome1Cover"));
        // The three L02_ keys are back beside Coins, making 4, and the two L03_ keys remain aside.
        Assert.Equal((4, 2), (store.TableCount, store.AsideCount));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("L02_Speed")));
        Assert.Equal(7, store.GetInt("L02_Ü→🐟"));

        // a key never set under a level set aside is still missing, and brings its level back
        store.SetAside(LevelPrefix);
        Assert.False(store.HasKey("L03_Nothing"));
        Assert.Equal(-1, store.GetInt("L03_Nothing", -1));
        // All five level keys were aside again. Asking for the unknown L03_ key returned that
        // level's two, leaving the three of L02_.
        Assert.Equal(3, store.AsideCount);

        // a write and a deletion under a level set aside
        store.SetAside(LevelPrefix);
        // Taken after SetAside, so the next check proves that the old value is fetched back and
        // compared before the store decides whether to write.
        int writes = store.WriteCount;
        store.SetInt("L02_Dome1Cover", 3); // unchanged: no write, as before
        Assert.Equal(writes, store.WriteCount);
        store.SetInt("L02_Dome1Cover", 6);
        store.DeleteKey("L03_Gate");
        // The set brought back L02_ and the deletion brought back L03_, so both groups are in the
        // table again.
        Assert.Equal(0, store.AsideCount);

        // the file holds every key, set aside or not, and a store opened on it reads the same
        store.SetAside(LevelPrefix);
        // On disk the reads below come from a newly loaded store; in memory they must fetch the
        // groups just set aside. Both paths end with the same five keys: Coins, three of L02_ and
        // one of L03_.
        if (onDisk) store = Reopen(store);
        using (store)
        {
            Assert.Equal((5, 6, 4, 7), (store.GetInt("Coins"), store.GetInt("L02_Dome1Cover"), store.GetInt("L03_Dome1Cover"), store.GetInt("L02_Ü→🐟")));
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("L02_Speed")));
            Assert.False(store.HasKey("L03_Gate"));
            Assert.Equal(5, store.TableCount);
        }
    }

    [Fact]
    public void A_group_set_aside_around_an_older_one_brings_back_both_where_a_key_could_be()
    {
        using var store = SaveStore.InMemory();
        store.SetInt("A_B_1", 1);
        store.SetInt("A_2", 2);
        // The narrow group goes aside first, then the wider "A_" takes the key that is left.
        // "A_B_1" fits both prefixes, so looking it up has to bring back both groups, not just the
        // first that matches.
        store.SetAside(k => k.StartsWith("A_B_", StringComparison.Ordinal) ? 4 : 0);
        store.SetAside(k => k.StartsWith("A_", StringComparison.Ordinal) ? 2 : 0);
        Assert.Equal(2, store.AsideCount);
        Assert.Equal(1, store.GetInt("A_B_1"));
        // Tuple items are evaluated from left to right, so AsideCount is read after the lookup of
        // "A_2".
        Assert.Equal((2, 0), (store.GetInt("A_2"), store.AsideCount));
    }

    [Fact]
    public void Nothing_is_set_aside_inside_changes_made_together()
    {
        using var store = OpenFile();
        store.SetInt("L02_Dome1Cover", 3);
        store.Together(() =>
        {
            store.SetInt("L02_Dome1Cover", 4);
            // The key has a change that is not yet in the file, and SetAside leaves it in the
            // table: the count stays 0. The reopen below then shows that the new value, 4, was
            // saved.
            store.SetAside(LevelPrefix);
            Assert.Equal(0, store.AsideCount);
        });
        using var again = Reopen(store);
        Assert.Equal(4, again.GetInt("L02_Dome1Cover"));
    }

    [Fact]
    public void Files_copied_while_open_as_after_a_crash_hold_every_write()
    {
        using var store = OpenFile();
        for (var i = 0; i < 200; i++)
            store.SetInt("k" + i, i);
        // Replaces an int written earlier in the loop, so the recovered file must show the later
        // of two writes to one key, with the other kind and the sign of zero intact.
        store.SetFloat("k7", -0f);

        // No Dispose, no checkpoint: only the main file and its WAL, as a killed process leaves them.
        var crashDir = Path.Combine(_dir, "crash");
        Directory.CreateDirectory(crashDir);
        var copy = Path.Combine(crashDir, "save.db");
        // a plain byte copy, as a backup tool would take it: the store's lock refuses .NET's own readers
        CopyBytes(SavePath, copy);
        // SQLite looks for the log under the database's name plus "-wal", so the copy has to
        // follow the same naming or its writes would be missed.
        CopyBytes(SavePath + "-wal", copy + "-wal");

        // Opening replays the committed writes from the copied log. The "-shm" file is not needed,
        // since SQLite rebuilds that index from the log.
        using var recovered = SaveStore.Open(copy, _log.Add);
        Assert.Null(recovered.MovedAsidePath);
        Assert.Equal(199, recovered.GetInt("k199"));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(recovered.GetFloat("k7", 1f)));
        Assert.Empty(_log);
    }

    [Fact]
    public void Unchanged_values_skip_the_write_and_changed_bits_do_not()
    {
        var store = OpenFile();
        store.SetInt("a", 5);
        store.SetInt("a", 5);
        store.SetFloat("f", 0f);
        store.SetFloat("f", 0f);
        // Two writes: the first set of "a" and the first set of "f". The repeats change nothing
        // and are not counted.
        Assert.Equal(2, store.WriteCount);

        store.SetFloat("f", -0f);   // equal as floats, different as saved bits
        store.SetFloat("n", float.NaN);
        store.SetFloat("n", float.NaN);
        store.SetFloat("a", 5f);    // same number, other kind
        store.DeleteKey("missing");
        // Three more on top of 2: the -0, the first NaN and the change of kind. The second NaN has
        // the same bits as the first, and deleting a missing key writes nothing.
        Assert.Equal(5, store.WriteCount);

        // Values loaded at open count as known too.
        store = Reopen(store);
        using (store)
        {
            store.SetFloat("f", -0f);
            store.SetFloat("a", 5f);
            // The count starts from 0 in the new store, and both sets match what was loaded from
            // the file.
            Assert.Equal(0, store.WriteCount);
        }
    }

    // ---- keys ----

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" padded ")]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("'; DROP TABLE entries; --")]
    [InlineData("$key")]
    [InlineData("tab\there\nnew line")]
    [InlineData("nul\0inside")]
    [InlineData("Münze ключ 硬币")]
    [InlineData("🐙 octopus")]
    public void Odd_keys_round_trip_exactly(string key)
    {
        var store = OpenFile();
        store.SetInt(key, 77);
        // A second, ordinary key shows that the odd one did no harm to its neighbours, for
        // instance when its text looks like SQL.
        store.SetInt("plain", 1);
        store = Reopen(store);
        using (store)
        {
            Assert.Equal(77, store.GetInt(key));
            Assert.Equal(1, store.GetInt("plain"));
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void Keys_differing_only_in_case_or_normalisation_are_separate()
    {
        var store = OpenFile();
        store.SetInt("Coins", 1);
        store.SetInt("coins", 2);
        store.SetInt("COINS", 3);
        // Both spellings show the same word: one uses a single accented character, the other a
        // plain e followed by a combining accent. They differ as strings, so they must stay two
        // keys.
        store.SetInt("caf\u00e9", 4);
        store.SetInt("cafe\u0301", 5);
        store = Reopen(store);
        using (store)
        {
            Assert.Equal(1, store.GetInt("Coins"));
            Assert.Equal(2, store.GetInt("coins"));
            Assert.Equal(3, store.GetInt("COINS"));
            Assert.False(store.HasKey("cOins"));
            Assert.Equal(4, store.GetInt("caf\u00e9"));
            Assert.Equal(5, store.GetInt("cafe\u0301"));
        }
    }

    [Fact]
    public void A_key_that_would_not_read_back_the_same_is_refused()
    {
        using var store = OpenFile();
        // The key ends in half of a surrogate pair, which has no valid UTF-8 form, so it could not
        // come back from the file unchanged. Assert.Throws wants the exact type, so the null case
        // below is told apart from this one.
        Assert.Throws<ArgumentException>(() => store.SetInt("half\uD83D", 1));
        Assert.False(store.HasKey("half\uD83D"));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
    }

    // ---- damaged files ----

    public static TheoryData<string> DamagedFiles => new()
    {
        "random bytes",
        "a few random bytes",
        "text",
        "truncated database",
        "database cut inside its first page",
        "our table with other columns",
        "our table with case-blind keys",
        "unrelated tables only",
        "our table beside unrelated tables",
        "our table with a trigger eating the coins",
        "our table with a view",
        "corrupted page",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_whole_and_a_fresh_save_starts(string fixture)
    {
        // Built before anything exists at SavePath. Fixtures based on RealSave open a store of
        // their own with the same log, so that open must stay silent for the single-line check
        // below to hold.
        var original = BuildDamaged(fixture);
        File.WriteAllBytes(SavePath, original);

        using (var store = OpenFile())
        {
            var moved = store.MovedAsidePath;
            Assert.NotNull(moved);
            // The new name is the old one plus eight digits, a dash, six digits, an optional
            // number and ".bad".
            Assert.Matches(new Regex(@"save\.db\.\d{8}-\d{6}(\.\d+)?\.bad$"), moved);
            Assert.Equal(original, File.ReadAllBytes(moved));

            var line = Assert.Single(_log);
            Assert.Contains(SavePath, line);
            Assert.Contains(moved, line);

            Assert.False(store.HasKey("coins"));
            store.SetInt("coins", 5);
        }

        // The replacement must itself be a sound save: it opens without another move and adds no
        // second line to the log.
        using (var again = OpenFile())
        {
            Assert.Null(again.MovedAsidePath);
            Assert.Equal(5, again.GetInt("coins"));
        }
        Assert.Single(_log);
    }

    [Fact]
    public void Journal_files_go_with_the_moved_file()
    {
        // Three different seeds give three different contents, so files that were mixed up during
        // the move would be noticed. A journal left under the old name would sit beside the fresh
        // database as if it belonged to it.
        File.WriteAllBytes(SavePath, RandomBytes(4096, 1));
        File.WriteAllBytes(SavePath + "-wal", RandomBytes(1000, 2));
        File.WriteAllBytes(SavePath + "-shm", RandomBytes(1000, 3));

        using var store = OpenFile();
        var moved = store.MovedAsidePath!;
        Assert.Equal(RandomBytes(1000, 2), File.ReadAllBytes(moved + "-wal"));
        Assert.Equal(RandomBytes(1000, 3), File.ReadAllBytes(moved + "-shm"));
        store.SetInt("coins", 1);
        Assert.Equal(1, store.GetInt("coins"));
    }

    [Fact]
    public void Moving_aside_twice_never_overwrites_the_first_moved_file()
    {
        File.WriteAllBytes(SavePath, RandomBytes(4096, 1));
        string first;
        using (var store = OpenFile())
            first = store.MovedAsidePath!;

        // The second damaged file follows within moments, so a name taken from the clock alone
        // could repeat. Different seeds show which content ended up under which name.
        File.WriteAllBytes(SavePath, RandomBytes(4096, 2));
        using (var store = OpenFile())
        {
            Assert.NotEqual(first, store.MovedAsidePath);
            Assert.Equal(RandomBytes(4096, 2), File.ReadAllBytes(store.MovedAsidePath!));
        }
        Assert.Equal(RandomBytes(4096, 1), File.ReadAllBytes(first));
    }

    [Fact]
    public void An_empty_file_or_missing_folders_start_a_fresh_save_quietly()
    {
        // SQLite treats a file of zero bytes as an empty database, so this is a new save and not a
        // damaged one.
        File.WriteAllBytes(SavePath, []);
        using (var store = OpenFile())
        {
            Assert.Null(store.MovedAsidePath);
            store.SetInt("x", 1);
        }

        // Neither "a" nor "b" exists yet, so Open has to create both folders.
        var nested = Path.Combine(_dir, "a", "b", "save.db");
        using (var store = SaveStore.Open(nested, _log.Add))
        {
            store.SetInt("x", 2);
            Assert.Equal(nested, store.FilePath);
        }
        Assert.True(File.Exists(nested));
        Assert.Empty(_log);
    }

    // ---- one instance per file ----

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_until_the_first_is_disposed()
    {
        var first = OpenFile();
        first.SetInt("coins", 3);

        var refused = Assert.Throws<SaveStoreLockedException>(() => SaveStore.Open(SavePath, _log.Add));
        Assert.Contains(SavePath, refused.Message);
        Assert.Contains("already open", refused.Message);

        // The refused open must not have disturbed the running one.
        first.SetInt("coins", 4);
        Assert.Equal(4, first.GetInt("coins"));
        first.Dispose();

        using var second = OpenFile();
        Assert.Equal(4, second.GetInt("coins"));
        // A refusal is reported by the exception alone; nothing is logged and no file is moved.
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("hard link")]
    [InlineData("other spelling")]
    public void A_second_store_through_another_name_for_the_file_is_refused(string how)
    {
        // The using keeps the first store open for the whole test, so the lock is held when the
        // other name is tried.
        using var first = OpenFile();
        first.SetInt("Coins", 13);
        var other = Path.Combine(_dir, "other.db");
        switch (how)
        {
            case "symbolic link": File.CreateSymbolicLink(other, SavePath); break;
            // A hard link is a second directory entry for the same file, with no link to resolve,
            // so comparing paths cannot reveal that the two names meet.
            case "hard link":
                Assert.SkipWhen(OperatingSystem.IsWindows(), "ln makes hard links on POSIX systems");
                using (var ln = System.Diagnostics.Process.Start("ln", [SavePath, other])) { ln.WaitForExit(); Assert.Equal(0, ln.ExitCode); }
                break;
            // Path.Combine keeps "." and ".." as written, so Open receives a different string for
            // the same file. The "sub" folder is not created.
            default: other = Path.Combine(_dir, ".", "sub", "..", "save.db"); break;
        }

        var refused = Assert.Throws<SaveStoreLockedException>(() => SaveStore.Open(other, _log.Add));
        Assert.Contains("already open", refused.Message);
        first.SetInt("Coins", 14);
        Assert.Equal(14, first.GetInt("Coins"));
    }

    [Fact]
    public void A_lock_file_left_behind_by_a_dead_process_does_not_block()
    {
        // The lock file's mere presence, or its content, must not count as a lock; no process
        // holds this one.
        File.WriteAllText(SavePath + ".lock", "left by a crash");
        using var store = OpenFile();
        store.SetInt("coins", 1);
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var store = OpenFile();
        store.Dispose();
        // Disposing twice must be harmless, since tests that pass a using variable to Reopen
        // depend on it.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
    }

    // ---- fixtures ----

    internal static void CopyBytes(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Copy(from, to);
            return;
        }
        using var p = System.Diagnostics.Process.Start("cp", [from, to]);
        p.WaitForExit();
        // A failed copy stops the test here instead of surfacing later as lost data.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The same count and seed give the same bytes on each call, so tests rebuild the expected
    /// content instead of keeping it.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The cases are of two kinds: bytes that are not a whole database, and readable databases with
    /// a different or extra schema. Slicing an array copies it, so the cuts leave the cached save
    /// intact; the truncated case keeps the first half. An unknown name throws, so a misspelt entry
    /// in DamagedFiles cannot pass unnoticed.
    /// </summary>
    private byte[] BuildDamaged(string fixture) => fixture switch
    {
        "random bytes" => RandomBytes(8192, 42),
        "a few random bytes" => RandomBytes(50, 42),
        "text" => "coins=100\nspeed=2.5\n"u8.ToArray(),
        "truncated database" => RealSave()[..^(RealSave().Length / 2)],
        "database cut inside its first page" => RealSave()[..1000],
        "our table with other columns" => SqlFile("CREATE TABLE entries (key TEXT PRIMARY KEY, value TEXT); INSERT INTO entries VALUES ('coins', 'lots');"),
        "our table with case-blind keys" => SqlFile("CREATE TABLE entries (key TEXT NOT NULL COLLATE NOCASE PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, rval REAL);"),
        "unrelated tables only" => SqlFile("CREATE TABLE photos (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos VALUES (1, x'00ff');"),
        "our table beside unrelated tables" => SqlFile("CREATE TABLE entries (key TEXT NOT NULL COLLATE BINARY PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, rval REAL); CREATE TABLE photos (id INTEGER);"),
        "our table with a trigger eating the coins" => SqlFile(OurTable + "CREATE TRIGGER eat AFTER UPDATE ON entries BEGIN DELETE FROM entries WHERE key = 'Coins'; END;"),
        "our table with a view" => SqlFile(OurTable + "CREATE VIEW coins AS SELECT ival FROM entries WHERE key = 'Coins';"),
        "corrupted page" => CorruptPage(RealSave()),
        _ => throw new ArgumentOutOfRangeException(nameof(fixture)),
    };

    /// <summary>
    /// Ends with a semicolon and a space so that a fixture can append its trigger or view as a
    /// further statement.
    /// </summary>
    private const string OurTable = "CREATE TABLE entries (key TEXT NOT NULL COLLATE BINARY PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, rval REAL) WITHOUT ROWID; ";

    private byte[]? _realSave;

    // A genuine save of several pages, checkpointed and closed.
    private byte[] RealSave()
    {
        // The truncated fixture calls this twice in one expression, and both calls must see the
        // same array.
        if (_realSave is not null)
            return _realSave;
        var path = Path.Combine(_dir, "real.db");
        using (var store = SaveStore.Open(path, _log.Add))
        {
            for (var i = 0; i < 2000; i++)
                store.SetInt($"site.{i}.unlocked", i);
        }
        // Read after the block has disposed the store; earlier, recent rows could still be in the
        // log and the lock would be held.
        _realSave = File.ReadAllBytes(path);
        // Guards the fixtures: more than 16 pages of 4096 bytes leaves room for the cut and the
        // junk to hit data.
        Assert.True(_realSave.Length > 16 * 4096);
        return _realSave;
    }

    // Scribbles over the middle of the file while keeping its size and header.
    private static byte[] CorruptPage(byte[] save)
    {
        var bytes = (byte[])save.Clone();
        var junk = RandomBytes(4096, 7);
        // Rounds down to a page boundary near the middle: 100,000 bytes hold 24 whole pages, so
        // the junk starts at page 12, byte 49,152. With at least 16 pages the offset is never
        // below 32,768, well past the header.
        junk.CopyTo(bytes, (bytes.Length / 4096 / 2) * 4096);
        return bytes;
    }

    private byte[] SqlFile(string sql)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db");
        // With pooling off, leaving the block really closes the file, so the bytes read below are
        // complete.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }
}
