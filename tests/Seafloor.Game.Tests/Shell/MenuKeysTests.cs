using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Input;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.Tests.Sites;
using Seafloor.Game.Trade;
using Seafloor.Game.View;

namespace Seafloor.Game.Tests.Shell;

/// <summary>One way of pressing: a key of the keyboard, or a button of the pad.</summary>
public sealed class Controls
{
    public required string name;
    public required Action<HeadlessHost> up, down, left, right, press, back, tab, world;
    public override string ToString() => name;

    private static Action<HeadlessHost> Key(KeyCode k) => h => h.PressKey(k);

    /// <summary>
    /// Holds the button for one frame and leaves it up for the next. Without the second frame, two
    /// presses in a row would leave no frame in which the button is up, and would look like one
    /// long hold.
    /// </summary>
    private static Action<HeadlessHost> Pad(string button) => h =>
    {
        h.Input.SetButton(button, true);
        h.Frame();
        h.Input.SetButton(button, false);
        h.Frame();
    };

    public static readonly Controls Keys = new()
    {
        name = "keys", up = Key(KeyCode.UpArrow), down = Key(KeyCode.DownArrow), left = Key(KeyCode.LeftArrow), right = Key(KeyCode.RightArrow),
        press = Key(KeyCode.Return), back = Key(KeyCode.Escape), tab = Key(KeyCode.Tab), world = Key(WorldButtonKeys.Key),
    };

    public static readonly Controls Gamepad = new()
    {
        name = "pad", up = Pad(MenuKeys.PadUp), down = Pad(MenuKeys.PadDown), left = Pad(MenuKeys.PadLeft), right = Pad(MenuKeys.PadRight),
        press = Pad(MenuKeys.PadA), back = Pad(MenuKeys.PadB), tab = Pad(MenuKeys.PadRB), world = Pad(MenuKeys.PadX),
    };

    /// <summary>
    /// The theory rows carry plain names, which Of turns back into controls inside the test.
    /// </summary>
    public static TheoryData<string> Both => new() { "keys", "pad" };
    /// <summary>
    /// Any name other than "keys" gives the pad, so a misspelt row would run the pad again instead
    /// of failing.
    /// </summary>
    public static Controls Of(string name) => name == "keys" ? Keys : Gamepad;
}

public sealed class MenuKeysTests
{
    /// <summary>Arrows (or the d-pad) towards the target until the ring is on it; fails if it cannot get there.</summary>
    private static void Reach(HeadlessHost h, Controls c, Button target)
    {
        var es = EventSystem.Of(h.Host);
        var path = new List<string>();
        for (int i = 0; i < 30 && es.focusRing.focused != target; i++)
        {
            Assert.NotNull(es.focusRing.focused);
            var d = target.GetComponent<UiRect>()!.ScreenRect().center - es.focusRing.focused!.GetComponent<UiRect>()!.ScreenRect().center;
            path.Add(es.focusRing.focused.transform.parent!.sceneObject.name + "/" + es.focusRing.focused.name);
            // rows stand one under another: up and down first, as a player would go down a column
            if (MathF.Abs(d.Y) * 2f > MathF.Abs(d.X)) (d.Y > 0 ? c.down : c.up)(h);
            else (d.X > 0 ? c.right : c.left)(h);
        }
        Assert.True(target == es.focusRing.focused, $"the ring stopped on {es.focusRing.focused?.name} at {es.focusRing.focused?.GetComponent<UiRect>()?.ScreenRect()}, not on {target.name} at {target.GetComponent<UiRect>()!.ScreenRect()}: {string.Join(" > ", path)}");
        Assert.True(es.focusRing.shown);
    }


    // the stick keeps the state the menu keys share; it must not settle for "idle" when it ran before them
    [Fact]
    public void The_stick_hears_menu_keys_made_after_it_ran()
    {
        using var h = new HeadlessHost();
        var stick = h.Scene.Create("Stick").AddComponent<Seafloor.Game.Player.DragController>();
        // The key stays down to the end, so both stick checks see the same input and the change
        // comes from the panel and its MenuKeys.
        h.Input.SetKey(KeyCode.LeftArrow, true);
        h.RunFrames(3);
        Assert.Equal(new Vector2(-1, 0), stick.directionTouch);

        // a panel with a button: the arrows move its ring now, and walk nobody
        var panel = h.Scene.Create("Panel").AddComponent<Canvas>();
        var ok = h.Scene.Create("Ok", panel.transform);
        ok.AddComponent<UiRect>();
        ok.AddComponent<Button>();
        // Made last on purpose: the stick has already run three frames without any menu keys in
        // the scene.
        h.Scene.Create("Keys").AddComponent<MenuKeys>();
        h.RunFrames(3);
        Assert.True(MenuKeys.StateOf(h.Host).navigating);
        Assert.Equal(Vector2.Zero, stick.directionTouch);
    }

