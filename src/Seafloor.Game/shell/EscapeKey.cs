using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Shell;

/// <summary>
/// The "Cancel" button (Esc on a keyboard, B or Start on a pad): closes the open panel through its own close
/// operation; in play with none open it pauses (and resumes), elsewhere it opens the settings.
/// </summary>
public sealed class EscapeKey : Component
{
    public const string CancelButton = "Cancel";

    public SceneObject? settings;
    public PauseMenu? pause;

    protected override void OnFrame()
    {
        var input = Input;
        if (!input.anyKeyOrButtonDown) return;
        if (!input.GetButtonDown(CancelButton) && !input.GetKeyDown(Seafloor.Engine.Input.KeyCode.Escape) && !input.GetButtonDown(MenuKeys.PadB)) return;
        var ui = UiManager.Instance;
        var sell = ui?.GetComponent<SellUpgrade>();
        if (settings != null && settings.activeSelf) settings.SetActive(false);
        else if (pause is { isPaused: true }) pause.ButtonResume();
        else if (ui?.shopUi is { activeSelf: true } && sell != null) sell.ButtonCloseShop();
        else if (sell?.bagUi is { activeSelf: true }) sell.ButtonCloseBag();
        else if (ui?.upgradeMachineUi is { activeSelf: true } && ui.machineUpgrade != null) ui.machineUpgrade.ButtonCloseUi();
        else if (pause != null && UiManager.IsPlaying) pause.ButtonPause();
        else settings?.SetActive(true);
    }
}
