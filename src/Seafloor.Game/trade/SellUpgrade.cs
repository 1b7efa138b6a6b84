/*
 * Runs the shop, where the player sells carried goods and buys upgrades, and opens and closes the
 * bag panel. LoadAllData copies counts, prices and player stats from InventoryManager and stored
 * upgrade prices from the save into the row objects, and ShowAllData writes those rows to the
 * labels. Purchases and sales work from the row figures, so the order of reloading, paying and
 * changing the bag matters. Opening or closing a panel reloads the rows, and OnFrame keeps the
 * sell rows and the buy buttons current while the shop is open.
 */
using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;

namespace Seafloor.Game.Trade;

/// <summary>One row of the sell tab.</summary>
public sealed class ResourcesData
{
    public CollectableTypes collectable;
    public Text? amountTxt;
    public Text? sellPriceTxt;
    public Button? button;
    /// <summary>The sell button's face: the accent while the bag holds some of the kind, muted while it holds none.</summary>
    public Image? face;
    /// <summary>
    /// Count at the last copy from the bag. OnFrame compares it with the live count to find rows
    /// that need redrawing, and a sale uses it as the number of items to remove and to fly.
    /// </summary>
    public int amount;
    public int sellPrice;
}

/// <summary>One row of the upgrade tab.</summary>
public sealed class UpgradeData
{
    /// <summary>
    /// Does two jobs: it selects the bag stat in the switches of LoadAllData and UpgradeThing, and
    /// it goes into the save key of the price. Renaming a row therefore cuts it off from both its
    /// stat and its stored price.
    /// </summary>
    public string name = "";
    public int startPrice = 50;
    public int IncrPrice = 50;
    public IncrementType incType = IncrementType.Simple;
    public Text? curAmountTxt;
    public Text? nextAmountTxt;
    public Text? priceTxt;
    public float incAmount;
    public IncrementType incAmountType = IncrementType.Simple;
    public float curAmount;
    /// <summary>
    /// The value the next purchase writes into the bag; curAmount is the value the bag has now.
    /// </summary>
    public float nextAmount;
    public int price;
    /// <summary>The row's buy button: dimmed while the price cannot be paid, shaken when pressed anyway.</summary>
    public PriceButton? buy;

    // the store key of the price, kept so that showing the shop builds no string
    internal SaveKey priceKey;
    internal string PriceKey => priceKey.Of(name, "Price");
}

/// <summary>The shop panel (sell and upgrade tabs) and the bag panel; keeps only the upgrade prices.</summary>
public sealed class SellUpgrade : Component
{
    public ResourcesData[] allResources = Array.Empty<ResourcesData>();
    public UpgradeData[] allUpgrades = Array.Empty<UpgradeData>();
    public SceneObject? bagUi;
    public SceneObject? shopUi;
    public SceneObject? sellUi;
    public SceneObject? upgradeUi;
    public Image? sellBtnImage;
    public string sellBtnActive = "", sellBtnDeactive = "";
    public Image? upgradeBtnImage;
    public string upgradeBtnActive = "", upgradeBtnDeactive = "";
    /// <summary>The open tab's colour and the other's.</summary>
    public Color tabOpen = Color.White, tabIdle = Color.White;
    public Transform? player;
    public Transform? shop;
    public SceneObject? animMoney;
    public SceneObject? animTuto;

    protected override void OnStart()
    {
        // the panels hold current figures before the player first sees them
        Schedule(0.5f, LoadAllData);
    }

    /// <summary>
    /// Looked up at each use, because the bag registers itself on creation and clears the reference
    /// on removal. It can be null, so callers check it.
    /// </summary>
    private static InventoryManager? Bag => InventoryManager.instance;

    protected override void OnFrame()
    {
        if (shopUi == null || !shopUi.activeSelf) return;
        // items still landing and coins still coming in change what the open panel must say
        var bag = Bag;
        if (bag != null)
        {
            for (int i = 0; i < allResources.Length; i++)
            {
                var r = allResources[i];
                if (!Enum.IsDefined(r.collectable)) continue;
                int n = bag.CountOf(r.collectable);
                // A row is recalculated and redrawn only when its count has changed.
                if (n == r.amount) continue;
                r.amount = n;
                r.sellPrice = MathX.ToInt(bag.PriceOf(r.collectable) * n);
                ShowRow(r);
            }
        }
        // Runs on every frame the shop is open, even if no count changed, since the player's money
        // can change without the bag changing.
        ShowAffordable();
    }

    private static void ShowRow(ResourcesData r)
    {
        if (r.amountTxt != null) r.amountTxt.text = NumberText.Of(r.amountTxt.text, r.amount, CultureInfo.InvariantCulture);
        if (r.sellPriceTxt != null) r.sellPriceTxt.text = NumberText.Of(r.sellPriceTxt.text, r.sellPrice, CultureInfo.InvariantCulture);
        if (r.face != null) r.face.color = r.amount > 0 ? Ui.UiPalette.Accent : Ui.UiPalette.Muted;
    }

