/*
 * Checks how UiRect turns anchors, pivots, offsets and sizes, given in reference units, into a
 * rectangle in screen pixels. The first test places one rect of each kind at several window sizes
 * and multiplies every unit by the expected scale; the second covers a stretched rect with no room
 * left.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;
using static Seafloor.Engine.Tests.UI.UiFixture;

namespace Seafloor.Engine.Tests.UI;

public sealed class UiRectTests
{
    // screen size, the scale it gives (the 1280 × 720 reference fitted inside)
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1f)]
    [InlineData(640, 720, 0.5f)]
    public void Anchors_pivots_and_stretch_follow_the_window(int w, int hgt, float s)
    {
        using var h = new HeadlessHost();
        h.Host.ScreenWidth = w;
        h.Host.ScreenHeight = hgt;
        Assert.Equal(s, Canvas.ScaleFor(w, hgt));
        var canvas = MakeCanvas(h);

        var topLeft = Element(h, "tl", canvas.transform, 10, 20, 100, 50).GetComponent<UiRect>()!;
        Assert.Equal(new RectF(10 * s, 20 * s, 100 * s, 50 * s), topLeft.ScreenRect());

        // bottom-right corner, pulled in by the offset
        var br = h.Scene.Create("br", canvas.transform).AddComponent<UiRect>();
        br.anchor = br.pivot = Vector2.One;
        // Offsets grow right and down, so a negative one pulls the corner inwards. At scale 2 on
        // 2560 × 1440 the left edge is 2560 - 2 × (10 + 200) = 2140.
        br.offset = new Vector2(-10, -10);
        br.size = new Vector2(200, 80);
        Assert.Equal(new RectF(w - 210 * s, hgt - 90 * s, 200 * s, 80 * s), br.ScreenRect());

        var panel = h.Scene.Create("panel", canvas.transform).AddComponent<UiRect>();
        panel.stretch = true;
        // For a stretched rect the offset is a margin on both sides, so the width loses 2 × 20
        // units and the height 2 × 40.
        panel.offset = new Vector2(20, 40);
        Assert.Equal(new RectF(20 * s, 40 * s, w - 40 * s, hgt - 80 * s), panel.ScreenRect());

        // centred in the panel; a child without a rect takes its parent's
        var mid = h.Scene.Create("mid", panel.transform).AddComponent<UiRect>();
        mid.size = new Vector2(100, 60);
        var expected = new RectF(w * 0.5f - 50 * s, hgt * 0.5f - 30 * s, 100 * s, 60 * s);
        Assert.Equal(expected, mid.ScreenRect());
        var label = h.Scene.Create("label", mid.transform);
        Assert.Equal(expected, UiRect.RectOf(label, w, hgt));
        Assert.True(mid.Contains(new Vector2(w * 0.5f, hgt * 0.5f)));
        // The rect reaches 30 units below its centre, so 31 is just outside.
        Assert.False(mid.Contains(new Vector2(w * 0.5f, hgt * 0.5f + 31 * s)));
    }

    [Fact]
    public void A_stretch_margin_wider_than_its_parent_gives_an_empty_rect()
    {
        using var h = new HeadlessHost();
        var canvas = MakeCanvas(h);
        var small = Element(h, "small", canvas.transform, 0, 0, 30, 30);
        var inner = h.Scene.Create("inner", small.transform).AddComponent<UiRect>();
        inner.stretch = true;
        // The margins take 2 × 20 from 30 units, which would leave -10; the size stops at zero.
        inner.offset = new Vector2(20, 20);
        var r = inner.ScreenRect();
        Assert.Equal(0f, r.width);
        Assert.Equal(0f, r.height);
    }
}
