/*
 * Checks that a press goes to the topmost thing under the pointer: a panel, its button, the
 * joystick or the machine's upgrade button in the world. AtButton loads the game scene, stands the
 * diver before the stone machine and works out where the upgrade button appears on screen. The
 * tests then tap or drag at that point and look at the machine's storage, the coins and the stick.
 * Each test disposes its AtButton, which owns the scene.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.Ui;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.View;

/// <summary>Presses on the play screen in front of the stone machine's world upgrade button.</summary>
public class PressesReachOnlyWhatIsUnderThemTests
{
    private sealed class AtButton : IDisposable
    {
        public readonly GameFixture f;
        public readonly CarvingMachine machine;
        public readonly Vector2 point;

        public AtButton()
        {
            var save = Engine.Storage.SaveStore.InMemory();
            // The machine's unlock and the finished tasks must be in the save before the scene is
            // built from it.
            save.SetInt("StoneMachineunlocked", 1);
            // past the first task, whose camera shots would hold the stick
            for (int i = 0; i < 3; i++) save.SetInt("tutoDone" + i, 1);
            f = GameFixture.GameScene(save);
            machine = f.Scene.Find("StoneMachine")!.GetComponent<CarvingMachine>()!;
            var rb = f.Scene.FindWithTag("Player")!.GetComponent<Engine.Physics.Rigidbody>()!;
            // Five units out along the machine's own forward axis, just above its origin, so the
            // spot follows the machine wherever the site places it.
            rb.position = machine.transform.TransformPoint(new Vector3(0, 0.05f, 5f));
            rb.rotation = machine.transform.rotation;
            // Gives the camera time to reach the diver; a point projected earlier would no longer
            // lie over the button once the tests press it.
            f.headless.RunSeconds(3f);
            var p = CameraBrain.Main(f.Host)!.WorldToScreenPoint(f.Scene.Find("StoneMachineUpgrade")!.transform.position);
            point = new Vector2(p.X, p.Y);
            // Guards the other tests: with the button off the screen or at its edge, those
            // expecting no purchase would pass without ever pressing it.
            Assert.InRange(point.X, 100, 1180);
            Assert.InRange(point.Y, 100, 620);
            // Enough coins for the upgrade, so a missing purchase means that the press did not
            // arrive.
            UiManager.TotalCoins = 1000;
        }

        /// <summary>
        /// One purchase brings the storage to 15, as the single-click test shows; above 10
        /// therefore means bought.
        /// </summary>
        public bool Bought => machine.curStorage > 10;

        /// <summary>A panel over the whole play screen, as the shop's and the settings' are.</summary>
        public SceneObject Panel(bool withButton, Action? clicked = null)
        {
            var play = UiManager.Instance!.allCanvas.playArea!;
            var o = f.Scene.Create("TestPanel", play.transform);
            UiKit.Rect(o, stretch: true);
            // The image must be a raycast target to take the press, since the panel without a
            // button has nothing else to stop it.
            o.AddComponent<Image>().raycastTarget = true;
            if (withButton)
            {
                var b = o.AddComponent<Button>();
                if (clicked != null) b.onClick.AddListener(clicked);
            }
            return o;
        }

        public void Dispose() => f.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_panel_or_its_button_never_reaches_the_world_button_behind(bool onButton)
    {
        using var a = new AtButton();
        int clicks = 0;
        a.Panel(onButton, () => clicks++);
        a.f.headless.Tap(a.point);
        a.f.headless.RunFrames(2);
        Assert.False(a.Bought);
        // The button's count shows that the tap did land: one click with a button, none on the
        // bare panel.
        Assert.Equal(onButton ? 1 : 0, clicks);
        Assert.Equal(1000, UiManager.TotalCoins);
    }

    /// <summary>
    /// Press and movement begin on the button, so the stick has to take the gesture over and the
    /// release must not count as a click.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_the_world_button_walks_and_buys_nothing()
    {
        using var a = new AtButton();
        var stick = UiManager.Instance!.dragController!;
        a.f.headless.DragTo(a.point, a.point + new Vector2(0, -120), 8);
        Assert.True(stick.isDragging);
        Assert.NotEqual(Vector2.Zero, stick.directionTouch);
        a.f.headless.PointerUp();
        a.f.headless.RunFrames(2);
        Assert.False(a.Bought);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_counts_once()
    {
        using var a = new AtButton();
        var input = a.f.headless.Input;
        input.SetMousePosition(a.point);
        // Both changes happen before any frame runs, so code that only looks at whether the button
        // is down now would miss the click.
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        a.f.headless.RunFrames(3);
        // Exactly 15 means one purchase; the extra frames would show a click that was handled
        // again.
        Assert.Equal(15, a.machine.curStorage);

        int clicks = 0;
        // The same quick click with a panel on top goes to the panel's button only, and the
        // storage stays at 15.
        a.Panel(true, () => clicks++);
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        a.f.headless.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(15, a.machine.curStorage);
    }

    [Fact]
    public void The_joystick_ring_goes_when_a_drag_ends_over_a_panel_that_switched_the_stick_off()
    {
        using var a = new AtButton();
        var stick = UiManager.Instance!.dragController!;
        var ring = stick.sceneObject.GetComponent<JoystickView>()!.ring!.sceneObject;
        var from = new Vector2(640, 500);
        a.f.headless.DragTo(from, from + new Vector2(0, -100), 6);
        Assert.True(ring.activeSelf);
        // as walking into the shop does: its panel opens under the finger and the stick is switched off
        a.Panel(true);
        // Switched off while the finger is still down, so the release comes when the stick is
        // disabled. The ring and the dragging state must be cleared all the same.
        stick.enabled = false;
        a.f.headless.PointerUp();
        a.f.headless.RunFrames(2);
        Assert.False(ring.activeSelf);
        Assert.False(stick.isDragging);
    }
}