    private void ShowAffordable()
    {
        for (int i = 0; i < allUpgrades.Length; i++) allUpgrades[i].buy?.Show(allUpgrades[i].price);
    }

    /// <summary>
    /// Refills the rows from the bag and the save, then redraws them. It overwrites amount and
    /// sellPrice, so a sale must finish with those figures before anything calls this again.
    /// </summary>
    public void LoadAllData()
    {
        var bag = Bag;
        if (bag != null)
        {
            for (int i = 0; i < allResources.Length; i++)
            {
                var r = allResources[i];
                if (!Enum.IsDefined(r.collectable)) continue;
                r.amount = bag.CountOf(r.collectable);
                // For example, 3 items at a price of 2 give a row total of 6.
                r.sellPrice = MathX.ToInt(bag.PriceOf(r.collectable) * r.amount);
            }
        }
        var save = Host.Save;
        for (int i = 0; i < allUpgrades.Length; i++)
        {
            var u = allUpgrades[i];
            if (bag != null)
            {
                switch (u.name)
                {
                    // The current stat goes into nextAmount because SetupUpgradeAmount then shifts
                    // it into curAmount and works out the following step. With a capacity of 50,
                    // curAmount becomes 50 and nextAmount one step on from 50.
                    case "Bag": u.nextAmount = bag.storageCapacity; break;
                    case "Life": u.nextAmount = bag.life; break;
                    case "Speed": u.nextAmount = bag.speed; break;
                    case "Tools": u.nextAmount = bag.toolSpeed; break;
                }
            }
            SetupUpgradeAmount(i);
            // Until a first purchase has stored a price, the row's startPrice applies.
            u.price = save.GetInt(u.PriceKey, u.startPrice);
        }
        ShowAllData();
    }

    public void ShowAllData()
    {
        for (int i = 0; i < allResources.Length; i++)
        {
            ShowRow(allResources[i]);
        }
        for (int i = 0; i < allUpgrades.Length; i++)
        {
            var u = allUpgrades[i];
            if (u.curAmountTxt != null) u.curAmountTxt.text = NumberText.Of(u.curAmountTxt.text, u.curAmount, CultureInfo.InvariantCulture);
            if (u.nextAmountTxt != null) u.nextAmountTxt.text = NumberText.Of(u.nextAmountTxt.text, u.nextAmount, CultureInfo.InvariantCulture);
            if (u.priceTxt != null) u.priceTxt.text = NumberText.Of(u.priceTxt.text, u.price, CultureInfo.InvariantCulture);
        }
        ShowAffordable();
        Bag?.UpdateUi();
    }

    /// <summary>
    /// Applies an upgrade without taking money; ButtonUpgrade pays beforehand. The index must lie
    /// within allUpgrades, and the name decides which stat is written.
    /// </summary>
    public void UpgradeThing(int _no, string _name)
    {
        var bag = Bag;
        var u = allUpgrades[_no];
        if (bag != null)
        {
            switch (_name)
            {
                case "Bag": bag.storageCapacity = MathX.ToInt(u.nextAmount); break;
                case "Life": bag.life = u.nextAmount; break;
                case "Speed": bag.speed = u.nextAmount; break;
                case "Tools": bag.toolSpeed = u.nextAmount; break;
            }
        }
        // Must follow the write above: it moves nextAmount on by a step, so running it first would
        // give the player two steps for one payment.
        SetupUpgradeAmount(_no);
        SetupUpgradePrice(_no);
        // Passes the new stats to the player controller and saves them, so it has to come after
        // the bag has been changed.
        bag?.UpdatePlayerData();
        ShowAllData();
    }

    public void ButtonUpgrade(string _name)
    {
        for (int i = 0; i < allUpgrades.Length; i++)
        {
            var u = allUpgrades[i];
            if (u.name != _name) continue;
            // A refused payment leaves the stat and the price as they were, and the search goes on
            // to the next row.
            if (!Purchase.TryPay(u.price, u.buy)) continue;
            ButtonCloseShop();
            if (player != null) Purchase.PlayUpgradeBurst(player);
            UpgradeThing(i, _name);
            AudioManager.Instance?.PlayTrivialSounds(AudioManager.Instance.upgradeBtSource);
            ShowAllData();
            Bag?.tutorial?.TutoTaskComplete("shop2", true, 2, false);
            return;
        }
    }

