/*
 * Checks that the game's screens still fit the window when the player enlarges the UI, and that
 * the size choices are stored. Most tests write the size keys into an in-memory SaveStore, start
 * the game scene on it through Show, ShowLarge or GameFixture.GameScene, run a few headless
 * frames, and compare rectangles in screen pixels with half a pixel of slack. The fixture has to
 * exist before UiManager.Instance is read, and frames have to run after a panel is opened or the
 * window is resized, before anything is measured. The last tests press the buttons of the settings
 * screen and read the choices back.
 */
using Seafloor.Engine;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Shell;

public sealed class UiSizeTests
{
    /// <summary>
    /// These names are plain keys for the switch in Show, where "home" and "play" have no case
    /// because nothing is opened on them. ModalsOnEveryScreen repeats the other seven, so a new
    /// modal belongs in both lists and in PanelOf, whose default arm would otherwise return the
    /// welcome panel for it.
    /// </summary>
    private static readonly string[] Screens = { "home", "play", "shop sell", "shop upgrade", "bag", "pause", "settings", "welcome", "machine" };
    public static TheoryData<string> AllScreens => new(Screens);

    /// <summary>Brings up one screen of the game on a 1280 × 720 window.</summary>
    private static GameFixture Show(string screen, SaveStore save)
    {
        // Both branches must leave the game scene loaded, since the UiManager and the scene's
        // components are looked up right below. "home" loads it by index and goes no further,
        // while the other names take whatever state GameFixture.GameScene sets up.
        var f = screen == "home" ? new GameFixture(save) : GameFixture.GameScene(save);
        if (screen == "home") { f.Host.Scenes.LoadNow(GameScenes.GameIndex); f.headless.RunFrames(2); }
        var ui = UiManager.Instance!;
        var sell = ui.GetComponent<SellUpgrade>()!;
        var esc = f.Scene.FindComponent<EscapeKey>()!;
        switch (screen)
        {
            // Selling and upgrading are two views of one shop object (PanelOf maps both to
            // shopUi), so the shop is opened first and the view picked second.
            case "shop sell": sell.ButtonOpenShop(); sell.ButtonOpenSell(); break;
            case "shop upgrade": sell.ButtonOpenShop(); sell.ButtonOpenUpgrade(); break;
            case "bag": sell.ButtonOpenBag(); break;
            case "pause": esc.pause!.ButtonPause(); break;
            case "settings": esc.settings!.SetActive(true); break;
            case "machine": ui.upgradeMachineUi!.SetActive(true); break;
            case "welcome":
                var away = f.Scene.FindComponent<AwayEarnings>()!;
                // The texts are set by hand so that the panel is measured with five share lines,
                // whatever a fresh save would have earned.
                away.awayText!.text = "You were away 7 h 59 min";
                away.sharesText!.text = "Stone machine: 10 stone\nDiamond machine: 5 diamond\nFish farm: 6 fish\nMoney machine: 120 coins\nHelper 1: 24 wood";
                away.panel!.SetActive(true);
                break;
        }
        f.headless.RunFrames(2);
        return f;
    }

