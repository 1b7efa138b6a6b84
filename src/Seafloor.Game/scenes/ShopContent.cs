/*
 * Builds the shop side of the game scene: the stall in the world, and a canvas holding the shop
 * panel, the bag panel and the money pop-up. Build puts one SellUpgrade on the UI manager's
 * object; the builder methods hang its handlers on the buttons and store in it the labels, rows
 * and panels they make. The order of the steps matters, as later ones read references that earlier
 * ones left in SellUpgrade. Three small components then run by themselves: TabHint picks the hand
 * to show, BagPanelView refreshes the bag's figures, and HideAfter ends the pop-up.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;
using static Seafloor.Game.Ui.UiKit;
using Seafloor.Game.Ui;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The shop stall with its trigger, the shop panel with its two tabs, the bag panel and the money pop-up.</summary>
public static class ShopContent
{
    public static readonly (float d, float b) ShopAt = (6f, 300f);

    /// <summary>
    /// One array drives the sell rows, the bag rows and the height of both panels, so a kind has
    /// the same index in each. It has to stay above SellAllY and PageHeight: static initializers
    /// run in textual order, and SellAllY reads its length.
    /// </summary>
    private static readonly CollectableTypes[] SellOrder = Kinds.Shown;

    // the sell page and the bag panel take a row per kind and grow with the kinds table (seven rows: a 620 × 540 shop,
    // narrow enough to keep twice its size on a screen 1280 wide)
    private const float ShopWidth = 620f, RowWidth = ShopWidth - 48f;
    /// <summary>
    /// Sell rows are 42 high, so a step of 46 leaves a gap of 4 between them. PageTop is the strip
    /// at the top of the panel that the tabs and the close button take.
    /// </summary>
    private const float SellTop = 34f, SellStep = 46f, PageTop = 86f;
    /// <summary>
    /// With seven kinds this is 34 + 7 × 46 + 16 = 372. The last row ends at 34 + 6 × 46 + 42 =
    /// 352, so "Sell all" stands 20 below it.
    /// </summary>
    private static readonly float SellAllY = SellTop + SellOrder.Length * SellStep + 16f;
    /// <summary>
    /// The 82 holds the "Sell all" button, 56 high, and 26 of space under it. Seven kinds give 372
    /// + 82 = 454, and with PageTop the panel is 540 high.
    /// </summary>
    private static readonly float PageHeight = SellAllY + 82f;
    /// <summary>
    /// SellAllX centres a button 200 wide: (620 - 200) / 2 = 210. BuyX puts a button 96 wide 10
    /// short of the row's right end: 572 - 96 - 10 = 466. ShopHint works out the hands' places from
    /// the same two numbers, so a button moved here takes its hand along.
    /// </summary>
    private const float SellAllX = (ShopWidth - 200f) / 2f, BuyX = RowWidth - 96f - 10f;
    private const float BagTop = 78f, BagStep = 52f;

    // name, label, start price, price step and rule, stat step and rule
    private static readonly (string name, string label, int start, int incPrice, IncrementType incType, float incAmount, IncrementType amountType)[] Rows =
    {
        ("Bag", "Bag capacity", 50, 50, IncrementType.Simple, 10f, IncrementType.Simple),
        ("Life", "Max life", 60, 20, IncrementType.Percent, 20f, IncrementType.Simple),
        ("Speed", "Walk speed", 80, 60, IncrementType.Simple, 0.5f, IncrementType.Simple),
        ("Tools", "Tool speed", 80, 25, IncrementType.Percent, 0.2f, IncrementType.Simple),
    };

    /// <summary>
    /// Needs a context whose level, player, UI manager, inventory and game manager are already
    /// filled in, so it runs after the code that creates them; PlayerContent.Build, for one, sets
    /// ctx.player.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var stall = Stall(scene, ctx.level.Name("Shop"), ctx.level.table.shopAt);
        // The component sits on the manager's object and not on a panel, so hiding the shop or the
        // bag does not switch it off with them.
        var sell = ctx.uiManager.sceneObject.AddComponent<SellUpgrade>();
        sell.player = ctx.player.transform;
        // Looked up by name among the stall's children, so the string must match the object that
        // Stall creates.
        sell.shop = stall.transform.Find("Counter");

        var canvasObj = scene.Create("ShopCanvas");
        // A low order keeps the shop under the shell's canvases, which are made with 20 and up, so
        // pause and settings open over it.
        canvasObj.AddComponent<Canvas>().sortOrder = 5;
        Rect(canvasObj, stretch: true);

        ShopPanel(scene, canvasObj, sell);
        BagPanel(ctx, canvasObj, sell);
        MoneyPopup(scene, canvasObj, sell, ctx.gameManager);
        // Has to follow ShopPanel, which is where sell.shopUi gets its value.
        ctx.uiManager.shopUi = sell.shopUi;
    }

    private static SceneObject Stall(Scene scene, string name, (float d, float b) at)
    {
        var o = scene.Create(name);
        o.transform.SetPositionAndRotation(WorldPlacement.Position(at.d, at.b), WorldPlacement.Rotation(at.d, at.b));
        o.AddComponent<MeshRenderer>().model = SiteModels.Stall;
        // The trigger and ShopExchange belong on the same object. The sphere is centred on the
        // stall's own origin, not on the counter, so the stall is in reach within 2.5 units on
        // every side.
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2.5f;
        o.AddComponent<ShopExchange>();

        // sold items fly onto the counter
        var counter = scene.Create("Counter", o.transform);
        // The position is local to the stall, so the counter keeps its place on it wherever the
        // level's table puts the stall and however it is turned.
        counter.transform.localPosition = new Vector3(0, 1.1f, -0.9f);

        var sign = scene.Create("Sign", o.transform);
        sign.transform.localPosition = new Vector3(0, 3.4f, 0.2f);
        var label = sign.AddComponent<TextLabel>();
        label.text = "SHOP";
        label.size = 0.9f;
        label.color = UiPalette.Accent;
        return o;
    }

    // ---------- shop panel ----------

    private static void ShopPanel(Scene scene, SceneObject canvas, SellUpgrade sell)
    {
        var panel = scene.Create("ShopPanel", canvas.transform);
        // The height comes from the kinds table through PageHeight, so a new kind makes the panel
        // 46 taller without a change here.
        Rect(panel, size: new Vector2(ShopWidth, PageTop + PageHeight));
        // the panel takes the touches, not the joystick under it
        ModalPanel(panel);
        sell.shopUi = panel;

        // Each tab is 200 wide; the second starts at 24 + 200 + 12 = 236, which leaves a gap of 12
        // between them.
        var sellTab = TabButton(scene, panel, "SellTab", "Sell", new Vector2(24, 18));
        var upTab = TabButton(scene, panel, "UpgradeTab", "Upgrade", new Vector2(236, 18));
        sell.sellBtnImage = sellTab.GetComponent<Image>();
        sell.upgradeBtnImage = upTab.GetComponent<Image>();
        // Open and idle tabs get the same sprite name, so of the values set here just the two
        // colours below tell them apart.
        sell.sellBtnActive = sell.upgradeBtnActive = "button";
        sell.sellBtnDeactive = sell.upgradeBtnDeactive = "button";
        sell.tabOpen = UiPalette.Accent;
        sell.tabIdle = UiPalette.TabIdle;
        sellTab.onClick.AddListener(sell.ButtonOpenSell);
        upTab.onClick.AddListener(sell.ButtonOpenUpgrade);

        var close = scene.Create("Close", panel.transform);
        Rect(close, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), offset: new Vector2(-18, 18), size: new Vector2(52, 52));
        close.AddComponent<Image>().sprite = "close";
        close.AddComponent<Button>().onClick.AddListener(sell.ButtonCloseShop);

        // Both pages must be stored before ShopHint runs, because it copies sellUi and upgradeUi
        // into the TabHint.
        sell.sellUi = SellPage(scene, panel, sell);
        sell.upgradeUi = UpgradePage(scene, panel, sell);
        ShopHint(scene, panel, sell);
        // the first visit shows what there is to sell; after a sale or a purchase the shop reopens on Upgrade
        sell.ButtonOpenSell();
        panel.SetActive(false);
    }

    /// <summary>
    /// Makes the look alone and returns the button without a listener; ShopPanel adds the click and
    /// passes the button's image on to sell.
    /// </summary>
    private static Button TabButton(Scene scene, SceneObject parent, string name, string text, Vector2 at)
    {
        var o = scene.Create(name, parent.transform);
        Rect(o, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: at, size: new Vector2(200, 54));
        var img = o.AddComponent<Image>();
        img.cornerRadius = 14f;
        img.color = UiPalette.Accent;
        var b = o.AddComponent<Button>();
        Label(scene, o, "Label", text, 28, Vector2.Zero, new Vector2(200, 54), TextAnchor.MiddleCenter, true);
        return b;
    }

    /// <summary>
    /// Both pages get the same place and size, so they cover each other and one at a time is meant
    /// to be active. The height follows the sell rows, while the four upgrade rows need 16 + 3 × 96
    /// + 84 = 388: six kinds give 408, which is enough, but five would give 362.
    /// </summary>
    private static SceneObject Page(Scene scene, SceneObject panel, string name)
    {
        var page = scene.Create(name, panel.transform);
        Rect(page, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(0, PageTop), size: new Vector2(ShopWidth, PageHeight));
        return page;
    }

    private static SceneObject SellPage(Scene scene, SceneObject panel, SellUpgrade sell)
    {
        var page = Page(scene, panel, "SellPage");
        var dim = UiPalette.TextDim;
        // The headings are placed on the page and the cells in a row that starts at x 24, so a
        // heading's x is the cell's plus 24: "Item" at 80 is over the name at 56, "Count" at 248
        // over the amount at 224. Move both together.
        Label(scene, page, "HeadItem", "Item", 20, new Vector2(80, 4), new Vector2(160, 26), TextAnchor.MiddleLeft, false).color = dim;
        Label(scene, page, "HeadCount", "Count", 20, new Vector2(248, 4), new Vector2(96, 26), TextAnchor.MiddleCenter, false).color = dim;
        Label(scene, page, "HeadPrice", "Coins", 20, new Vector2(350, 4), new Vector2(110, 26), TextAnchor.MiddleCenter, false).color = dim;

        var rows = new ResourcesData[SellOrder.Length];
        for (int i = 0; i < SellOrder.Length; i++)
        {
            var kind = SellOrder[i];
            float y = SellTop + i * SellStep;
            var row = scene.Create("Sell_" + kind, page.transform);
            Rect(row, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(24, y), size: new Vector2(RowWidth, 42));
            var stripe = row.AddComponent<Image>();
            // Even rows get the stronger stripe and odd ones the fainter, so neighbouring rows
            // stay apart to the eye.
            stripe.color = i % 2 == 0 ? UiPalette.RowStripe : UiPalette.RowStripeFaint;
            stripe.raycastTarget = false;
            stripe.cornerRadius = 8f;
            var icon = scene.Create("Icon", row.transform);
            Rect(icon, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(14, 4), size: new Vector2(34, 34));
            Icon(icon, Kinds.Of(kind).Icon, Kinds.Of(kind).color);
            Label(scene, row, "Name", Kinds.Of(kind).display, 24, new Vector2(56, 0), new Vector2(166, 42), TextAnchor.MiddleLeft, false);
            var amount = Label(scene, row, "Amount", "0", 26, new Vector2(224, 0), new Vector2(96, 42), TextAnchor.MiddleCenter, true);
            var coin = scene.Create("Coin", row.transform);
            Rect(coin, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(334, 9), size: new Vector2(24, 24));
            Icon(coin, "coin", Color.White);
            var price = Label(scene, row, "Price", "0", 26, new Vector2(362, 0), new Vector2(74, 42), TextAnchor.MiddleLeft, true);
            var btn = SmallButton(scene, row, "SellButton", "Sell", new Vector2(RowWidth - 124 - 12, 3), new Vector2(124, 36));
            // The zeros in the labels are starting text; the row hands both labels to sell, which
            // holds them from then on. The button is stored too, because the click passes the
            // button itself and not an index or a kind.
            rows[i] = new ResourcesData { collectable = kind, amountTxt = amount, sellPriceTxt = price, button = btn, face = btn.GetComponent<Image>() };
            // btn is declared inside the loop, so each listener captures the button of its own
            // row.
            btn.onClick.AddListener(() => sell.ButtonSellResources(btn));
        }
        sell.allResources = rows;

        var all = SmallButton(scene, page, "SellAll", "Sell all", new Vector2(SellAllX, SellAllY), new Vector2(200, 56));
        all.onClick.AddListener(sell.ButtonSellAllResources);
        return page;
    }

    private static SceneObject UpgradePage(Scene scene, SceneObject panel, SellUpgrade sell)
    {
        var page = Page(scene, panel, "UpgradePage");
        var rows = new UpgradeData[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            // Rows are 84 high at a step of 96, a gap of 12. ShopHint repeats the 16 of the first
            // row's top in its own sum, so the two change together.
            float y = 16 + i * 96;
            var row = scene.Create("Upgrade_" + r.name, page.transform);
            Rect(row, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(24, y), size: new Vector2(RowWidth, 84));
            var stripe = row.AddComponent<Image>();
            stripe.color = UiPalette.RowStripe;
            stripe.raycastTarget = false;
            stripe.cornerRadius = 10f;
            Label(scene, row, "Name", r.label, 28, new Vector2(18, 0), new Vector2(190, 84), TextAnchor.MiddleLeft, true);
            var cur = Label(scene, row, "Current", "0", 28, new Vector2(204, 0), new Vector2(64, 84), TextAnchor.MiddleRight, false);
            Label(scene, row, "To", ">", 28, new Vector2(270, 0), new Vector2(24, 84), TextAnchor.MiddleCenter, false).color = UiPalette.Accent;
            var next = Label(scene, row, "Next", "0", 28, new Vector2(298, 0), new Vector2(64, 84), TextAnchor.MiddleLeft, true);
            next.color = UiPalette.Better;
            var coin = scene.Create("Coin", row.transform);
            Rect(coin, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(368, 29), size: new Vector2(26, 26));
            Icon(coin, "coin", Color.White);
            var price = Label(scene, row, "Price", "0", 28, new Vector2(398, 0), new Vector2(66, 84), TextAnchor.MiddleLeft, true);
            var btn = SmallButton(scene, row, "BuyButton", "Buy", new Vector2(BuyX, 16), new Vector2(96, 52));
            string name = r.name;
            // The click names its upgrade by this string, and the UpgradeData below carries the
            // same one from Rows, so the two cannot drift apart.
            btn.onClick.AddListener(() => sell.ButtonUpgrade(name));
            // Comes after the price label is made and coloured, because PriceLook reads the
            // label's colour at that moment.
            var buy = PriceLook(btn, price);
            rows[i] = new UpgradeData
            {
                name = r.name, startPrice = r.start, IncrPrice = r.incPrice, incType = r.incType,
                incAmount = r.incAmount, incAmountType = r.amountType,
                curAmountTxt = cur, nextAmountTxt = next, priceTxt = price, buy = buy,
            };
        }
        sell.allUpgrades = rows;

        return page;
    }

    /// <summary>Until the first upgrade is bought, a hand points at "Sell all" on the sell tab and at the first Buy on the upgrade tab.</summary>
    private static void ShopHint(Scene scene, SceneObject panel, SellUpgrade sell)
    {
        var hint = scene.Create("ShopHint", panel.transform);
        // Stretched over the whole panel, so the hands' places count from the panel's top left
        // corner.
        Rect(hint, stretch: true);
        var tabs = hint.AddComponent<TabHint>();
        // panel units: the pages start PageTop below the panel's top
        tabs.sellHand = Hand(scene, hint, "SellHint", new Vector2(SellAllX + 200 + 36, PageTop + SellAllY));
        // Horizontally this is the button's middle: 24 for the row, 466 for BuyX and half of 96
        // make 538. Vertically it is 86 + 16 + 56 = 158, while the button spans 118 to 170, so the
        // hand covers its lowest 12 units.
        tabs.buyHand = Hand(scene, hint, "BuyHint", new Vector2(24 + BuyX + 48, PageTop + 16 + 56));
        tabs.sellPage = sell.sellUi;
        tabs.buyPage = sell.upgradeUi;
        // TabHint does its work only while this object is active, so the hint starts hidden and is
        // switched through sell.animTuto.
        sell.animTuto = hint;
        hint.SetActive(false);
    }

    private static SceneObject Hand(Scene scene, SceneObject parent, string name, Vector2 at)
    {
        // The pivot is the middle of the top edge, so "at" is where the top of the hand goes and
        // the picture hangs below it.
        var hand = scene.Create(name, parent.transform);
        Rect(hand, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0f), offset: at, size: new Vector2(56, 56));
        Icon(hand, "hand", Color.White);
        var bump = hand.AddComponent<LegacyAnimation>();
        bump.clip = new AnimationClip("point", 0.8f, true);
        bump.strength = 0.18f;
        bump.playOnStart = true;
        return hand;
    }

    // ---------- bag panel ----------

    private static void BagPanel(GameSceneContext ctx, SceneObject canvas, SellUpgrade sell)
    {
        var scene = ctx.scene;
        var panel = scene.Create("BagPanel", canvas.transform);
        // Seven kinds give 78 + 7 × 52 + 28 = 470. Rows are 46 high, so the last ends at 436 and
        // leaves 34 under it.
        Rect(panel, size: new Vector2(420, BagTop + SellOrder.Length * BagStep + 28f));
        ModalPanel(panel);
        Label(scene, panel, "Title", "Bag", 32, new Vector2(28, 16), new Vector2(200, 50), TextAnchor.MiddleLeft, true);
        var view = panel.AddComponent<BagPanelView>();
        view.total = Label(scene, panel, "Total", "0/50", 28, new Vector2(200, 16), new Vector2(130, 50), TextAnchor.MiddleRight, true);
        view.counts = new Text[SellOrder.Length];
        // counts and kinds are read by the same index in BagPanelView, so both are filled in the
        // order of SellOrder.
        view.kinds = SellOrder;
        for (int i = 0; i < SellOrder.Length; i++)
        {
            var kind = SellOrder[i];
            var row = scene.Create("Bag_" + kind, panel.transform);
            Rect(row, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(24, BagTop + i * BagStep), size: new Vector2(372, 46));
            var icon = scene.Create("Icon", row.transform);
            Rect(icon, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(8, 6), size: new Vector2(34, 34));
            Icon(icon, Kinds.Of(kind).Icon, Kinds.Of(kind).color);
            Label(scene, row, "Name", Kinds.Of(kind).display, 24, new Vector2(56, 0), new Vector2(200, 46), TextAnchor.MiddleLeft, false);
            view.counts[i] = Label(scene, row, "Count", "0", 26, new Vector2(250, 0), new Vector2(110, 46), TextAnchor.MiddleRight, true);
        }
        var close = scene.Create("Close", panel.transform);
        Rect(close, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), offset: new Vector2(-14, 14), size: new Vector2(48, 48));
        close.AddComponent<Image>().sprite = "close";
        close.AddComponent<Button>().onClick.AddListener(sell.ButtonCloseBag);
        sell.bagUi = panel;
        ctx.uiManager.panels.Add(panel);
        panel.SetActive(false);

        // the bag total in the play screen's column opens it
        var bagBadge = ctx.inventory.bagTxt?.transform.parent?.sceneObject;
        // The button goes on the parent of the bag's text. Without that text or a parent the chain
        // yields null and no button is added, and the rest of the shop still gets built.
        bagBadge?.AddComponent<Button>().onClick.AddListener(sell.ButtonOpenBag);
    }

    // ---------- money pop-up ----------

    private static void MoneyPopup(Scene scene, SceneObject canvas, SellUpgrade sell, GameManager gm)
    {
        // Built outside the scene and added last, already hidden and with its time set, so it does
        // not flash up when the scene starts and HideAfter counts with 1.6 and not its default.
        var o = BuildMoneyPopup("MoneyPopup");
        o.AddComponent<HideAfter>().seconds = 1.6f;
        o.SetActive(false);
        scene.Add(o, canvas.transform);
        sell.animMoney = o;
        // the money machine's collection spot spawns its own pop-ups of the same look
        gm.MoneyAnim = MoneyAnims;
    }

    // made once, so its parked pop-ups outlive a won level's reload
    private static readonly Template MoneyAnims = CoreContent.KeptAcrossLoads(new Template("MoneyAnim", static () =>
    {
        // The factory is static and captures nothing, so the kept template holds on to no scene or
        // context of the Build that first used it.
        var p = BuildMoneyPopup("MoneyAnim");
        // spawned hidden, so the amount is set before it shows
        p.SetActive(false);
        return p;
    }));

    /// <summary>A coin and "+N" that pop in over the play screen, between the diver and the task panel, clear of both.</summary>
    private static SceneObject BuildMoneyPopup(string name)
    {
        // Objects are made with new and not through a scene, which lets the same look serve both
        // the pop-up of this scene and the template that outlives it.
        var o = new SceneObject(name);
        Rect(o, anchor: new Vector2(0.5f, 0.5f), offset: new Vector2(0, -95), size: new Vector2(220, 56));
        var coin = new SceneObject("Coin");
        coin.transform.SetParent(o.transform, false);
        Rect(coin, anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0f, 0.5f), offset: new Vector2(4, 0), size: new Vector2(44, 44));
        Icon(coin, "coin", Color.White);
        var label = new SceneObject("Amount");
        label.transform.SetParent(o.transform, false);
        Rect(label, anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0f, 0.5f), offset: new Vector2(56, 0), size: new Vector2(164, 56));
        var t = label.AddComponent<Text>();
        // the size of the other large figures of the play screen, grown with the UI size like them
        t.fontSize = 40;
        t.bold = true;
        t.alignment = TextAnchor.MiddleLeft;
        t.color = UiPalette.Accent;
        var pop = o.AddComponent<LegacyAnimation>();
        pop.effect = LegacyEffect.PopIn;
        pop.clip = new AnimationClip("popin", 0.4f, false);
        // MoneyAnim gets the label directly, so whoever shows the pop-up can set the amount
        // without searching its children.
        o.AddComponent<MoneyAnim>().moneyTxt = t;
        return o;
    }

    // ---------- helpers ----------

    private static Text Label(Scene scene, SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, TextAnchor align, bool bold)
    {
        // Inside this class the name Label means this method: a member hides the one that the
        // static import of UiKit would bring in, so UiKit's own needs its prefix here. "at" counts
        // from the parent's top left corner.
        var o = scene.Create(name, parent.transform);
        Rect(o, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: at, size: box);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    /// <summary>A buy button that shows, dimmed, when its price cannot be paid.</summary>
    internal static PriceButton PriceLook(Button btn, Text price)
    {
        // The paid-for colour of the price is taken from the label as it is now; a colour given to
        // the label later would not reach priceAffordable.
        var look = btn.sceneObject.AddComponent<PriceButton>();
        look.face = btn.GetComponent<Image>();
        look.priceTxt = price;
        look.affordable = UiPalette.Accent;
        look.unaffordable = UiPalette.Muted;
        look.priceAffordable = price.color;
        return look;
    }

    private static Button SmallButton(Scene scene, SceneObject parent, string name, string text, Vector2 at, Vector2 size)
    {
        // The caption's box is the size of the whole button, so centring it centres the text on
        // the face. The caller adds the listener.
        var o = scene.Create(name, parent.transform);
        Rect(o, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: at, size: size);
        var img = o.AddComponent<Image>();
        img.sprite = "button";
        img.color = UiPalette.Accent;
        var b = o.AddComponent<Button>();
        Label(scene, o, "Label", text, 24, Vector2.Zero, size, TextAnchor.MiddleCenter, true).color = UiPalette.ButtonText;
        return b;
    }
}

/// <summary>Shows the hand of the tab that is open.</summary>
public sealed class TabHint : Component
{
    public SceneObject? sellHand, buyHand, sellPage, buyPage;

    /// <summary>
    /// Sets the hands at once on showing, so the first picture does not carry the hand of a tab
    /// that was open earlier.
    /// </summary>
    protected override void OnEnable() => OnFrame();

    protected override void OnFrame()
    {
        Mirror(sellHand, sellPage);
        Mirror(buyHand, buyPage);
    }

    /// <summary>
    /// Copies the page's own active flag to its hand. A missing hand is skipped and a missing page
    /// counts as closed. The flag is compared first, so SetActive is called on a change of tab and
    /// not every frame.
    /// </summary>
    private static void Mirror(SceneObject? hand, SceneObject? page)
    {
        if (hand == null) return;
        bool on = page != null && page.activeSelf;
        if (hand.activeSelf != on) hand.SetActive(on);
    }
}

/// <summary>The bag panel's figures of now: taken when it opens and again whenever the bag changes while it is open.</summary>
public sealed class BagPanelView : Component
{
    public Text? total;
    /// <summary>
    /// Empty arrays let OnFrame run before the builder has filled them: the loop then has nothing
    /// to do.
    /// </summary>
    public Text[] counts = Array.Empty<Text>();
    public CollectableTypes[] kinds = Array.Empty<CollectableTypes>();

    /// <summary>
    /// The figures last written to the total; -1 means that nothing has been written since the
    /// panel opened.
    /// </summary>
    private int _shownStorage = -1, _shownCapacity = -1;

    protected override void OnEnable()
    {
        // Forgetting the shown figures makes the OnFrame call below write the total afresh, so the
        // panel opens with current numbers.
        _shownStorage = _shownCapacity = -1;
        OnFrame();
    }

    protected override void OnFrame()
    {
        var bag = InventoryManager.instance;
        if (bag == null) return;
        // Either figure may change alone: a bag at 12 of 50 that grows to 60 still holds 12, yet
        // its text must change. When both are as shown, the text is not built again.
        if (total != null && (bag.curStorage != _shownStorage || bag.storageCapacity != _shownCapacity))
        {
            _shownStorage = bag.curStorage;
            _shownCapacity = bag.storageCapacity;
            total.text = bag.StorageText;
        }
        // Stops at the shorter of the two arrays, so a length that differs leaves rows untouched
        // instead of running past the end.
        for (int i = 0; i < counts.Length && i < kinds.Length; i++) counts[i].text = NumberText.Of(counts[i].text, bag.CountOf(kinds[i]));
    }
}

/// <summary>Hides its object a while after each showing (the money pop-up).</summary>
public sealed class HideAfter : Component
{
    /// <summary>
    /// Read when the object is enabled, so a new value counts from the next showing; one already
    /// running keeps its end time.
    /// </summary>
    public float seconds = 1.5f;

    // a time checked every frame rather than a scheduled call: showing the pop-up again allocates nothing
    private double _hideAt = double.PositiveInfinity;

    // a pop-up shown again before it hid starts its time afresh
    protected override void OnEnable() => _hideAt = Time.timeAsDouble + seconds;

    /// <summary>
    /// No finite time reaches infinity, so the check in OnFrame cannot hide the object again until
    /// OnEnable has set a new end.
    /// </summary>
    protected override void OnDisable() => _hideAt = double.PositiveInfinity;

    protected override void OnFrame()
    {
        // Hides on the first frame at or past the end: shown at 10.0 with 1.6 seconds, it goes at
        // 11.6 or just after. Deactivating the object also leads to OnDisable, which clears the
        // time.
        if (Time.timeAsDouble >= _hideAt) sceneObject.SetActive(false);
    }
}
