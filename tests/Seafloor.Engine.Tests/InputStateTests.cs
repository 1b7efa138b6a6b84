/*
 * Drives an InputState as a device layer would: raw setters such as SetKey and SetTouches report
 * what the device says, BeginFrame latches it, and the getters are read for that frame. A down or
 * up edge comes from comparing one latch with the one before, so it lasts a single frame and
 * depends on the order of set, latch and read. The tests build their own InputState and step it by
 * hand, except the last, which goes through the headless host and lets a probe component read the
 * state from OnFrame.
 */
using System.Numerics;
using Seafloor.Engine.Input;

namespace Seafloor.Engine.Tests;

public class InputStateTests
{
    // held, went down, went up as seen in each of five frames: press in 2, hold in 3, release in 4
    private static readonly (bool held, bool down, bool up)[] PressHoldRelease =
    [
        (false, false, false),
        (true, true, false),
        (true, false, false),
        (false, false, true),
        (false, false, false),
    ];

    /// <summary>
    /// Picks the setter and the getters used in the test below; keys, mouse buttons and named
    /// buttons must all give the same table of edges.
    /// </summary>
    public static TheoryData<string> Devices => new() { "key", "mouse", "button" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_press_goes_down_once_is_held_and_goes_up_once(string device)
    {
        var input = new InputState();
        // One raw value per frame, set before that frame's latch. Index 1 is true after false, so
        // it reads held and down; index 2 is true again, so only held; index 3 is false after
        // true, so only up.
        bool[] raw = [false, true, true, false, false];
        for (int f = 0; f < raw.Length; f++)
        {
            switch (device)
            {
                case "key": input.SetKey(KeyCode.Space, raw[f]); break;
                case "mouse": input.SetMouseButton(1, raw[f]); break;
                default: input.SetButton("Fire", raw[f]); break;
            }
            input.BeginFrame();
            var seen = device switch
            {
                "key" => (input.GetKey(KeyCode.Space), input.GetKeyDown(KeyCode.Space), input.GetKeyUp(KeyCode.Space)),
                "mouse" => (input.GetMouseButton(1), input.GetMouseButtonDown(1), input.GetMouseButtonUp(1)),
                _ => (input.GetButton("Fire"), input.GetButtonDown("Fire"), input.GetButtonUp("Fire")),
            };
            // The message names the frame and both tuples, which a bare comparison inside the loop
            // would not tell.
            Assert.True(PressHoldRelease[f] == seen, $"frame {f}: expected {PressHoldRelease[f]}, got {seen}");
        }
    }

    [Fact]
    public void A_tap_within_one_frame_is_not_lost_between_frames()
    {
        // the raw state is latched once a frame: only what is held at the latch counts
        var input = new InputState();
        input.SetKey(KeyCode.A, true);
        input.BeginFrame();
        // Set after the latch, so this frame still reads the key as down; the release waits for
        // the next BeginFrame.
        input.SetKey(KeyCode.A, false);
        Assert.True(input.GetKeyDown(KeyCode.A));
        input.BeginFrame();
        Assert.True(input.GetKeyUp(KeyCode.A));
    }

    // a tap whose down and up both fall between two frames: the device reports the press, its held state is up again
    [Theory]
    [InlineData("key", 0)]
    [InlineData("key", 5)]
    [InlineData("mouse", 0)]
    [InlineData("mouse", 5)]
    public void A_tap_down_and_up_between_two_frames_reads_as_one_frame_held(string device, int quietFrames)
    {
        var input = new InputState();
        // quiet frames first: the latch then skips its copies, and the tap must still get through
        for (int i = 0; i < quietFrames; i++) input.BeginFrame();
        // A key needs PressKey for this, because SetKey true then false before one latch leaves
        // only the last value. For the mouse the same pair of SetMouseButton calls must remember
        // the press by itself.
        if (device == "key") { input.PressKey(KeyCode.W); input.SetKey(KeyCode.W, false); }
        else { input.SetMouseButton(0, true); input.SetMouseButton(0, false); }
        input.BeginFrame();
        // The raw state is already up here, so held and down can only come from the remembered
        // press.
        bool held = device == "key" ? input.GetKey(KeyCode.W) : input.GetMouseButton(0);
        bool down = device == "key" ? input.GetKeyDown(KeyCode.W) : input.GetMouseButtonDown(0);
        Assert.True(held && down);
        Assert.True(input.anyInputThisFrame);
        // Nothing new is set, so this latch falls back to the raw up state and gives the up edge.
        // The one after it must show neither held nor up, or the tap would last too long.
        input.BeginFrame();
        Assert.True(device == "key" ? input.GetKeyUp(KeyCode.W) : input.GetMouseButtonUp(0));
        input.BeginFrame();
        Assert.False(device == "key" ? input.GetKey(KeyCode.W) || input.GetKeyUp(KeyCode.W) : input.GetMouseButton(0) || input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_key_press_reported_while_it_is_still_held_changes_nothing_and_release_all_forgets_a_pending_tap()
    {
        var input = new InputState();
        input.SetKey(KeyCode.A, true);
        // The key is already held in the raw state, so this report adds nothing: the next frame
        // shows the usual single down edge.
        input.PressKey(KeyCode.A);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(KeyCode.A));
        // A repeated report during a hold, as a keyboard's auto-repeat would give. It must not
        // make a second down edge.
        input.PressKey(KeyCode.A);
        input.BeginFrame();
        Assert.True(input.GetKey(KeyCode.A));
        Assert.False(input.GetKeyDown(KeyCode.A));

        input.SetKey(KeyCode.A, false);
        input.BeginFrame();
        // Leaves a tap waiting for the next latch. If ReleaseAll cleared only the held state,
        // Space would still read as held for one frame.
        input.PressKey(KeyCode.Space);
        input.ReleaseAll();
        input.BeginFrame();
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.PressKey((KeyCode)(-1)));
    }

    [Fact]
    public void A_touch_begins_stays_and_ends_in_the_right_frames()
    {
        var input = new InputState();
        // Touches are set only when something changes. In a frame without a call the latch has to
        // age the touch itself, so Began becomes Stationary at the same position.
        input.SetTouches([new Touch { fingerId = 3, position = new Vector2(10, 20), phase = TouchPhase.Began }]);
        input.BeginFrame();
        Assert.Equal(1, input.touchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        Assert.True(input.anyInputThisFrame);

        input.BeginFrame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 20), input.GetTouch(0).position);

        // The finger goes from x = 10 to x = 15, which is the delta of (5, 0) given here.
        input.SetTouches([new Touch { fingerId = 3, position = new Vector2(15, 20), deltaPosition = new Vector2(5, 0), phase = TouchPhase.Moved }]);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).phase);
        // The movement belonged to the frame before. Without a reset, a finger at rest would keep
        // reporting (5, 0).
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.GetTouch(0).deltaPosition);

        // An ended touch is still listed for one frame so that its end can be seen; the latch
        // after that drops it and the count goes to 0.
        input.SetTouches([new Touch { fingerId = 3, position = new Vector2(15, 20), phase = TouchPhase.Ended }]);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        input.BeginFrame();
        Assert.Equal(0, input.touchCount);
    }

    // the key components skip their frame on it: it must hold whenever any of their GetKeyDown / GetButtonDown would
    [Theory]
    [InlineData("key", true)]
    [InlineData("button", true)]
    [InlineData("key and button", true)]
    [InlineData("mouse", false)]
    [InlineData("touch", false)]
    [InlineData("axis", false)]
    public void AnyKeyOrButtonDown_holds_exactly_on_the_frame_a_key_or_button_goes_down(string what, bool first)
    {
        var input = new InputState();
        // Makes the button known and up before the first latch, so the later true is a change to a
        // known button.
        input.SetButton("Cancel", false);
        input.BeginFrame();
        Assert.False(input.anyKeyOrButtonDown);
        // The key and button tests look for a word within the row's name, so "key and button" sets
        // both; the other rows match the whole name.
        if (what.Contains("key")) input.SetKey(KeyCode.Escape, true);
        if (what.Contains("button")) input.SetButton("Cancel", true);
        if (what == "mouse") input.SetMouseButton(0, true);
        if (what == "touch") input.SetTouches([new Touch { fingerId = 0, phase = TouchPhase.Began }]);
        if (what == "axis") input.SetAxis("Horizontal", 1f);
        input.BeginFrame();
        Assert.Equal(first, input.anyKeyOrButtonDown);
        // Checks the combined flag against the getters it stands for, in the rows where it must be
        // false as well.
        Assert.Equal(first, input.GetKeyDown(KeyCode.Escape) || input.GetButtonDown("Cancel"));
        input.BeginFrame(); // still held
        Assert.False(input.anyKeyOrButtonDown);
        Assert.Equal(what.Contains("key"), input.GetKey(KeyCode.Escape));
    }

    // After quiet frames the latch skips its copies: each row is the raw sets made before one frame
    // and what that frame must show, so a change made while skipping is seen on the very next frame.
    public static TheoryData<string, bool[][], string> QuietThenChanged => new()
    {
        { "key", [[], [], [], [true], [], [], [false], []], "---,---,---,HD-,H--,H--,--U,---" },
        { "button", [[], [], [], [true], [], [], [false], []], "---,---,---,HD-,H--,H--,--U,---" },
        // set twice before one frame: only the last value is latched
        { "key", [[], [], [true, false], [true, true], [], [false, true], [true, false], []], "---,---,---,HD-,H--,H--,--U,---" },
        { "button", [[], [], [true, false], [true, true], [], [false, true], [true, false], []], "---,---,---,HD-,H--,H--,--U,---" },
        // pressed again on the frame right after an edge
        { "key", [[true], [false], [true], [], []], "HD-,--U,HD-,H--,H--" },
        { "button", [[true], [false], [true], [], []], "HD-,--U,HD-,H--,H--" },
    };

    /// <summary>
    /// Each frame is written as three characters, H, D and U for held, down and up, with a dash
    /// where the getter is false. In the first row true is set before the fourth frame, which gives
    /// HD-; two quiet frames keep H--; false before the seventh gives --U, and the last frame is
    /// back to ---.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuietThenChanged))]
    public void A_change_after_quiet_frames_is_seen_on_the_next_frame(string device, bool[][] sets, string expected)
    {
        var input = new InputState();
        input.SetKey(KeyCode.E, false);
        input.SetButton("Use", false);
        var seen = new List<string>();
        foreach (var frame in sets)
        {
            // An empty array makes a quiet frame: no setter is called and only the latch runs.
            foreach (var held in frame)
            {
                if (device == "key") input.SetKey(KeyCode.E, held);
                else input.SetButton("Use", held);
            }
            input.BeginFrame();
            var (h, d, u) = device == "key"
                ? (input.GetKey(KeyCode.E), input.GetKeyDown(KeyCode.E), input.GetKeyUp(KeyCode.E))
                : (input.GetButton("Use"), input.GetButtonDown("Use"), input.GetButtonUp("Use"));
            seen.Add($"{(h ? 'H' : '-')}{(d ? 'D' : '-')}{(u ? 'U' : '-')}");
            // Just one key or button changes in a row, so the combined flag must equal its down
            // edge on every frame, quiet ones included.
            Assert.Equal(d, input.anyKeyOrButtonDown);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void ReleaseAll_after_quiet_frames_lets_go_next_frame()
    {
        var input = new InputState();
        input.SetKey(KeyCode.W, true);
        input.SetButton("Jump", true);
        // The first latch takes the presses; the other two see no change, so ReleaseAll comes
        // while the latch is skipping its copies.
        for (int i = 0; i < 3; i++) input.BeginFrame();
        input.ReleaseAll();
        input.BeginFrame();
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.True(input.GetButtonUp("Jump"));
        // Pressing again right after the release must give a fresh down edge.
        input.SetKey(KeyCode.W, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(KeyCode.W));
    }

    [Fact]
    public void Mouse_motion_and_scroll_are_per_frame()
    {
        var input = new InputState();
        input.SetMousePosition(new Vector2(100, 50));
        input.AddScroll(1f);
        input.BeginFrame();
        input.SetMousePosition(new Vector2(110, 45));
        // The delta is the move between two latches: (110, 45) minus (100, 50) is (10, -5). The
        // scroll of 1 was used up by the first frame, so it reads 0 now.
        input.BeginFrame();
        Assert.Equal(new Vector2(110, 45), input.mousePosition);
        Assert.Equal(new Vector2(10, -5), input.mouseDelta);
        Assert.Equal(0f, input.mouseScroll);
        Assert.False(input.anyInputThisFrame); // moving without a button held is no input
    }

    [Fact]
    public void ReleaseAll_lets_go_of_everything_next_frame()
    {
        var input = new InputState();
        input.SetKey(KeyCode.W, true);
        input.SetMouseButton(0, true);
        input.SetButton("Jump", true);
        input.SetAxis("Horizontal", 0.7f);
        input.BeginFrame();
        input.ReleaseAll();
        // The releases need another latch before they show as up edges.
        input.BeginFrame();
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.True(input.GetButtonUp("Jump"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.anyKey);
    }

    /// <summary>
    /// A bad button number is harmless to read but an error to set: the getters answer false and
    /// the setter throws. 3 is already out of range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void Unknown_mouse_buttons_read_as_up_and_are_refused_when_set(int button)
    {
        var input = new InputState();
        input.BeginFrame();
        Assert.False(input.GetMouseButton(button));
        Assert.False(input.GetMouseButtonDown(button));
        Assert.False(input.GetMouseButtonUp(button));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetMouseButton(button, true));
    }

    /// <summary>
    /// KeyCode.Count is refused like -1, so the two rows check the range of keys from above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Count)]
    [InlineData((KeyCode)(-1))]
    public void Unknown_keys_read_as_up_and_are_refused_when_set(KeyCode key)
    {
        var input = new InputState();
        input.BeginFrame();
        Assert.False(input.GetKey(key));
        Assert.False(input.GetKeyDown(key));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetKey(key, true));
    }

    [Fact]
    public void Axes_are_clamped_and_unknown_names_read_as_zero()
    {
        var input = new InputState();
        // No BeginFrame is called before the reads, so an axis shows its new value at once. 3
        // comes back as 1, and names never set read as 0 or false instead of throwing.
        input.SetAxis("Vertical", 3f);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("nothing"));
        Assert.False(input.GetButton("nothing"));
    }

    [Fact]
    public void The_headless_host_presses_keys_over_frames()
    {
        using var h = TestHost.Make();
        var probe = h.AddTo<KeyProbe>("probe");
        h.PressKey(KeyCode.E);
        // Only one frame is run here, yet the probe must have seen three. The host's PressKey
        // therefore runs the press frame and the release frame itself, and this one shows that no
        // edge is left.
        h.Frame();
        Assert.Equal([1, 0, 0], probe.seen.Select(s => s.down ? 1 : 0));
        Assert.Equal([false, true, false], probe.seen.Select(s => s.up));
    }

    /// <summary>
    /// Stores the two edges of E on each OnFrame, so the length of the list is also the number of
    /// frames seen.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public readonly List<(bool down, bool up)> seen = new();
        protected internal override void OnFrame() => seen.Add((Host.Input.GetKeyDown(KeyCode.E), Host.Input.GetKeyUp(KeyCode.E)));
    }
}
