/*
 * Puts SaveStore on real SQLite files in a temporary directory, makes the file fail in a chosen
 * way, and checks what the store reports, logs and finally writes. Most tests follow one path:
 * seed a save, break it, keep writing while values are served from memory, remove the obstacle,
 * then open the file again to see what reached it. Faults come from a page limit, file modes or
 * the immutable flag, directories in the way of SQLite's side files, shell commands and a
 * competing connection. The store's log lines are collected in a list, and several tests count
 * them, because a lasting problem must be told once and not on each write.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Storage;

namespace Seafloor.Engine.Tests.Storage;

/// <summary>A save that stops taking writes, paths that are no save, files that are good but cannot be used.</summary>
public sealed class SaveStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so every case gets its own directory and no
    /// case sees another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "seafloor-fault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];
    /// <summary>
    /// Remembers that the immutable flag may still be set, so that Dispose can clear it when a test
    /// fails halfway.
    /// </summary>
    private bool _immutable;

    private string SavePath => Path.Combine(_dir, "save.db");

    public SaveStoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The order matters: an immutable file cannot be deleted even by root, and pooled
        // connections may still hold the file open, which stops the directory from being deleted
        // on Windows.
        if (_immutable) MakeReadOnly(false);
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private SaveStore OpenFile() => SaveStore.Open(SavePath, _log.Add);

    private static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    // root ignores file modes: the immutable flag is what stops it
    private void MakeReadOnly(bool on)
    {
        if (IsRoot)
        {
            // the journal too: an open handle on it keeps writing otherwise
            foreach (var f in new[] { SavePath, SavePath + "-wal" })
                if (File.Exists(f)) Run("chattr", on ? "+i" : "-i", f);
            _immutable = on;
        }
        else if (!OperatingSystem.IsWindows())
        {
            // File modes are checked when a file is opened, so this affects the next open and not
            // a handle already held. On Windows the method does nothing.
            File.SetUnixFileMode(SavePath, on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(file, args);
        p.WaitForExit();
        // A command that failed would leave the file as it was and the test would then examine the
        // wrong situation, so its exit code must be 0.
        Assert.Equal(0, p.ExitCode);
    }

    // SQLite's page limit fills the "disk" after a few more pages
    private static void LimitPages(SaveStore store, long extraPages)
    {
        // The limit belongs to a connection and is not stored in the file, so it has to be set on
        // the store's own connection.
        var c = store.ConnectionForTests!;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        var pages = (long)cmd.ExecuteScalar()!;
        // The limit is relative to the present size: 0 extra pages forbids any growth, while
        // 100,000 in effect frees the disk again.
        cmd.CommandText = $"PRAGMA max_page_count = {pages + extraPages}";
        cmd.ExecuteScalar();
    }

    [Fact]
    public void The_journal_hears_each_write_and_whether_the_file_took_it()
    {
        using var store = OpenFile();
        var heard = new List<string>();
        store.Journal = heard.Add;
        store.SetInt("Coins", 5);
        store.SetFloat("Speed", 5.5f);
        // Writes made together are announced one by one but share a single result, since they land
        // or fail as one.
        store.Together(() => { store.SetInt("Coins", 3); store.SetInt("Paid", 1); });
        store.DeleteKey("Paid");
        // The key is announced before its result is known. A deletion is written with a dash in
        // place of the value.
        Assert.Equal(new[] { "try Coins 5", "ok", "try Speed 5.5", "ok", "try Coins 3", "try Paid 1", "ok", "try Paid -", "ok" }, heard);

        // a write the file refuses is heard as failed, and once it lands with the others, as ok
        store.RetryInterval = TimeSpan.Zero;
        LimitPages(store, 1);
        heard.Clear();
        // Small writes can fit into pages that already exist, so the loop goes on until one is
        // refused. The bound of 2000 keeps a store that never reports failure from looping
        // forever.
        for (int i = 0; i < 2000 && store.WriteProblem == SaveWriteProblem.None; i++) store.SetInt($"k{i}", i);
        Assert.Equal("failed", heard[^1]);
        LimitPages(store, 100_000);
        heard.Clear();
        // With no retry interval, an ordinary write is enough to bring the held changes along, so
        // RetryUnwritten is not needed. The journal may name the held keys too, so only the
        // presence of this one and the final result are checked.
        store.SetInt("Coins", 9);
        Assert.Contains("try Coins 9", heard);
        Assert.Equal("ok", heard[^1]);
        Assert.Equal(SaveWriteProblem.None, store.WriteProblem);
    }

    [Fact]
    public void A_disk_that_fills_during_play_keeps_the_game_going_and_writes_everything_once_it_can()
    {
        using (var store = OpenFile())
            store.SetInt("Coins", 100);

        var store2 = OpenFile();
        // Retries must not depend on how much time has passed, or the outcome would vary with the
        // speed of the machine.
        store2.RetryInterval = TimeSpan.Zero;
        LimitPages(store2, 2);
        // Declared outside the loop because it is needed later: the loop leaves it one past the
        // key whose write was refused, so i - 1 names a value that was held in memory first.
        int i = 0;
        for (; i < 2000 && store2.WriteProblem == SaveWriteProblem.None; i++)
            store2.SetInt($"site.{i}.unlocked", i);
        Assert.Equal(SaveWriteProblem.DiskFull, store2.WriteProblem);
        Assert.Equal("Progress cannot be saved: the disk is full", store2.WriteProblemNotice);
        // The refusal is logged once; the 50 writes that follow must add nothing.
        var line = Assert.Single(_log);
        Assert.Contains("the disk is full", line);

        // play goes on from memory; no write throws, no more lines are logged
        for (int k = 0; k < 50; k++) store2.SetInt("Coins", 200 + k);
        // This key was already in the file when the disk filled, so its deletion is itself a held
        // change. It must be gone after reopening.
        store2.DeleteKey("site.0.unlocked");
        Assert.Equal(249, store2.GetInt("Coins"));
        Assert.True(store2.UnwrittenCount > 0);
        Assert.Single(_log);

        LimitPages(store2, 100_000);
        // Everything held is written in one go, after which problem, notice and count are all
        // cleared and a single line tells of the recovery.
        store2.RetryUnwritten();
        Assert.Equal(SaveWriteProblem.None, store2.WriteProblem);
        Assert.Null(store2.WriteProblemNotice);
        Assert.Equal(0, store2.UnwrittenCount);
        Assert.Contains("saving again", _log[^1]);
        store2.Dispose();

        using var again = OpenFile();
        // The last of the 50 values, 200 + 49, is the one kept: held changes to a key end in its
        // latest value.
        Assert.Equal(249, again.GetInt("Coins"));
        Assert.Equal(i - 1, again.GetInt($"site.{i - 1}.unlocked"));
        Assert.False(again.HasKey("site.0.unlocked"));
    }

    [Fact]
    public void Changes_that_never_reach_the_file_are_named_when_the_game_quits_and_the_file_keeps_what_it_had()
    {
        using (var s = OpenFile()) s.SetInt("Coins", 100);
        var store = OpenFile();
        // No page may be added, but the first few keys can still fit in free space. 500 keys are
        // far more than that holds.
        LimitPages(store, 0);
        for (int i = 0; i < 500; i++) store.SetInt($"k{i}", i);
        Assert.NotEqual(SaveWriteProblem.None, store.WriteProblem);
        // The limit is never lifted, so closing is the last chance to write and must report what
        // is lost.
        store.Dispose();
        Assert.Contains(_log, l => l.Contains("could not be written"));

        using var again = OpenFile();
        Assert.Equal(100, again.GetInt("Coins"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_save_is_said_at_once_or_at_the_first_write_and_is_written_once_it_takes_writes(bool atStart)
    {
        // file modes do not reach a handle already open: only the immutable flag (root) turns a running save read-only
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the save is made read-only by POSIX file modes");
        // The running case needs the immutable flag, because changed file modes would not stop the
        // open handle.
        Assert.SkipWhen(!atStart && !IsRoot, "only the immutable flag turns a save read-only under an open handle, and only root sets it");
        using (var s = OpenFile()) s.SetInt("Coins", 100);

        if (atStart) MakeReadOnly(true);
        var store = OpenFile();
        store.RetryInterval = TimeSpan.Zero;
        // Reading has to work in both cases, since only writing is blocked.
        Assert.Equal(100, store.GetInt("Coins"));
        if (atStart)
        {
            // When the file is read-only from the start, the store knows it on opening, before any
            // write has been tried.
            Assert.Equal(SaveWriteProblem.ReadOnly, store.WriteProblem);
            Assert.Contains("the save file is read-only", Assert.Single(_log));
        }
        else
        {
            MakeReadOnly(true);
        }
        // Does nothing when the problem was found at the start. In the running case a write has to
        // be refused before the store can know.
        for (int k = 0; k < 2000 && store.WriteProblem == SaveWriteProblem.None; k++) store.SetInt($"k{k}", k);
        store.SetInt("Coins", 150);
        Assert.Equal(SaveWriteProblem.ReadOnly, store.WriteProblem);
        Assert.Equal("Progress cannot be saved: the save file is read-only", store.WriteProblemNotice);
        Assert.Equal(150, store.GetInt("Coins"));

        MakeReadOnly(false);
        // The same store must recover without being closed and opened again. The log is used as
        // the failure message because it tells why the retry was refused.
        store.RetryUnwritten();
        Assert.True(store.WriteProblem == SaveWriteProblem.None, string.Join("\n", _log));
        store.Dispose();

        using var again = OpenFile();
        Assert.Equal(150, again.GetInt("Coins"));
    }

    [Fact]
    public void A_directory_where_the_journal_goes_is_named_in_the_refusal_and_the_save_is_left_as_it_is()
    {
        using (var s = OpenFile()) s.SetInt("Coins", 100);
        var side = SavePath + "-wal";
        Directory.CreateDirectory(side);
        // SQLite keeps its write-ahead log beside the database under this suffix. With a directory
        // there, opening fails outright, and the message has to name the directory so that a
        // player can remove it.
        var e = Assert.Throws<SaveStoreException>(OpenFile);
        Assert.Contains($"{side} is a directory", e.Message);
        Assert.EndsWith("It was left as it is.", e.Message);
        Directory.Delete(side);
        // Removing the directory is all the repair needed, which shows the refusal changed nothing
        // in the save.
        using var again = OpenFile();
        Assert.Equal(100, again.GetInt("Coins"));
    }

    [Fact]
    public void A_directory_where_the_shared_memory_goes_is_named_and_play_goes_on_until_it_is_gone()
    {
        using (var s = OpenFile()) s.SetInt("Coins", 100);
        var side = SavePath + "-shm";
        Directory.CreateDirectory(side);
        // Unlike a directory in place of the journal, this one does not prevent opening; the
        // trouble shows at the write.
        var store = OpenFile();
        store.RetryInterval = TimeSpan.Zero;
        store.SetInt("Coins", 150);
        Assert.Equal(SaveWriteProblem.Blocked, store.WriteProblem);
        Assert.Equal($"Progress cannot be saved: {side} is a directory, where the save keeps a file of its own", store.WriteProblemNotice);
        // The cause must not be passed off as a read-only file, which would send the player
        // looking in the wrong place.
        Assert.DoesNotContain("read-only", string.Join("\n", _log));
        Assert.Equal(150, store.GetInt("Coins"));

        Directory.Delete(side);
        store.RetryUnwritten();
        Assert.True(store.WriteProblem == SaveWriteProblem.None, string.Join("\n", _log));
        store.Dispose();
        using var again = OpenFile();
        Assert.Equal(150, again.GetInt("Coins"));
    }

    [Theory]
    [InlineData("emptied", "truncate -s 0 \"$0\"", "was emptied")]
    [InlineData("text written over it", "echo 'my notes' > \"$0\"", "is no longer a database")]
    [InlineData("another file moved over it", "echo 'my notes' > \"$0.new\" && mv \"$0.new\" \"$0\"", "was replaced by another file")]
    [InlineData("deleted", "rm \"$0\"", "was deleted")]
    public void A_save_file_lost_while_playing_gets_everything_held_written_into_a_new_file_with_one_line(string how, string shell, string said)
    {
        // The cases alter the file while the store still has it open, which POSIX systems allow.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows keeps a file held open from being emptied or replaced");
        using (var first = OpenFile()) { first.SetInt("Coins", 100); first.SetFloat("Speed", 5.5f); }
        // Two values come from the file and Wood is added, so three are in memory when the file is
        // lost.
        var store = OpenFile();
        store.SetInt("Wood", 7);
        _log.Clear();
        // The argument after the script becomes $0 for sh -c, so the path reaches the command
        // without being pasted into its text.
        using (var p = Process.Start("sh", ["-c", shell, SavePath])) { p.WaitForExit(); Assert.Equal(0, p.ExitCode); }

        // The loss is noticed by this write. Coins is a key already held, so the count in the
        // message stays at 3 while its new value goes into the new file.
        store.SetInt("Coins", 150);
        var line = Assert.Single(_log);
        Assert.StartsWith($"Save file {SavePath} {said} while the game ran; wrote the 3 values held in memory into a new save file", line);
        // Only text written over the save, or a file moved over it, leaves something to keep under
        // a .bad name. An emptied or deleted save leaves nothing.
        Assert.Equal(how.StartsWith("text") || how.StartsWith("another"), line.Contains(".bad"));
        store.SetInt("Stone", 2);
        store.Dispose();

        using var again = OpenFile();
        Assert.Null(again.MovedAsidePath);
        Assert.Equal((150, 5.5f, 7, 2), (again.GetInt("Coins"), again.GetFloat("Speed"), again.GetInt("Wood"), again.GetInt("Stone")));
        // Neither the later write nor the reopening may log anything more: the new file is an
        // ordinary save.
        Assert.Single(_log);
        // what stood in the save's place is kept, never deleted
        if (line.Contains(".bad")) Assert.Equal("my notes\n", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "*.bad"))));
    }

    [Fact]
    public void Keys_set_aside_stay_put_while_changes_wait_and_reach_the_new_file_after_the_old_was_lost()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows keeps a file held open from being deleted");
        // Gives 4 for longer keys that start with L0 and 0 for the rest: "L02_Dome1Cover" gives 4
        // and "Coins" gives 0. Those given 4 are the ones the test expects to be set aside.
        static int Level(string key) => key.StartsWith("L0", StringComparison.Ordinal) && key.Length > 4 ? 4 : 0;
        var store = OpenFile();
        store.RetryInterval = TimeSpan.Zero;
        store.SetInt("Coins", 1);
        store.SetInt("L02_Dome1Cover", 2);

        // a change waiting for the file must stay where the writes look for it
        LimitPages(store, 1);
        for (int i = 0; i < 2000 && store.WriteProblem == SaveWriteProblem.None; i++) store.SetInt($"L03_k{i}", i);
        Assert.NotEqual(0, store.UnwrittenCount);
        store.SetAside(Level);
        // With changes still unwritten, setting aside moves nothing at all. The same call works
        // once the retry has emptied the queue.
        Assert.Equal(0, store.AsideCount);
        LimitPages(store, 100_000);
        store.RetryUnwritten();
        Assert.Equal(SaveWriteProblem.None, store.WriteProblem);
        store.SetAside(Level);
        Assert.True(store.AsideCount > 1);
        int aside = store.AsideCount;

        _log.Clear();
        File.Delete(SavePath);
        store.SetInt("Coins", 3);
        // The count covers the keys set aside plus Coins, the only one left in place. Values set
        // aside must therefore still be available for rebuilding a lost file.
        Assert.Contains($"wrote the {aside + 1} values held in memory into a new save file", Assert.Single(_log));
        store.Dispose();
        using var again = OpenFile();
        Assert.Equal((3, 2), (again.GetInt("Coins"), again.GetInt("L02_Dome1Cover")));
        // The total shows that no key was dropped or written twice, beyond the two whose values
        // are read back.
        Assert.Equal(aside + 1, again.TableCount);
    }

    public static TheoryData<string> BadPaths => new() { "ends in a separator", "name too long", "a directory", "a device", "bytes not UTF-8" };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_be_a_save_is_refused_in_one_line_and_leaves_nothing_behind(string how)
    {
        Assert.SkipWhen(how == "a device" && OperatingSystem.IsWindows(), "no /dev/null on Windows");
        Assert.SkipWhen(how == "bytes not UTF-8" && OperatingSystem.IsWindows(), "Windows names files in UTF-16, never in bytes");
        // The long name has 303 characters with its extension, over the 255 that common file
        // systems allow.
        var path = how switch
        {
            "ends in a separator" => Path.Combine(_dir, "save.db") + Path.DirectorySeparatorChar,
            "name too long" => Path.Combine(_dir, new string('s', 300) + ".db"),
            "a directory" => _dir,
            // what the runtime makes of a name's bytes that are no UTF-8: opening it would open another file
            "bytes not UTF-8" => Path.Combine(_dir, "s\uFFFDve.db"),
            _ => "/dev/null",
        };
        // Taken before the attempt so that the comparison afterwards catches any file or directory
        // the refused open created.
        var before = Directory.GetFileSystemEntries(_dir);

        var e = Assert.Throws<SaveStoreException>(() => SaveStore.Open(path, _log.Add));
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain("already", e.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_good_save_held_by_another_program_is_left_in_place_and_the_reason_given()
    {
        // The save is built with a plain connection and without pooling, so the file is closed
        // when the block ends and its bytes can be recorded.
        using (var c = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE entries (key TEXT NOT NULL COLLATE BINARY PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, rval REAL) WITHOUT ROWID; INSERT INTO entries VALUES ('Coins', 0, 500, NULL);";
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(SavePath);

        using (var holder = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            holder.Open();
            // The open transaction with its uncommitted update keeps the file locked, so the store
            // meets a sound database that it cannot use at that moment.
            using var tx = holder.BeginTransaction(System.Data.IsolationLevel.Serializable);
            using (var cmd = holder.CreateCommand())
            {
                cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; UPDATE entries SET ival = 501";
                cmd.ExecuteNonQuery();
            }
            var e = Assert.Throws<SaveStoreException>(() => SaveStore.Open(SavePath, _log.Add));
            Assert.Contains("left as it is", e.Message);
            // Undoing the update lets the test require identical bytes and the old value of 500.
            // No .bad copy may exist either: being locked is no sign of damage.
            tx.Rollback();
        }
        Assert.Equal(original, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(_dir, "*.bad"));

        using var store = OpenFile();
        Assert.Equal(500, store.GetInt("Coins"));
    }

    [Fact]
    public void A_save_that_cannot_be_read_for_permission_is_left_in_place()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are POSIX's");
        Assert.SkipWhen(IsRoot, "root reads every file; scripts/crash-faults.sh runs this case as nobody");
#pragma warning disable CA1416
        using (var s = OpenFile()) s.SetInt("Coins", 7);
        // Without any permission the file cannot be opened, which says nothing about its contents,
        // so it must not be moved aside as a damaged one.
        File.SetUnixFileMode(SavePath, UnixFileMode.None);
        var e = Assert.Throws<SaveStoreException>(() => SaveStore.Open(SavePath, _log.Add));
        Assert.Contains("permission", e.Message);
        // Access is given back before the last open, which then proves the value survived.
        File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Empty(Directory.GetFiles(_dir, "*.bad"));
#pragma warning restore CA1416
        using var store = OpenFile();
        Assert.Equal(7, store.GetInt("Coins"));
    }

    [Fact]
    public void The_journal_stays_small_for_a_small_save()
    {
        using var store = OpenFile();
        for (int i = 0; i < 5000; i++) store.SetInt("Coins", i);
        // Measured while the store is open, because SQLite normally removes the journal when the
        // last connection closes. If 5000 writes each added a 4096-byte page and no space were
        // reused, it would reach about 20 MB; the bound is 1,228,800 bytes.
        Assert.True(new FileInfo(SavePath + "-wal").Length <= 1200 * 1024, $"WAL is {new FileInfo(SavePath + "-wal").Length} bytes");
    }
}