    public void ButtonSellResources(Button button)
    {
        for (int i = 0; i < allResources.Length; i++)
        {
            var r = allResources[i];
            if (r.button != button || r.amount <= 0) continue;
            // Closing reloads the rows while the goods are still in the bag. The removal, payout,
            // flights and pop-up below then share the same figures from before the sale.
            ButtonCloseShop();
            Bag?.RemoveInventory(r.collectable, r.amount);
            Extensions.ScoreAdder(r.sellPrice);
            AudioManager.Instance?.OnButtonClick();
            for (int k = 0; k < r.amount; k++) CreateCollectableJump(r.collectable);
            ShowAllData();
            ShowMoney(r.sellPrice);
            return;
        }
    }

    public void ButtonSellAllResources()
    {
        // items may have landed since the shop opened: take the figures now, so the flights and the
        // pop-up show exactly what the bag pays out
        LoadAllData();
        int total = 0;
        for (int i = 0; i < allResources.Length; i++) total = unchecked(total + allResources[i].sellPrice);
        // The bag adds the money itself, so there is no separate ScoreAdder call here as there is
        // in the single-kind sale.
        Bag?.SellAllInventory();
        for (int i = 0; i < allResources.Length; i++)
        {
            var r = allResources[i];
            for (int k = 0; k < r.amount; k++) CreateCollectableJump(r.collectable);
        }
        // Comes after the flights because closing reloads the rows from the emptied bag, which
        // would set the amounts in that loop to 0.
        ButtonCloseShop();
        ShowMoney(total);
    }

    private void ShowMoney(int coins)
    {
        if (animMoney == null) return;
        // MoneyAnim writes its label and plays its animation on activation, so the pop-up is
        // switched off, given its amount and switched on again. One still showing from an earlier
        // sale would otherwise keep its old text.
        animMoney.SetActive(false);
        var m = animMoney.GetComponent<MoneyAnim>();
        if (m != null) m.money = coins;
        animMoney.SetActive(true);
    }

    public void CreateCollectableJump(CollectableTypes _types)
    {
        // Without both end points there is no flight; the sale itself does not depend on it.
        if (player == null || shop == null) return;
        CollectableSpawn.CreateCollectableJump(_types, player, transform, shop);
    }

    /// <summary>
    /// Steps on from the price in the row and saves the result, which LoadAllData reads back at the
    /// next reload.
    /// </summary>
    public void SetupUpgradePrice(int _no)
    {
        var u = allUpgrades[_no];
        u.price = GrowthRules.Step(u.price, u.IncrPrice, u.incType);
        Host.Save.SetInt(u.PriceKey, u.price);
    }

    public void SetupUpgradeAmount(int _no)
    {
        var u = allUpgrades[_no];
        u.curAmount = u.nextAmount;
        u.nextAmount = GrowthRules.Step(u.nextAmount, u.incAmount, u.incAmountType);
    }

    private static void FreezeJoystick()
    {
        var stick = UiManager.Instance?.dragController;
        if (stick == null) return;
        // Cleared before disabling, so the last drag direction does not remain set while a panel
        // is open.
        stick.directionTouch = System.Numerics.Vector2.Zero;
        stick.enabled = false;
    }

    private static void FreeJoystick()
    {
        var stick = UiManager.Instance?.dragController;
        if (stick != null) stick.enabled = true;
    }

    public void ButtonOpenShop()
    {
        LoadAllData();
        FreezeJoystick();
        UiManager.Instance?.shopUi?.SetActive(true);
        if (animTuto != null)
        {
            var tuto = Bag?.tutorial;
            // The hint shows until the "shop2" tutorial step is complete, and also when there is
            // no tutorial to ask.
            animTuto.SetActive(tuto == null || !tuto.CheckTutoIsComplete("shop2"));
        }
    }

    public void ButtonCloseShop()
    {
        FreeJoystick();
        // Resets the tabs, so the shop next opens on upgrades whichever tab was left open.
        ButtonOpenUpgrade();
        UiManager.Instance?.shopUi?.SetActive(false);
        LoadAllData();
        // Closes the bag panel too, so closing the shop leaves neither panel open.
        ButtonCloseBag();
    }

    public void ButtonOpenBag()
    {
        LoadAllData();
        FreezeJoystick();
        bagUi?.SetActive(true);
    }

    public void ButtonCloseBag()
    {
        FreeJoystick();
        bagUi?.SetActive(false);
        LoadAllData();
    }

    public void ButtonOpenSell()
    {
        Tab(upgradeBtnImage, upgradeBtnDeactive, tabIdle);
        Tab(sellBtnImage, sellBtnActive, tabOpen);
        sellUi?.SetActive(true);
        upgradeUi?.SetActive(false);
    }

    public void ButtonOpenUpgrade()
    {
        Tab(upgradeBtnImage, upgradeBtnActive, tabOpen);
        Tab(sellBtnImage, sellBtnDeactive, tabIdle);
        sellUi?.SetActive(false);
        upgradeUi?.SetActive(true);
    }

    private static void Tab(Image? tab, string sprite, Color color)
    {
        if (tab == null) return;
        tab.sprite = sprite;
        tab.color = color;
    }
}
