using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;
using Seafloor.Engine.Storage;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Trade;

namespace Seafloor.Desktop.Review;

/// <summary>
/// Plays a fresh game in the window from a script of keys, clicks and checks, one command a line, in game time at
/// 60 frames a second, and saves the screenshots it names. The exit code is 1 when a check failed.
/// </summary>
/// <remarks>
/// Commands: <c>wait S</c>; <c>key K</c> (a tap shorter than a frame); <c>hold K S</c>; <c>click X Y</c> (window
/// pixels); <c>wheel X Y N</c> (N notches of the mouse wheel at X Y, down for less than 0); <c>shot NAME</c> (NAME.png in the folder given); <c>play</c> (presses the home screen's Play button);
/// <c>autoplay N [S]</c> (the game's own bot plays, undrawn, until N tasks are done); <c>until COND S</c> (draws until
/// the condition holds); <c>expect COND</c>; <c>uisize P [large]</c>; and two shortcuts that set a scene up,
/// <c>give KIND N</c> and <c>teleport D B</c>. Conditions: outside, covered,
/// dead, alive, lowair, warning, deathmessage, shop, arrow-near NAME (the task arrow stands within 3 units of an object
/// whose name starts with NAME), task N (N tasks done), size-delivered (the play screen is drawn at the UI size asked). A line starting with # is a comment.
/// </remarks>
public static class Script
{
    private sealed class Hook(DesktopApp app) : IFrameHook
    {
        public bool drawing = true;
        public readonly List<KeyCode> held = new();
        public KeyCode? tap;
        public Vector2? click;
        public int clickFrames;
        public Vector2 wheelAt;
        public float wheel;

        public void PollInput(GameHost host)
        {
            app.PollInput(host);
            var input = host.Input;
            for (int i = 0; i < held.Count; i++) input.SetKey(held[i], true);
            if (tap is { } t)
            {
                // the way the window reports a press released before the frame: pressed, already up
                input.PressKey(t);
                input.SetKey(t, false);
                tap = null;
            }
            if (wheel != 0f)
            {
                input.SetMousePosition(wheelAt);
                input.AddScroll(wheel);
                wheel = 0f;
            }
            if (click is { } c)
            {
                input.SetMousePosition(c);
                input.SetMouseButton(0, clickFrames > 0);
                if (clickFrames-- <= 0) click = null;
            }
        }

        public void Draw(GameHost host)
        {
            if (drawing) app.Draw(host);
        }
    }

    private const float Dt = 1f / 60f;

    public static int Run(Options o, string scriptPath, string folder, Action<string> log)
    {
        string[] lines;
        try { lines = File.ReadAllLines(scriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Seafloor: cannot read the script {scriptPath}: {e.Message}");
            return 1;
        }
        using var review = ReviewWindow.Open(o, folder, "The script", log);
        if (review == null) return 1;
        var host = review.host;
        var app = review.app;
        var save = review.save;
        int failed = 0;
        var hook = new Hook(app);
        review.Start(hook);
        review.WaitForPlay(Dt);
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string at = $"{Path.GetFileName(scriptPath)}:{n + 1}";
            try
            {
                if (!Step(host, hook, app, save, folder, w, log, at)) failed++;
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                log($"{at}: cannot read '{line}': {e.Message}");
                return 2;
            }
        }
        log(string.Create(CultureInfo.InvariantCulture, $"script: {Path.GetFileName(scriptPath)} ran to its end at {host.Time.time:0.0} s of game time, {failed} checks failed, {host.ErrorCount} errors"));
        return failed == 0 && host.ErrorCount == 0 ? 0 : 1;
    }

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool Step(GameHost host, Hook hook, DesktopApp app, SaveStore save, string folder, string[] w, Action<string> log, string at)
    {
        switch (w[0])
        {
            case "wait": Frames(host, Num(w[1])); return true;
            case "key": hook.tap = Key(w[1]); host.Frame(Dt); host.Frame(Dt); return true;
            case "hold":
                var k = Key(w[1]);
                hook.held.Add(k);
                Frames(host, Num(w[2]));
                hook.held.Remove(k);
                host.Frame(Dt);
                return true;
            case "click":
                hook.click = new Vector2(Num(w[1]), Num(w[2]));
                hook.clickFrames = 1;
                Frames(host, 0.1f);
                return true;
            case "wheel":
                hook.wheelAt = new Vector2(Num(w[1]), Num(w[2]));
                hook.wheel = Num(w[3]);
                host.Frame(Dt);
                host.Frame(Dt);
                return true;
            case "shot":
                app.ShootNext(Path.Combine(folder, w[1] + ".png"));
                host.Frame(Dt);
                log(string.Create(CultureInfo.InvariantCulture, $"script: {w[1]}.png at {host.Time.time:0.0} s"));
                return true;
            case "play":
                UiManager.Instance?.Play();
                host.Frame(Dt);
                return true;
            case "uisize":
                UiSize.SetPercent(host, int.Parse(w[1], CultureInfo.InvariantCulture));
                UiSize.SetLargeText(host, w.Length > 2 && w[2] == "large");
                host.Frame(Dt);
                return true;
            case "teleport":
            {
                // a shortcut to a place (d along the surface from the start, bearing b), as the tests' own
                var body = host.Scene.FindWithTag("Player")?.GetComponent<FirstPersonController>();
                if (body?.rb != null)
                {
                    body.rb.position = WorldPlacement.Position(Num(w[1]), Num(w[2]), 0.05f);
                    body.rb.rotation = WorldPlacement.Rotation(Num(w[1]), Num(w[2]));
                }
                host.Frame(Dt);
                return true;
            }
            case "give":
                var kind = Enum.Parse<CollectableTypes>(w[1]);
                InventoryManager.instance?.AddInventory(kind, int.Parse(w[2], CultureInfo.InvariantCulture));
                host.Frame(Dt);
                return true;
            case "autoplay":
                int tasks = int.Parse(w[1], CultureInfo.InvariantCulture);
                float most = w.Length > 2 ? Num(w[2]) : 3600f;
                var driver = AutoplayDriver.Attach(host);
                hook.drawing = false;
                float began = host.Time.time;
                while (AutoplaySession.TasksDoneIn(save) < tasks && host.Time.time - began < most) host.Frame(Dt);
                driver.Stop();
                host.FrameHook = hook;
                hook.drawing = true;
                host.Frame(Dt);
                if (AutoplaySession.TasksDoneIn(save) >= tasks) return true;
                log($"{at}: FAILED: the bot did not finish {tasks} tasks within {most} s");
                return false;
            case "until":
            {
                var cond = w[1..^1];
                float limit = Num(w[^1]);
                float start = host.Time.time;
                while (!Holds(host, save, cond))
                {
                    if (host.Time.time - start > limit)
                    {
                        log($"{at}: FAILED: {string.Join(' ', cond)} did not come within {limit} s");
                        return false;
                    }
                    host.Frame(Dt);
                }
                log(string.Create(CultureInfo.InvariantCulture, $"script: {string.Join(' ', cond)} after {host.Time.time - start:0.00} s"));
                return true;
            }
            case "expect":
            {
                var cond = w[1..];
                bool ok = Holds(host, save, cond);
                log($"{at}: {(ok ? "ok" : "FAILED")}: {string.Join(' ', cond)}");
                return ok;
            }
            default: throw new FormatException("unknown command " + w[0]);
        }
    }

