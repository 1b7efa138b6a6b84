using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

namespace Seafloor.Game.Sites;

/// <summary>The screen panel with a carving machine's capacity, next capacity and price, and its upgrade button.</summary>
public sealed class MachineUpgrade : Component
{
    public CarvingMachine? machine;
    public Text? CurStorageTxt;
    public Text? NextstorageTxt;
    public Text? priceTxt;
    /// <summary>The buy button's look: dimmed while the price cannot be paid.</summary>
    public PriceButton? buy;

    // closing forgets the machine; the next opening falls back to the one the scene gave
    private CarvingMachine? _sceneMachine;

    protected override void OnCreate() => _sceneMachine = machine;

    protected override void OnStart() => _sceneMachine ??= machine;

    /// <summary>Opens the panel for a given machine (a machine's own open button uses this).</summary>
    public void OpenFor(CarvingMachine m)
    {
        machine = m;
        ButtonOpenUi();
    }

    public void ButtonOpenUi()
    {
        machine ??= _sceneMachine;
        SetJoystick(false);
        UiManager.Instance?.upgradeMachineUi?.SetActive(true);
        ShowFigures();
    }

    protected override void OnFrame()
    {
        var panel = UiManager.Instance?.upgradeMachineUi;
        if (panel != null && panel.activeSelf) ShowFigures();
    }

    /// <summary>The machine's figures of now; a label is rewritten only when its figure changed.</summary>
    private void ShowFigures()
    {
        if (machine == null) return;
        SetText(CurStorageTxt, machine.curStorage);
        SetText(NextstorageTxt, machine.nextStorage);
        SetText(priceTxt, machine.price);
        buy?.Show(machine.price);
    }

    public void ButtonUpgrade()
    {
        if (machine == null) return;
        machine.Upgrade(buy);
        ShowFigures();
    }

    public void ButtonCloseUi()
    {
        SetJoystick(true);
        UiManager.Instance?.upgradeMachineUi?.SetActive(false);
        var panel = UiManager.Instance?.machineUpgrade;
        if (panel != null) panel.machine = null;
    }

    private static void SetJoystick(bool on)
    {
        var stick = UiManager.Instance?.dragController;
        if (stick == null) return;
        stick.directionTouch = Vector2.Zero;
        stick.enabled = on;
    }

    private static void SetText(Text? label, int v)
    {
        if (label != null) label.text = NumberText.Of(label.text, v);
    }
}