    /// <summary>
    /// Gathers what puts something on screen, with its visible rectangle in pixels. A disabled
    /// canvas is skipped whole; for the others Walk goes down the tree from the canvas itself and
    /// fills the list.
    /// </summary>
    private static List<(SceneObject o, RectF r)> Painted(GameHost host)
    {
        var list = new List<(SceneObject, RectF)>();
        foreach (var c in EventSystem.Of(host).Canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, c, host, list);
        }
        return list;
    }

    /// <summary>
    /// Goes down the tree depth first. An early return drops the whole subtree, so the children of
    /// an inactive or pointer-following object are not measured either, while an object that merely
    /// paints nothing is passed over and its children are still visited.
    /// </summary>
    private static void Walk(Transform t, Canvas root, GameHost host, List<(SceneObject, RectF)> into)
    {
        var o = t.sceneObject;
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        // the joystick's ring and knob follow the pointer; bars over world points follow the world
        if (o.tag == "UiDrag" || r is { fitToScreen: false }) return;
        // An image counts from an alpha above 0.01 and a text from one character, so invisible
        // images and empty labels cannot fail a layout check. A missing component does not match
        // the pattern.
        bool paints = o.GetComponent<Image>() is { color.a: > 0.01f } || o.GetComponent<Text>() is { text.Length: > 0 };
        // An element with stretch set, or without a UiRect, is not measured itself, but the loop
        // below still reaches its children.
        if (paints && r is { stretch: false }) into.Add((o, Visible(o, host.ScreenWidth, host.ScreenHeight)));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), root, host, into);
    }

    /// <summary>What of an element is drawn: inside a scrolled panel, only what lies in its view.</summary>
    private static RectF Visible(SceneObject o, int w, int h)
    {
        var r = UiRect.RectOf(o, w, h);
        // Without a clip the whole rectangle counts as drawn.
        if (!UiScroll.ClipOf(o, out var v)) return r;
        // Intersects element and view by taking the larger of the near edges and the smaller of
        // the far ones. An element from y 550 to 650 in a view from 100 to 600 gives 550 to 600,
        // so a height of 50.
        float x0 = MathF.Max(r.x, v.x), y0 = MathF.Max(r.y, v.y), x1 = MathF.Min(r.x + r.width, v.x + v.width), y1 = MathF.Min(r.y + r.height, v.y + v.height);
        // An element scrolled fully out of view has crossed edges: from y 700 to 760 in a view
        // ending at 600, y0 is 700 and y1 is 600. It becomes an empty rectangle at the view's
        // corner, which passes the screen check wherever the view itself does.
        return x1 <= x0 || y1 <= y0 ? new RectF(v.x, v.y, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Seven modals on six window sizes make 42 cases. "home" and "play" are left out because
    /// PanelOf has no panel for them.
    /// </summary>
    public static TheoryData<string, int, int> ModalsOnEveryScreen()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "shop sell", "shop upgrade", "bag", "pause", "settings", "welcome", "machine" })
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (3840, 2160) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>One screen at 200 % with larger text on a w × h window.</summary>
    private static GameFixture ShowLarge(string screen, int w, int h)
    {
        var save = SaveStore.InMemory();
        save.SetInt(UiSize.ScaleKey, 200);
        save.SetInt(UiSize.LargeTextKey, 1);
        var f = Show(screen, save);
        // Show has already opened the screen on its own window size, so this is a resize with the
        // panel open. Further frames must run before rectangles for the new size can be read.
        f.Host.ScreenWidth = w;
        f.Host.ScreenHeight = h;
        f.headless.RunFrames(3);
        return f;
    }

    /// <summary>The panel a modal screen shows (the one that scrolls).</summary>
    private static UiScroll PanelOf(GameFixture f, string screen)
    {
        var sell = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        var esc = f.Scene.FindComponent<EscapeKey>()!;
        // For pause, settings and welcome the object that is switched on is a parent, and the
        // scrolling panel is a named child of it; the shop, bag and machine objects carry the
        // UiScroll themselves. The default arm stands for "welcome".
        SceneObject o = screen switch
        {
            "shop sell" or "shop upgrade" => sell.shopUi!,
            "bag" => sell.bagUi!,
            "machine" => UiManager.Instance!.upgradeMachineUi!,
            "pause" => esc.pause!.panel!.transform.Find("Panel")!.sceneObject,
            "settings" => esc.settings!.transform.Find("Panel")!.sceneObject,
            _ => f.Scene.FindComponent<AwayEarnings>()!.panel!.transform.Find("WelcomePanel")!.sceneObject,
        };
        return o.GetComponent<UiScroll>()!;
    }

    [Theory]
    [MemberData(nameof(ModalsOnEveryScreen))]
    public void At_200_percent_with_larger_text_a_modal_panel_keeps_twice_its_size_on_every_screen_and_scrolls_each_button_into_view(string screen, int w, int h)
    {
        using var f = ShowLarge(screen, w, h);
        var scroll = PanelOf(f, screen);
        var view = UiRect.RectOf(scroll.sceneObject, w, h, out float panelScale);
        // The overload that takes the host includes the player's UI size, while the one with only
        // w and h gives the 100 % scale. Their ratio must be 2, or the checks below would measure
        // against too low a bar.
        float asked = Canvas.ScaleFor(f.Host, w, h);
        // twice the 100 % size: the text is laid out at the size asked, not shrunk to the screen
        Assert.Equal(2f * Canvas.ScaleFor(w, h), asked, 3);
        Assert.True(panelScale >= asked - 1e-3f, $"{screen} is drawn at {panelScale:0.00} px a unit, not {asked:0.00}, on {w}x{h}");
        // Only the view has to lie on the screen. The content behind it may be taller, which is
        // why the panel scrolls.
        Assert.True(view.x >= -0.5f && view.y >= -0.5f && view.x + view.width <= w + 0.5f && view.y + view.height <= h + 0.5f, $"{screen}'s view {view} leaves the {w}x{h} screen");
        foreach (var t in scroll.GetComponentsInChildren<Text>())
        {
            if (!t.sceneObject.ActiveInHierarchy || t.text.Length == 0) continue;
            var r = UiRect.RectOf(t.sceneObject, w, h, out float k);
            Assert.True(k >= asked - 1e-3f, $"{PathOf(t.sceneObject)} is drawn at {k:0.00} px a unit, not {asked:0.00}, on {w}x{h}");
            // nothing cut at the sides: only the top and the bottom scroll
            Assert.True(r.x >= view.x - 0.5f && r.x + r.width <= view.x + view.width + 0.5f, $"{PathOf(t.sceneObject)} {r} runs out of the side of {view} on {w}x{h}");
        }

        // the keys reach every button, and each comes into view when it takes the focus
        var ring = EventSystem.Of(f.Host).focusRing;
        ring.Update(false);
        foreach (var b in scroll.GetComponentsInChildren<Button>())
        {
            if (!b.sceneObject.ActiveInHierarchy || !b.interactable) continue;
            ring.Focus(b);
            // Focusing may scroll the content, so the button is measured again after each Focus
            // call. The view stays where it is and keeps the rectangle taken at the start.
            var r = UiRect.RectOf(b.sceneObject, w, h);
            Assert.True(r.y >= view.y - 0.5f && r.y + r.height <= view.y + view.height + 0.5f, $"{PathOf(b.sceneObject)} {r} is out of the view {view} once focused on {w}x{h}");
        }
    }

    /// <summary>
    /// Builds the path from the root down by recursion, so an object Coins under a root
    /// PersistentCanvas reads "PersistentCanvas/Coins". It names the culprit in failure messages
    /// and also serves as the key that Drawn compares.
    /// </summary>
    private static string PathOf(SceneObject o) => o.transform.parent == null ? o.name : PathOf(o.transform.parent.sceneObject) + "/" + o.name;

    [Theory]
    [MemberData(nameof(AllScreens))]
    public void At_200_percent_with_larger_text_nothing_leaves_the_screen_and_no_panels_run_into_each_other(string screen)
    {
        var save = SaveStore.InMemory();
        save.SetInt(UiSize.ScaleKey, 200);
        save.SetInt(UiSize.LargeTextKey, 1);
        using var f = Show(screen, save);
        // The save holds a whole percentage and the host a factor, so a stored 200 has to arrive
        // as 2.
        Assert.Equal(2f, f.Host.UiScale);
        var painted = Painted(f.Host);
        // Guards the loop below, which would pass without checking anything if the screen painted
        // nothing.
        Assert.NotEmpty(painted);
        foreach (var (o, r) in painted)
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.x + r.width <= 1280.5f && r.y + r.height <= 720.5f, $"{PathOf(o)} at {r} leaves the screen");

        // the top-level panels of each canvas: none may cover another at 200 % unless they did as laid out
        foreach (var c in EventSystem.Of(f.Host).Canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            // Only active, unstretched direct children of the same canvas are compared with each
            // other, and starting j at i + 1 takes each pair once.
            var tops = new List<UiRect>();
            for (int i = 0; i < c.transform.childCount; i++)
                if (c.transform.GetChild(i).sceneObject is { ActiveInHierarchy: true } o && o.GetComponent<UiRect>() is { stretch: false } r) tops.Add(r);
            for (int i = 0; i < tops.Count; i++)
                for (int j = i + 1; j < tops.Count; j++)
                {
                    var a = tops[i].ScreenRect();
                    var b = tops[j].ScreenRect();
                    // Two rectangles are apart when one ends before the other begins on either
                    // axis, give or take half a pixel. A panel ending at x 100 and one starting at
                    // 99.6 still count as apart, because 100 is not more than 100.1.
                    bool apart = a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;
                    // Pairs that already overlap at 100 % are layered by design, so only an
                    // overlap that enlarging brings about fails.
                    bool apartAt100 = Apart100(f.Host, tops[i], tops[j]);
                    Assert.True(apart || !apartAt100, $"{PathOf(tops[i].sceneObject)} {a} runs into {PathOf(tops[j].sceneObject)} {b}");
                }
        }
    }

    /// <summary>
    /// Six window sizes, each with normal and with enlarged UI, make twelve cases.
    /// </summary>
    public static TheoryData<int, int, bool> ScreenSizes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (3840, 2160) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void On_every_screen_size_the_play_screen_stays_on_screen_its_corners_keep_apart_and_a_coin_pop_up_keeps_clear_of_them(int w, int h, bool large)
        => PlayScreenFits(w, h, large, outside: false);

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Out_of_the_air_on_every_screen_size_the_warning_finds_room_with_nothing_held_back(int w, int h, bool large)
        => PlayScreenFits(w, h, large, outside: true);

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void After_a_death_on_every_screen_size_its_message_finds_room_with_nothing_held_back(int w, int h, bool large)
        => PlayScreenFits(w, h, large, outside: true, dead: true);

    /// <summary>
    /// Shared by the three tests above: fills the bag, brings up the wanted state, then checks that
    /// the canvases' panels stay on screen, keep apart and are drawn at the full size asked. dead
    /// only works together with outside, because the death is awaited inside that branch.
    /// </summary>
    private static void PlayScreenFits(int w, int h, bool large, bool outside, bool dead = false)
    {
        var save = SaveStore.InMemory();
        if (large)
        {
            save.SetInt(UiSize.ScaleKey, 200);
            save.SetInt(UiSize.LargeTextKey, 1);
        }
        using var f = GameFixture.GameScene(save);
        f.Host.ScreenWidth = w;
        f.Host.ScreenHeight = h;
        var sell = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        // every kind carried: the bag column at its longest
        foreach (var kind in new[] { CollectableTypes.Wood, CollectableTypes.Stone, CollectableTypes.SeaWeed, CollectableTypes.Barrel, CollectableTypes.Diamond, CollectableTypes.Fish, CollectableTypes.Pearl })
            f.Bag.AddInventory(kind, 5);
        if (outside)
        {
            World.WorldTestKit.Teleport(f, 30, 200);
            f.headless.RunFrames(3);
            Assert.True(World.WorldTestKit.Air(f).lowAirWarning!.activeSelf);
            // The diver stays out of the air until die is set, with 15 as the limit. A wait that
            // runs out fails here and not later as a puzzling layout error.
            if (dead)
            {
                // the bag is still full in the moment the message shows
                Assert.True(f.headless.RunUntil(() => World.WorldTestKit.Diver(f).die, 15f));
                f.headless.Frame();
            }
        }
        else sell.animMoney!.SetActive(true);
        f.headless.RunFrames(2);
        // With no pop-up on show, a 1 × 1 rectangle at -10000 stands in for it. It is apart from
        // anything on screen, so the loop below needs no special case.
        var popup = outside ? new RectF(-1e4f, -1e4f, 1, 1) : UiRect.RectOf(sell.animMoney!, w, h);
        // Takes the direct canvas children that are sized to the screen and show an image or hold
        // a text. The pop-up is left out because it is compared with each of them separately.
        var tops = new List<(SceneObject o, RectF r)>();
        foreach (var c in EventSystem.Of(f.Host).Canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            for (int i = 0; i < c.transform.childCount; i++)
                // bars over world points follow the world (and are placed only where a picture is drawn)
                if (c.transform.GetChild(i).sceneObject is { ActiveInHierarchy: true } o && o != sell.animMoney && o.GetComponent<Seafloor.Game.View.WorldAnchor>() == null
                    && o.GetComponent<UiRect>() is { stretch: false, fitToScreen: true } r
                    && (o.GetComponent<Image>() is { color.a: > 0.01f } || o.GetComponentInChildren<Text>() != null))
                    tops.Add((o, r.ScreenRect()));
        }
        // Proves that the filter above caught the very panel the case is about. Without this, a
        // message that never appeared would pass as one that fits.
        Assert.Contains(tops, t => t.o.name == (dead ? "DeathMessage" : outside ? "LowAirWarning" : "TutorialPanel"));
        static bool Apart(RectF a, RectF b) => a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;
        foreach (var (o, r) in tops)
        {
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.x + r.width <= w + 0.5f && r.y + r.height <= h + 0.5f, $"{PathOf(o)} at {r} leaves the {w}x{h} screen");
            Assert.True(Apart(popup, r), $"the coin pop-up {popup} covers {PathOf(o)} {r} on {w}x{h}");
        }
        // These pairs span all the canvases, and an overlap is not excused by the layout at 100 %,
        // unlike in the 200 % test above.
        for (int i = 0; i < tops.Count; i++)
            for (int j = i + 1; j < tops.Count; j++)
                Assert.True(Apart(tops[i].r, tops[j].r), $"{PathOf(tops[i].o)} {tops[i].r} runs into {PathOf(tops[j].o)} {tops[j].r} on {w}x{h}");
        if (!outside) Assert.True(popup.x >= 0 && popup.x + popup.width <= w && popup.y >= 0);

        // the size asked is the size drawn: no corner of the play screen is held back to make room
        float asked = Canvas.ScaleFor(f.Host, w, h);
        // A canvas in a layout group has a common groupScale, which could be lowered to make its
        // panels fit. Canvases with group 0 are passed over here, and their panels are covered by
        // the loop that follows.
        foreach (var c in EventSystem.Of(f.Host).Canvases)
            if (c.isActiveAndEnabled && c.layoutGroup != 0) Assert.True(c.groupScale >= asked - 1e-3f, $"{c.name} is drawn at {c.groupScale:0.00} px a unit, not {asked:0.00}, on {w}x{h}");
        foreach (var (o, _) in tops)
        {
            // Called only for the scale it hands out; the rectangle was checked earlier.
            UiRect.RectOf(o, w, h, out float drawnAt);
            Assert.True(drawnAt >= asked - 1e-3f, $"{PathOf(o)} is shrunk to {drawnAt:0.00} px a unit, not {asked:0.00}, on {w}x{h}");
        }
    }

    [Theory]
    [InlineData("shop sell", 1280, 720)]
    [InlineData("shop upgrade", 1280, 720)]
    [InlineData("bag", 1024, 768)]
    [InlineData("shop sell", 2560, 1080)]
    public void At_200_percent_a_panel_opened_under_the_coin_counter_stands_below_it(string screen, int w, int h)
    {
        using var f = ShowLarge(screen, w, h);
        var coins = f.Scene.Find("PersistentCanvas")!.transform.Find("Coins")!.sceneObject.GetComponent<UiRect>()!.ScreenRect();
        var sell = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        var panel = (screen == "bag" ? sell.bagUi! : sell.shopUi!).GetComponent<UiRect>()!.ScreenRect();
        // Screen y grows downwards, so standing below the counter means starting at or after its
        // lower edge.
        Assert.True(panel.y >= coins.y + coins.height - 0.5f, $"the panel {panel} runs under the coins {coins}");
        Assert.True(panel.y + panel.height <= h + 0.5f, $"the panel {panel} leaves the screen");
    }

    [Theory]
    [InlineData("shop sell")]
    [InlineData("bag")]
    [InlineData("pause")]
    public void While_a_modal_is_open_the_task_panel_and_the_bag_column_draw_nothing_and_come_back_as_they_were(string screen)
    {
        var save = SaveStore.InMemory();
        save.SetInt(UiSize.ScaleKey, 200);
        save.SetInt(UiSize.LargeTextKey, 1);
        using var f = GameFixture.GameScene(save);
        // Gives the bag column something to draw, since it is one of the two panels watched.
        f.Bag.AddInventory(CollectableTypes.Wood, 5);
        f.headless.RunFrames(2);
        var play = f.Scene.Find("PlayCanvas")!.transform;
        var panels = new[] { play.Find("TutorialPanel")!.sceneObject, play.Find("BagColumn")!.sceneObject };
        var before = Drawn(panels);
        // If nothing were drawn beforehand, the empty check with the modal open would prove
        // nothing.
        Assert.NotEmpty(before);
        var sell = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        var esc = f.Scene.FindComponent<EscapeKey>()!;
        switch (screen)
        {
            case "shop sell": sell.ButtonOpenShop(); break;
            case "bag": sell.ButtonOpenBag(); break;
            default: esc.pause!.ButtonPause(); break;
        }
        f.headless.RunFrames(2);
        Assert.Empty(Drawn(panels));
        switch (screen)
        {
            case "shop sell": sell.ButtonCloseShop(); break;
            case "bag": sell.ButtonCloseBag(); break;
            default: esc.pause!.ButtonResume(); break;
        }
        f.headless.RunFrames(2);
        // The lists hold paths and component types in tree order, so the same images and texts
        // must return in the same order, not merely as many of them.
        Assert.Equal(before, Drawn(panels));

        static List<string> Drawn(SceneObject[] roots)
        {
            var list = new List<string>();
            // Counts an image or text only if it is enabled and its object is active in the
            // hierarchy, so hiding by either means is recognised.
            foreach (var r in roots)
                foreach (var c in r.GetComponentsInChildren<Component>())
                    if (c is Image or Text && c.enabled && c.sceneObject.ActiveInHierarchy) list.Add(PathOf(c.sceneObject) + ":" + c.GetType().Name);
            return list;
        }
    }

    /// <summary>
    /// Asks for the rectangles at scale 1 on 1280 × 720 whatever the host is set to now, which
    /// gives the 100 % layout while the game itself runs at 200 %.
    /// </summary>
    private static bool Apart100(GameHost host, UiRect x, UiRect y)
    {
        var a = x.TopLevelRect(1280, 720, 1f);
        var b = y.TopLevelRect(1280, 720, 1f);
        return a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;
    }

    [Fact]
    public void The_size_button_steps_through_100_125_150_200_and_the_choices_are_stored_and_read_back()
    {
        // Both fixtures share this store, so the second one starts from what the first one wrote.
        var save = SaveStore.InMemory();
        using (var f = GameFixture.GameScene(save))
        {
            var screen = f.Scene.FindComponent<SettingScreen>()!;
            screen.sceneObject.SetActive(true);
            f.headless.Frame();
            var label = ShellUiLabel(screen, "UiSize");
            Assert.Equal("UI size: 100%", label.text);
            var seen = new List<float>();
            // Four presses from 100 % go once round the steps and end on 100 % again. The two
            // presses after that lead to 150 %, a value the second start cannot confuse with the
            // default.
            for (int i = 0; i < 4; i++) { screen.OnUiSizePressed(); seen.Add(f.Host.UiScale); }
            Assert.Equal(new[] { 1.25f, 1.5f, 2f, 1f }, seen);
            screen.OnUiSizePressed();
            screen.OnUiSizePressed();
            Assert.Equal("UI size: 150%", label.text);
            screen.OnLargeTextPressed();
            Assert.Equal(UiSize.LargeTextFactor, f.Host.TextScale);
            Assert.Equal("Larger text: On", ShellUiLabel(screen, "LargeText").text);
        }
        using (var f = GameFixture.GameScene(save))
        {
            Assert.Equal(1.5f, f.Host.UiScale);
            Assert.Equal(UiSize.LargeTextFactor, f.Host.TextScale);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(175)]
    [InlineData(-200)]
    [InlineData(int.MaxValue)]
    public void A_stored_size_that_is_not_a_step_reads_as_100_percent_says_so_and_is_kept(int stored)
    {
        var save = SaveStore.InMemory();
        save.SetInt(UiSize.ScaleKey, stored);
        var log = new List<string>();
        using var f = new GameFixture(save);
        // The log is attached before the scene is loaded, so that a message written during loading
        // is caught.
        f.Host.Log = log.Add;
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(2);
        Assert.Equal(1f, f.Host.UiScale);
        Assert.Single(log, l => l.Contains("UI size"));
        // Falling back to 100 % must not write to the save, so the odd value is still there
        // afterwards.
        Assert.Equal(stored, save.GetInt(UiSize.ScaleKey));
    }

    /// <summary>
    /// Finds the button by its object name below the settings screen and throws with that name if
    /// there is none, so a renamed button fails clearly.
    /// </summary>
    private static Text ShellUiLabel(SettingScreen screen, string button)
    {
        foreach (var b in screen.sceneObject.GetComponentsInChildren<Button>())
            if (b.sceneObject.name == button) return Seafloor.Game.Ui.UiKit.ButtonLabel(b);
        throw new InvalidOperationException("no " + button);
    }
}
