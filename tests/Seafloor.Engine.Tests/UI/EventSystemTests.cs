/*
 * Plays mouse and touch input into a headless host and checks which UI element the EventSystem
 * presses, selects, hovers or drags. Tests lay out canvases and elements with the UiFixture
 * helpers; a button adds its name to _clicks when clicked, so that list records both who was
 * clicked and in what order. Events fetches the event system of this test's host. Many cases use
 * the pointer once, change the tree or the input, and use it again, to prove that the answer
 * belongs to the present state and not to an earlier one.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Input;
using Seafloor.Engine.UI;
using static Seafloor.Engine.Tests.UI.UiFixture;

namespace Seafloor.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost _h = new();
    private readonly List<string> _clicks = new();

    public void Dispose() => _h.Dispose();

    private EventSystem Events => EventSystem.Of(_h.Host);

    [Fact]
    public void A_press_goes_to_the_topmost_element_under_the_pointer()
    {
        var canvas = MakeCanvas(_h);
        // The numbers are x, y, width and height: this button spans x 100 to 300 and the next 150
        // to 350, so x = 200 meets both and x = 120 only this one.
        Button(_h, "under", canvas.transform, 100, 100, 200, 100, _clicks);
        var over = Button(_h, "over", canvas.transform, 150, 100, 200, 100, _clicks);
        _h.Tap(new Vector2(200, 150)); // both
        _h.Tap(new Vector2(120, 150)); // only the lower one
        Assert.Equal(new[] { "over", "under" }, _clicks);

        // a later canvas of higher order wins over scene order; hidden elements don't count
        var popup = MakeCanvas(_h, "Popup", sortOrder: 5);
        var modal = Button(_h, "modal", popup.transform, 0, 0, 400, 400, _clicks);
        var back = MakeCanvas(_h, "Back", sortOrder: -1);
        Button(_h, "behind", back.transform, 0, 0, 1280, 720, _clicks);
        _clicks.Clear();
        _h.Tap(new Vector2(200, 150));
        // Layers are hidden one by one under the same point, so each tap must fall to the next one
        // down. The last tap, at 1000,600, lies outside all but the lowest canvas.
        modal.sceneObject.SetActive(false);
        _h.Tap(new Vector2(200, 150));
        over.sceneObject.SetActive(false);
        _h.Tap(new Vector2(200, 150));
        _h.Tap(new Vector2(1000, 600));
        Assert.Equal(new[] { "modal", "over", "under", "behind" }, _clicks);
    }

    // the canvases stay sorted between frames until an order changes: a change after many frames still counts
    [Fact]
    public void A_canvas_raised_or_lowered_after_frames_of_play_takes_or_gives_the_press()
    {
        var low = MakeCanvas(_h, "Low", sortOrder: 1);
        Button(_h, "low", low.transform, 0, 0, 400, 400, _clicks);
        var high = MakeCanvas(_h, "High", sortOrder: 2);
        Button(_h, "high", high.transform, 0, 0, 400, 400, _clicks);
        _h.Tap(new Vector2(200, 150));
        // Frames pass before each change so that an order worked out earlier is already in use
        // when sortOrder is set.
        _h.RunFrames(30);
        low.sortOrder = 3;
        _h.Tap(new Vector2(200, 150));
        _h.RunFrames(30);
        low.sortOrder = 0;
        _h.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "high", "low", "high" }, _clicks);
        // Listed from the lowest order to the highest, here 0 then 2, so the canvas that gets the
        // press first stands last.
        Assert.Equal(new[] { low, high }, Events.Canvases);
    }

    [Fact]
    public void A_child_drawn_over_a_button_passes_the_press_to_it()
    {
        var canvas = MakeCanvas(_h);
        var b = Button(_h, "buy", canvas.transform, 100, 100, 200, 100, _clicks);
        // Placed inside the button, the icon spans 110 to 160 both ways, so the tap at 130,130
        // lands on it and not on the button's own image.
        var icon = Element(_h, "icon", b.transform, 10, 10, 50, 50);
        icon.AddComponent<Image>();
        _h.Tap(new Vector2(130, 130));
        Assert.Equal(new[] { "buy" }, _clicks);
        // The selection is the button that took the press, not the icon that was hit.
        Assert.Same(b.sceneObject, Events.currentSelected);
    }

    [Fact]
    public void A_non_interactable_button_does_not_fire_and_still_covers_what_is_below()
    {
        var canvas = MakeCanvas(_h);
        Button(_h, "below", canvas.transform, 0, 0, 400, 400, _clicks);
        var off = Button(_h, "off", canvas.transform, 100, 100, 100, 100, _clicks);
        off.interactable = false;
        // A press on the disabled button must not fall through: neither it nor the larger button
        // below may click.
        _h.PointerDown(new Vector2(150, 150));
        Assert.False(off.isPressed);
        _h.PointerUp();
        Assert.Empty(_clicks);

        // The same point clicks once the button is enabled, which proves that the flag alone
        // stopped the first press.
        off.interactable = true;
        _h.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "off" }, _clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        var canvas = MakeCanvas(_h);
        var a = Button(_h, "a", canvas.transform, 0, 0, 100, 100, _clicks);
        Button(_h, "b", canvas.transform, 200, 0, 100, 100, _clicks);
        _h.PointerDown(new Vector2(50, 50));
        Assert.True(a.isPressed);
        // The release is over the other button, which was never pressed, so neither of the two has
        // both halves of a click.
        _h.PointerMove(new Vector2(250, 50));
        _h.PointerUp();
        Assert.False(a.isPressed);
        Assert.Empty(_clicks);

        // a button hidden while held forgets it was pressed
        _h.PointerDown(new Vector2(50, 50));
        // The pointer has not moved, so only the hiding can cancel this click.
        a.sceneObject.SetActive(false);
        _h.PointerUp();
        Assert.False(a.isPressed);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Drag_begin_drag_and_end_reach_the_element_where_it_began()
    {
        var canvas = MakeCanvas(_h);
        var pad = Element(_h, "pad", canvas.transform, 0, 0, 400, 400);
        var probe = pad.AddComponent<PointerProbe>();
        // The knob has an image but no handler, so a press on it has to travel up to the probe on
        // its parent.
        var knob = Element(_h, "knob", pad.transform, 100, 100, 50, 50);
        knob.AddComponent<Image>();
        var other = Element(_h, "other", canvas.transform, 600, 0, 400, 400).AddComponent<PointerProbe>();

        _h.PointerDown(new Vector2(120, 120));
        // A move of 3 by 2, about 3.6 in length, stays below the drag threshold; the later jump to
        // x = 200 passes it.
        _h.PointerMove(new Vector2(123, 122)); // within the threshold: no drag yet
        Assert.Equal(new[] { "down" }, probe.Names());
        _h.PointerMove(new Vector2(200, 120));
        _h.PointerMove(new Vector2(700, 120)); // over another element: still ours
        _h.PointerMove(new Vector2(700, 120)); // no movement, no drag call
        _h.PointerUp();

        // The move that crosses the threshold yields both "begin" and "drag", the standing move
        // yields nothing, and on release "up" comes before "end".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, probe.Names());
        Assert.Equal(new Vector2(120, 120), probe.calls[0].pos);
        // The begin call carries the position of the move that started the drag, not that of the
        // press.
        Assert.Equal(new Vector2(200, 120), probe.calls[1].pos);
        Assert.Equal(new Vector2(700, 120), probe.calls[3].pos);
        Assert.Equal(new Vector2(700, 120), probe.calls[5].pos);
        Assert.Empty(other.calls);
    }

    [Fact]
    public void Pointer_over_hover_and_selection_follow_the_pointer()
    {
        var canvas = MakeCanvas(_h);
        var b = Button(_h, "b", canvas.transform, 100, 100, 100, 100, _clicks);
        var label = Element(_h, "label", canvas.transform, 400, 100, 100, 100);
        label.AddComponent<Text>(); // text takes no pointer events by default

        _h.PointerMove(new Vector2(150, 150));
        Assert.True(Events.IsPointerOverElement());
        Assert.True(b.isHovered);
        _h.PointerMove(new Vector2(450, 150));
        Assert.False(Events.IsPointerOverElement());
        Assert.False(b.isHovered);

        _h.Tap(new Vector2(150, 150));
        Assert.Same(b.sceneObject, Events.currentSelected);
        // A press that hits no element clears the selection left by the tap before it.
        _h.Tap(new Vector2(450, 150));
        Assert.Null(Events.currentSelected);

        // a plain panel under the pointer counts as "over the UI" and is selected when pressed
        var panel = Element(_h, "panel", canvas.transform, 600, 100, 100, 100);
        // An image without any handler is enough to count as UI and to be selected.
        panel.AddComponent<Image>();
        panel.tag = "UiDrag";
        _h.Tap(new Vector2(650, 150));
        Assert.Same(panel, Events.currentSelected);
    }

    // the hover is looked up when read: mid-drag it must still be this frame's, whatever moved
    [Theory]
    [InlineData("pointer onto", true, true)]
    [InlineData("pointer off", false, false)]
    [InlineData("shown", true, false)]
    [InlineData("hidden", false, true)]
    [InlineData("moved under", true, true)]
    [InlineData("moved away", false, false)]
    [InlineData("covered", false, false)]
    public void The_hover_is_the_frames_own_even_while_a_drag_holds(string change, bool overButton, bool readButtonFirst)
    {
        var canvas = MakeCanvas(_h);
        // The pad fills the canvas and takes the press, so its drag is still held while the button
        // beside the press point is shown, hidden or moved.
        var pad = Element(_h, "pad", canvas.transform, 0, 0, 1280, 720);
        pad.AddComponent<Image>();
        pad.AddComponent<PointerProbe>();
        var b = Button(_h, "b", canvas.transform, 600, 300, 100, 100, _clicks);
        var rect = b.GetComponent<UiRect>()!;
        var on = new Vector2(650, 350);
        var off = new Vector2(300, 350);
        // These two cases need the button out of reach before the drag starts, so that the change
        // can bring it under the pointer.
        if (change == "shown") b.sceneObject.SetActive(false);
        if (change == "moved under") rect.offset = new Vector2(900, 300);
        _h.PointerDown(new Vector2(100, 100));
        _h.PointerMove(change == "pointer onto" ? off : on);
        _h.RunFrames(20);
        // Reads the hover before the change, so that an answer kept from this read would be out of
        // date afterwards. The listed cases are those in which the pointer already rests on the
        // button.
        if (readButtonFirst) Assert.Equal(change is "pointer off" or "hidden" or "moved away" or "covered", b.isHovered);
        else _ = Events.hovered;

        switch (change)
        {
            case "pointer onto": _h.Input.SetMousePosition(on); break;
            case "pointer off": _h.Input.SetMousePosition(off); break;
            case "shown": b.sceneObject.SetActive(true); break;
            case "hidden": b.sceneObject.SetActive(false); break;
            case "moved under": rect.offset = new Vector2(600, 300); break;
            case "moved away": rect.offset = new Vector2(900, 300); break;
            // The cover is added after the button in the same canvas and spans 550 to 750 by 250
            // to 450, so it lies on top at 650,350.
            case "covered": Element(_h, "cover", canvas.transform, 550, 250, 200, 200).AddComponent<Image>(); break;
        }
        _h.Frame();

        // The flag decides whether the button or the event system is asked first after the change:
        // either read has to bring the hover up to date by itself.
        if (readButtonFirst) Assert.Equal(overButton, b.isHovered);
        Assert.Equal(overButton ? "b" : change == "covered" ? "cover" : "pad", Events.hovered?.name);
        Assert.Equal(overButton, b.isHovered);
        Assert.True(Events.IsPointerOverElement());
        _h.PointerUp();
        // The press began on the pad, so a release over the button is not a click.
        Assert.Empty(_clicks);
    }

    // each canvas keeps what may take the pointer between presses: a press must still find this moment's topmost element
    [Theory]
    [InlineData("none", "top")]
    [InlineData("top hidden", "under")]
    [InlineData("spawned on top", "new")]
    [InlineData("parented in", "new")]
    [InlineData("parented out", "under")]
    [InlineData("image added", "bare")]
    [InlineData("not a target", "under")]
    [InlineData("button off", "top")]
    [InlineData("moved away", "under")]
    [InlineData("nested canvas on", "top")]
    [InlineData("nested canvas raised", "inner")]
    public void A_press_after_the_tree_changed_finds_the_element_on_top_now(string change, string selected)
    {
        var canvas = MakeCanvas(_h);
        Button(_h, "under", canvas.transform, 100, 100, 300, 300, _clicks);
        var top = Button(_h, "top", canvas.transform, 150, 150, 100, 100, _clicks);
        // Has neither image nor button, so it takes no press at first although it comes after top
        // and covers the tap point.
        var bare = Element(_h, "bare", canvas.transform, 150, 150, 100, 100);
        var box = Element(_h, "box", canvas.transform, 0, 0, 1280, 720);
        var inner = Element(_h, "inner", box.transform, 150, 150, 100, 100);
        // Two things keep this branch out at first: the image is no target and the nested canvas
        // is disabled. The nested cases switch on both.
        inner.AddComponent<Image>().raycastTarget = false;
        var nested = box.AddComponent<Canvas>();
        nested.enabled = false;
        // Stands under an object with no canvas, so it cannot be hit until it is parented in.
        var outside = Element(_h, "new", _h.Scene.Create("Elsewhere").transform, 150, 150, 100, 100);
        outside.AddComponent<Image>();
        var template = new Template("new", () =>
        {
            var o = new SceneObject("new");
            var r = o.AddComponent<UiRect>();
            // With anchor and pivot at zero the offset counts from the corner, so the spawned
            // element spans 150 to 250 and covers the tap at 200,200.
            r.anchor = r.pivot = Vector2.Zero;
            r.offset = new Vector2(150, 150);
            r.size = new Vector2(100, 100);
            o.AddComponent<Image>();
            return o;
        });
        var at = new Vector2(200, 200);
        // The first tap makes the canvases gather their targets before the tree changes; without
        // it the second would have nothing old to be misled by.
        _h.Tap(at);
        Assert.Same(top.sceneObject, Events.currentSelected);

        switch (change)
        {
            case "top hidden": top.sceneObject.SetActive(false); break;
            case "spawned on top": _h.Scene.Spawn(template, canvas.transform); break;
            case "parented in": outside.transform.SetParent(canvas.transform, false); break;
            case "parented out": top.transform.SetParent(null); break;
            case "image added": bare.AddComponent<Image>(); break;
            case "not a target": top.GetComponent<Image>()!.raycastTarget = false; top.interactable = false; break;
            // A disabled button still covers what is below it, so it is selected but adds no
            // click.
            case "button off": top.interactable = false; break;
            case "moved away": top.GetComponent<UiRect>()!.offset = new Vector2(900, 500); break;
            // Order -1 puts the nested canvas below the main one, so top keeps the press; the next
            // case raises it to 1 and inner wins.
            case "nested canvas on": inner.GetComponent<Image>()!.raycastTarget = true; nested.sortOrder = -1; nested.enabled = true; break;
            case "nested canvas raised": inner.GetComponent<Image>()!.raycastTarget = true; nested.enabled = true; nested.sortOrder = 1; break;
        }
        _clicks.Clear();
        _h.Tap(at);
        Assert.Equal(selected, Events.currentSelected?.name);
        // Only under and top are buttons. The other winners carry just an image, so their taps
        // leave the list empty.
        Assert.Equal(selected is "top" or "under" && change != "button off" ? [selected] : Array.Empty<string>(), _clicks);
    }

    private sealed class LooksWhenShown : Component
    {
        /// <summary>
        /// Looks for a target in the middle of activation, when the panel's children may not be
        /// active yet.
        /// </summary>
        protected internal override void OnEnable() => EventSystem.Of(Host).HitTest(new Vector2(200, 200));
    }

    [Fact]
    public void A_look_at_the_tree_while_a_panel_is_being_shown_does_not_hide_what_is_shown_after_it()
    {
        var canvas = MakeCanvas(_h);
        var panel = Element(_h, "panel", canvas.transform, 0, 0, 1280, 720);
        panel.AddComponent<LooksWhenShown>();
        Button(_h, "ok", panel.transform, 150, 150, 100, 100, _clicks);
        panel.SetActive(false);
        _h.Frame();
        panel.SetActive(true); // the look runs before the button is active
        // Whatever the early look gathered had no active button in it, so this tap succeeds only
        // if activating the button makes the canvas gather again.
        _h.Tap(new Vector2(200, 200));
        Assert.Equal(["ok"], _clicks);
    }

    /// <summary>
    /// Takes drags but has no press or click handler, so a press on it leaves nothing that a
    /// release could click.
    /// </summary>
    private sealed class DragOnly : Component, IDragHandler
    {
        public int drags;
        public void OnDrag(PointerEventData e) => drags++;
    }

    [Fact]
    public void A_drag_that_pressed_nothing_clicks_nothing_where_it_ends_and_the_hover_is_found_there()
    {
        var canvas = MakeCanvas(_h);
        var pad = Element(_h, "pad", canvas.transform, 0, 0, 1280, 720).AddComponent<DragOnly>();
        var b = Button(_h, "b", canvas.transform, 600, 300, 100, 100, _clicks);
        _h.PointerDown(new Vector2(100, 100));
        Assert.Null(Events.currentSelected?.GetComponent<Button>());
        _h.PointerMove(new Vector2(650, 350));
        _h.PointerUp();
        Assert.True(pad.drags > 0);
        Assert.Empty(_clicks);
        // Read right after the release with no further frame: the hover must already be the button
        // under the pointer, not the pad that held the drag.
        Assert.Same(b.sceneObject, Events.hovered);
        Assert.True(b.isHovered);
    }

    [Fact]
    public void The_first_touch_acts_as_the_pointer()
    {
        var canvas = MakeCanvas(_h);
        Button(_h, "b", canvas.transform, 100, 100, 100, 100, _clicks);
        // The mouse is parked far from the button, so a click can only come from the touch
        // position.
        _h.Input.SetMousePosition(new Vector2(900, 600));
        _h.Input.SetTouches(new[] { new Touch { fingerId = 0, position = new Vector2(150, 150), phase = TouchPhase.Began } });
        _h.Frame();
        Assert.True(Events.IsPointerOverElement());
        // The same finger ends where it began, one frame later, which makes the pair a click like
        // a mouse press and release.
        _h.Input.SetTouches(new[] { new Touch { fingerId = 0, position = new Vector2(150, 150), phase = TouchPhase.Ended } });
        _h.Frame();
        Assert.Equal(new[] { "b" }, _clicks);
    }

    [Fact]
    public void The_event_stage_allocates_nothing_per_frame()
    {
        var canvas = MakeCanvas(_h);
        var pad = Element(_h, "pad", canvas.transform, 0, 0, 400, 400);
        pad.AddComponent<Image>();
        var probe = pad.AddComponent<PointerProbe>();
        for (int i = 0; i < 20; i++) Button(_h, "b" + i, pad.transform, i * 15, 10, 14, 14, _clicks);
        var stage = Events;
        var input = _h.Input;
        // Runs one event frame by hand so that the measurement covers input and the event stage
        // but no other work of the host. The input is set first, then BeginFrame, then the stage
        // that reads it.
        void Step(Vector2 p, bool held)
        {
            input.SetMousePosition(p);
            input.SetMouseButton(0, held);
            input.BeginFrame();
            stage.Run(_h.Host);
        }
        // Each warm-up round has one drag that leaves its button and one tap, so it adds a single
        // click: three in all before measuring.
        for (int i = 0; i < 3; i++)
        {
            Step(new Vector2(5, 15), true); Step(new Vector2(50, 200), true); Step(new Vector2(50, 200), false);
            Step(new Vector2(5, 15), true); Step(new Vector2(5, 15), false);
        }
        // The test's own lists get room in advance, so that their growth is not counted as the
        // stage's allocation.
        probe.calls.Capacity = 4096;
        _clicks.Capacity = 4096;

        // Counts how often the delegate is called, because the expected number of clicks depends
        // on it.
        int runs = 0;
        long used = Allocations.Least(() =>
        {
            runs++;
            for (int i = 0; i < 100; i++)
            {
                // x runs from 5 to 11 and stays on the first button, which spans 0 to 14. The
                // moves that follow turn this press into a drag, so only the tap at the end of the
                // round clicks.
                Step(new Vector2(5 + i % 7, 15), true); // press on a button, hover
                Step(new Vector2(100 + i, 200), true);  // drag across the pad
                Step(new Vector2(100 + i, 200), false);
                Step(new Vector2(5, 15), true);         // tap
                Step(new Vector2(5, 15), false);
            }
        });
        Assert.Equal(0, used);
        // Three warm-up clicks plus 100 for each run, so two runs give 203. This proves that the
        // measured steps did real work.
        Assert.Equal(3 + 100 * runs, _clicks.Count);
    }
}
