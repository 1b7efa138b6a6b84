/*
 * Checks how InputController turns platform input into touches and buttons, one headless frame at
 * a time. Without a touch screen the left mouse button becomes a single touch whose phase follows
 * from the button and the pointer's movement; with one, the platform's touches pass through
 * unchanged. Each test sets the input, runs a frame and only then reads the static
 * InputController, since the state belongs to the frame just run.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Input;
using Seafloor.Engine.Platform;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Shell;

public class InputControllerTests
{
    // Each frame: mouse button 0 held (1/0) and pointer x; expected touch count and phase ("-" for none).
    [Theory]
    [InlineData("0:10 1:10 1:10 1:10.1 1:10.15 0:10.15 0:10.15", "- Began Stationary Moved Stationary Ended -")]
    [InlineData("1:0 0:0", "Began Ended")]
    [InlineData("0:0 0:50", "- -")]
    [InlineData("1:0 1:40 1:40", "Began Moved Stationary")]
    public void Mouse_becomes_one_simulated_touch(string frames, string phases)
    {
        // In the first case the step from 10 to 10.1 counts as Moved and the step from 10.1 to
        // 10.15 as Stationary, so very small shifts are ignored. Ended lasts one frame, and the
        // frame after it has no touch.
        using var h = new HeadlessHost();
        var expected = phases.Split(' ');
        var steps = frames.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var parts = steps[i].Split(':');
            h.Input.SetMouseButton(0, parts[0] == "1");
            // Parsed with the invariant culture, so 10.15 reads the same on a machine that writes
            // decimals with a comma.
            h.Input.SetMousePosition(new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 100f));
            h.Frame();
            if (expected[i] == "-")
            {
                Assert.Equal(0, InputController.TouchCount);
                Assert.Empty(InputController.Touches);
                continue;
            }
            Assert.Equal(1, InputController.TouchCount);
            var t = InputController.GetTouch(0);
            Assert.Equal(expected[i], t.phase.ToString());
            Assert.Equal(0, t.fingerId);
            Assert.Equal(1, t.tapCount);
            Assert.Equal(TouchType.Indirect, t.type);
            Assert.Equal(h.Input.mousePosition, t.position);
            Assert.Equal(t.position, t.rawPosition);
            // any index gives the one touch, and a second read in the frame sees the same touch
            Assert.Equal(t, InputController.GetTouch(3));
            Assert.Equal(t, Assert.Single(InputController.Touches));
        }
    }

    [Fact]
    public void A_touch_screen_passes_the_platform_touches_through()
    {
        using var h = new HeadlessHost();
        // Replaces the device service before the first frame, so the controller sees a touch
        // screen from the start.
        h.Host.SetService(new Device { touchSupported = true });
        // Held throughout the test, to show that the mouse adds no third touch to the two real
        // ones.
        h.Input.SetMouseButton(0, true);
        var raw = new[]
        {
            new Touch { fingerId = 4, position = new Vector2(1, 2), phase = TouchPhase.Began, tapCount = 2, type = TouchType.Direct },
            new Touch { fingerId = 7, position = new Vector2(3, 4), phase = TouchPhase.Began },
        };
        h.Input.SetTouches(raw);
        h.Frame();
        Assert.Equal(2, InputController.TouchCount);
        Assert.Equal(raw[1], InputController.GetTouch(1));
        Assert.Equal(raw, InputController.Touches);

        h.Input.ClearTouches();
        h.Frame();
        // the held mouse button is not turned into a touch here
        Assert.Equal(0, InputController.TouchCount);
        Assert.Empty(InputController.Touches);
    }

    [Fact]
    public void Without_a_touch_GetTouch_is_refused_clearly_and_buttons_pass_through()
    {
        using var h = new HeadlessHost();
        h.Input.SetButton("Fire", true);
        h.Input.SetMouseButton(1, true);
        h.Frame();
        // Only the right button and a named button are down, and neither makes a touch, so there
        // is none to return.
        Assert.Throws<InvalidOperationException>(() => InputController.GetTouch(0));
        // In the frame of the press both the held state and the down edge are true.
        Assert.True(InputController.GetButton("Fire") && InputController.GetButtonDown("Fire"));
        Assert.True(InputController.GetMouseButton(1) && InputController.GetMouseButtonDown(1));
        h.Input.SetButton("Fire", false);
        h.Input.SetMouseButton(1, false);
        h.Frame();
        // The up edge shows in the first frame after the release.
        Assert.True(InputController.GetButtonUp("Fire") && InputController.GetMouseButtonUp(1));
    }

    [Fact]
    public void The_simulated_touch_ends_even_with_time_paused()
    {
        using var h = new HeadlessHost();
        // With a time scale of zero no game time passes, so the phases must advance by frames.
        // Otherwise a touch begun before a pause would never end.
        h.Time.timeScale = 0f;
        h.Input.SetMouseButton(0, true);
        h.Frame();
        Assert.Equal(TouchPhase.Began, InputController.GetTouch(0).phase);
        h.Input.SetMouseButton(0, false);
        h.Frame();
        Assert.Equal(TouchPhase.Ended, InputController.GetTouch(0).phase);
        h.Frame();
        Assert.Equal(0, InputController.TouchCount);
    }
}
