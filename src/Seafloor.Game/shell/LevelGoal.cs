using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.World;

namespace Seafloor.Game.Shell;

/// <summary>
/// Ends the level as won once every dome of its sea floor stands at its top level, and sets the success screen's
/// reward, kept in the save until it is paid. A level the player came back to after winning it is not won again.
/// </summary>
public sealed class LevelGoal : Component
{
    public LevelPassFail? passFail;
    public SuccessCanvas? success;
    /// <summary>The domes of this floor; found in the scene at start when none are set.</summary>
    public List<CenterPoint> domes = new();
    public int display = 1;
    public float checkEvery = 0.5f;
    public bool won;

    private double _nextCheck;

    protected override void OnStart()
    {
        if (domes.Count == 0) domes.AddRange(Host.Scene.FindComponents<CenterPoint>());
    }

    /// <summary>Every dome at its top level, its last ring done growing; a floor without domes is never won.</summary>
    public static bool AllAtTop(IReadOnlyList<CenterPoint> domes)
    {
        if (domes.Count == 0) return false;
        for (int i = 0; i < domes.Count; i++)
        {
            var d = domes[i];
            if (!d.maxed || d.incCover) return false;
        }
        return true;
    }

    protected override void OnFrame()
    {
        if (won || Time.timeAsDouble < _nextCheck) return;
        _nextCheck = Time.timeAsDouble + checkEvery;
        if (!(UiManager.IsPlaying || UiManager.ClosedGamePlay) || LevelCatalogue.Finished(display) || !AllAtTop(domes)) return;
        won = true;
        int reward = LevelCatalogue.Reward(display);
        LevelWin.Store(display, reward);
        if (success != null) success.finalCoins = reward;
        passFail?.ExplicitWin();
    }
}
