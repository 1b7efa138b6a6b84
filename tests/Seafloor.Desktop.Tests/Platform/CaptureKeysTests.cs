using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Tests.Platform;

[Collection("Virtual display")]
public sealed class CaptureKeysTests
{
    // F12 twice in one second and Ctrl+F12 (the window library's GIF key): three shots of the game's own, each under
    // its own name in the pictures folder, and not one file in the working folder or anywhere else
    [DisplayFact]
    public void Every_F12_leaves_one_shot_of_its_own_in_the_pictures_folder_and_nothing_in_the_working_folder()
    {
        if (DisplayFactAttribute.FindOnPath("xdotool") == null) Assert.Skip("xdotool is not installed (apt-get install xdotool)");
        var home = Directory.CreateTempSubdirectory("seafloor-f12-");
        try
        {
            var cwd = Directory.CreateDirectory(Path.Combine(home.FullName, "cwd"));
            const string script = """
                dotnet "$1" --frames 420 --save "$HOME/save.db" &
                pid=$!
                # each key held over a few frames, as a hand holds it
                press() { xdotool keydown "$@" && sleep 0.1 && xdotool keyup "$@" && sleep 0.1; }
                xdotool search --sync --name '^Seafloor$' >/dev/null && sleep 1 && xdotool mousemove 400 300 && press F12 && press F12 && press ctrl F12
                wait $pid
                """;
            var (code, output) = WindowRun.Run(home.FullName, ["sh", "-c", script, "sh", WindowRun.Program], psi =>
            {
                psi.WorkingDirectory = cwd.FullName;
                psi.Environment["HOME"] = home.FullName;
                psi.Environment.Remove("XDG_CONFIG_HOME");
                psi.Environment.Remove("XDG_DATA_HOME");
            });
            Assert.True(code == 0, $"exit code {code}:\n{output}");

            var shots = Directory.GetFiles(Path.Combine(home.FullName, "Pictures", "Seafloor"));
            Assert.Equal(3, shots.Length);
            Assert.All(shots, s => Assert.Matches(@"^seafloor-\d{8}-\d{6}(-\d+)?\.png$", Path.GetFileName(s)));
            Assert.Empty(Directory.GetFileSystemEntries(cwd.FullName));
            var others = Directory.GetFiles(home.FullName, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(home.FullName, f))
                .Where(f => !f.StartsWith("Pictures") && !f.StartsWith(".config") && !f.StartsWith("save.db") && !f.StartsWith("seafloor."))
                .ToArray();
            Assert.Empty(others);
            Assert.DoesNotContain("could not be taken", output);
        }
        finally { home.Delete(true); }
    }

    // the key callback sits in a run of the window's input callbacks, all pointing into the library's code, with the
    // one it never sets (characters with modifiers) unset; anything else found is no place to write
    [Theory]
    [InlineData(new long[] { 0, 7, 1, 1, 1, 1, 1, 1, 0, 1, 0 }, 6)]
    [InlineData(new long[] { 1, 1, 1, 1, 1, 1, 0, 1 }, 4)]
    [InlineData(new long[] { 1, 1, 1, 1, 1, 1, 1, 1 }, -1)]
    [InlineData(new long[] { 1, 1, 1, 1, 0, 1, 0, 1 }, -1)]
    [InlineData(new long[] { 1, 1, 1, 1, 1, 9, 0, 1 }, -1)]
    [InlineData(new long[] { 1, 1, 1, 1, 1, 1, 0 }, -1)]
    public void The_key_callback_is_found_only_in_a_run_of_the_library_s_own_callbacks(long[] pattern, int expected)
    {
        long code = 0x7f00_1000_0000;
        // 1: a pointer into the library's code, 9: a pointer far from it, 0: unset, 7: anything else
        var slots = pattern.Select(v => v switch { 1 => (nint)(code + 0x1234), 9 => (nint)(code + (64L << 20)), 7 => (nint)0x5555_0000, _ => (nint)0 }).ToArray();
        Assert.Equal(expected, CaptureKeys.FindKeySlot(slots, (nint)code));
    }
}
