/*
 * Plays the shop through the real game scene without a window: it teleports the diver, taps
 * buttons at their place on the screen, and checks coins, bag, saved keys, sounds and tutorial
 * text. A typical test builds the scene with Scene, which waits out the opening shot, then calls
 * WalkIntoShop and Press. The shop, tutorial and joystick are reached through static singletons,
 * so a scene must exist before Shop, Tuto or Stick is read. TotalCoins is static as well, and some
 * tests set it directly. Time moves on only when a test runs frames or seconds, so the waits are
 * part of what is tested.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Tests.Trade;

/// <summary>The shop in the real game scene, from a fresh save unless said otherwise.</summary>
public class ShopSceneTests
{
    internal static GameFixture Scene(SaveStore? save = null)
    {
        // A store passed in here lets a test preset progress or load the same game twice. The 4.2
        // s run below leaves the joystick free before the test body starts.
        var f = GameFixture.GameScene(save);
        // the first task's opening shot holds the joystick for 4 s
        f.headless.RunSeconds(4.2f);
        return f;
    }

    /// <summary>
    /// These three look the singleton up again on each read. After a second scene is loaded they
    /// therefore give its objects, which the reload test relies on.
    /// </summary>
    internal static SellUpgrade Shop => UiManager.Instance!.GetComponent<SellUpgrade>()!;
    internal static TutorialMain Tuto => InventoryManager.instance!.tutorial!;
    internal static DragController Stick => UiManager.Instance!.dragController!;

    internal static void Teleport(GameFixture f, float d, float b)
    {
        // The transform and the rigidbody get the same pose, so game code reading either one sees
        // the diver at the new place at once. The velocity is zeroed because speed left from
        // before would carry him away from the spot.
        var player = f.Scene.FindWithTag("Player")!;
        var rb = player.GetComponent<Rigidbody>()!;
        var pos = WorldPlacement.Position(d, b, 0.1f);
        player.transform.SetPositionAndRotation(pos, WorldPlacement.Rotation(d, b));
        rb.position = pos;
        rb.rotation = player.transform.rotation;
        rb.velocity = Vector3.Zero;
    }

    internal static void WalkIntoShop(GameFixture f)
    {
        // Standing 1.2 from the shop along d, at the same b, is near enough to open it. The panel
        // needs some frames to appear, hence the wait of up to 1 s. For a further visit the tests
        // first teleport the diver away, since the opening comes from his arrival.
        Teleport(f, ShopContent.ShopAt.d + 1.2f, ShopContent.ShopAt.b);
        Assert.True(f.headless.RunUntil(() => Shop.shopUi!.activeSelf, 1f), "the shop never opened");
    }

    internal static void Press(GameFixture f, Button b)
    {
        // The tap goes to a point on the screen, not to the button object. A hidden button still
        // has a rectangle, so without this check the tap could land on whatever is drawn there and
        // the test would fail later with a less clear message.
        Assert.True(b.sceneObject.ActiveInHierarchy, b.name + " is not shown");
        f.headless.Tap(b.GetComponent<UiRect>()!.ScreenRect().center);
    }

    /// <summary>A row's Buy, with the upgrade tab opened first when the shop shows Sell.</summary>
    private static Button Buy(GameFixture f, string row)
    {
        if (!Shop.upgradeUi!.activeSelf) Press(f, Named(f, "UpgradeTab"));
        return Buy(row);
    }

    /// <summary>
    /// The upgrade row holds no direct link to its button here, so the path goes from the price
    /// text to its parent and down to the sibling "BuyButton". Renaming or moving either one in the
    /// row breaks the purchase tests. An unknown row name makes First throw.
    /// </summary>
    private static Button Buy(string row) => Shop.allUpgrades.First(u => u.name == row).priceTxt!.transform.parent!.Find("BuyButton")!.sceneObject.GetComponent<Button>()!;
    private static Button SellButton(CollectableTypes k) => Shop.allResources.First(r => r.collectable == k).button!;
    private static Button Named(GameFixture f, string name) => f.Scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Counts over the whole recorded list, so the figure is a total and not the plays since the
    /// last press.
    /// </summary>
    private static int Count(GameFixture f, string source) => f.audio.plays.Count(p => p.source == source);

    /// <summary>
    /// Walks the rows from top to bottom and carries the bottom edge of the last one in `below`, so
    /// Kinds.Shown has to be in the same order as the layout. The 0.5 slack forgives small rounding
    /// at the edges. The shop panel ends with the SellAll button, which must also clear the last
    /// row; the bag has none, so its entry is empty and that check is skipped.
    /// </summary>
    [Fact]
    public void Every_kind_has_a_sell_row_and_a_bag_row_inside_its_panel_and_none_runs_into_the_next()
    {
        using var f = Scene();
        WalkIntoShop(f);
        // The bag panel is switched on by hand, as walking into the shop opens only the shop panel
        // for this test. The frame after it gives both panels a chance to lay out before the
        // rectangles are read.
        Shop.bagUi!.SetActive(true);
        f.headless.Frame();
        static RectF Of(SceneObject o) => o.GetComponent<UiRect>()!.ScreenRect();
        static bool Inside(RectF r, RectF box) => r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.x + r.width <= box.x + box.width + 0.5f && r.y + r.height <= box.y + box.height + 0.5f;
        foreach (var (panel, prefix, last) in new[] { (Shop.shopUi!, "Sell_", "SellAll"), (Shop.bagUi, "Bag_", "") })
        {
            var box = Of(panel);
            // Negative infinity lets the first row of each panel pass, as it has no row above it.
            float below = float.NegativeInfinity;
            foreach (var kind in Kinds.Shown)
            {
                var row = Of(f.Scene.Find(prefix + kind)!);
                Assert.True(Inside(row, box), $"{prefix}{kind} at {row} leaves {panel.name} at {box}");
                Assert.True(row.y >= below - 0.5f, $"{prefix}{kind} runs into the row above it");
                below = row.y + row.height;
            }
            if (last != "") Assert.True(Of(f.Scene.Find(last)!).y >= below - 0.5f, last + " runs into the last row");
        }
    }

    /// <summary>
    /// Follows one game through the wood, shop and upgrade tasks and into the fourth. The steps
    /// depend on one another: the tasks complete in order, and each wait of 4.2 s covers a 4 s
    /// camera shot.
    /// </summary>
    [Fact]
    public void Ten_wood_then_the_shop_then_a_bag_upgrade_runs_the_first_three_tasks()
    {
        using var f = Scene();
        var bag = f.Bag;
        Assert.Equal("Break old boats to collect wood 0/10", Tuto.tutoTxt!.text);
        for (int i = 0; i < 3; i++) bag.AddInventory(CollectableTypes.Wood, 1);
        Assert.Equal("Break old boats to collect wood 3/10", Tuto.tutoTxt.text);
        for (int i = 0; i < 7; i++) bag.AddInventory(CollectableTypes.Wood, 1);
        // No frame has run since the first wood was added, so the tenth piece must save the flag
        // and change the text inside the AddInventory call itself.
        Assert.Equal(1, f.Host.Save.GetInt("tutoDone0", 0));
        Assert.Equal("Walk to the shop and sell your wood", Tuto.tutoTxt.text);
        f.headless.RunSeconds(4.2f);

        WalkIntoShop(f);
        // Opening the shop both disables the joystick and clears its direction. With a direction
        // left over, the diver could go on walking while the panel is open.
        Assert.False(Stick.enabled);
        Assert.Equal(Vector2.Zero, Stick.directionTouch);
        Assert.Equal(1, f.Host.Save.GetInt("tutoDone1", 0));
        Assert.Equal("Sell your wood, then buy an upgrade", Tuto.tutoTxt.text);
        Assert.True(Shop.animTuto!.activeSelf);
        f.headless.RunSeconds(4.2f);

        // the first opening teaches selling: the Sell tab, a hand at "Sell all"; the Upgrade tab has its own at the first Buy
        Assert.True(Shop.sellUi!.activeSelf);
        Assert.True(f.Scene.Find("SellHint")!.ActiveInHierarchy);
        Assert.False(f.Scene.Find("BuyHint")!.ActiveInHierarchy);
        Press(f, Named(f, "UpgradeTab"));
        f.headless.Frame();
        Assert.False(f.Scene.Find("SellHint")!.ActiveInHierarchy);
        Assert.True(f.Scene.Find("BuyHint")!.ActiveInHierarchy);
        Press(f, Buy(f, "Bag"));
        // The game starts with 100 coins and the first bag upgrade costs 50, which leaves 50.
        // Capacity goes from 50 to 60 and the saved price doubles to 100. The ten wood were never
        // sold, so the bag reads 10/60.
        Assert.Equal(50, UiManager.TotalCoins);
        Assert.Equal(60, bag.storageCapacity);
        Assert.Equal(100, f.Host.Save.GetInt("BagPrice", 0));
        Assert.Equal(60, f.Host.Save.GetInt("Storage", 0));
        Assert.False(Shop.shopUi!.activeSelf);
        Assert.Equal("10/60", bag.bagTxt!.text);
        Assert.Equal(1, Count(f, "UpgradeBt"));

        // the 2 s wait holds the joystick, then the next task's shot takes over
        Assert.Equal(1, f.Host.Save.GetInt("tutoDone2", 0));
        // The flag for the third task is saved at the purchase, but its text stays for 2 s.
        // Checking at 1.9 s and again at 2.1 s brackets that wait from both sides.
        f.headless.RunSeconds(1.9f);
        Assert.False(Stick.enabled);
        Assert.Equal("Sell your wood, then buy an upgrade", Tuto.tutoTxt.text);
        f.headless.RunSeconds(0.2f);
        Assert.Equal("Collect sea weed 0/5", Tuto.tutoTxt.text);
        // The shot works by swapping cameras: the task's own camera object is on while the main
        // one is off. The 4.1 s that follow outlast the shot, after which both the main camera and
        // the joystick must be back.
        Assert.True(Tuto.allTuto[3]._camera!.sceneObject.activeSelf);
        Assert.False(Tuto.mainCam!.sceneObject.activeSelf);
        Assert.False(Stick.enabled);
        f.headless.RunSeconds(4.1f);
        Assert.True(Stick.enabled);
        Assert.True(Tuto.mainCam.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_enough_coins_nothing_changes_and_the_no_money_feedback_plays()
    {
        using var f = Scene();
        // One coin short of the bag's price of 50, so this is the closest case that must be
        // refused.
        UiManager.TotalCoins = 49;
        WalkIntoShop(f);
        var noMoney = UiManager.Instance!.allCanvas.persistent!.noMoneyAnim!;
        Press(f, Buy(f, "Bag"));
        Assert.Equal(49, UiManager.TotalCoins);
        Assert.Equal(50, f.Bag.storageCapacity);
        // The default of -1 would come back only if the price had not been saved, so this shows
        // that a refused purchase writes no new price. The panel also stays open, where a
        // successful purchase closes it.
        Assert.Equal(-1, f.Host.Save.GetInt("BagPrice", -1));
        Assert.True(Shop.shopUi!.activeSelf);
        Assert.True(noMoney.isPlaying);
        Assert.Equal(1, Count(f, "NoMoney"));
        Assert.Equal(0, Count(f, "UpgradeBt"));
    }

    /// <summary>
    /// Wood and sea weed are worth half a coin each and a pearl 20. The fraction is cut off after
    /// multiplying by the count: 7 wood give 3.5 and pay 3, while 3 sea weed give 1.5 and pay 1.
    /// </summary>
    [Theory]
    [InlineData(CollectableTypes.Wood, 7, 3)]     // 3.5 truncated
    [InlineData(CollectableTypes.Pearl, 3, 60)]
    [InlineData(CollectableTypes.SeaWeed, 3, 1)]  // 1.5 truncated
    public void Selling_a_row_pays_the_truncated_figure_and_flies_every_item(CollectableTypes kind, int n, int coins)
    {
        using var f = Scene();
        f.Bag.AddInventory(kind, n);
        // The two stones are bystanders: selling one row must leave the other kinds in the bag.
        f.Bag.AddInventory(CollectableTypes.Stone, 2);
        WalkIntoShop(f);
        Press(f, Named(f, "SellTab"));
        Assert.Equal(coins.ToString(), Shop.allResources.First(r => r.collectable == kind).sellPriceTxt!.text);

        int before = UiManager.TotalCoins;
        Press(f, SellButton(kind));
        Assert.Equal(before + coins, UiManager.TotalCoins);
        Assert.Equal(0, f.Bag.CountOf(kind));
        Assert.Equal(2, f.Bag.curStone);
        // The kind must be saved as 0. A missing key would give -1 here, and a later load could
        // not tell the sale from a count that was not written.
        Assert.Equal(0, f.Host.Save.GetInt(InventoryManager.KeyOf(kind), -1));
        Assert.False(Shop.shopUi!.activeSelf);
        // One object per item sold hangs under Shop.shop for the flight, so the child count equals
        // n and not the number of coins.
        Assert.Equal(n, Shop.shop!.childCount);
        Assert.Equal("+" + coins, Shop.animMoney!.GetComponent<MoneyAnim>()!.moneyTxt!.text);
        Assert.True(Shop.animMoney.activeSelf);
        // Two buttons have been tapped by now, the tab and the row, but just one Click play is
        // expected in total.
        Assert.Equal(1, Count(f, "Click"));
    }

    [Fact]
    public void A_sell_button_of_an_empty_row_looks_muted_and_does_nothing()
    {
        using var f = Scene();
        f.Bag.AddInventory(CollectableTypes.Wood, 3);
        WalkIntoShop(f);
        Press(f, Named(f, "SellTab"));
        Seafloor.Engine.Rendering.Color Face(CollectableTypes k) => SellButton(k).GetComponent<Image>()!.color;
        Assert.Equal(Seafloor.Game.Ui.UiPalette.Accent, Face(CollectableTypes.Wood));
        Assert.Equal(Seafloor.Game.Ui.UiPalette.Muted, Face(CollectableTypes.Diamond));
        // the open panel follows the bag
        f.Bag.AddInventory(CollectableTypes.Diamond, 1);
        // The colour is refreshed by running frames and not by the bag call, so both changes are
        // followed by two frames before the button's face is read.
        f.headless.RunFrames(2);
        Assert.Equal(Seafloor.Game.Ui.UiPalette.Accent, Face(CollectableTypes.Diamond));
        f.Bag.RemoveInventory(CollectableTypes.Diamond, 1);
        f.headless.RunFrames(2);
        Assert.Equal(Seafloor.Game.Ui.UiPalette.Muted, Face(CollectableTypes.Diamond));
        int before = UiManager.TotalCoins;
        // A muted button is still shown, so Press passes its check and the tap really lands.
        // Nothing may follow from it: no coins, no pop-up, and the panel stays open.
        Press(f, SellButton(CollectableTypes.Diamond));
        Assert.Equal(before, UiManager.TotalCoins);
        Assert.True(Shop.shopUi!.activeSelf);
        Assert.False(Shop.animMoney!.activeSelf);
    }

    [Fact]
    public void Selling_everything_pays_each_row_truncated_and_the_pop_up_shows_the_same_sum()
    {
        using var f = Scene();
        f.Bag.AddInventory(CollectableTypes.Wood, 7);
        f.Bag.AddInventory(CollectableTypes.Pearl, 3);
        f.Bag.AddInventory(CollectableTypes.SeaWeed, 3);
        WalkIntoShop(f);
        // an item landing while the panel is open is sold and counted too
        f.Bag.AddInventory(CollectableTypes.Wood, 1);
        Press(f, Named(f, "SellTab"));
        Press(f, Named(f, "SellAll"));
        // 100 at the start, 8 wood for 4, 3 pearls for 60 and 3 sea weed for 1.5 cut to 1. Had the
        // wood added with the panel open been missed, 7 wood would pay 3 and the sum would be one
        // lower.
        Assert.Equal(100 + 4 + 60 + 1, UiManager.TotalCoins);
        Assert.Equal(0, f.Bag.curStorage);
        Assert.Equal("+65", Shop.animMoney!.GetComponent<MoneyAnim>()!.moneyTxt!.text);
        Assert.Equal(8 + 3 + 3, Shop.shop!.childCount);
        Assert.False(Shop.shopUi!.activeSelf);
    }

    [Fact]
    public void Selling_an_empty_bag_still_closes_the_shop_and_shows_zero()
    {
        using var f = Scene();
        WalkIntoShop(f);
        Press(f, Named(f, "SellTab"));
        Press(f, Named(f, "SellAll"));
        // The starting 100 coins are untouched, yet the sale runs its normal ending: the panel
        // closes, the pop-up shows +0 and the joystick is given back.
        Assert.Equal(100, UiManager.TotalCoins);
        Assert.False(Shop.shopUi!.activeSelf);
        Assert.Equal("+0", Shop.animMoney!.GetComponent<MoneyAnim>()!.moneyTxt!.text);
        Assert.True(Stick.enabled);
    }

    [Fact]
    public void Leaving_closes_the_shop_and_every_visit_reopens_it_on_the_upgrade_tab()
    {
        using var f = Scene();
        WalkIntoShop(f);
        // The Sell tab is left open on purpose, so the next visit can show that the tab is chosen
        // anew and not remembered.
        Press(f, Named(f, "SellTab"));
        Assert.True(Shop.sellUi!.activeSelf);
        Teleport(f, 12f, 300f);
        f.headless.RunFrames(3);
        Assert.False(Shop.shopUi!.activeSelf);
        Assert.True(Stick.enabled);
        // The shop's own open flag has to drop along with the panel, or the next arrival could be
        // taken for a visit still going on.
        Assert.False(f.Scene.Find("Shop")!.GetComponent<ShopExchange>()!.openUi);
        WalkIntoShop(f);
        Assert.True(Shop.upgradeUi!.activeSelf);
        Assert.False(Shop.sellUi.activeSelf);
    }

    [Fact]
    public void Upgrades_change_life_speed_and_tool_speed_of_the_diver_and_grow_their_prices()
    {
        using var f = Scene();
        // Enough for the three purchases, which cost 60, 80 and 80 and leave 780.
        UiManager.TotalCoins = 1000;
        var diver = f.Bag.playerControler!;
        WalkIntoShop(f);
        Press(f, Buy(f, "Life"));
        Assert.Equal(120f, diver.life);
        Assert.Equal(72, f.Host.Save.GetInt("LifePrice", 0));   // 60 + 20 %
        // A purchase closes the panel with the diver still standing at the shop, so he goes away
        // for three frames and walks in again before the next one.
        Teleport(f, 12f, 300f); f.headless.RunFrames(3);
        WalkIntoShop(f);
        Press(f, Buy(f, "Speed"));
        Assert.Equal(5.5f, diver.walkSpeed);
        // The speed upgrade cost 80 and its price grows by 75 %, giving 140. Each row has its own
        // rate of growth.
        Assert.Equal(140, f.Host.Save.GetInt("SpeedPrice", 0));
        Teleport(f, 12f, 300f); f.headless.RunFrames(3);
        WalkIntoShop(f);
        Press(f, Buy(f, "Tools"));
        Assert.Equal(1.2f, f.Bag.toolSpeed);
        Assert.Equal(100, f.Host.Save.GetInt("ToolsPrice", 0)); // 80 + 25 %
        Assert.Equal(1000 - 60 - 80 - 80, UiManager.TotalCoins);
        // The labels must already show the state after the purchase: 5.5 now, and 6 after one more
        // step of 0.5.
        Assert.Equal("5.5", Shop.allUpgrades.First(u => u.name == "Speed").curAmountTxt!.text);
        Assert.Equal("6", Shop.allUpgrades.First(u => u.name == "Speed").nextAmountTxt!.text);
    }

    [Fact]
    public void After_a_reload_flags_prices_and_stats_are_back_and_the_first_open_task_is_current()
    {
        var save = SaveStore.InMemory();
        // The inner using disposes the first scene before the second is built, so only one scene
        // is alive at a time and only the store links them. The 2.5 s at the end pass the 2 s wait
        // after the purchase.
        using (var f = Scene(save))
        {
            for (int i = 0; i < 10; i++) f.Bag.AddInventory(CollectableTypes.Wood, 1);
            f.headless.RunSeconds(4.2f);
            WalkIntoShop(f);
            Press(f, Buy(f, "Bag"));
            f.headless.RunSeconds(2.5f);
        }
        using var g = Scene(save);
        Assert.Equal(60, g.Bag.storageCapacity);
        Assert.Equal(50, UiManager.TotalCoins);
        Assert.Equal(10, g.Bag.curWood);
        g.headless.RunSeconds(0.5f);
        var bagRow = Shop.allUpgrades.First(u => u.name == "Bag");
        // The row is rebuilt from the saved values: price 100, capacity 60 now and 70 next, which
        // is one step of 10 further.
        Assert.Equal(100, bagRow.price);
        Assert.Equal(60f, bagRow.curAmount);
        Assert.Equal(70f, bagRow.nextAmount);
        // tutoReach is an index from 0, so 3 is the fourth task, the first one whose flag is not
        // saved.
        Assert.Equal(3, Tuto.tutoReach);
        Assert.Equal("Collect sea weed 0/5", Tuto.tutoTxt!.text);
        Assert.True(Tuto.allTuto[0].done && Tuto.allTuto[1].done && Tuto.allTuto[2].done);

        // the hint in the shop is gone for good
        WalkIntoShop(g);
        Assert.False(Shop.animTuto!.activeSelf);
    }

    [Fact]
    public void A_game_stopped_before_the_first_upgrade_resumes_at_the_walk_to_the_shop()
    {
        var save = SaveStore.InMemory();
        save.SetInt("tutoDone0", 1);
        save.SetInt("tutoDone1", 1);
        using var f = Scene(save);
        // Two flags are set, yet the index is 1 and not 2. The third task is done inside the shop,
        // and after a load the diver stands outside, so the tutorial steps back to the walk.
        // Walking in then brings up the third task again.
        Assert.Equal(1, Tuto.tutoReach);
        Assert.Equal("Walk to the shop and sell your wood", Tuto.tutoTxt!.text);
        WalkIntoShop(f);
        Assert.Equal("Sell your wood, then buy an upgrade", Tuto.tutoTxt.text);
        f.headless.RunSeconds(4.2f);
        Press(f, Buy(f, "Bag"));
        f.headless.RunSeconds(2.2f);
        Assert.Equal(1, save.GetInt("tutoDone2", 0));
        Assert.Equal("Collect sea weed 0/5", Tuto.tutoTxt.text);
    }

    [Fact]
    public void The_blink_starts_after_seven_idle_seconds_and_the_hand_shows_with_the_first_two_only()
    {
        using var f = Scene();
        var hand = Tuto.animHand!;
        var blink = Tuto.animTuto!;
        // the diver stood still through the opening shot, so a blink may be playing: a step stops it and the idle
        // time starts again from the step
        Stick.directionTouch = Vector2.UnitY;
        f.headless.RunFrames(2);
        Stick.directionTouch = Vector2.Zero;
        f.headless.Frame();
        Assert.False(blink.isPlaying);
        Assert.False(hand.activeSelf);
        int shown = Tuto.handShow;
        // At most one blink may have come before this point. The next one is then the first or
        // second, which is why the hand is expected with it further down.
        Assert.InRange(shown, 0, 1);
        double still = f.Time.timeAsDouble;
        Assert.True(f.headless.RunUntil(() => blink.isPlaying, 7.5f));
        // The clock is read one frame after the stick was released, so the measured wait may come
        // out slightly under 7 s.
        Assert.InRange(f.Time.timeAsDouble - still, 6.95, 7.1);
        Assert.Equal(shown + 1, Tuto.handShow);
        Assert.True(hand.activeSelf);

        // again every seven still seconds, the hand with the first two only
        while (Tuto.handShow < 3)
        {
            // handShow goes up by one with each blink. From 1 the loop sees 2 with the hand and 3
            // without it. The 7.1 s limit leaves room for a single blink per pass.
            int n = Tuto.handShow;
            Assert.True(f.headless.RunUntil(() => Tuto.handShow > n, 7.1f));
            Assert.Equal(Tuto.handShow <= 2, hand.activeSelf);
        }
        Assert.False(hand.activeSelf);

        // moving stops the blink
        Assert.True(blink.isPlaying);
        // The blink must be playing when the stick moves, otherwise its stopping would prove
        // nothing.
        Stick.directionTouch = Vector2.UnitY;
        f.headless.RunFrames(2);
        Assert.False(blink.isPlaying);
    }

    [Fact]
    public void Tapping_the_task_text_replays_the_shot_but_not_on_the_first_task()
    {
        using var f = Scene();
        var panel = Tuto.tutoPanel!.GetComponent<UiRect>()!;
        f.headless.Tap(panel.ScreenRect().center);
        // cameraSet is true while a shot is running, so false here means that the tap on the first
        // task started none.
        Assert.False(Tuto.cameraSet);
        Assert.True(Tuto.mainCam!.sceneObject.activeSelf);

        for (int i = 0; i < 10; i++) f.Bag.AddInventory(CollectableTypes.Wood, 1);
        // The second task plays its own shot when it begins. That one has to end first, or the tap
        // could not be told apart from it.
        f.headless.RunSeconds(4.2f);
        var shot = Tuto.allTuto[1]._camera!.sceneObject;
        Assert.False(shot.activeSelf);
        f.headless.Tap(panel.ScreenRect().center);
        Assert.True(shot.activeSelf);
        Assert.False(Tuto.mainCam.sceneObject.activeSelf);
        // Unlike the shot that opens a task, a replay leaves the joystick enabled.
        Assert.True(Stick.enabled);
        f.headless.RunSeconds(4.1f);
        Assert.False(shot.activeSelf);
        Assert.True(Tuto.mainCam.sceneObject.activeSelf);
    }
}
