using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>
/// A won level whose reward is not paid yet, kept in the save from the moment of the win until Continue pays it, so
/// a quit (or a crash) on the success screen brings the screen back on the next start instead of losing the coins.
/// </summary>
public static class LevelWin
{
    /// <summary>The displayed level won; absent (or 0) when nothing is owed.</summary>
    public const string LevelKey = "LvlWonPending";
    public const string RewardKey = "LvlRewardPending";

    public static int Level => Math.Max(0, GameSave.Store.GetInt(LevelKey, 0));
    public static int Reward => Math.Max(0, GameSave.Store.GetInt(RewardKey, 0));
    public static bool Pending => Level > 0;

    public static void Store(int display, int reward)
    {
        GameSave.Store.Together(() =>
        {
            GameSave.Store.SetInt(RewardKey, reward);
            GameSave.Store.SetInt(LevelKey, Math.Max(1, display));
        });
    }

    /// <summary>Pays what is owed once; nothing when nothing is.</summary>
    public static void Pay(int coins)
    {
        // the coins and the end of the debt reach the file in one transaction: a crash between would pay twice
        GameSave.Store.Together(() =>
        {
            Extensions.ScoreAdder(coins);
            GameSave.Store.DeleteKey(LevelKey);
            GameSave.Store.DeleteKey(RewardKey);
        });
    }
}
