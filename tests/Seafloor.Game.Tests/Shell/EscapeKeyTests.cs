/*
 * Checks what the cancel button does in the running game scene: with nothing open it pauses and
 * resumes, and with the shop open it closes the shop. PressCancel feeds the button through the
 * headless input, so the EscapeKey component handles it in its normal frame.
 */
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Shell;

public class EscapeKeyTests
{
    /// <summary>
    /// One frame sees the button down and the next sees it up. Without the release a second call
    /// would not count as a new press.
    /// </summary>
    private static void PressCancel(GameFixture f)
    {
        f.headless.Input.SetButton(EscapeKey.CancelButton, true);
        f.headless.Frame();
        f.headless.Input.SetButton(EscapeKey.CancelButton, false);
        f.headless.Frame();
    }

    [Fact]
    public void Cancel_in_play_with_no_panel_open_pauses_and_resumes()
    {
        using var f = GameFixture.GameScene();
        var esc = f.Scene.FindComponent<EscapeKey>()!;
        Assert.True(UiManager.IsPlaying);
        PressCancel(f);
        Assert.True(esc.pause!.isPaused);
        Assert.Equal(0f, f.Host.Time.timeScale);
        Assert.False(esc.settings!.activeSelf);
        PressCancel(f);
        Assert.False(esc.pause.isPaused);
        Assert.Equal(1f, f.Host.Time.timeScale);
    }

    [Fact]
    public void Cancel_closes_the_open_shop_and_frees_the_joystick_before_anything_else()
    {
        using var f = GameFixture.GameScene();
        var ui = UiManager.Instance!;
        var sell = ui.GetComponent<SellUpgrade>()!;
        var settings = f.Scene.FindComponent<EscapeKey>()!.settings!;
        sell.ButtonOpenShop();
        // A frame passes so that the shop is open and the joystick off before cancel is pressed.
        f.headless.Frame();
        Assert.True(ui.shopUi!.activeSelf);
        Assert.False(ui.dragController!.enabled);

        PressCancel(f);
        Assert.False(ui.shopUi.activeSelf);
        Assert.True(ui.dragController.enabled);
        Assert.False(settings.activeSelf);
    }
}
