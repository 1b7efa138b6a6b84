using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;

namespace Seafloor.Game.View;

/// <summary>
/// The world buttons without a pointer: the one nearest the diver, within reach, shows its key above it, and E (or the
/// pad's X) presses it.
/// </summary>
public sealed class WorldButtonKeys : Component
{
    public const KeyCode Key = KeyCode.E;
    public float reach = 5f;
    public TextLabel? label;

    /// <summary>The button the key would press now, or null.</summary>
    public MachinUpgradeButton? target
    {
        get
        {
            // Outside a scene the last result is returned as it stands; inside one, the frame
            // stamp holds repeated reads within a frame to a single Aim.
            if (sceneObject.Scene != null && _aimedFrame != Time.frameCount) Aim();
            return _target;
        }
    }

    private MachinUpgradeButton? _target;
    // headless and with no key down nobody looks: the nearest button is found when asked
    private int _aimedFrame = -1;

    private readonly List<MachinUpgradeButton> _buttons = new();
    private Transform? _diver;
    private bool _padLast;
    private bool _keysUsed;
    private MenuKeysState? _menu;

    protected override void OnStart()
    {
        _buttons.Clear();
        _buttons.AddRange(Scene.FindComponents<MachinUpgradeButton>());
        _diver = Scene.FindWithTag("Player")?.transform;
        if (label != null) label.enabled = false;
    }

    protected override void OnFrame()
    {
        var input = Input;
        bool pressed = input.anyKeyOrButtonDown;
        if (pressed && (input.GetButtonDown(MenuKeys.PadX) || input.GetButtonDown(MenuKeys.PadA))) _padLast = true;
        else if (_padLast && input.anyInputThisFrame && !AnyPad(input)) _padLast = false;

        if (!pressed && !Host.Drawn) return;
        Aim();
        var target = _target;
        if (label != null)
        {
            // the key's hint only once a key has been used: a player of the pointer never needs it
            if (pressed) _keysUsed = true;
            label.enabled = target != null && _keysUsed;
            if (target != null)
            {
                label.text = _padLast ? "X" : "E";
                // inside the flat button, under its price
                label.transform.position = target.transform.position + target.transform.up * 0.55f;
            }
        }
        if (target != null && pressed && (input.GetKeyDown(Key) || input.GetButtonDown(MenuKeys.PadX))) target.ButtonClicked();
    }

    private void Aim()
    {
        _aimedFrame = Time.frameCount;
        _target = null;
        if (_diver == null || MenuKeys.StateOf(Host, ref _menu).navigating || !UiManager.IsPlaying) return;
        // Distances are compared squared: reach 5 gives 25, and a button exactly 5 away still
        // counts. Each match lowers the limit, and at equal distance the later button in the list
        // wins.
        float best = reach * reach;
        var at = _diver.position;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(b.transform.position, at);
            if (d <= best) { best = d; _target = b; }
        }
    }

    private static bool AnyPad(InputState input) =>
        input.GetButton(MenuKeys.PadA) || input.GetButton(MenuKeys.PadB) || input.GetButton(MenuKeys.PadX)
        || input.GetButton(MenuKeys.PadUp) || input.GetButton(MenuKeys.PadDown) || input.GetButton(MenuKeys.PadLeft)
        || input.GetButton(MenuKeys.PadRight) || input.GetButton(MenuKeys.PadLB) || input.GetButton(MenuKeys.PadRB);
}
