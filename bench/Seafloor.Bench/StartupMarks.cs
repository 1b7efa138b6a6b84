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
    /// <summary>The frame about to be drawn shows the title card: the game's name over the sea, drawn full screen.</summary>
    public static bool TitleCardShown(GameHost host)
    {
        foreach (var img in host.Scene.FindComponents<Image>(includeInactive: false))
            if (img.sprite == "sea" && img.isActiveAndEnabled && img.GetComponent<UiRect>() is { stretch: true }) return true;
        return false;
    }

    public static bool PlayPressable(GameHost host) => HomeCanvas.PlayPressableIn(host);

    /// <summary>The home screen's blocker is still up (or the home screen is not there yet).</summary>
    public static bool BlockerUp(GameHost host) =>
        host.Scene.FindComponent<HomeCanvas>() is not { } home || home.blockingImg is { ActiveInHierarchy: true };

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
