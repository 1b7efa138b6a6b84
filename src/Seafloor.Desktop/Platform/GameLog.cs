using System.Globalization;
using System.Text;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The game's log: everything the program writes to the terminal also goes, time-stamped, to seafloor.log beside the
/// save. The logs of the last few runs are kept as seafloor.1.log (the run before) to seafloor.3.log. The last lines
/// are kept in memory for a crash report. A folder that cannot be written leaves the terminal only.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "seafloor.log";
    public const int KeptRuns = 3;
    public const int RecentLines = 60;

    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly Queue<string> _recent = new();
    private readonly TextWriter _oldOut, _oldError;
    private bool _disposed;

    /// <summary>The run's open log (null outside a run): facts the terminal need not show go to its file through it.</summary>
    public static GameLog? Current { get; private set; }

    public string? FilePath { get; }
    /// <summary>Why the file could not be opened (null when it was).</summary>
    public string? Problem { get; }

    private GameLog(Stream? file, string? path, string? problem, TextWriter? terminal)
    {
        _oldOut = Console.Out;
        _oldError = Console.Error;
        if (file != null) _file = new StreamWriter(file, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
        Problem = problem;
        Console.SetOut(new Tee(terminal ?? _oldOut, this));
        Console.SetError(new Tee(terminal ?? _oldError, this));
        if (Problem != null) Console.Error.WriteLine("Seafloor: " + Problem);
        Current = this;
    }

    private static GameLog InFolder(string dir, bool toFile, TextWriter? terminal)
    {
        if (!toFile) return new GameLog(null, null, null, terminal);
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FileName);
            Rotate(dir);
            return new GameLog(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), path, null, terminal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new GameLog(null, null, $"cannot write the log in {dir} ({e.Message}); logging to the terminal only", terminal);
        }
    }

    /// <summary>A log into a stream of the caller's (tests: one that fails as a full disk does).</summary>
    internal static GameLog OnStream(Stream file, TextWriter terminal) => new(file, null, null, terminal);

    /// <summary>Starts the log in the folder of the save and sends the terminal's output through it until disposed.</summary>
    /// <param name="toFile">False leaves the files alone (another instance is writing them) and keeps the recent lines only.</param>
    /// <param name="terminal">Where both streams go on to instead of the terminal (tests: a writer the console never
    /// holds, so a thread writing to the real console can never wait on it while it waits on the console).</param>
    public static GameLog Open(string dir, bool toFile = true, TextWriter? terminal = null) => InFolder(dir, toFile, terminal);

    public static string RunFileName(int back) => back == 0 ? FileName : $"seafloor.{back}.log";

    // seafloor.log becomes seafloor.1.log, and so on; the oldest falls off
    private static void Rotate(string dir)
    {
        for (int i = KeptRuns; i >= 1; i--)
        {
            var from = Path.Combine(dir, RunFileName(i - 1));
            if (!File.Exists(from)) continue;
            File.Move(from, Path.Combine(dir, RunFileName(i)), overwrite: true);
        }
    }

    /// <summary>Adds one line to the log another run of the same save is writing (a second start that was refused),
    /// without turning that log aside; a log that cannot be written is left alone.</summary>
    public static void NoteInRunningLog(string dir, string text)
    {
        try
        {
            using var w = new StreamWriter(new FileStream(Path.Combine(dir, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false));
            w.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate) return _recent.ToArray();
    }

    /// <summary>A line for the file only, not the terminal.</summary>
    public void Note(string text) => Line(text);

    private void Line(string text)
    {
        lock (_gate)
        {
            if (_recent.Count == RecentLines) _recent.Dequeue();
            _recent.Enqueue(text);
            if (_file == null || _disposed) return;
            try { _file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (Current == this) Current = null;
            Console.SetOut(_oldOut);
            Console.SetError(_oldError);
            // lines the disk had no room for are still buffered: closing must not end the program in a trace
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes through to the terminal and hands each whole line to the log.</summary>
    private sealed class Tee(TextWriter terminal, GameLog log) : TextWriter
    {
        private readonly StringBuilder _pending = new();

        public override Encoding Encoding => terminal.Encoding;

        public override void Write(char value)
        {
            terminal.Write(value);
            lock (_pending)
            {
                if (value == '\n')
                {
                    if (_pending.Length > 0 && _pending[^1] == '\r') _pending.Length--;
                    log.Line(_pending.ToString());
                    _pending.Clear();
                }
                else _pending.Append(value);
            }
        }

        public override void Write(string? value)
        {
            if (value == null) return;
            foreach (var c in value) Write(c);
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            Write('\n');
        }

        public override void Flush() => terminal.Flush();
    }
}
