using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;
using static Seafloor.Engine.Tests.UI.UiFixture;

namespace Seafloor.Engine.Tests.UI;

public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _h = new();
    private readonly List<string> _clicks = new();

    public void Dispose() => _h.Dispose();

    private EventSystem Events => EventSystem.Of(_h.Host);

    /// <summary>A 3 × 2 grid of buttons, a1 b1 c1 over a2 b2 c2, 200 units apart.</summary>
    private Canvas Grid(int sortOrder = 0, string prefix = "")
    {
        var c = MakeCanvas(_h, prefix + "Grid", sortOrder);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Button(_h, prefix + (char)('a' + col) + (row + 1), c.transform, 100 + col * 200, 100 + row * 200, 120, 60, _clicks);
        _h.Frame();
        return c;
    }

    [Theory]
    // from b1: each direction, then an edge where nothing lies that way
    [InlineData("b1", 1, 0, "c1")]
    [InlineData("b1", -1, 0, "a1")]
    [InlineData("b1", 0, 1, "b2")]
    [InlineData("b1", 0, -1, "b1")]
    [InlineData("c2", 1, 0, "c2")]
    [InlineData("a2", 0, -1, "a1")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_stop_at_the_edge(string from, float dx, float dy, string to)
    {
        var grid = Grid();
        Events.UpdateFocus(false);
        Events.Focus(grid.sceneObject.transform.Find(from)!.sceneObject.GetComponent<Button>());
        Events.MoveFocus(new Vector2(dx, dy));
        Assert.Equal(to, Events.focused!.name);
        Assert.True(Events.focusShown);
    }

    [Fact]
    public void The_focus_starts_on_the_first_button_or_the_canvas_choice_and_submit_clicks_it()
    {
        var grid = Grid();
        Events.UpdateFocus(false);
        Assert.Equal("a1", Events.focused!.name);
        grid.firstFocus = grid.transform.Find("b2")!.sceneObject.GetComponent<Button>();
        Events.Focus(null);
        Events.UpdateFocus(false);
        Assert.Equal("b2", Events.focused!.name);
        Assert.True(Events.SubmitFocus());
        Assert.Equal(new[] { "b2" }, _clicks);
    }

    [Fact]
    public void The_topmost_panel_holds_the_focus_and_a_canvas_asked_for_only_counts_when_asked()
    {
        var hud = Grid(0, "hud_");
        hud.focusWhenAsked = true;
        Events.UpdateFocus(false);
        Assert.Null(Events.focused);
        Events.UpdateFocus(true);
        Assert.Equal("hud_a1", Events.focused!.name);

        var panel = Grid(5, "panel_");
        Events.UpdateFocus(true);
        Assert.Same(panel, Events.focusScope);
        Assert.Equal("panel_a1", Events.focused!.name);
        // right goes to the panel's own next button, never to one on the canvas below
        Events.MoveFocus(new Vector2(1, 0));
        Assert.Equal("panel_b1", Events.focused!.name);

        panel.sceneObject.SetActive(false);
        Events.UpdateFocus(true);
        Assert.Equal("hud_a1", Events.focused!.name);
    }

    [Fact]
    public void Hidden_and_disabled_buttons_are_passed_over_and_a_focused_one_that_goes_loses_the_focus()
    {
        var grid = Grid();
        var b1 = grid.transform.Find("b1")!.sceneObject.GetComponent<Button>()!;
        grid.transform.Find("a1")!.sceneObject.GetComponent<Button>()!.interactable = false;
        Events.UpdateFocus(false);
        Assert.Equal("b1", Events.focused!.name);
        Events.MoveFocus(new Vector2(-1, 0));
        Assert.Equal("b1", Events.focused!.name);

        b1.sceneObject.SetActive(false);
        Assert.False(Events.SubmitFocus());
        Events.UpdateFocus(false);
        Assert.Equal("c1", Events.focused!.name);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_ring_shows_until_the_pointer_presses_and_again_after_a_key()
    {
        Grid();
        Events.UpdateFocus(false);
        Assert.True(Events.focusShown);
        _h.PointerMove(new Vector2(640, 600));
        Assert.True(Events.focusShown);
        _h.Tap(new Vector2(640, 600));
        Assert.False(Events.focusShown);
        Events.MoveFocus(new Vector2(1, 0));
        Assert.True(Events.focusShown);
        _h.Tap(new Vector2(640, 600));
        Assert.False(Events.focusShown);
    }
}