    [Theory]
    [MemberData(nameof(Controls.Both), MemberType = typeof(Controls))]
    public void One_loop_plays_with_the_keys_alone_or_the_pad_alone(string how)
    {
        var c = Controls.Of(how);
        var save = SaveStore.InMemory();
        save.SetInt("StoneMachineunlocked", 1);
        save.SetInt("Wood", 20);
        using var site = new SiteScene(save);
        var h = site.f.headless;
        var es = EventSystem.Of(site.f.Host);
        var ui = UiManager.Instance!;

        // the home screen: the ring starts on Play
        c.press(h);
        Assert.True(h.RunUntil(() => ui.dragController is { enabled: true }, 10f));

        // sell everything at the shop
        var shopSpot = site.f.Scene.FindComponent<ShopExchange>()!.sceneObject;
        site.PutAt(shopSpot, Vector3.Zero);
        Assert.True(h.RunUntil(() => ui.shopUi!.activeSelf, 3f));
        var sell = ui.GetComponent<SellUpgrade>()!;
        if (!sell.sellUi!.activeSelf) c.tab(h);
        Assert.True(sell.sellUi.activeSelf);
        int coins = UiManager.TotalCoins;
        Reach(h, c, FirstButton(sell.sellUi, "SellAll"));
        c.press(h);
        Assert.Equal(0, site.f.Bag.CountOf(CollectableTypes.Wood));
        Assert.True(UiManager.TotalCoins > coins);

        // a sale closes the shop: walk off and back, then buy the first upgrade on the other tab
        site.PutAway();
        h.RunFrames(3);
        site.PutAt(shopSpot, Vector3.Zero);
        Assert.True(h.RunUntil(() => ui.shopUi!.activeSelf, 3f));
        bool onSell = sell.sellUi.activeSelf;
        c.tab(h);
        Assert.Equal(!onSell, sell.sellUi.activeSelf);
        Assert.Equal(onSell, sell.upgradeUi!.activeSelf);
        if (!sell.upgradeUi.activeSelf) c.tab(h);
        Assert.True(sell.upgradeUi.activeSelf);
        coins = UiManager.TotalCoins;
        var buy = FirstButton(sell.upgradeUi, "BuyButton");
        Reach(h, c, buy);
        c.press(h);
        Assert.True(UiManager.TotalCoins < coins, "the upgrade was not bought");

        // a purchase closes the shop too; then the machine's world button, in reach of the diver
        Assert.False(ui.shopUi!.activeSelf);
        var machine = site.Site<CarvingMachine>("StoneMachine");
        var keys = site.f.Scene.FindComponent<WorldButtonKeys>()!;
        // at the shop no world button is in reach; beside the machine its button is
        Assert.Null(keys.target);
        site.PutAt(machine.sceneObject, new Vector3(-2.1f, 0f, 1.6f));
        Assert.True(h.RunUntil(() => keys.target != null, 2f));
        // the key's label is part of the picture: a drawn frame shows it
        h.Host.Drawn = true;
        h.Frame();
        Assert.True(keys.label!.enabled);
        Assert.Equal(how == "keys" ? "E" : "X", keys.label.text);
        int price = machine.price;
        coins = UiManager.TotalCoins;
        c.world(h);
        Assert.True(machine.price > price, "the machine was not upgraded");
        Assert.Equal(coins - price, UiManager.TotalCoins);

        // back pauses; the pause panel's Settings opens the settings, their own button closes them, back resumes
        var esc = site.f.Scene.FindComponent<EscapeKey>()!;
        var settings = esc.settings!;
        site.PutAway();
        h.RunFrames(3);
        Assert.False(ui.upgradeMachineUi!.activeSelf);
        c.back(h);
        Assert.True(esc.pause!.isPaused);
        Reach(h, c, FirstButton(esc.pause.panel!, "SettingsButton"));
        c.press(h);
        Assert.True(settings.activeSelf);
        Reach(h, c, FirstButton(settings, "CloseButton"));
        c.press(h);
        Assert.False(settings.activeSelf);
        c.back(h);
        Assert.False(esc.pause.isPaused);
        Assert.Equal(0, site.f.Host.ErrorCount);
    }

