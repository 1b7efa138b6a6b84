using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Storage;
using Seafloor.Game.Scenes;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Autoplay;

/// <summary>A headless game from the start-up scene with the bot at the controls: for the end-to-end test and the economy report.</summary>
public sealed class AutoplaySession : IDisposable
{
    public readonly HeadlessHost headless;
    public readonly AutoplayDriver driver;

    public AutoplaySession(int seed, SaveStore? save = null)
    {
        headless = new HeadlessHost(save ?? SaveStore.InMemory(), seed, throwOnError: false);
        GameScenes.Register(headless.Host);
        headless.Host.Scenes.LoadNow(GameScenes.StartupIndex);
        driver = AutoplayDriver.Attach(headless.Host);
    }

    private static readonly string[] DoneKeys = BuildDoneKeys();

    private static string[] BuildDoneKeys()
    {
        var k = new string[TaskTable.Tasks.Length];
        for (int i = 0; i < k.Length; i++) k[i] = "tutoDone" + i;
        return k;
    }

    public GameHost Host => headless.Host;
    public SaveStore Save => headless.Host.Save;
    public float GameTime => headless.Host.Time.time;

    /// <summary>Tasks finished so far, as the store holds them: the first unfinished task's index, or the task count once all are done.</summary>
    public int TasksDone => TasksDoneFrom(0);

    /// <summary>As <see cref="TasksDone"/>, for a caller that already knows the first <paramref name="known"/> are done
    /// (tasks finish in order), so a per-frame check reads one key instead of all of them.</summary>
    public int TasksDoneFrom(int known) => TasksDoneIn(Save, known);

    /// <summary>The first floor's tasks finished in a store: the first unfinished task's index, or the task count once
    /// all are done; <paramref name="known"/> as for <see cref="TasksDoneFrom"/>.</summary>
    public static int TasksDoneIn(SaveStore save, int known = 0)
    {
        int n = TaskTable.Tasks.Length;
        for (int i = Math.Max(0, known); i < n; i++) if (save.GetInt(DoneKeys[i], 0) != 1) return i;
        return n;
    }

    public void Dispose() => headless.Dispose();
}
