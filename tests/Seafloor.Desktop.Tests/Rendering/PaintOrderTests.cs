/*
 * Pins the sequence in which canvases and their elements are gathered for painting. Each test
 * builds a small scene in a headless host, and Order joins the names Collect gathered into one
 * string, so a single comparison covers both the order of layers and the order inside them.
 */
using Seafloor.Desktop.Rendering;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The order the UI painter lays canvases and their elements down in, which must match pointer hits.</summary>
public class PaintOrderTests
{
    private static string Order(HeadlessHost h)
    {
        var elements = new List<SceneObject>();
        UiPainter.Collect(h.Host, new List<Canvas>(), elements);
        return string.Join(" ", elements.Select(e => e.name));
    }

    private static Canvas MakeCanvas(HeadlessHost h, string name, int sortOrder, Transform? parent = null)
    {
        var c = h.Scene.Create(name, parent).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// With 5, 0, 5 the lowest, B, goes first, then A and C tie and keep their order. Each
    /// lower-case child directly follows its own canvas.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "A a B b C c")] // equal orders keep the order they were enabled in
    [InlineData(5, 0, 5, "B b A a C c")]
    [InlineData(3, 2, 1, "C c B b A a")]
    [InlineData(-1, 0, -1, "A a C c B b")]
    public void Canvases_go_bottom_first_by_sort_order(int a, int b, int c, string expected)
    {
        using var h = new HeadlessHost();
        foreach (var (name, sort) in new[] { ("A", a), ("B", b), ("C", c) })
            h.Scene.Create(name.ToLowerInvariant(), MakeCanvas(h, name, sort).transform);
        Assert.Equal(expected, Order(h));
        h.Frame(); // the event system sorts its own list too; the painter must agree with it
        Assert.Equal(expected, Order(h));
    }

    [Fact]
    public void A_sort_order_changed_after_the_input_step_counts_at_once()
    {
        using var h = new HeadlessHost();
        MakeCanvas(h, "A", 0);
        var b = MakeCanvas(h, "B", 1);
        h.Frame();
        // No frame runs between this change and the check, so an order remembered from the last
        // frame would still give "A B".
        b.sortOrder = -1;
        Assert.Equal("B A", Order(h));
    }

    [Fact]
    public void Elements_go_in_scene_order_and_a_nested_canvas_is_its_own_layer()
    {
        using var h = new HeadlessHost();
        var hud = MakeCanvas(h, "Hud", 0);
        var panel = h.Scene.Create("Panel", hud.transform);
        h.Scene.Create("Title", panel.transform);
        h.Scene.Create("Hidden", panel.transform).SetActive(false);
        var popup = MakeCanvas(h, "Popup", 10, panel.transform);
        h.Scene.Create("PopupText", popup.transform);
        h.Scene.Create("Footer", hud.transform);
        var under = MakeCanvas(h, "Under", -5, hud.transform);
        h.Scene.Create("UnderText", under.transform);
        var off = MakeCanvas(h, "Off", 3);
        h.Scene.Create("OffText", off.transform);
        off.enabled = false;

        // Under is a child of Hud but its -5 puts it first; Popup's 10 puts it after Footer, which
        // comes later in the tree. Hidden is inactive, and Off is disabled with no canvas around
        // it, so neither it nor its text appears.
        Assert.Equal("Under UnderText Hud Panel Title Footer Popup PopupText", Order(h));

        // a nested canvas switched off is drawn as part of the canvas around it
        popup.enabled = false;
        Assert.Equal("Under UnderText Hud Panel Title Popup PopupText Footer", Order(h));

        // Switching Panel off removes its whole subtree, Title and Popup included, while Under and
        // Footer hang from Hud and stay.
        panel.SetActive(false);
        Assert.Equal("Under UnderText Hud Footer", Order(h));
    }

    [Fact]
    public void No_canvas_nothing_to_paint()
    {
        // Loose is active but has no canvas above it, so it is not collected.
        using var h = new HeadlessHost();
        h.Scene.Create("Loose");
        Assert.Equal("", Order(h));
    }
}
