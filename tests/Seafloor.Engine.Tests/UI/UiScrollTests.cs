/*
 * Checks UiScroll on a panel that outgrows the screen when the UI scale is raised. TallPanel
 * builds the panel with two buttons, sets the scale and runs a frame, and each test then scrolls
 * it by wheel, drag, key focus or ScrollBy. The scroll position is held in units while rectangles
 * are in pixels, so at the usual scale of 2 one unit of scroll moves the contents by two pixels.
 * Wheel input takes effect in the next frame, so those tests run one before they look.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;
using static Seafloor.Engine.Tests.UI.UiFixture;

namespace Seafloor.Engine.Tests.UI;

/// <summary>A panel taller than the screen at a large UI size keeps the size asked and scrolls.</summary>
public sealed class UiScrollTests : IDisposable
{
    private readonly HeadlessHost _h = new();
    private readonly List<string> _clicks = new();
    public void Dispose() => _h.Dispose();

    /// <summary>A centred 400 × 600 panel with a button near its top and one near its bottom, at 200 % on 1280 × 720:
    /// 800 × 1200 pixels in a 720 pixel room.</summary>
    private (UiScroll scroll, Button top, Button bottom) TallPanel(float uiScale = 2f)
    {
        var c = MakeCanvas(_h);
        var o = _h.Scene.Create("Panel", c.transform);
        var r = o.AddComponent<UiRect>();
        r.size = new Vector2(400, 600);
        o.AddComponent<Image>();
        var s = o.AddComponent<UiScroll>();
        s.barColor = Rendering.Color.White;
        var top = Button(_h, "top", o.transform, 20, 20, 200, 60, _clicks);
        var bottom = Button(_h, "bottom", o.transform, 20, 520, 200, 60, _clicks);
        // The scale is set after the tree is built, and the frame that follows lets the layout
        // take it up before a test measures anything.
        _h.Host.UiScale = uiScale;
        _h.Frame();
        return (s, top, bottom);
    }

    [Theory]
    [InlineData(2f, 1280, 720, true)]
    [InlineData(2f, 1024, 768, true)]
    [InlineData(2f, 3840, 2160, true)]
    [InlineData(1f, 1280, 720, false)]
    public void A_tall_panel_keeps_the_size_asked_stands_in_the_screen_and_scrolls_only_when_it_does_not_fit(float uiScale, int w, int h, bool overflows)
    {
        var (s, top, _) = TallPanel(uiScale);
        _h.Host.ScreenWidth = w;
        _h.Host.ScreenHeight = h;
        _h.Frame();
        UiRect.RectOf(top.sceneObject, w, h, out float scale);
        Assert.Equal(Canvas.ScaleFor(_h.Host, w, h), scale, 3);
        var view = s.GetComponent<UiRect>()!.ScreenRect();
        Assert.True(view.y >= -0.5f && view.y + view.height <= h + 0.5f, $"the view {view} leaves the screen");
        Assert.Equal(overflows, s.Overflows(out _, out _, out _));
        // What does not fit is measured in pixels and divided back into units: at scale 2 on 1280
        // × 720 that is (1200 - 720) / 2 = 240. At scale 1 the 600 pixels fit and the range is
        // zero.
        Assert.Equal(overflows ? (600f * scale - h) / scale : 0f, s.maxScroll, 2);
    }

    [Fact]
    public void The_wheel_over_the_panel_scrolls_it_inside_what_there_is_and_its_contents_move_with_it()
    {
        var (s, top, _) = TallPanel();
        var before = UiRect.RectOf(top.sceneObject, 1280, 720);
        _h.PointerMove(new Vector2(640, 360));
        // A negative wheel value scrolls towards the bottom, so the button moves up by the step
        // times the scale.
        _h.Input.AddScroll(-1f);
        _h.Frame();
        Assert.Equal(s.wheelStep, s.scroll, 3);
        Assert.Equal(before.y - s.wheelStep * 2f, UiRect.RectOf(top.sceneObject, 1280, 720).y, 2);
        // far past the end: it stops at the end
        _h.Input.AddScroll(-100f);
        _h.Frame();
        Assert.Equal(s.maxScroll, s.scroll, 3);
        _h.Input.AddScroll(100f);
        _h.Frame();
        Assert.Equal(0f, s.scroll);

        // the wheel off the panel leaves it
        _h.PointerMove(new Vector2(20, 360));
        _h.Input.AddScroll(-1f);
        _h.Frame();
        Assert.Equal(0f, s.scroll);
    }

    [Fact]
    public void A_drag_on_a_button_scrolls_the_panel_and_presses_nothing_and_a_still_press_still_clicks()
    {
        var (s, top, _) = TallPanel();
        // The drag starts on a button on purpose: the movement has to turn the press into a
        // scroll, so that letting go clicks nothing.
        var at = UiRect.RectOf(top.sceneObject, 1280, 720).center;
        _h.PointerDown(at);
        _h.PointerMove(at - new Vector2(0, 30));
        _h.PointerMove(at - new Vector2(0, 60));
        _h.PointerUp();
        // 60 pixels at 2 pixels a unit
        Assert.Equal(30f, s.scroll, 2);
        Assert.Empty(_clicks);

        // The button's place is read again because the drag moved it up by 60 pixels.
        var now = UiRect.RectOf(top.sceneObject, 1280, 720).center;
        _h.PointerDown(now);
        _h.PointerUp();
        Assert.Equal(new[] { "top" }, _clicks);
    }

    [Fact]
    public void The_part_of_a_button_scrolled_out_of_the_view_takes_no_press()
    {
        var (s, top, _) = TallPanel();
        // a top bar keeps the screen's first 100 pixels: the view starts under it
        s.GetComponentInParent<Canvas>()!.reservedTop = 100f;
        // Scrolling 40 units lifts the button by 80 pixels. It starts 40 pixels under the view's
        // top at 100, so it now runs from about 60 to 180, across the edge.
        s.scroll = 40f;
        _h.Frame();
        var r = UiRect.RectOf(top.sceneObject, 1280, 720);
        Assert.True(r.y < 100f && r.y + r.height > 100f, $"the button {r} should stand across the view's top");
        var events = EventSystem.Of(_h.Host);
        // The two probes are the middle of the hidden part, about y = 80, and the middle of the
        // visible part, about y = 140. Only the second may hit the button.
        Assert.NotEqual(top.sceneObject, events.HitTest(new Vector2(r.center.X, (r.y + 100f) / 2f)));
        Assert.Equal(top.sceneObject, events.HitTest(new Vector2(r.center.X, (100f + r.y + r.height) / 2f)));
    }

    [Fact]
    public void Moving_the_key_focus_to_a_button_out_of_view_scrolls_it_into_view_and_back()
    {
        var (s, top, bottom) = TallPanel();
        var ring = EventSystem.Of(_h.Host).focusRing;
        ring.Update(false);
        Assert.Equal(top, ring.focused);
        // The bottom button ends at 580 units, or 1160 pixels, well below the 720 in view. No
        // frame runs between the move and the measuring, so Move itself must have scrolled the
        // panel.
        Assert.True(ring.Move(new Vector2(0, 1)));
        Assert.Equal(bottom, ring.focused);
        var view = s.GetComponent<UiRect>()!.ScreenRect();
        var r = UiRect.RectOf(bottom.sceneObject, 1280, 720);
        Assert.True(r.y >= view.y && r.y + r.height <= view.y + view.height, $"{r} is outside the view {view}");
        Assert.True(ring.Move(new Vector2(0, -1)));
        r = UiRect.RectOf(top.sceneObject, 1280, 720);
        Assert.True(r.y >= view.y && r.y + r.height <= view.y + view.height, $"{r} is outside the view {view}");
    }

    [Fact]
    public void Its_bar_shows_only_while_it_scrolls_and_runs_from_the_top_of_the_view_to_its_bottom()
    {
        var (s, _, _) = TallPanel();
        _h.Frame();
        var bar = s.thumb!.sceneObject;
        Assert.True(bar.activeSelf);
        var view = s.GetComponent<UiRect>()!.ScreenRect();
        var r = UiRect.RectOf(bar, 1280, 720);
        Assert.Equal(view.y, r.y, 1);
        // 720 of 1200 pixels in view: the bar is that share of the view
        Assert.Equal(720f * 720f / 1200f, r.height, 1);
        // Far more than the range of 240 units, so the scroll stops at its end and the bar must
        // touch the bottom of the view.
        s.ScrollBy(1e4f);
        _h.Frame();
        r = UiRect.RectOf(bar, 1280, 720);
        Assert.Equal(view.y + view.height, r.y + r.height, 1);

        // At scale 1 the panel fits, and the same bar object is switched off.
        _h.Host.UiScale = 1f;
        _h.Frame();
        Assert.False(bar.activeSelf);
    }

    [Fact]
    public void A_panel_opened_again_starts_at_its_top()
    {
        var (s, _, _) = TallPanel();
        // 200 is within the range of 240, so there is a real position to lose when the panel is
        // switched off and on.
        s.ScrollBy(200f);
        Assert.True(s.scroll > 0f);
        s.sceneObject.SetActive(false);
        s.sceneObject.SetActive(true);
        Assert.Equal(0f, s.scroll);
    }
}
