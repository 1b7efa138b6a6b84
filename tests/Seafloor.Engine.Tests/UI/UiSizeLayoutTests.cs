using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tests.UI;

public sealed class UiSizeLayoutTests : IDisposable
{
    private readonly HeadlessHost _h = new();
    public void Dispose() => _h.Dispose();

    [Theory]
    // a centred panel grows to the screen's height and no further; a small one grows all the way
    [InlineData(560, 420, 2f, 720f / 420f)]
    [InlineData(200, 100, 2f, 2f)]
    [InlineData(560, 420, 1f, 1f)]
    // one already too big as laid out is never shrunk below it
    [InlineData(1400, 800, 2f, 1f)]
    public void A_panel_grows_with_the_ui_size_until_it_would_leave_the_screen(float w, float hgt, float uiScale, float expected)
    {
        var c = UiFixture.MakeCanvas(_h);
        var o = _h.Scene.Create("Panel", c.transform);
        var r = o.AddComponent<UiRect>();
        r.size = new Vector2(w, hgt);
        var child = UiFixture.Element(_h, "Child", o.transform, 10, 10, 50, 20);
        _h.Host.UiScale = uiScale;
        _h.Frame();
        UiRect.RectOf(child, 1280, 720, out float scale);
        Assert.Equal(expected, scale, 3);
        var rect = r.ScreenRect();
        Assert.Equal(640f, rect.center.X, 2);
        Assert.Equal(360f, rect.center.Y, 2);
    }

    [Fact]
    public void Corner_panels_of_a_group_share_the_largest_scale_at_which_they_stay_apart()
    {
        var c = UiFixture.MakeCanvas(_h);
        c.layoutGroup = 1;
        // 400 units apart at the left and right of the top edge: at k they touch when 2 × 400 k = 1280 - 2 × 20 k
        UiFixture.Element(_h, "Left", c.transform, 20, 20, 400, 60);
        var right = _h.Scene.Create("Right", c.transform).AddComponent<UiRect>();
        right.anchor = right.pivot = new Vector2(1, 0);
        right.offset = new Vector2(-20, 20);
        right.size = new Vector2(400, 60);
        _h.Host.UiScale = 2f;
        _h.Frame();
        Assert.Equal(1280f / 840f, c.groupScale, 2);
        var a = c.transform.GetChild(0).sceneObject.GetComponent<UiRect>()!.ScreenRect();
        Assert.True(a.x + a.width <= right.ScreenRect().x + 0.5f);
    }
}