    /// <summary>
    /// Skips buttons of that name that are hidden, and throws instead of returning null so that the
    /// message names what was missing.
    /// </summary>
    private static Button FirstButton(Seafloor.Engine.SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.sceneObject.name == name && b.sceneObject.ActiveInHierarchy) return b;
        throw new InvalidOperationException($"no active {name} under {root.name}");
    }

    [Fact]
    public void In_play_the_arrows_walk_until_tab_brings_the_ring_onto_the_play_screen_tab_visits_every_button_and_then_frees_them()
    {
        using var f = GameFixture.GameScene();
        var h = f.headless;
        var es = EventSystem.Of(f.Host);
        var stick = UiManager.Instance!.dragController!;
        h.KeyDown(KeyCode.UpArrow);
        Assert.NotEqual(Vector2.Zero, stick.directionTouch);
        h.KeyUp(KeyCode.UpArrow);
        Assert.Null(es.focusRing.focused);

        h.PressKey(KeyCode.Tab);
        Assert.NotNull(es.focusRing.focused);
        Assert.True(es.focusRing.focused!.GetComponentInParent<Canvas>()!.focusWhenAsked);
        h.KeyDown(KeyCode.UpArrow);
        Assert.Equal(Vector2.Zero, stick.directionTouch);
        h.KeyUp(KeyCode.UpArrow);

        // Tab on from button to button, the ring on each, each once
        var seen = new List<string>();
        for (int i = 0; i < 12 && es.focusRing.focused != null; i++)
        {
            Assert.True(es.focusRing.shown);
            seen.Add(es.focusRing.focused.name);
            h.PressKey(KeyCode.Tab);
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());
        foreach (var b in new[] { "TutorialPanel", "ZoomButton", "SettingsButton", "Bag" }) Assert.Contains(b, seen);

        // past the last the keys walk again
        Assert.Null(es.focusRing.focused);
        h.KeyDown(KeyCode.UpArrow);
        Assert.NotEqual(Vector2.Zero, stick.directionTouch);
        h.KeyUp(KeyCode.UpArrow);

        // Shift+Tab goes back the same way
        h.PressKey(KeyCode.Tab);
        h.PressKey(KeyCode.Tab);
        Assert.Equal(seen[1], es.focusRing.focused!.name);
        h.KeyDown(KeyCode.LeftShift);
        h.PressKey(KeyCode.Tab);
        h.KeyUp(KeyCode.LeftShift);
        Assert.Equal(seen[0], es.focusRing.focused!.name);
    }

    [Fact]
    public void In_the_shop_down_goes_through_every_rows_own_sell_button_to_sell_all_and_up_comes_back()
    {
        using var f = GameFixture.GameScene();
        var h = f.headless;
        var es = EventSystem.Of(f.Host);
        var sell = UiManager.Instance!.GetComponent<SellUpgrade>()!;
        f.Bag.AddInventory(CollectableTypes.Wood, 5);
        sell.ButtonOpenShop();
        sell.ButtonOpenSell();
        h.RunFrames(2);
        var rows = sell.sellUi!.GetComponentsInChildren<Button>().Where(b => b.name == "SellButton").ToList();
        Assert.NotEmpty(rows);
        var path = new List<Button>();
        for (int i = 0; i < rows.Count + 3; i++)
        {
            h.PressKey(KeyCode.DownArrow);
            if (path.Count == 0 || path[^1] != es.focusRing.focused) path.Add(es.focusRing.focused!);
        }
        Assert.Equal(rows, path.Take(rows.Count));
        Assert.Equal("SellAll", path[^1].name);
        h.PressKey(KeyCode.UpArrow);
        Assert.Equal(rows[^1], es.focusRing.focused);
        for (int i = 0; i < rows.Count - 1; i++) h.PressKey(KeyCode.UpArrow);
        Assert.Equal(rows[0], es.focusRing.focused);
        // Enter on a row sells that row
        Assert.Equal("Sell_Wood", rows[0].transform.parent!.sceneObject.name);
        h.PressKey(KeyCode.Return);
        Assert.Equal(0, f.Bag.CountOf(CollectableTypes.Wood));
    }
}
