using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Input;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop.Review;

/// <summary>
/// Writes screenshots of named moments of one played game into a folder: the game plays itself from a fresh save,
/// fast and undrawn between moments; at each moment the window draws for a second (a tour camera looks at the site
/// where there is one) and the frame is saved as NAME.png.
/// </summary>
public static class Tour
{
    /// <summary>A moment: its file name, when it has come, and the object a tour camera looks at (none: the game's own view).</summary>
    /// <remarks><c>inAir</c>: the shot waits for the diver to stand in the air, so the low-air warning and the screen's
    /// red edge do not cover a site that the tour camera looks at from elsewhere.</remarks>
    public sealed record Moment(string name, Func<Progress, bool> due, string? lookAt = null, float height = 7f, float back = 10f, int frames = 75, bool inAir = false);

    /// <summary>What the conditions may look at.</summary>
    public sealed class Progress(Func<int> tasksDone)
    {
        public int TasksDone => tasksDone();
        /// <summary>Game time since Play.</summary>
        public float Played;
        public bool ShopOpen => UiManager.Instance?.shopUi is { activeSelf: true };
    }

    /// <summary>The moments in the order a game reaches them.</summary>
    public static readonly Moment[] Moments =
    {
        new("02-first-harvest", p => p.Played > 9f),
        // the bot sells and closes the panel quickly
        new("03-shop-open", p => p.ShopOpen, frames: 14),
        new("04-dome-growth", p => p.TasksDone >= 6, "Dome1", 26f, 22f),
        new("05-stone-machine", p => p.TasksDone >= 8, "StoneMachine"),
        new("06-money-machine", p => p.TasksDone >= 10, "MoneyMachine"),
        new("07-gate", p => p.TasksDone >= 11, "Gate1", 6.5f, 17f, inAir: true),
        new("08-helper-at-work", p => p.TasksDone >= 12, "npc1", 5f, 7f, inAir: true),
        // inside the wall ring: from above, so the rocks do not hide them
        new("09-fish-farm", p => p.TasksDone >= 13, "FishFarm", 13f, 6f, inAir: true),
        new("10-diamond-machine", p => p.TasksDone >= 15, "DiamondMachine", 13f, 6f, inAir: true),
    };

    /// <summary>At most this much game time is played looking for a moment before it is shot as it is.</summary>
    public const float GiveUpAfter = 4f * 3600f;

    // draws only while a moment is being shot
    private sealed class Hook(DesktopApp app) : IFrameHook
    {
        public bool drawing;
        public bool pressEscape;

        public void PollInput(GameHost host)
        {
            // always: the window's poll puts back the raw state the bot's hand wrote, else the bot thinks a person took over
            app.PollInput(host);
            if (pressEscape) host.Input.SetButton(EscapeKey.CancelButton, true);
        }

        public void Draw(GameHost host)
        {
            if (drawing) app.Draw(host);
        }
    }

