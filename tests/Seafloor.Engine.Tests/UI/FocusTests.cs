/*
 * Checks how the focus ring chooses a button, moves between buttons and clicks the focused one.
 * Most tests build one or two canvases with Grid and then drive the ring directly: Update settles
 * which canvas and button hold the focus, Move steps in a direction and Submit clicks. Every
 * button reports to the shared click list, so a test can tell whether anything was pressed. The
 * last test changes the tree between two calls of Update and expects the second to see it.
 */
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
        // This first Update puts the ring on the canvas; the next line then overrides its own
        // choice with the button the case starts from.
        Events.focusRing.Update(false);
        Events.focusRing.Focus(grid.sceneObject.transform.Find(from)!.sceneObject.GetComponent<Button>());
        Events.focusRing.Move(new Vector2(dx, dy));
        Assert.Equal(to, Events.focusRing.focused!.name);
        // This holds for the edge cases too: a move that finds no button leaves the focus where it
        // was and the ring visible.
        Assert.True(Events.focusRing.shown);
    }

    [Fact]
    public void The_focus_starts_on_the_first_button_or_the_canvas_choice_and_submit_clicks_it()
    {
        var grid = Grid();
        Events.focusRing.Update(false);
        Assert.Equal("a1", Events.focusRing.focused!.name);
        grid.firstFocus = grid.transform.Find("b2")!.sceneObject.GetComponent<Button>();
        // Clearing the focus makes the next Update choose afresh, this time by firstFocus; a1 is
        // still usable and was the focus until now.
        Events.focusRing.Focus(null);
        Events.focusRing.Update(false);
        Assert.Equal("b2", Events.focusRing.focused!.name);
        Assert.True(Events.focusRing.Submit());
        Assert.Equal(new[] { "b2" }, _clicks);
    }

    [Fact]
    public void The_topmost_panel_holds_the_focus_and_a_canvas_asked_for_only_counts_when_asked()
    {
        var hud = Grid(0, "hud_");
        // A canvas marked like this takes part only when Update is called with true, so the same
        // tree gives no focus at first and hud_a1 on the second call.
        hud.focusWhenAsked = true;
        Events.focusRing.Update(false);
        Assert.Null(Events.focusRing.focused);
        Events.focusRing.Update(true);
        Assert.Equal("hud_a1", Events.focusRing.focused!.name);

        var panel = Grid(5, "panel_");
        Events.focusRing.Update(true);
        Assert.Same(panel, Events.focusRing.scope);
        Assert.Equal("panel_a1", Events.focusRing.focused!.name);
        // right goes to the panel's own next button, never to one on the canvas below
        Events.focusRing.Move(new Vector2(1, 0));
        Assert.Equal("panel_b1", Events.focusRing.focused!.name);

        panel.sceneObject.SetActive(false);
        // The argument must still be true here: with the panel hidden only the HUD is left, and it
        // would not count for Update(false).
        Events.focusRing.Update(true);
        Assert.Equal("hud_a1", Events.focusRing.focused!.name);
    }

    [Fact]
    public void Hidden_and_disabled_buttons_are_passed_over_and_a_focused_one_that_goes_loses_the_focus()
    {
        var grid = Grid();
        var b1 = grid.transform.Find("b1")!.sceneObject.GetComponent<Button>()!;
        grid.transform.Find("a1")!.sceneObject.GetComponent<Button>()!.interactable = false;
        Events.focusRing.Update(false);
        Assert.Equal("b1", Events.focusRing.focused!.name);
        // The only button to the left is a1, which is not interactable, so the move finds nothing
        // and b1 keeps the focus.
        Events.focusRing.Move(new Vector2(-1, 0));
        Assert.Equal("b1", Events.focusRing.focused!.name);

        b1.sceneObject.SetActive(false);
        // Submit comes before any Update, while b1 was the last focused button: a hidden button
        // must refuse the click by itself. Update then passes over a1 and b1 and lands on c1.
        Assert.False(Events.focusRing.Submit());
        Events.focusRing.Update(false);
        Assert.Equal("c1", Events.focusRing.focused!.name);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_ring_shows_until_the_pointer_presses_and_again_after_a_key()
    {
        Grid();
        Events.focusRing.Update(false);
        Assert.True(Events.focusRing.shown);
        // This point lies below the grid, whose lowest buttons end at 360, so the tap lands on no
        // button. Moving the pointer there keeps the ring; only the press hides it.
        _h.PointerMove(new Vector2(640, 600));
        Assert.True(Events.focusRing.shown);
        _h.Tap(new Vector2(640, 600));
        Assert.False(Events.focusRing.shown);
        Events.focusRing.Move(new Vector2(1, 0));
        Assert.True(Events.focusRing.shown);
        _h.Tap(new Vector2(640, 600));
        Assert.False(Events.focusRing.shown);
    }
    // what each canvas keeps of its tree between frames must never show an older tree than the one there now
    [Theory]
    [InlineData("a1 hidden", "b1")]
    [InlineData("a1 shown", "a1")]
    [InlineData("spawned", "new")]
    [InlineData("parented in", "new")]
    [InlineData("parented out", "b1")]
    [InlineData("removed", "b1")]
    [InlineData("button added", "new")]
    [InlineData("nested canvas on", "a1")]
    [InlineData("nested canvas off", "new")]
    [InlineData("not interactable", "b1")]
    [InlineData("disabled", "b1")]
    [InlineData("no size", "b1")]
    [InlineData("moved down", "b1")]
    [InlineData("panel raised", "p_a1")]
    public void A_tree_changed_after_the_focus_looked_is_seen_by_the_next_look(string change, string first)
    {
        var grid = Grid();
        var panel = Grid(-1, "p_");
        var a1 = grid.transform.Find("a1")!.sceneObject;
        // Three objects called "new" stand ready at (10, 10), nearer the top left than a1 at (100,
        // 100): this one has a button but no canvas above it, the next has no button, and the
        // third sits in a nested canvas. Whichever becomes a usable button of the grid must
        // therefore win the first focus.
        var outside = Element(_h, "new", _h.Scene.Create("Elsewhere").transform, 10, 10, 60, 40);
        outside.AddComponent<Button>();
        var bare = Element(_h, "new", grid.transform, 10, 10, 60, 40);
        var box = Element(_h, "box", grid.transform, 0, 0, 1280, 720);
        var nested = box.AddComponent<Canvas>();
        // While the nested canvas is enabled its button belongs to it, and Update(false) leaves
        // that canvas out. Disabled, its button counts as the grid's own, so "nested canvas off"
        // expects "new" and "nested canvas on" expects a1.
        nested.focusWhenAsked = true;
        Button(_h, "new", box.transform, 10, 10, 60, 40);
        var template = new Template("new", () =>
        {
            var o = new SceneObject("new");
            var r = o.AddComponent<UiRect>();
            // Anchor and pivot at zero measure the offset from the parent's top left corner; a
            // rect left at its defaults is placed from the centre.
            r.anchor = r.pivot = Vector2.Zero;
            r.offset = new Vector2(10, 10);
            r.size = new Vector2(60, 40);
            o.AddComponent<Button>();
            return o;
        });
        // Each case must start in the state opposite to its change. The box stays hidden outside
        // the two nested cases, or its button would take the first focus from a1.
        if (change == "a1 shown") a1.SetActive(false);
        if (change == "nested canvas off") nested.enabled = true;
        else nested.enabled = false;
        if (change != "nested canvas off") box.SetActive(change == "nested canvas on");
        _h.Frame();
        // The ring looks twice, with a frame between, so that anything kept from the tree is
        // already in place when the change comes.
        Events.focusRing.Update(false);
        Assert.Same(grid, Events.focusRing.scope);
        _h.Frame();
        Events.focusRing.Update(false);

        switch (change)
        {
            case "a1 hidden": a1.SetActive(false); break;
            case "a1 shown": a1.SetActive(true); break;
            case "spawned": _h.Scene.Spawn(template, grid.transform); break;
            case "parented in": outside.transform.SetParent(grid.transform, false); break;
            case "parented out": a1.transform.SetParent(null); break;
            // This is the only case that runs a frame before the ring looks again; the others must
            // be seen at once.
            case "removed": _h.Scene.Remove(a1); _h.Frame(); break;
            case "button added": bare.AddComponent<Button>(); break;
            case "nested canvas on": nested.enabled = true; break;
            case "nested canvas off": nested.enabled = false; break;
            case "not interactable": a1.GetComponent<Button>()!.interactable = false; break;
            case "disabled": a1.GetComponent<Button>()!.enabled = false; break;
            case "no size": a1.GetComponent<UiRect>()!.size = Vector2.Zero; break;
            // At y = 600 a1 is lower than both rows, so b1 comes first although a1 is still the
            // leftmost.
            case "moved down": a1.GetComponent<UiRect>()!.offset = new Vector2(100, 600); break;
            case "panel raised": panel.sortOrder = 9; break;
        }
        // Without this a focused button that is still usable could stay, and the test would not
        // show what a fresh choice sees.
        Events.focusRing.Focus(null);
        Events.focusRing.Update(false);
        Assert.Same(change == "panel raised" ? panel : grid, Events.focusRing.scope);
        Assert.Equal(first, Events.focusRing.focused!.name);
    }
}
