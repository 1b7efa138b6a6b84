/*
 * Runs Program.Guarded with small bodies in place of the game and checks what it leaves behind:
 * the exit code, the text on the terminal and the files in the save's folder. GameLog and
 * CrashReport are also driven directly, where a test needs a failing stream or a fixed time.
 * Quietly supplies the terminal as an in-memory writer, so a test can compare the output exactly.
 * Log rotation shows only across runs, so those tests call Guarded repeatedly in the same
 * temporary folder.
 */
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests.Platform;

/// <summary>
/// Console.Out and Console.Error belong to the whole process and are redirected during a run, so
/// tests that touch them share a collection, which xUnit runs one at a time.
/// </summary>
[Collection("Console")]
public class CrashAndLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets an empty folder and file counts
    /// start from zero.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("seafloor-log-");

    public void Dispose() => _dir.Delete(true);

    private string Save => Path.Combine(_dir.FullName, "save.db");

    // the run's terminal is a writer of the test's own: the console never holds it, and the test runner, which talks
    // through the real console from another thread, never waits on it
    private static (int code, string output) Quietly(Func<TextWriter, int> run)
    {
        // The plain writer is kept for reading the text back, while the run sees only the
        // synchronized wrapper, as output and error may both write to it.
        var text = new StringWriter();
        int code = run(TextWriter.Synchronized(text));
        return (code, text.ToString());
    }

    [Fact]
    public void A_crash_writes_a_report_beside_the_save_releases_the_lock_and_exits_non_zero()
    {
        var (code, output) = Quietly(t => Program.Guarded(_dir.FullName, Save, () =>
        {
            // The store is still open at the throw, so it is the unwinding of this using that has
            // to release the lock and keep the coins.
            using var save = SaveStore.Open(Save);
            save.SetInt("coins", 5);
            Console.WriteLine("about to sell the haul");
            throw new InvalidOperationException("the shop fell over");
        }, t));

        Assert.Equal(CrashReport.ExitCode, code);
        var report = Assert.Single(_dir.GetFiles("crash-*.log"));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("Seafloor crashed (InvalidOperationException: the shop fell over); the details are in " + report.FullName));
        var text = File.ReadAllText(report.FullName);
        Assert.StartsWith("Seafloor " + Seafloor.Engine.GameVersion.Current + " crashed at ", text);
        Assert.Contains("the shop fell over", text);
        Assert.Contains(nameof(A_crash_writes_a_report_beside_the_save_releases_the_lock_and_exits_non_zero), text); // the stack
        // The slice starts at the heading, so the line has to stand in the log section; with no
        // heading IndexOf gives -1 and the slice itself throws.
        Assert.Contains("about to sell the haul", text[text.IndexOf("Last log lines:", StringComparison.Ordinal)..]);
        // the lock is free and nothing written before the crash is lost
        using var again = SaveStore.Open(Save);
        // The default of 0 differs from the stored 5, so a lost write cannot pass for a kept one.
        Assert.Equal(5, again.GetInt("coins", 0));
    }

    /// <summary>A file stream on a disk with no room: writes land in its buffer, and every flush of them fails as
    /// the kernel's ENOSPC does, the bytes staying buffered for the next try.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Only the count of bytes is kept, and nothing lowers it: after one write of 10 bytes
        /// every later flush fails, however often it is tried.
        /// </summary>
        private int _buffered;
        public override void Write(byte[] buffer, int offset, int count) => _buffered += count;
        public override void Write(ReadOnlySpan<byte> buffer) => _buffered += buffer.Length;
        public override void Flush()
        {
            if (_buffered > 0) throw new IOException("No space left on device");
        }
        protected override void Dispose(bool disposing)
        {
            // Closing flushes too, so disposing the stream throws once anything was written, and
            // the log has to survive that as well.
            if (disposing) Flush();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_keeps_its_lines_for_the_terminal_and_closes_without_a_trace()
    {
        var terminal = new StringWriter();
        var log = GameLog.OnStream(new FullDisk(), TextWriter.Synchronized(terminal));
        Console.WriteLine("Seafloor: the save cannot be read");
        log.Note("a line for the file");
        log.Dispose();
        // Equality, not Contains: the terminal must show neither the failed flush nor the line
        // given to Note, which is meant for the file.
        Assert.Equal("Seafloor: the save cannot be read", terminal.ToString().Trim());
        // Recent is asked after Dispose, and the stream stored no bytes, so the line can only come
        // from the log's own memory.
        Assert.Contains("a line for the file", log.Recent());
        // the console is the test's own again
        Assert.IsNotType<StreamWriter>(Console.Out);
    }

    [Fact]
    public void The_log_keeps_the_last_runs_and_sees_what_the_terminal_sees()
    {
        // Two runs more than the log keeps, so the oldest has to drop out instead of gaining
        // another number.
        for (int run = 1; run <= GameLog.KeptRuns + 2; run++)
        {
            int n = run;
            // The explicit \r\n shows that line ends reach the terminal unchanged, on a platform
            // whose own newline is \n too.
            var (code, output) = Quietly(t => Program.Guarded(_dir.FullName, Save, () => { Console.WriteLine($"run {n}"); Console.Error.Write("warn\r\n"); return 0; }, t));
            Assert.Equal(0, code);
            Assert.Equal($"run {n}{Environment.NewLine}warn\r\n", output); // the terminal gets exactly what was written
        }
        var names = _dir.GetFiles("seafloor*.log").Select(f => f.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "seafloor.1.log", "seafloor.2.log", "seafloor.3.log", "seafloor.log" }, names);
        var last = File.ReadAllLines(Path.Combine(_dir.FullName, "seafloor.log"));
        Assert.Contains("Seafloor " + Seafloor.Engine.GameVersion.Current, last[0]);
        Assert.EndsWith($" run {GameLog.KeptRuns + 2}", last[1]);
        Assert.EndsWith(" warn", last[2]);
        Assert.EndsWith($" run {GameLog.KeptRuns + 1}", File.ReadAllLines(Path.Combine(_dir.FullName, "seafloor.1.log"))[1]);
        Assert.Empty(_dir.GetFiles("crash-*.log"));
    }

    [Fact]
    public void A_second_start_on_a_save_in_use_leaves_the_running_games_log_alone()
    {
        Quietly(t => Program.Guarded(_dir.FullName, Save, () => { Console.WriteLine("first run"); return 0; }, t));
        // This open store plays the running game. The body below never touches the save, so
        // Guarded itself has to notice that it is in use before it turns any log aside.
        using (SaveStore.Open(Save))
        {
            var (code, _) = Quietly(t => Program.Guarded(_dir.FullName, Save, () => { Console.WriteLine("refused"); return 1; }, t));
            Assert.Equal(1, code);
        }
        var names = _dir.GetFiles("seafloor*.log").Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "seafloor.log" }, names);
        var text = File.ReadAllText(Path.Combine(_dir.FullName, "seafloor.log"));
        Assert.Contains("first run", text);
        Assert.DoesNotContain("refused", text);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_terminal_and_the_game_goes_on()
    {
        // a file where the folder should be
        var blocked = Path.Combine(_dir.FullName, "not-a-folder");
        // A plain file at the folder's path makes creating anything below it fail, even for a user
        // whom permissions would not stop.
        File.WriteAllText(blocked, "");
        var (code, output) = Quietly(t => Program.Guarded(blocked, Path.Combine(blocked, "save.db"), () => { Console.WriteLine("still playing"); return 0; }, t));
        Assert.Equal(0, code);
        Assert.Contains("cannot write the log in", output);
        Assert.Contains("still playing", output);
    }

    [Fact]
    public void Reports_fall_back_to_the_temp_folder_and_never_overwrite_each_other()
    {
        // One fixed time for all reports makes the first two want the same name, which is what
        // forces the second to pick another.
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        var e = new InvalidDataException("bad");
        var a = CrashReport.Write(_dir.FullName, e, ["one"], now);
        var b = CrashReport.Write(_dir.FullName, e, ["two"], now);
        Assert.Equal(Path.Combine(_dir.FullName, "crash-20260102-030405.log"), a);
        Assert.NotEqual(a, b);
        Assert.Contains("two", File.ReadAllText(b!));
        var blocked = Path.Combine(_dir.FullName, "file");
        File.WriteAllText(blocked, "");
        // No report can be made below a plain file, so this one lands outside the test's folder,
        // where Dispose would not remove it; hence the delete of its own.
        var c = CrashReport.Write(blocked, e, [], now);
        try { Assert.StartsWith(Path.GetTempPath(), c); }
        finally { if (c != null) File.Delete(c); }
    }
}