    public static int Run(Options o, string folder, Action<string> log)
    {
        using var review = ReviewWindow.Open(o, folder, "The tour", log);
        if (review == null) return 1;
        var host = review.host;
        var app = review.app;
        var save = review.save;
        var hook = new Hook(app);
        review.Start(hook);
        const float dt = 1f / 60f;
        // the title card, as the window's first frames show it
        Shoot(host, hook, app, folder, "00-title-card", log, frames: 2);
        // the home screen as a player gets it: the blocker gone, Play ready
        review.WaitForPlay(dt);
        Shoot(host, hook, app, folder, "01-home", log);

        UiManager.Instance!.Play();
        host.Frame(dt);
        var driver = AutoplayDriver.Attach(host);
        var progress = new Progress(() => AutoplaySession.TasksDoneIn(save));
        float start = host.Time.time;
        foreach (var m in Moments)
        {
            float began = host.Time.time;
            while (!m.due(progress) && host.Time.time - began < GiveUpAfter)
            {
                host.Frame(dt);
                progress.Played = host.Time.time - start;
            }
            if (!m.due(progress)) log($"tour: {m.name} did not come within {GiveUpAfter / 3600f:0} h of game time; shot as it is");
            // a site's moment waits a little for the bot to close the shop, whose panel would hide the site
            for (int wait = 0; m.lookAt != null && progress.ShopOpen && wait < 600; wait++) host.Frame(dt);
            if (m.inAir && !InTheAir(host, driver.View, null)) log($"tour: {m.name}: the diver found no air; shot as it is");
            var cam = m.lookAt != null ? TourCamera(host, m) : null;
            if (m.lookAt != null && cam == null) log($"tour: no {m.lookAt} to look at; shot from the game's camera");
            Shoot(host, hook, app, folder, m.name, log, m.frames);
            if (cam != null) host.Scene.Remove(cam);
        }

        // the last ones stop play: the diver's air runs out, then the pause menu and the settings
        driver.Stop();
        var close = TourCamera(host, new Moment("", _ => true, "Player", 3.5f, 5f));
        host.Scene.FindWithTag("Player")?.GetComponent<FirstPersonController>()?.Die();
        Shoot(host, hook, app, folder, "11-death", log, frames: 50);
        if (close != null) host.Scene.Remove(close);
        for (int i = 0; i < 180; i++) host.Frame(dt);
        hook.pressEscape = true;
        host.Frame(dt);
        hook.pressEscape = false;
        Shoot(host, hook, app, folder, "12-pause", log, frames: 30);
        FindComponent<EscapeKey>(host)?.settings?.SetActive(true);
        Shoot(host, hook, app, folder, "13-settings", log, frames: 30);
        FindComponent<EscapeKey>(host)?.settings?.SetActive(false);
        int levelShots = LaterFloors(host, hook, app, save, folder, log);
        log($"tour: {Moments.Length + 5 + levelShots} screenshots in {Path.GetFullPath(folder)}, {host.Time.time / 60f:0} min of game time, {host.ErrorCount} errors");
        return host.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>A later floor's two shots: its layout from above the way to its walls, then its new thing at work.</summary>
    public sealed record FloorShot(int display, string name, string newThing, float height = 8f, float back = 11f);

    public static readonly FloorShot[] FloorShots =
    {
        new(2, "coral-press", "CoralPress", 7f, 9f),
        new(3, "air-station", "Dome3", 24f, 20f),
        new(4, "barrel-diver", "npc2", 6f, 8f),
        new(5, "vault-gate", "Gate1", 7f, 11f),
    };

    /// <summary>Plays each later floor from the kit the first one left, and shoots it; returns the shots taken.</summary>
    private static int LaterFloors(GameHost host, Hook hook, DesktopApp app, SaveStore save, string folder, Action<string> log)
    {
        const float dt = 1f / 60f;
        int n = 14;
        foreach (var f in FloorShots)
        {
            save.SetInt(UiManager.LvlName, f.display - 1);
            save.SetInt(UiManager.LvlDisplay, f.display);
            LevelCatalogue.Reached = f.display;
            host.Scenes.LoadNow(GameScenes.GameIndex);
            ReviewWindow.WaitForPlay(host, dt);
            UiManager.Instance!.Play();
            var driver = AutoplayDriver.Attach(host);
            // a moment for the floor's first shot and message
            for (int i = 0; i < 600; i++) host.Frame(dt);
            string p = LevelCatalogue.Prefix(f.display);
            var table = Game.Levels.LevelProgress.TableOf(f.display);
            // the start and the sites around it, framed as the first floor's dome shot
            var overview = TourCamera(host, new Moment("", _ => true, p + "Dome1", 26f, 22f));
            Shoot(host, hook, app, folder, $"{n++:00}-level{f.display}-floor", log);
            if (overview != null) host.Scene.Remove(overview);

            float began = host.Time.time;
            while (!Game.Levels.LevelProgress.NewThingDone(save, f.display) && host.Time.time - began < GiveUpAfter) host.Frame(dt);
            // the new thing at work a little while
            for (int i = 0; i < 60 * 40; i++) host.Frame(dt);
            if (!Game.Levels.LevelProgress.NewThingDone(save, f.display)) log($"tour: level {f.display}'s {table.news?.what} did not come; shot as it is");
            if (!InTheAir(host, driver.View, p + f.newThing)) log($"tour: level {f.display}'s diver found no air near its {f.newThing}; shot as it is");
            // the diver stands where the air holds it while the shot plays
            driver.Stop();
            var cam = TourCamera(host, new Moment("", _ => true, p + f.newThing, f.height, f.back));
            Shoot(host, hook, app, folder, $"{n++:00}-level{f.display}-{f.name}", log);
            if (cam != null) host.Scene.Remove(cam);
            driver.Stop();
        }
        return n - 14;
    }

    /// <summary>
    /// Plays on until the diver stands in the air with its air full, so no low-air warning covers the shot: near the
    /// new thing if that comes within five minutes, else anywhere within ten (anywhere at once with no thing named).
    /// False if neither came.
    /// </summary>
    private static bool InTheAir(GameHost host, SceneView view, string? thingName)
    {
        const float dt = 1f / 60f;
        var player = host.Scene.FindWithTag("Player");
        var cover = player?.GetComponent<CheckCoverage>();
        var thing = thingName == null ? null : host.Scene.Find(thingName);
        if (player == null || cover == null) return false;
        double began = host.Time.timeAsDouble;
        while (host.Time.timeAsDouble - began < 600.0)
        {
            host.Frame(dt);
            if (!cover.isCovered || cover.outsideShown || cover.curLife < 0.9f * (player.GetComponent<FirstPersonController>()?.life ?? 0f)) continue;
            // well inside, so the glide once the stick is let go does not carry it out
            var pos = player.transform.position;
            if (!view.NearestAir(pos, out var centre, out float radius) || Ground.Surface(pos, centre) > radius - 3f) continue;
            bool near = thing == null || Vector3.Distance(player.transform.position, thing.transform.position) < 12f;
            if (near || host.Time.timeAsDouble - began > 300.0) return true;
        }
        return false;
    }

    private static T? FindComponent<T>(GameHost host) where T : Component
    {
        var all = host.Scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
            if (all[i].GetComponent<T>() is { } c) return c;
        return null;
    }


    /// <summary>A camera above the site, on its side toward the start, looking at it; it outranks every camera of the game.</summary>
    private static SceneObject? TourCamera(GameHost host, Moment m)
    {
        SceneObject? target = null;
        var all = host.Scene.AllObjects;
        for (int i = 0; i < all.Count && target == null; i++) if (all[i].name == m.lookAt) target = all[i];
        if (target == null) return null;
        var t = target.transform;
        var o = host.Scene.Create("TourCamera");
        o.transform.position = t.position + t.up * m.height + t.forward * m.back;
        o.transform.LookAt(t.position + t.up * 1f, t.up);
        // no aim target: the camera would aim with the world's up, which tilts the picture far from the pole
        o.AddComponent<VirtualCamera>().Priority = 1000;
        return o;
    }

    /// <summary>The sizes each moment is shot at: the reference size as NAME.png, and a large screen as NAME-1080.png.</summary>
    private static readonly (int w, int h, string suffix)[] Sizes = { (1280, 720, ""), (1920, 1080, "-1080") };

    private static void Shoot(GameHost host, Hook hook, DesktopApp app, string folder, string name, Action<string> log, int frames = 75)
    {
        hook.drawing = true;
        int restW = Raylib_cs.Raylib.GetScreenWidth(), restH = Raylib_cs.Raylib.GetScreenHeight();
        for (int s = 0; s < Sizes.Length; s++)
        {
            var (w, h, suffix) = Sizes[s];
            if (Raylib_cs.Raylib.GetScreenWidth() != w || Raylib_cs.Raylib.GetScreenHeight() != h) Raylib_cs.Raylib.SetWindowSize(w, h);
            // the first size plays the moment's frames; the next only a few, so both show the same moment
            int n = s == 0 ? frames : Math.Min(frames, 6);
            for (int i = 0; i < n; i++)
            {
                if (i == n - 1) app.ShootNext(Path.Combine(folder, name + suffix + ".png"));
                host.Frame(1f / 60f);
            }
        }
        if (Raylib_cs.Raylib.GetScreenWidth() != restW || Raylib_cs.Raylib.GetScreenHeight() != restH) Raylib_cs.Raylib.SetWindowSize(restW, restH);
        hook.drawing = false;
        log(string.Create(CultureInfo.InvariantCulture, $"tour: {name}.png at {host.Time.time:0} s of game time"));
    }
}
