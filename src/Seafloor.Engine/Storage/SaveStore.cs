using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Seafloor.Engine.Storage;

/// <summary>
/// The game's persistent state: ints and floats by exact, case-sensitive key.
/// Every set is written at once; reads come from a copy loaded at open.
/// </summary>
public sealed class SaveStore : IKeyValueStore, IDisposable
{
    private const string Table = "entries";

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL COLLATE BINARY PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, rval REAL) WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO entries (key, kind, ival, rval) VALUES ($key, $kind, $ival, $rval) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, rval = excluded.rval";

    private const string DeleteSql = "DELETE FROM entries WHERE key = $key";

    private static readonly (string Name, string Type, bool Key)[] Columns =
    [
        ("key", "TEXT", true),
        ("kind", "INTEGER", false),
        ("ival", "INTEGER", false),
        ("rval", "REAL", false),
    ];

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private enum Kind : long { Int = 0, Float = 1 }

    // Floats keep their bit pattern in ival: a REAL column turns NaN into NULL and
    // may store -0 as integer 0. rval holds the same value for anyone browsing the file.
    private readonly record struct Entry(Kind Kind, int Bits);

    private readonly Dictionary<string, Entry> _values;

    // Groups of keys set aside by their prefix, packed (see SetAside): out of the table until one of them is used.
    private readonly Dictionary<string, byte[]> _aside = new(StringComparer.Ordinal);
    private readonly List<int> _asideLengths = new();
    private int _asideCount;
    private SqliteConnection? _connection;
    private FileStream? _lock;
    // asked for once: FileStream.SafeFileHandle flushes and seeks the file each time it is read, before every write
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _lockHandle;
    private Microsoft.Win32.SafeHandles.SafeFileHandle LockHandle => _lockHandle ??= _lock!.SafeFileHandle;
    private SqliteCommand? _upsert;
    private SqliteParameter? _pKey, _pKind, _pIval, _pRval;
    private SqliteCommand? _delete;
    private SqliteParameter? _pDeleteKey;
    private readonly Action<string> _log = static _ => { };
    private bool _disposed;

    // Keys whose value (or deletion) has not reached the file while writes fail; the memory copy is the truth.
    private readonly HashSet<string> _unwritten = new(StringComparer.Ordinal);
    private long _failedAt;

    // Keys changed inside Together, written in one transaction when it ends.
    private readonly HashSet<string> _together = new(StringComparer.Ordinal);
    private int _togetherDepth;

    /// <summary>How long a failing save waits before trying the file again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    public string? FilePath { get; }
    public string? MovedAsidePath { get; }
    public int WriteCount { get; private set; }

    /// <summary>Why changes are not reaching the file just now; <see cref="SaveWriteProblem.None"/> while they are.</summary>
    public SaveWriteProblem WriteProblem { get; private set; }

    /// <summary>The changes held only in memory until the file takes writes again.</summary>
    public int UnwrittenCount => _unwritten.Count;

    /// <summary>The line to show the player while progress cannot be saved; null while it can.</summary>
    public string? WriteProblemNotice => WriteProblem switch
    {
        SaveWriteProblem.DiskFull => "Progress cannot be saved: the disk is full",
        SaveWriteProblem.ReadOnly => "Progress cannot be saved: the save file is read-only",
        SaveWriteProblem.Failing => "Progress cannot be saved: the save file cannot be written",
        SaveWriteProblem.Blocked => _blockedNotice,
        _ => null,
    };

    // made when the problem is found, so a notice read every frame allocates nothing
    private string? _blockedNotice;

    private void SetProblem(SaveWriteProblem kind)
    {
        WriteProblem = kind;
        if (kind == SaveWriteProblem.Blocked) _blockedNotice = "Progress cannot be saved: " + (Blocker(FilePath!) ?? "a file beside the save is in the way");
    }

    // SQLite keeps its journal and shared memory in files beside the save: something else of that name stops
    // every write, which a read-only save would be blamed for
    private static string? Blocker(string path)
    {
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            var side = path + suffix;
            if (Directory.Exists(side)) return $"{side} is a directory, where the save keeps a file of its own";
            if (File.Exists(side) && !IsPlainFile(side)) return $"{side} is not a plain file, where the save keeps a file of its own";
        }
        return null;
    }

    private SaveStore()
    {
        _values = new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    private SaveStore(string path, FileStream lockFile, SqliteConnection connection,
        Dictionary<string, Entry> values, string? movedAside, Action<string> log)
    {
        _log = log;
        FilePath = path;
        MovedAsidePath = movedAside;
        _lock = lockFile;
        _values = values;
        // the header was checked on loading; an empty file here is a save not yet checkpointed
        _sawHeader = new FileInfo(path).Length > 0;
        Attach(connection);
    }

    private void Attach(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pIval = _upsert.Parameters.Add("$ival", SqliteType.Integer);
        _pRval = _upsert.Parameters.Add("$rval", SqliteType.Real);
        _pKey.Value = "";
        _pKind.Value = 0L;
        _pIval.Value = 0L;
        _pRval.Value = DBNull.Value;
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = DeleteSql;
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _pDeleteKey.Value = "";
        _delete.Prepare();
    }

    /// <summary>A store that lives only in memory, for tests and headless runs.</summary>
    public static SaveStore InMemory() => new();

    /// <summary>
    /// Opens (or creates) the save at <paramref name="path"/>. A file that is damaged is moved aside and a
    /// fresh save starts; a file already open elsewhere is refused; a file that cannot be read is left in place
    /// and refused with the reason. Every other failure is a <see cref="SaveStoreException"/>.
    /// </summary>
    public static SaveStore Open(string path, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        log ??= Console.Error.WriteLine;
        path = CheckPath(path);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        var existed = File.Exists(path);
        var lockFile = AcquireLock(path);
        SqliteConnection? connection = null;
        string? movedAside = null;
        try
        {
            var clamped = new List<string>();
            var texts = new List<string>();
            var values = TryLoad(path, lockFile, out var problem, clamped, texts);
            if (values is not null && clamped.Count > 0)
                log($"Save file {path}: {string.Join(", ", clamped)} held whole numbers beyond the 32-bit range; using the nearest limit.");
            if (values is not null && texts.Count > 0)
                log($"Save file {path}: {string.Join(", ", texts)} held text where a number belongs; reading 0.");
            if (values is null)
            {
                movedAside = MoveAside(path);
                log($"Save file {path} could not be read ({problem}); moved it to {movedAside} and started a fresh save.");
                values = new Dictionary<string, Entry>(StringComparer.Ordinal);
                // the old lock went with the moved file
                var fresh = AcquireLock(path);
                lockFile.Dispose();
                lockFile = fresh;
                existed = false;
            }

            connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            SaveWriteProblem startProblem = SaveWriteProblem.None;
            try
            {
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new SqliteException("attempt to write a readonly database", 8);
                Configure(connection);
                Execute(connection, CreateSql);
            }
            catch (SqliteException e) when (WriteFault(e, path) is { } kind)
            {
                startProblem = kind;
            }

            var store = new SaveStore(path, lockFile, connection, values, movedAside, log);
            if (startProblem != SaveWriteProblem.None)
            {
                // everything loaded is already on disk; only later changes wait
                store.SetProblem(startProblem);
                store._failedAt = Environment.TickCount64;
                log($"Save file {path}: {store.WriteProblemNotice}; playing on, changes are kept in memory until it can be written.");
            }
            return store;
        }
        catch (Exception e)
        {
            connection?.Dispose();
            lockFile.Dispose();
            if (!existed)
                DeleteIfEmpty(path);
            if (e is SqliteException se)
                throw new SaveStoreException($"The save {path} cannot be opened: {Describe(se)}." + (existed && movedAside is null ? " It was left as it is." : ""), se);
            throw;
        }
    }

    // Refused before anything is created: a path naming a folder, a name too long for the file system,
    // or something that is not a plain file (a device would be read, renamed or written over).
    private static string CheckPath(string path)
    {
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            throw new SaveStoreException($"The save path {path} ends in a separator and names a folder; give a file name.");
        // bytes of the path that are no UTF-8 reach us as U+FFFD: that name is another file, never the one meant
        if (!OperatingSystem.IsWindows() && path.Contains('\uFFFD'))
            throw new SaveStoreException($"The save path {path} holds bytes that are not UTF-8 (shown as \uFFFD); give the save a path in UTF-8.");
        path = Path.GetFullPath(path);
        var name = Path.GetFileName(path);
        if (Encoding.UTF8.GetByteCount(name) > 255)
            throw new SaveStoreException($"The save file name is {Encoding.UTF8.GetByteCount(name)} bytes long; file systems allow 255.");
        if (Directory.Exists(path))
            throw new SaveStoreException($"The save path {path} is a directory.");
        if (File.Exists(path) && !IsPlainFile(path))
            throw new SaveStoreException($"The save path {path} is not a plain file (a device or pipe).");
        return path;
    }

    private static void DeleteIfEmpty(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0 && !File.Exists(path + "-wal"))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return TryGet(key, out var e) && e.Kind == Kind.Int ? e.Bits : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return TryGet(key, out var e) && e.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle(e.Bits)
            : defaultValue;
    }

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value)));

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return TryGet(key, out _);
    }

    private bool TryGet(string key, out Entry entry)
    {
        if (_values.TryGetValue(key, out entry)) return true;
        return _asideCount > 0 && BringBack(key) && _values.TryGetValue(key, out entry);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (_asideCount > 0 && !_values.ContainsKey(key)) BringBack(key);
        if (!_values.Remove(key))
            return;
        if (_delete is not null)
            Write(key);
        WriteCount++;
    }

    // lets tests bring SQLite's own page limit to bear, a disk filling without a real disk
    internal SqliteConnection? ConnectionForTests => _connection;

    public void Dispose()
    {
        if (_disposed)
            return;
        // a last try, so a disk freed before quitting still gets the session's progress
        if (_unwritten.Count > 0 && (_connection is not null || _lostFile != null) && !FlushUnwritten())
            _log($"Save file {FilePath}: {Changes(_unwritten.Count)} could not be written and are lost: {WriteProblemNotice}.");
        _disposed = true;
        _upsert?.Dispose();
        _delete?.Dispose();
        // Closing the last connection checkpoints the WAL back into the file.
        _connection?.Dispose();
        _lock?.Dispose();
    }

    private void Set(string key, Entry entry)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (_asideCount > 0 && !_values.ContainsKey(key)) BringBack(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == entry)
                return;
        }
        else
        {
            ThrowIfUnstorable(key);
        }

        _values[key] = entry;
        if (_upsert is not null)
            Write(key);
        WriteCount++;
    }

    /// <summary>The keys set aside (<see cref="SetAside"/>) just now.</summary>
    public int AsideCount => _asideCount;

    /// <summary>The keys in the table every read looks in (those set aside apart).</summary>
    public int TableCount => _values.Count;

    /// <summary>
    /// Takes the keys the rule gives a prefix to (the prefix's length; 0 for none) out of the table every read looks
    /// in, packed by prefix (a few bytes a key), for keys nothing reads for a long while: another level's. Nothing is
    /// lost or changed: the first read, write or deletion of any key under a prefix puts the whole group back, and a
    /// new file written after the old one was lost gets them too. Not while changes wait for the file or inside
    /// <see cref="Together"/>: those keys must stay where the writes look.
    /// </summary>
    public void SetAside(Func<string, int> prefixLength)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(prefixLength);
        if (_togetherDepth > 0 || _unwritten.Count > 0) return;
        Dictionary<string, List<string>>? groups = null;
        foreach (var key in _values.Keys)
        {
            int n = prefixLength(key);
            // a suffix must fit its two-byte length in UTF-8 (three bytes a char at most)
            if (n <= 0 || n > key.Length || key.Length - n > ushort.MaxValue / 3) continue;
            groups ??= new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var byPrefix = groups.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!byPrefix.TryGetValue(key.AsSpan(0, n), out var keys)) groups[key[..n]] = keys = new List<string>();
            keys.Add(key);
        }
        // no key left in the table starts with a prefix set aside, so a new group can only hold older ones inside it;
        // a read brings back every group its key could be in
        if (groups != null)
            foreach (var (prefix, keys) in groups) Pack(prefix, keys);
    }

    // suffix as UTF-8 behind its length, then the kind and the bits
    private void Pack(string prefix, List<string> keys)
    {
        int size = 0;
        foreach (var key in keys) size += 2 + Encoding.UTF8.GetByteCount(key.AsSpan(prefix.Length)) + 5;
        var packed = new byte[size];
        int at = 0;
        foreach (var key in keys)
        {
            var e = _values[key];
            int n = Encoding.UTF8.GetBytes(key.AsSpan(prefix.Length), packed.AsSpan(at + 2));
            BinaryPrimitives.WriteUInt16LittleEndian(packed.AsSpan(at), (ushort)n);
            at += 2 + n;
            packed[at] = (byte)e.Kind;
            BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(at + 1), e.Bits);
            at += 5;
            _values.Remove(key);
        }
        _aside.Add(prefix, packed);
        _asideCount += keys.Count;
        if (!_asideLengths.Contains(prefix.Length)) _asideLengths.Add(prefix.Length);
    }

    // every group the key could be in, put back; false when there was none
    private bool BringBack(string key)
    {
        bool any = false;
        var byPrefix = _aside.GetAlternateLookup<ReadOnlySpan<char>>();
        for (int i = 0; i < _asideLengths.Count; i++)
        {
            int n = _asideLengths[i];
            if (n > key.Length || !byPrefix.TryGetValue(key.AsSpan(0, n), out var prefix, out _)) continue;
            BringBackGroup(prefix);
            any = true;
            i = -1; // the lengths were gathered again
        }
        return any;
    }

    private void BringBackGroup(string prefix)
    {
        if (!_aside.Remove(prefix, out var packed)) return;
        for (int at = 0; at < packed.Length;)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(packed.AsSpan(at));
            var key = string.Concat(prefix, Encoding.UTF8.GetString(packed, at + 2, n));
            at += 2 + n;
            _values[key] = new Entry((Kind)packed[at], BinaryPrimitives.ReadInt32LittleEndian(packed.AsSpan(at + 1)));
            at += 5;
            _asideCount--;
        }
        _asideLengths.Clear();
        foreach (var p in _aside.Keys)
            if (!_asideLengths.Contains(p.Length)) _asideLengths.Add(p.Length);
    }

    private void BringBackAll()
    {
        foreach (var prefix in _aside.Keys.ToArray()) BringBackGroup(prefix);
    }

    /// <summary>
    /// While writes fail, tries the file again once the retry interval has passed and writes every change
    /// held in memory. Cheap to call every frame.
    /// </summary>
    public void RetryUnwritten()
    {
        ThrowIfDisposed();
        if (WriteProblem != SaveWriteProblem.None && Environment.TickCount64 - _failedAt >= (long)RetryInterval.TotalMilliseconds)
            FlushUnwritten();
    }

    /// <summary>
    /// Runs <paramref name="change"/> and writes every key it changed in one transaction, so a crash leaves
    /// all of them or none: a payment and the mark that it is owed can never be half written.
    /// </summary>
    public void Together(Action change)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(change);
        _togetherDepth++;
        try
        {
            change();
        }
        finally
        {
            if (--_togetherDepth == 0 && _together.Count > 0)
                WriteTogether();
        }
    }

    private void WriteTogether()
    {
        if (_upsert is not null && WriteProblem == SaveWriteProblem.None && RewriteIfLost())
        {
            _together.Clear();
            return;
        }
        if (WriteProblem != SaveWriteProblem.None || _upsert is null)
        {
            if (_upsert is not null) _unwritten.UnionWith(_together);
            _together.Clear();
            RetryUnwritten();
            return;
        }
        SqliteTransaction? tx = null;
        bool damaged = false;
        try
        {
            tx = _connection!.BeginTransaction();
            _upsert.Transaction = tx;
            _delete!.Transaction = tx;
            foreach (var key in _together)
                WriteRow(key);
            tx.Commit();
            Journal?.Invoke("ok");
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            Journal?.Invoke("failed");
            _unwritten.UnionWith(_together);
            damaged = IsDamage(e) && !OperatingSystem.IsWindows();
            if (!damaged) Fail(e);
        }
        finally
        {
            _upsert.Transaction = null;
            _delete!.Transaction = null;
            tx?.Dispose();
            _together.Clear();
        }
        if (damaged) Rewrite("was damaged");
    }

    // Writes the key's current value (or its deletion). A failed write never reaches the game's code:
    // the change stays in memory and goes to the file with the rest once it can.
    private void Write(string key)
    {
        if (_togetherDepth > 0)
        {
            _together.Add(key);
            return;
        }
        if (WriteProblem != SaveWriteProblem.None)
        {
            _unwritten.Add(key);
            RetryUnwritten();
            return;
        }
        // a file emptied or replaced under us gets the whole state, this change with it
        if (RewriteIfLost())
            return;
        try
        {
            WriteRow(key);
            Journal?.Invoke("ok");
        }
        catch (SqliteException e)
        {
            Journal?.Invoke("failed");
            _unwritten.Add(key);
            // emptied in the middle of a checkpoint, the file can look whole and still be damaged
            if (IsDamage(e) && !OperatingSystem.IsWindows()) Rewrite("was damaged");
            else Fail(e);
        }
    }

    /// <summary>
    /// Hears every write as it goes to the file: "try KEY VALUE" (or "try KEY -" for a deletion) for each row, then
    /// "ok" once the file has them or "failed" when it did not take them. For the crash test, which compares a killed
    /// run's file with the writes the run was told had landed. Null (no cost) otherwise.
    /// </summary>
    public Action<string>? Journal { get; set; }

    private void Journaled(string key, Entry? entry)
    {
        var value = entry is not { } e ? "-"
            : e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.Bits).ToString("R", CultureInfo.InvariantCulture)
            : e.Bits.ToString(CultureInfo.InvariantCulture);
        Journal!("try " + key + " " + value);
    }

    private void WriteRow(string key)
    {
        if (Journal != null) Journaled(key, _values.TryGetValue(key, out var j) ? j : null);
        if (_values.TryGetValue(key, out var entry))
        {
            _pKey!.Value = key;
            _pKind!.Value = (long)entry.Kind;
            _pIval!.Value = (long)entry.Bits;
            var real = BitConverter.Int32BitsToSingle(entry.Bits);
            _pRval!.Value = entry.Kind == Kind.Float && !float.IsNaN(real) ? (double)real : DBNull.Value;
            _upsert!.ExecuteNonQuery();
        }
        else
        {
            _pDeleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
    }

    private void Fail(SqliteException e)
    {
        var kind = WriteFault(e, FilePath!) ?? SaveWriteProblem.Failing;
        _failedAt = Environment.TickCount64;
        if (kind == WriteProblem)
            return;
        var first = WriteProblem == SaveWriteProblem.None;
        SetProblem(kind);
        _log($"Save file {FilePath}: {WriteProblemNotice} ({Describe(e)}); " +
             (first ? "playing on, changes are kept in memory until it can be written." : "still trying."));
    }

    private static string Changes(int n) => n == 1 ? "1 change" : $"{n} changes";

    // ---------- the file emptied, replaced or deleted while the game runs ----------

    // the file has shown a database header since it was opened: an empty one now was emptied, not new
    private bool _sawHeader;
    // how the file was lost, while no sound one has taken its place yet: every retry starts a new file
    private string? _lostFile;

    // the held file's device and inode, found at the first look; then a stat and a read of the header a write
    private long _fileDev, _fileIno;
    private bool _identified;

    /// <summary>Why the file at the path is no longer the save this store opened, or null while it is.</summary>
    private unsafe string? Lost()
    {
        // Windows will not replace or truncate a file held open this way
        if (OperatingSystem.IsWindows() || _lock is null || FilePath is null)
            return null;
        // the runtime's own stat: its status holds the size at byte 16, the device at 88 and the inode at 104
        var status = stackalloc byte[512];
        if (!_identified)
        {
            if (SystemNativeFStat(LockHandle, status) != 0)
                return null;
            _fileDev = *(long*)(status + 88);
            _fileIno = *(long*)(status + 104);
            _identified = true;
        }
        if (SystemNativeStat(FilePath, status) != 0)
            return File.Exists(FilePath) ? null : "was deleted";
        if (*(long*)(status + 88) != _fileDev || *(long*)(status + 104) != _fileIno)
            return "was replaced by another file";
        // before the first checkpoint a save's file is still empty, its pages all in the journal
        if (*(long*)(status + 16) == 0)
            return _sawHeader ? "was emptied" : null;
        Span<byte> head = stackalloc byte[16];
        int n;
        try { n = RandomAccess.Read(LockHandle, head, 0); }
        catch (IOException) { return null; }
        if (n < head.Length || !head.SequenceEqual(SqliteMagic))
            return "is no longer a database";
        _sawHeader = true;
        return null;
    }

    private const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    [System.Runtime.InteropServices.DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern unsafe int SystemNativeFStat(Microsoft.Win32.SafeHandles.SafeFileHandle fd, byte* status);

    /// <summary>Checks the file before a write; when it is lost, writes everything held into a new file. True when it did.</summary>
    private bool RewriteIfLost()
    {
        var what = Lost();
        if (what is null)
            return false;
        Rewrite(what);
        return true;
    }

    // The file is not ours any more: let go of it, keep whatever is there aside, and write every value held into a
    // new file at the path, in one transaction. On failure everything stays in memory for the next retry.
    private bool Rewrite(string what)
    {
        // the new file gets every value, those set aside too
        BringBackAll();
        var path = FilePath!;
        bool first = _lostFile == null;
        _lostFile = what;
        string? kept = null;
        SqliteTransaction? tx = null;
        try
        {
            if (_connection is not null)
            {
                _upsert?.Dispose();
                _delete?.Dispose();
                _upsert = _delete = null;
                // no last checkpoint: it would write our pages into whatever now stands at the path; the journal
                // beside the path was the lost file's, and goes
                try
                {
                    SQLitePCL.raw.sqlite3_db_config(_connection.Handle, NoCheckpointOnClose, 1, out _);
                    _connection.Dispose();
                }
                catch (SqliteException) { }
                _connection = null;
                _lock?.Dispose();
                _lock = null;
                _lockHandle = null;
                foreach (var side in new[] { path + "-wal", path + "-shm" })
                    if (File.Exists(side)) File.Delete(side);
            }
            if (File.Exists(path) && new FileInfo(path).Length > 0)
                kept = MoveAside(path);
            _lock ??= AcquireLock(path);
            var fresh = Connect(path, SqliteOpenMode.ReadWriteCreate);
            try
            {
                Configure(fresh);
                Execute(fresh, CreateSql);
            }
            catch
            {
                fresh.Dispose();
                throw;
            }
            Attach(fresh);
            tx = fresh.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            foreach (var key in _values.Keys)
                WriteRow(key);
            tx.Commit();
            Journal?.Invoke("ok");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            Journal?.Invoke("failed");
            _unwritten.UnionWith(_values.Keys);
            if (first)
                _log($"Save file {path} {what} while the game ran; a new file cannot be written yet ({e.Message.TrimEnd('.')}); playing on, everything is kept in memory.");
            WriteProblem = SaveWriteProblem.Failing;
            _failedAt = Environment.TickCount64;
            return false;
        }
        finally
        {
            if (_upsert is not null) _upsert.Transaction = null;
            if (_delete is not null) _delete.Transaction = null;
            tx?.Dispose();
        }
        _lostFile = null;
        _sawHeader = false;
        _identified = false;
        _unwritten.Clear();
        WriteProblem = SaveWriteProblem.None;
        _log($"Save file {path} {what} while the game ran; wrote the {_values.Count} values held in memory into a new save file" +
             (kept != null ? $" and kept what was there as {kept}." : "."));
        return true;
    }

    private void Reconnect()
    {
        // the new one first: if it fails, the old one still serves reads and the next retry
        var fresh = Connect(FilePath!, SqliteOpenMode.ReadWriteCreate);
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        Attach(fresh);
        Configure(fresh);
    }

    // access(2) rather than opening the file: the store's own lock would refuse a second handle,
    // and it sees the immutable flag as well as the mode.
    private static void Configure(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
        // A WAL of about 1 MiB at most, not SQLite's 4: a save of a few KiB must not hold MiBs of journal, or a
        // nearly full disk fails early. Checkpointing more often than this shows in the writes' p99.
        Execute(connection, "PRAGMA wal_autocheckpoint = 256");
        Execute(connection, "PRAGMA journal_size_limit = 1048576");
    }

    private static bool Writable(string path)
    {
        if (OperatingSystem.IsWindows())
            return !File.Exists(path) || !new FileInfo(path).IsReadOnly;
        try
        {
            return SystemNativeAccess(path, 2) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    [System.Runtime.InteropServices.DllImport("libSystem.Native", EntryPoint = "SystemNative_Access", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int SystemNativeAccess(string path, int mode);

    // All held changes in one transaction: the file gets all of them or none.
    private bool FlushUnwritten()
    {
        if (WriteProblem == SaveWriteProblem.None)
            return true;
        if (_lostFile != null)
            return Rewrite(_lostFile);
        SqliteTransaction? tx = null;
        try
        {
            // a connection opened on a read-only file stays read-only, and one that found its journal's place taken
            // keeps failing: open a new one once the file takes writes
            if (WriteProblem == SaveWriteProblem.Blocked || SQLitePCL.raw.sqlite3_db_readonly(_connection!.Handle, "main") == 1)
            {
                if (!Writable(FilePath!) || Blocker(FilePath!) != null)
                    throw new SqliteException("attempt to write a readonly database", 8);
                Reconnect();
                if (SQLitePCL.raw.sqlite3_db_readonly(_connection!.Handle, "main") == 1)
                    throw new SqliteException("attempt to write a readonly database", 8);
            }
            // an empty commit proves nothing about a full disk: wait for a change to try with
            else if (_unwritten.Count == 0)
            {
                _failedAt = Environment.TickCount64;
                return false;
            }
            Execute(_connection!, CreateSql);
            tx = _connection.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            foreach (var key in _unwritten)
                WriteRow(key);
            tx.Commit();
            Journal?.Invoke("ok");
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            Journal?.Invoke("failed");
            Fail(e);
            return false;
        }
        finally
        {
            _upsert!.Transaction = null;
            _delete!.Transaction = null;
            tx?.Dispose();
        }
        var count = _unwritten.Count;
        _unwritten.Clear();
        WriteProblem = SaveWriteProblem.None;
        _log($"Save file {FilePath}: saving again; wrote the {Changes(count)} kept in memory.");
        return true;
    }

    // A lone surrogate would come back from the file as U+FFFD, a different key.
    private static void ThrowIfUnstorable(string key)
    {
        try
        {
            StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Save keys must be well-formed Unicode text.", nameof(key));
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // The lock is held on the save file itself where the OS allows it, so a second instance reaching the
    // same file through a symbolic or hard link is refused too. Windows would refuse SQLite its own handle:
    // there a lock file beside the save stands in. The OS drops either when the process dies.
    private static FileStream AcquireLock(string path)
    {
        var lockPath = OperatingSystem.IsWindows() ? path + ".lock" : path;
        try
        {
            return OperatingSystem.IsWindows()
                ? new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
                : new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new SaveStoreLockedException(path, lockPath, e);
        }
        catch (UnauthorizedAccessException e) when (File.Exists(path))
        {
            throw new SaveStoreException($"The save {path} cannot be opened: permission denied. It was left as it is; give this user read and write access to it.", e);
        }
    }

    // EWOULDBLOCK from the Unix lock, ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 32 or 33;

    // Returns null, with the reason, when the file is not a save this store can trust.
    private static Dictionary<string, Entry>? TryLoad(string path, FileStream lockFile, out string problem, List<string> clamped, List<string> texts)
    {
        problem = "";
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var info = new FileInfo(path);
        var hasWal = File.Exists(path + "-wal");
        if (!info.Exists || (info.Length == 0 && !hasWal))
            return values;

        // SQLite takes a short or foreign file as an empty database and would write over it.
        // (An empty file beside a WAL is a crash before the first checkpoint: SQLite reads it.)
        if (info.Length > 0 && !HasSqliteHeader(path, lockFile, out problem))
            return null;

        try
        {
            // Read-only, so checking never checkpoints a WAL into a file that turns out damaged.
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            var check = Scalar(connection, "PRAGMA integrity_check") as string;
            if (check != "ok")
            {
                problem = "integrity check failed: " + (check ?? "no result");
                return null;
            }
            if (!HasOurShape(connection, out problem))
                return null;
            if (!TableExists(connection))
                return values;

            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ival, rval, typeof(ival) FROM entries";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1))
                    continue;
                var key = reader.GetString(0);
                var kind = reader.GetInt64(1);
                // a hand edit that typed a word ("lots", "NaN") reads as 0, as SQLite would turn it, but says so
                if (!reader.IsDBNull(2) && reader.GetString(4) is "text" or "blob")
                    texts.Add(key);
                if (kind == (long)Kind.Int && !reader.IsDBNull(2))
                {
                    // a hand-edited number beyond 32 bits keeps as much as fits instead of falling back to the default
                    var v = reader.GetInt64(2);
                    if (v is < int.MinValue or > int.MaxValue)
                        clamped.Add(key);
                    values[key] = new Entry(Kind.Int, (int)Math.Clamp(v, int.MinValue, int.MaxValue));
                }
                else if (kind == (long)Kind.Float && !reader.IsDBNull(2))
                {
                    values[key] = new Entry(Kind.Float, unchecked((int)reader.GetInt64(2)));
                }
            }
            return values;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = e.Message;
            return null;
        }
        catch (SqliteException e)
        {
            // permission, lock, I/O: the file may be a good save; it stays where it is
            var why = Blocker(path) is { } blocker ? $"{blocker} ({Describe(e)})"
                : (e.SqliteErrorCode & 0xFF) is 10 or 13 && DiskLooksFull(path) ? $"the disk is full ({Describe(e)})" : Describe(e);
            throw new SaveStoreException($"The save {path} cannot be read: {why}. It was left as it is.", e);
        }
    }

    private static bool HasSqliteHeader(string path, FileStream lockFile, out string problem)
    {
        Span<byte> head = stackalloc byte[100];
        int read;
        try
        {
            if (lockFile.CanRead && string.Equals(lockFile.Name, path, StringComparison.Ordinal))
            {
                // the held lock's own handle: a second handle would be refused by the lock
                read = 0;
                while (read < head.Length && RandomAccess.Read(lockFile.SafeFileHandle, head[read..], read) is var n and > 0)
                    read += n;
            }
            else
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                read = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveStoreException($"The save {path} cannot be opened: permission denied. It was left as it is; give this user read and write access to it.", e);
        }
        if (read < head.Length)
        {
            problem = $"only {read} bytes, shorter than a database header";
            return false;
        }
        if (!head[..SqliteMagic.Length].SequenceEqual(SqliteMagic))
        {
            problem = "not a database";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool HasOurShape(SqliteConnection connection, out string problem)
    {
        problem = "";
        var tables = new List<(string Name, string Sql)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, sql FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                tables.Add((reader.GetString(0), reader.IsDBNull(1) ? "" : reader.GetString(1)));
        }
        // a trigger or view acts on our rows behind our back (one deleting the coins on every update was seen)
        var extras = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT type || ' ' || name FROM sqlite_schema WHERE type IN ('trigger', 'view')";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                extras.Add(reader.GetString(0));
        }
        if (extras.Count > 0)
        {
            problem = "holds " + string.Join(", ", extras);
            return false;
        }
        if (tables.Count == 0)
            return true;

        var others = tables.Where(t => t.Name != Table).Select(t => t.Name).ToList();
        if (others.Count > 0)
        {
            problem = "holds other tables: " + string.Join(", ", others);
            return false;
        }

        var found = new List<(string Name, string Type, bool Key)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('entries') ORDER BY cid";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                found.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2) != 0));
        }
        var collations = Regex.Matches(tables[0].Sql, @"COLLATE\s+""?(\w+)", RegexOptions.IgnoreCase);
        if (!found.SequenceEqual(Columns) || collations.Any(m => !m.Groups[1].Value.Equals("BINARY", StringComparison.OrdinalIgnoreCase)))
        {
            problem = "its table has another shape: " + tables[0].Sql;
            return false;
        }
        return true;
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    // Errors that mean the file does not take writes just now, and which of the player's notices fits.
    private static SaveWriteProblem? WriteFault(SqliteException e, string path) => (e.SqliteErrorCode & 0xFF) switch
    {
        8 or 10 or 14 when Blocker(path) != null => SaveWriteProblem.Blocked,
        13 => SaveWriteProblem.DiskFull,  // SQLITE_FULL
        8 => SaveWriteProblem.ReadOnly,   // SQLITE_READONLY
        3 or 23 => SaveWriteProblem.ReadOnly, // SQLITE_PERM, SQLITE_AUTH
        10 or 14 => DiskLooksFull(path) ? SaveWriteProblem.DiskFull : !Writable(path) ? SaveWriteProblem.ReadOnly : SaveWriteProblem.Failing,
        _ => null,
    };

    private static bool DiskLooksFull(string path)
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    // "SQLite Error 13: 'database or disk is full'", without the closing stop
    private static string Describe(SqliteException e) => e.Message.TrimEnd('.');

    private static bool IsPlainFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            return UnixFileType(path) == 0x8000;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    // The runtime's own stat: its result starts with two ints, flags then the mode with the file type bits.
    private static unsafe int UnixFileType(string path)
    {
        var status = stackalloc byte[512];
        if (SystemNativeStat(path, status) != 0)
            return 0x8000;
        return ((int*)status)[1] & 0xF000;
    }

    [System.Runtime.InteropServices.DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern unsafe int SystemNativeStat(string path, byte* status);

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{stamp}.bad";
        for (var n = 2; Taken(target); n++)
            target = $"{path}.{stamp}.{n}.bad";

        // The journal files go along under matching names so the moved file still opens whole.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        File.Move(path, target);
        return target;

        static bool Taken(string p) =>
            File.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm") || File.Exists(p + "-journal");
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooling would keep the file open after Dispose and delay the final checkpoint.
            Pooling = false,
            // another program holding the file gets a few seconds, not the default half minute
            DefaultTimeout = 3,
        }.ToString();
        var connection = new SqliteConnection(cs);
        connection.Open();
        return connection;
    }

    private static bool TableExists(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'entries'") is long n && n > 0;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

/// <summary>Why the store's changes are not reaching its file.</summary>
public enum SaveWriteProblem
{
    None,
    DiskFull,
    ReadOnly,
    Failing,
    /// <summary>Something stands where the save keeps a file beside it (a directory named like its journal).</summary>
    Blocked,
}

/// <summary>The save cannot be used as given; the message says why in one line.</summary>
public class SaveStoreException : IOException
{
    public SaveStoreException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Thrown when another running instance already has the save open.</summary>
public sealed class SaveStoreLockedException : SaveStoreException
{
    public string SavePath { get; }
    public string LockPath { get; }

    public SaveStoreLockedException(string savePath, string lockPath, Exception? inner = null)
        : base($"The save {savePath} is already open in another running instance (lock held on {lockPath}). Close it and try again.", inner)
    {
        SavePath = savePath;
        LockPath = lockPath;
    }
}
