/*
 * Checks the two ways of reading rich text: Strip returns the text without its tags, and Parse
 * fills a list with runs that carry colour, size and boldness. Anything that is not a known,
 * well-formed tag stays in the text as written.
 */
using Seafloor.Engine.Rendering;

namespace Seafloor.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Tags are judged one at a time: in "&lt;color=#12&gt;bad&lt;/color&gt;" the malformed opener
    /// stays as text, while its well-formed closer is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>12</b>/20", "12/20")]
    [InlineData("<color=#FFD700><size=40>+5</size></color> coins", "+5 coins")]
    [InlineData("<COLOR=red>x</color>", "x")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad")]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg")]
    [InlineData("open <b", "open <b")]
    [InlineData("", "")]
    public void Strip_removes_only_known_well_formed_tags(string text, string expected) =>
        Assert.Equal(expected, RichText.Strip(text));

    [Fact]
    public void Parse_gives_styled_runs_that_nest_and_restore()
    {
        var runs = new List<RichTextRun>();
        const string text = "Need <color=#FF0000>3 <b>wood</b></color> <size=20>now</size>";
        RichText.Parse(text, Color.White, 28f, runs);

        var pieces = new List<string>();
        // A run's start and length count in the source with its tags, not in the stripped text.
        foreach (var r in runs) pieces.Add(text.Substring(r.start, r.length));
        Assert.Equal(new[] { "Need ", "3 ", "wood", " ", "now" }, pieces);

        var red = Color.FromBytes(255, 0, 0);
        Assert.Equal(Color.White, runs[0].color);
        Assert.Equal(red, runs[1].color);
        Assert.False(runs[1].bold);
        Assert.True(runs[2].bold);
        Assert.Equal(red, runs[2].color);
        // Run 3 is the lone space after both closers, so it must be back at the defaults passed to
        // Parse.
        Assert.Equal(Color.White, runs[3].color);
        Assert.False(runs[3].bold);
        Assert.Equal(20f, runs[4].size);
        Assert.Equal(28f, runs[3].size);
    }

    [Fact]
    public void A_closing_tag_without_opener_is_dropped_and_alpha_is_read()
    {
        var runs = new List<RichTextRun>();
        RichText.Parse("</b>x<color=#00FF0080>y", Color.Black, 10f, runs);
        Assert.Equal(2, runs.Count);
        Assert.False(runs[0].bold);
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.502. The colour is
        // never closed and simply lasts to the end.
        Assert.Equal(128 / 255f, runs[1].color.a, 4);
        Assert.Equal(1f, runs[1].color.g);
    }
}
