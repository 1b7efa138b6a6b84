using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>Sites reach the task tutorial only by task name, through the bag's tutorial.</summary>
internal static class SiteTasks
{
    /// <summary>Heard by tests, which cannot read the tutorial's own progress from here.</summary>
    internal static Action<string>? reported;

    public static void Report(string name, bool isWait, float waitTime, bool isRandom)
    {
        InventoryManager.instance?.tutorial?.TutoTaskComplete(name, isWait, waitTime, isRandom);
        reported?.Invoke(name);
    }

    public static void StartHint(string name)
    {
        InventoryManager.instance?.tutorial?.StartHintTutorial(name);
        reported?.Invoke("hint " + name);
    }
}
