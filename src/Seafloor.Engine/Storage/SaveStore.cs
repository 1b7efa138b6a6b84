using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Seafloor.Engine.Storage;

/// <summary>
/// The game's persistent state: ints and floats by exact, case-sensitive key.
/// Every set is written at once; reads come from a copy loaded at open.
/// </summary>
public sealed class SaveStore : IDisposable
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
    private readonly SqliteConnection? _connection;
    private readonly FileStream? _lock;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _pKey, _pKind, _pIval, _pRval;
    private readonly SqliteCommand? _delete;
    private readonly SqliteParameter? _pDeleteKey;
    private bool _disposed;

    public string? FilePath { get; }
    public string? MovedAsidePath { get; }
    public int WriteCount { get; private set; }

    private SaveStore()
    {
        _values = new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    private SaveStore(string path, FileStream lockFile, SqliteConnection connection,
        Dictionary<string, Entry> values, string? movedAside)
    {
        FilePath = path;
        MovedAsidePath = movedAside;
        _lock = lockFile;
        _connection = connection;
        _values = values;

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
    /// Opens (or creates) the save at <paramref name="path"/>. A file that cannot be read is
    /// moved aside and a fresh save starts; a file already open elsewhere is refused.
    /// </summary>
    public static SaveStore Open(string path, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        log ??= Console.Error.WriteLine;
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        if (Directory.Exists(path))
            throw new IOException($"The save path {path} is a directory.");

        var lockFile = AcquireLock(path);
        SqliteConnection? connection = null;
        try
        {
            string? movedAside = null;
            var clamped = new List<string>();
            var values = TryLoad(path, out var problem, clamped);
            if (values is not null && clamped.Count > 0)
                log($"Save file {path}: {string.Join(", ", clamped)} held whole numbers beyond the 32-bit range; using the nearest limit.");
            if (values is null)
            {
                movedAside = MoveAside(path);
                log($"Save file {path} could not be read ({problem}); moved it to {movedAside} and started a fresh save.");
                values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            }

            connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, CreateSql);

            return new SaveStore(path, lockFile, connection, values, movedAside);
        }
        catch
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Bits : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle(e.Bits)
            : defaultValue;
    }

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value)));

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
            return;
        if (_delete is not null)
        {
            _pDeleteKey!.Value = key;
            _delete.ExecuteNonQuery();
        }
        WriteCount++;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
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
        if (_values.TryGetValue(key, out var old))
        {
            if (old == entry)
                return;
        }
        else
        {
            ThrowIfUnstorable(key);
        }

        if (_upsert is not null)
        {
            _pKey!.Value = key;
            _pKind!.Value = (long)entry.Kind;
            _pIval!.Value = (long)entry.Bits;
            var real = BitConverter.Int32BitsToSingle(entry.Bits);
            _pRval!.Value = entry.Kind == Kind.Float && !float.IsNaN(real) ? (double)real : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        _values[key] = entry;
        WriteCount++;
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

    private static FileStream AcquireLock(string path)
    {
        var lockPath = path + ".lock";
        try
        {
            // The OS drops this lock when the process dies, so a lock file left by a crash does not block.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new SaveStoreLockedException(path, lockPath, e);
        }
    }

    // Returns null, with the reason, when the file is not a save this store can trust.
    private static Dictionary<string, Entry>? TryLoad(string path, out string problem, List<string> clamped)
    {
        problem = "";
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var info = new FileInfo(path);
        var hasWal = File.Exists(path + "-wal");
        if (!info.Exists || (info.Length == 0 && !hasWal))
            return values;

        // SQLite takes a short or foreign file as an empty database and would write over it.
        // (An empty file beside a WAL is a crash before the first checkpoint: SQLite reads it.)
        if (info.Length > 0 && !HasSqliteHeader(path, out problem))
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
            cmd.CommandText = "SELECT key, kind, ival, rval FROM entries";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1))
                    continue;
                var key = reader.GetString(0);
                var kind = reader.GetInt64(1);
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
    }

    private static bool HasSqliteHeader(string path, out string problem)
    {
        Span<byte> head = stackalloc byte[100];
        int read;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = "cannot be opened: " + e.Message;
            return false;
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
        14 => true, // SQLITE_CANTOPEN
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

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

/// <summary>Thrown when another running instance already has the save open.</summary>
public sealed class SaveStoreLockedException : Exception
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
