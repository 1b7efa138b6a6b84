using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;

namespace Seafloor.Bench;

/// <summary>
/// What a player sees during start-up, frame by frame: the title card, then a Play that a click would press.
/// The start-up benches stop their clocks on these, never on a state that holds from the game scene's first frame.
/// </summary>
public static class StartupMarks
{
    public static bool TitleCardShown(GameHost host) => Seafloor.Desktop.StartupClock.TitleCardShown(host);

    public static bool PlayPressable(GameHost host) => HomeCanvas.PlayPressableIn(host);

    /// <summary>Clicks Play as a person would, through the pointer; true once play began.</summary>
    public static bool ClickPlay(GameHost host, float dt)
    {
        var button = host.Scene.FindComponent<HomeCanvas>()?.playButton;
        if (button?.GetComponent<UiRect>() is not { } rect) return false;
        Vector2 at = rect.ScreenRect().center;
        host.Input.SetMousePosition(at);
        host.Input.SetMouseButton(0, true);
        host.Frame(dt);
        host.Input.SetMouseButton(0, false);
        host.Frame(dt);
        return UiManager.Instance is { StateOfGame: GameState.Play };
    }
}