    private static void Frames(GameHost host, float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Dt));
        for (int i = 0; i < n; i++) host.Frame(Dt);
    }

    private static KeyCode Key(string name) => name.ToLowerInvariant() switch
    {
        "up" => KeyCode.UpArrow, "down" => KeyCode.DownArrow, "left" => KeyCode.LeftArrow, "right" => KeyCode.RightArrow,
        "enter" => KeyCode.Return, "esc" => KeyCode.Escape, "tab" => KeyCode.Tab, "space" => KeyCode.Space,
        _ => Enum.Parse<KeyCode>(name, ignoreCase: true),
    };

    private static bool Holds(GameHost host, SaveStore save, string[] c)
    {
        var diver = host.Scene.FindWithTag("Player");
        var air = diver?.GetComponent<CheckCoverage>();
        var body = diver?.GetComponent<FirstPersonController>();
        return c[0] switch
        {
            "outside" => air is { isCovered: false },
            "covered" => air is { isCovered: true },
            "dead" => body is { die: true },
            "alive" => body is { die: false },
            "lowair" => air is { lowAirShown: true },
            "warning" => air?.lowAirWarning is { activeSelf: true },
            "deathmessage" => air?.deathMessage is { activeSelf: true },
            "shop" => UiManager.Instance?.shopUi is { activeSelf: true },
            "task" => AutoplaySession.TasksDoneIn(save) >= int.Parse(c[1], CultureInfo.InvariantCulture),
            "arrow-near" => ArrowNear(host, c[1]),
            "size-delivered" => SizeDelivered(host),
            _ => throw new FormatException("unknown condition " + c[0]),
        };
    }

    // the play screen is drawn at the UI size asked: no corner held back to make room for another
    private static bool SizeDelivered(GameHost host)
    {
        float asked = Engine.UI.Canvas.ScaleFor(host, host.ScreenWidth, host.ScreenHeight);
        var canvases = Engine.UI.EventSystem.Of(host).Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled && canvases[i].layoutGroup != 0 && canvases[i].groupScale < asked - 1e-3f) return false;
        return true;
    }

    private static bool ArrowNear(GameHost host, string prefix)
    {
        var tuto = InventoryManager.instance?.tutorial;
        if (tuto == null) return false;
        for (int i = 0; i < tuto.allTuto.Length; i++)
        {
            var arrow = tuto.allTuto[i].Aerrow;
            if (arrow is not { activeSelf: true }) continue;
            var all = host.Scene.AllObjects;
            for (int j = 0; j < all.Count; j++)
                if (all[j].name.StartsWith(prefix, StringComparison.Ordinal)
                    && Vector3.Distance(all[j].transform.position, arrow.transform.position) < 3f) return true;
        }
        return false;
    }

}
