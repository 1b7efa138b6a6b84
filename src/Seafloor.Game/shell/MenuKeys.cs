using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Shell;

/// <summary>
/// Every panel without a mouse: the arrows or the d-pad move the focus ring over the topmost panel's buttons, Enter or
/// A presses, Tab or a shoulder switches the shop's tabs. In play with no panel open, Tab or a shoulder brings the
/// focus onto the play screen's own buttons and on from one to the next (Shift+Tab or the left shoulder back); past
/// the last it takes the focus off, so the keys walk the diver otherwise.
/// </summary>
public sealed class MenuKeys : Component
{
    // the desktop sets these from the first gamepad
    public const string PadA = "PadA", PadB = "PadB", PadX = "PadX";
    public const string PadUp = "PadUp", PadDown = "PadDown", PadLeft = "PadLeft", PadRight = "PadRight";
    public const string PadLB = "PadLB", PadRB = "PadRB";

    /// <summary>The focus is on the play screen's buttons (asked for with Tab or a shoulder).</summary>
    public bool onPlayScreen;

    private static readonly MenuKeysState Idle = new();

    /// <summary>What the keys drive this frame, for the diver's keys and the world buttons.</summary>
    public static MenuKeysState StateOf(GameHost host) => host.TryGetService<MenuKeysState>() ?? Idle;

    /// <summary>As <see cref="StateOf(GameHost)"/> for a reader every frame: the host keeps one state for good once a
    /// MenuKeys made it, so the reader keeps it too.</summary>
    public static MenuKeysState StateOf(GameHost host, ref MenuKeysState? kept)
    {
        if (kept != null) return kept;
        kept = host.TryGetService<MenuKeysState>();
        return kept ?? Idle;
    }

    private MenuKeysState _state = null!;
    // a host keeps its event system for good
    private EventSystem? _events;

    protected override void OnCreate()
    {
        _state = Host.TryGetService<MenuKeysState>() ?? new MenuKeysState();
        Host.SetService(_state);
    }

    protected override void OnRemove() => _state.navigating = _state.onPlayScreen = false;

    protected override void OnFrame()
    {
        var es = _events ??= EventSystem.Of(Host);
        var input = Input;
        es.focusRing.Update(onPlayScreen);
        bool inPanel = es.focusRing.scope is { focusWhenAsked: false };
        if (inPanel || !UiManager.IsPlaying) onPlayScreen = false;

        bool pressed = input.anyKeyOrButtonDown;
        bool tab = pressed && (input.GetKeyDown(KeyCode.Tab) || input.GetButtonDown(PadLB) || input.GetButtonDown(PadRB));
        if (tab)
        {
            var sell = UiManager.Instance?.GetComponent<SellUpgrade>();
            var shop = UiManager.Instance?.shopUi;
            if (shop is { activeSelf: true } && sell != null)
            {
                if (sell.sellUi is { activeSelf: true }) sell.ButtonOpenUpgrade();
                else sell.ButtonOpenSell();
                es.focusRing.shown = true;
                es.focusRing.Focus(null);
            }
            else if (!inPanel && UiManager.IsPlaying)
            {
                // Tab goes from button to button of the play screen; past the last the keys walk again
                bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) || input.GetButtonDown(PadLB);
                if (!onPlayScreen) onPlayScreen = true;
                else if (!es.focusRing.Next(back)) onPlayScreen = false;
                es.focusRing.shown = onPlayScreen;
            }
            es.focusRing.Update(onPlayScreen);
        }

        _state.navigating = es.focusRing.focused != null && (inPanel || onPlayScreen);
        _state.onPlayScreen = _state.navigating && onPlayScreen;
        if (!_state.navigating || !pressed) return;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetButtonDown(PadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetButtonDown(PadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetButtonDown(PadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetButtonDown(PadRight)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero) es.focusRing.Move(dir);
        if (input.GetKeyDown(KeyCode.Return) || input.GetButtonDown(PadA)) es.focusRing.Submit();
    }
}

/// <summary>What the menu keys hold this frame; kept on the host for the diver's keys to read.</summary>
public sealed class MenuKeysState
{
    /// <summary>The arrows and the d-pad move a focus ring.</summary>
    public bool navigating;
    /// <summary>The focus is on the play screen's own buttons: no key walks.</summary>
    public bool onPlayScreen;
}
