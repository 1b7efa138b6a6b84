/*
 * Starts the real program on a save that the test already holds open, and checks how the refusal
 * is told. The child process must exit with 1, print its line, add one to the existing log and
 * draw a window, whose screenshot is then judged by counting coloured pixels.
 */
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests.Platform;

[Collection("Virtual display")]
public sealed class NoticeWindowTests
{
    // started from the menu, a second start has no terminal: it says so in a small window of its own, and the running
    // game's log keeps the line, while the terminal still gets its one line and the exit code stays 1
    [DisplayFact]
    public void A_second_start_on_a_running_save_says_so_in_a_window_and_in_the_running_game_s_log()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-second-");
        try
        {
            var save = Path.Combine(dir.FullName, "save.db");
            var png = Path.Combine(dir.FullName, "notice.png");
            // Written before the start, so a log that was replaced or turned aside would lose this
            // first line.
            File.WriteAllText(Path.Combine(dir.FullName, GameLog.FileName), "12:00:00.000 the running game's own line\n");
            // Held until the test ends, so the child finds the save locked for its whole run.
            using var running = SaveStore.Open(save, _ => { });
            var (code, output) = WindowRun.Run(dir.FullName, ["dotnet", WindowRun.Program, "--frames", "20", "--screenshot", png, "--save", save], seconds: 120);
            Assert.True(code == 1, $"exit code {code}:\n{output}");
            Assert.Contains("Seafloor is already running with the save", output);

            var log = File.ReadAllLines(Path.Combine(dir.FullName, GameLog.FileName));
            Assert.Equal("12:00:00.000 the running game's own line", log[0]);
            Assert.Contains(log, l => l.Contains("another start on this save was refused"));
            Assert.False(File.Exists(Path.Combine(dir.FullName, GameLog.RunFileName(1))), "the running game's log was turned aside");

            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((NoticeWindow.Width, NoticeWindow.Height), (w, h));
            int accent = 0, white = 0;
            // Four bytes per pixel, red, green, blue, alpha; the alpha is not looked at.
            for (int i = 0; i < rgba.Length; i += 4)
            {
                // Within 11 of each channel, so green may be 165 to 187; the white test needs blue
                // above 190, so no pixel counts twice.
                if (Math.Abs(rgba[i] - 255) < 12 && Math.Abs(rgba[i + 1] - 176) < 12 && Math.Abs(rgba[i + 2] - 59) < 12) accent++;
                if (rgba[i] > 190 && rgba[i + 1] > 190 && rgba[i + 2] > 190) white++;
            }
            Assert.True(accent > 3000, $"no OK button ({accent} accent pixels)");
            Assert.True(white > 300, $"no message ({white} white pixels)");
        }
        finally { dir.Delete(true); }
    }
}
