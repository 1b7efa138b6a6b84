/*
 * Checks where the save goes by default and how an old one is put aside. SavePaths.Default gets
 * its environment through a lookup function, so the cases never change the process's own
 * variables. MoveAside gets the time as an argument, which makes the stamped name predictable and
 * lets two moves fall in the same second.
 */
using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Tests.Platform;

public class SavePathTests
{
    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; empty, relative and unset all fall back to the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "/home/u", "/data/x/seafloor/save.db")]
    [InlineData("", "/home/u", "/home/u/.local/share/seafloor/save.db")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/seafloor/save.db")]
    [InlineData(null, "/home/u", "/home/u/.local/share/seafloor/save.db")]
    public void Default_follows_the_data_folder_rules(string? xdg, string home, string expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the XDG data folder rules are Linux's");
        var path = SavePaths.Default(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Move_aside_keeps_the_old_file_and_its_journal_under_a_stamped_name()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-save-");
        try
        {
            var path = Path.Combine(dir.FullName, "save.db");
            File.WriteAllText(path, "old");
            // SQLite finds a journal by the database's name plus -wal, so it has to move under the
            // matching new name, or its unmerged writes would be parted from their save.
            File.WriteAllText(path + "-wal", "journal");
            var now = new DateTime(2030, 1, 2, 3, 4, 5);
            var moved = SavePaths.MoveAside(path, now);
            Assert.Equal(path + ".20300102-030405.old", moved);
            Assert.False(File.Exists(path));
            Assert.False(File.Exists(path + "-wal"));
            Assert.Equal("old", File.ReadAllText(moved!));
            Assert.Equal("journal", File.ReadAllText(moved + "-wal"));

            // a second reset in the same second must not overwrite the first
            File.WriteAllText(path, "newer");
            var second = SavePaths.MoveAside(path, now);
            Assert.NotEqual(moved, second);
            Assert.Equal("old", File.ReadAllText(moved!));
            Assert.Equal("newer", File.ReadAllText(second!));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Move_aside_with_no_save_does_nothing()
    {
        // The folder is missing as well as the file, and that too must give null and not throw.
        var path = Path.Combine(Path.GetTempPath(), "seafloor-none-" + Guid.NewGuid().ToString("N"), "save.db");
        Assert.Null(SavePaths.MoveAside(path, DateTime.Now));
    }
}
