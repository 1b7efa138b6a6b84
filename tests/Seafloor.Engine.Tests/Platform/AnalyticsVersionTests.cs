/*
 * Checks the version field of the analytics lines, first on the line builder alone and then
 * through a file written in a temporary directory.
 */
using System.Text.Json;
using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Engine.Tests;

public class AnalyticsVersionTests
{
    /// <summary>
    /// Without a version the property must be absent, not a JSON null. The row with quotes checks
    /// the escaping: parsing the line has to give the same text back.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("0.9.0-\"rc\"", "0.9.0-\"rc\"")]
    public void Each_line_carries_the_version_when_given(string? version, string? expected)
    {
        var line = JsonlAnalytics.Line(DateTimeOffset.UnixEpoch, ProgressionStatus.Start, "Level_1", version);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("Level_1", doc.RootElement.GetProperty("name").GetString());
        if (expected == null) Assert.False(doc.RootElement.TryGetProperty("version", out _));
        else Assert.Equal(expected, doc.RootElement.GetProperty("version").GetString());
    }

    [Fact]
    public void The_file_gets_the_game_version_by_default()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-analytics-version-");
        try
        {
            var a = new JsonlAnalytics(Path.Combine(dir.FullName, "a.jsonl"), _ => { });
            a.ProgressionEvent(ProgressionStatus.Complete, "Level_2");
            // Single fails unless the one event made exactly one line.
            using var doc = JsonDocument.Parse(File.ReadAllLines(a.FilePath).Single());
            Assert.Equal(GameVersion.Current, doc.RootElement.GetProperty("version").GetString());
            // The comparison above would also pass if both sides were 0.0.0, so that value is
            // ruled out here.
            Assert.NotEqual("0.0.0", GameVersion.Current);
        }
        finally { dir.Delete(true); }
    }
}
