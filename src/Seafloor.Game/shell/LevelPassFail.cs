using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>Ends the level as won or lost; only while a level is being played, so at most once per scene.</summary>
public sealed class LevelPassFail : Component
{
    public void ExplicitWin() => End(GameState.Win);

    public void ExplicitFail() => End(GameState.Loss);

    private static void End(GameState result)
    {
        var ui = UiManager.Instance;
        if (ui == null || UiManager.NotPlayAndClosed) return;
        ui.Timer = 1f;
        ui.StateOfGame = result;
    }
}
