/*
 * Checks how the scene loader swaps scenes, at once, at the end of a frame or in the background,
 * and what happens to the objects on either side of the swap. Register gives a host two small
 * scenes, 0 and 2, whose Recorder components write their calls to a shared log. FixtureRegistry
 * stands for a manager that registers itself in a static field, which shows whether old objects go
 * before new ones arrive. That field outlives a host, so each test that fills it must empty it
 * again by loading another scene or disposing the host.
 */
using Seafloor.Engine;

namespace Seafloor.Engine.Tests;

/// <summary>The singleton pattern the game's managers follow: first one in registers, removal clears it only when it is the registered one.</summary>
public sealed class FixtureRegistry : Component
{
    public static FixtureRegistry? Instance { get; private set; }

    protected internal override void OnCreate()
    {
        // A later component finds the field taken and leaves it, so the first one stays
        // registered.
        if (Instance == null) Instance = this;
    }

    protected internal override void OnRemove()
    {
        // The comparison keeps the removal of an unregistered extra from clearing the field.
        if (Instance == this) Instance = null;
    }
}

// the fixture singleton is a process-wide static: keep its tests in one class, run one at a time
public class SceneLoaderTests
{
    /// <summary>
    /// Index 1 is left out, so build indices need not be consecutive.
    /// </summary>
    private static void Register(Hosting.HeadlessHost h)
    {
        h.Host.Scenes.Register(0, "start", s => s.Create("logo").AddComponent<Recorder>());
        h.Host.Scenes.Register(2, "game", s =>
        {
            s.Create("diver").AddComponent<Recorder>();
            s.Create("manager").AddComponent<FixtureRegistry>();
        });
    }

    [Fact]
    public void Loading_takes_effect_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        Register(h);
        h.Host.Scenes.LoadNow(0);
        var music = h.AddTo<Recorder>("music");
        h.Scene.KeepAcrossLoads(music.sceneObject);
        h.Frame();
        log.Clear();

        h.Host.Scenes.LoadScene(2);
        // LoadScene merely asks for the change: the old scene stays current until the end of the
        // next frame.
        Assert.Equal(0, h.Scene.buildIndex);
        h.Frame();

        Assert.Equal(2, h.Scene.buildIndex);
        Assert.Equal("game", h.Scene.sceneName);
        // Kept objects come first, then the new ones in the order they were built. The manager has
        // no Recorder, so it is missing from the log below.
        Assert.Equal(["music", "diver", "manager"], h.Scene.RootObjects.Select(o => o.name));
        Assert.False(music.sceneObject.IsRemoved);
        // the old scene goes before the new one is built; the kept object is not touched
        Assert.Equal(
            ["logo.Frame", "music.Frame", "logo.Late", "music.Late", "logo.Disable", "logo.Remove", "diver.Create", "diver.Enable"],
            log);
        log.Clear();
        h.Frame();
        // The new scene gets its first frame here. Start comes before all the Frame calls, and the
        // kept object does not start a second time.
        Assert.Equal(["diver.Start", "music.Frame", "diver.Frame", "music.Late", "diver.Late"], log);
    }

    [Fact]
    public void An_unknown_build_index_is_refused_and_the_scene_stays()
    {
        using var h = TestHost.Make();
        Register(h);
        h.Host.Scenes.LoadNow(0);
        // The refusal comes at the call itself, not at the end of the frame, and leaves nothing
        // pending that could replace the scene later.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.Scenes.LoadScene(7));
        Assert.Contains("7", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.Scenes.LoadSceneAsync(-1));
        h.Frame();
        Assert.Equal(0, h.Scene.buildIndex);
        Assert.NotNull(h.Scene.Find("logo"));
    }

    [Fact]
    public void A_background_load_reports_progress_up_to_0_9_then_swaps_in_once()
    {
        using var h = TestHost.Make();
        Register(h);
        h.Host.Scenes.LoadNow(0);
        var op = h.Host.Scenes.LoadSceneAsync(2);
        int completed = 0;
        op.completed += _ => completed++;
        var seen = new List<float> { op.progress };

        // The limit of 50 readings ends the loop if the load never finishes.
        while (!op.isDone && seen.Count < 50)
        {
            h.Frame();
            if (!op.isDone) { seen.Add(op.progress); Assert.Equal(0, h.Scene.buildIndex); }
        }

        Assert.True(op.isDone);
        Assert.Equal(0f, seen[0]);
        // The last reading before completion is 0.9; progress then jumps straight to 1 together
        // with the swap.
        Assert.Equal(0.9f, seen[^1], 5);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Equal to its own sorted copy, so progress never falls back.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, op.progress);
        Assert.Equal(2, h.Scene.buildIndex);
        h.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        using var h = TestHost.Make();
        Register(h);
        h.Host.Scenes.LoadNow(0);
        var op = h.Host.Scenes.LoadSceneAsync(2);
        op.allowSceneActivation = false;
        // Ten frames are enough to load everything; the swap alone is held back.
        h.RunFrames(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 5);
        Assert.Equal(0, h.Scene.buildIndex);

        op.allowSceneActivation = true;
        h.Frame();
        Assert.True(op.isDone);
        Assert.Equal(2, h.Scene.buildIndex);
    }

    [Fact]
    public void A_removed_singleton_stops_counting_so_a_reloaded_scene_registers_afresh()
    {
        using var h = TestHost.Make();
        Register(h);
        h.Host.Scenes.LoadNow(2);
        var first = FixtureRegistry.Instance;
        Assert.NotNull(first);
        Assert.Same(h.Scene.Find("manager"), first.sceneObject);

        // a second one does not take over, and removing it leaves the registered one alone
        var extra = h.AddTo<FixtureRegistry>("extra");
        // The extra one did not replace the first when it was created.
        Assert.Same(first, FixtureRegistry.Instance);
        h.Scene.Remove(extra.sceneObject);
        h.Frame();
        Assert.Same(first, FixtureRegistry.Instance);

        // Loads the scene over itself. The old manager must be removed before the new one is
        // created: otherwise the new one would find the field taken, and the removal would then
        // leave it null.
        h.Host.Scenes.LoadScene(2);
        h.Frame();
        Assert.NotNull(FixtureRegistry.Instance);
        Assert.NotSame(first, FixtureRegistry.Instance);
        Assert.False(FixtureRegistry.Instance.sceneObject.IsRemoved);

        h.Host.Scenes.LoadScene(0);
        h.Frame();
        // Scene 0 has no registry, so nothing fills the field again.
        Assert.Null(FixtureRegistry.Instance);
    }

    [Fact]
    public void Disposing_the_host_removes_kept_objects_too()
    {
        // No using here, because the effect of Dispose is what the test looks at.
        var h = TestHost.Make();
        var kept = h.AddTo<FixtureRegistry>("kept");
        h.Scene.KeepAcrossLoads(kept.sceneObject);
        Assert.Same(kept, FixtureRegistry.Instance);
        h.Dispose();
        Assert.Null(FixtureRegistry.Instance);
        Assert.True(kept.sceneObject.IsRemoved);
    }
}
