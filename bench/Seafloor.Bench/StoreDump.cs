/*
 * Opens a save database read-only, checks its integrity and then prints its entries in key order.
 * The exit code tells a script which stage ended the run: 2 for bad arguments, 1 for a failed
 * check, 0 after a full dump.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Seafloor.Bench;

/// <summary>For scripts: prints a save file's integrity check and every stored value, read-only, one "key value" a line.</summary>
public static class StoreDump
{
    public static int Run(string[] args)
    {
        if (args.Length != 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: store-dump SAVE_FILE");
            return 2;
        }
        // With pooling off, disposing the connection closes the file instead of keeping it open in
        // a pool.
        var cs = new SqliteConnectionStringBuilder { DataSource = args[0], Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var c = new SqliteConnection(cs);
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            // SQLite answers a single "ok" for a sound file. Otherwise this reads just the first
            // problem reported, and no values are printed.
            var result = check.ExecuteScalar() as string;
            Console.WriteLine("integrity " + (result ?? "none"));
            if (result != "ok") return 1;
        }
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival FROM entries ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            // Kind 1 marks a float: an ival of 1065353216 is the bit pattern of 1.0 and prints as
            // "1". Other kinds print ival as a plain integer.
            long kind = r.GetInt64(1), ival = r.GetInt64(2);
            // floats keep their bits in ival
            string value = kind == 1
                ? BitConverter.Int32BitsToSingle(unchecked((int)ival)).ToString("R", CultureInfo.InvariantCulture)
                : ival.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"{key} {value}");
        }
        return 0;
    }
}
