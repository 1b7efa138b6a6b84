using Seafloor.Engine;

namespace Seafloor.Game.Shell;

/// <summary>Counts app launches: the first counter of a run registers, survives loads, and later copies remove themselves.</summary>
public sealed class GameSessionCounter : Component
{
    private static GameSessionCounter? instance;
    public const string gameCountString = "gameCounter";

    public int gameCounterMain;

    private static int gameCount
    {
        get => CounterHost.Save.GetInt(gameCountString, 0);
        set => CounterHost.Save.SetInt(gameCountString, value);
    }

    private static GameHost CounterHost => instance?.Host ?? GameHost.Current;

    protected override void OnCreate()
    {
        // a counter of another host (an earlier test, a replaced game) does not count for this one
        if (instance != null && (instance.sceneObject.IsRemoved || instance.sceneObject.Scene?.Host != Host)) instance = null;
        if (instance == null)
        {
            instance = this;
            int n = gameCount + 1;
            gameCounterMain = n;
            gameCount = n;
            Scene.KeepAcrossLoads(sceneObject);
        }
        else if (instance != this)
        {
            Scene.Remove(sceneObject);
        }
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    private void IncreaseSessionCounter() => gameCount++;

    /// <summary>The registered counter, for tests and the desktop summary.</summary>
    internal static GameSessionCounter? Registered => instance;
}
