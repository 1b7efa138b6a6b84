using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The colour each rich-text run is drawn in, for the text and for its shadow.</summary>
public class TextColourTests
{
    private static readonly RColor Text = new(255, 255, 255, 200);
    private static readonly RColor Shadow = new(0, 0, 0, 100);

    [Theory]
    // plain text takes the base colour, faded by the base alpha
    [InlineData("Shop", 0, false, 255, 255, 255, 200)]
    [InlineData("Shop", 0, true, 0, 0, 0, 100)]
    // a colour tag tints the text but leaves its shadow dark
    [InlineData("<color=#FF0000>Shop</color>", 0, false, 255, 0, 0, 200)]
    [InlineData("<color=#FF0000>Shop</color>", 0, true, 0, 0, 0, 100)]
    [InlineData("<color=white>Shop</color>", 0, true, 0, 0, 0, 100)]
    // a tag's own alpha fades both, on top of the base alpha
    [InlineData("<color=#00FF0080>Shop</color>", 0, false, 0, 255, 0, 100)]
    [InlineData("<color=#00FF0080>Shop</color>", 0, true, 0, 0, 0, 50)]
    [InlineData("<color=#00FF0000>gone</color>", 0, true, 0, 0, 0, 0)]
    // after the tag closes the base colour is back
    [InlineData("<color=#FF0000>10</color> coins", 1, false, 255, 255, 255, 200)]
    public void Runs_take_their_colour(string source, int run, bool shadow, int r, int g, int b, int a)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(source, Color.White, 1f, runs);
        var c = TextDrawer.RunColor(runs[run].color, shadow ? Shadow : Text, shadow);
        Assert.Equal((r, g, b, a), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
