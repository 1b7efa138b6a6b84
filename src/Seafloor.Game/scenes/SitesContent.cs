using System.Globalization;
using System.Linq;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.View;
using Seafloor.Game.Ui;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>Production sites, pearl shells, tall rocks, the machine panel, the zoom button and the camera's view helpers.</summary>
public static class SitesContent
{
    /// <summary>How a producing site is built: a machine that is opened with what it makes (the stone and diamond
    /// machines), or a farm that is opened with one kind and then makes another (the fish farm).</summary>
    public enum SiteForm { Machine, Farm }

    /// <summary>The production sites' numbers: its name in the save and the one the player reads, where, what unlocks
    /// it and how many, what it makes, its storage and its speed, its upgrade's prices, how it is built, and the
    /// tutorial tasks its unlock and a hand-out report (none when null).</summary>
    public sealed record Producer(string name, string title, (float d, float b) at, CollectableTypes unlockKind, int unlockAmount,
        CollectableTypes makes, int startStorage, int incStorage, float generateSpeed, int startPrice = 50, int incPrice = 50,
        SiteForm form = SiteForm.Machine, string? unlockTask = null, string? collectTask = null);

    public static readonly Producer StoneMachine = new("StoneMachine", "Stone machine", (8, 230), CollectableTypes.Stone, 20, CollectableTypes.Stone, 10, 5, 10f,
        unlockTask: "machine1", collectTask: "machine2");
    public static readonly Producer DiamondMachine = new("DiamondMachine", "Diamond machine", (53, 98), CollectableTypes.Diamond, 10, CollectableTypes.Diamond, 5, 5, 20f,
        unlockTask: "diamachine1");
    public static readonly Producer FishFarmSite = new("FishFarm", "Fish farm", (47, 82), CollectableTypes.SeaWeed, 15, CollectableTypes.Fish, 6, 2, 30f,
        form: SiteForm.Farm, unlockTask: "fishmachine1");

    /// <summary>The money machine's numbers: where it and its unlock pad stand, what unlocks it, what it asks for each round,
    /// its bundle slots and where its coins are collected.</summary>
    public sealed record MoneySite(string name, string unlockName, (float d, float b) at, (CollectableTypes kind, int count)[] unlock,
        (CollectableTypes kind, int count)[] needs, int bundleSlots, (float d, float b) collectAt,
        int bundle = 0, string task = "moneymachine1", string hint = "moneymachine", string collectTask = "moneymachinehint",
        bool press = false);

    public static readonly MoneySite MoneyMachineSite = new("MoneyMachine", "MoneyUnlock", (11, 255),
        new[] { (CollectableTypes.Stone, 10), (CollectableTypes.Wood, 20) },
        new[] { (CollectableTypes.Stone, 3), (CollectableTypes.Wood, 2) }, 12, (12.5f, 270));

    /// <summary>A pearl shell's numbers: where, the seconds beside it that give the pearl and the seconds until it opens again.</summary>
    public sealed record ShellSite(string name, (float d, float b) at, float collectSeconds = 2f, float reopenSeconds = 80f);

    public static readonly ShellSite[] Shells =
    {
        new("Shell1", (12, 320)), new("Shell2", (14, 80)), new("Shell3", (18, 200)), new("Shell4", (22, 10)),
    };
    /// <summary>Tall rocks near the shop and the stone machine, so the camera sometimes looks through them.</summary>
    // near the stone machine and the shop, but off every walk between the start, the sites and the helper's loop
    public static readonly (float d, float b)[] TallRocks = { (12.5f, 216), (15.5f, 228), (10f, 348), (11f, 325) };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var root = scene.Create("Sites");

        var level = ctx.level;
        var table = level.table;
        CarvingMachine? stone = null;
        foreach (var row in table.machines)
        {
            var r = FloorContent.ForLevel(row, level);
            if (r.form == SiteForm.Farm) Farm(scene, root.transform, r);
            else
            {
                var cm = Carving(scene, root.transform, r);
                if (stone == null || r.makes == CollectableTypes.Stone && stone.thing != CollectableTypes.Stone) stone = cm;
            }
        }
        foreach (var m in table.money) Money(ctx, root.transform, FloorContent.ForLevel(m, level, ctx.gameManager.moneyMachineReward));
        for (int i = 0; i < table.shells.Length; i++) Shell(ctx, root.transform, FloorContent.ForLevel(table.shells[i], level));
        for (int i = 0; i < table.tallRocks.Length; i++) TallRock(scene, root.transform, "TallRock" + (i + 1), table.tallRocks[i], i);

        if (stone != null) MachinePanel(ctx, stone);
        View(ctx);
    }

    /// <summary>
    /// Moves the whole object to the trigger layer, since a layer belongs to the object and not to
    /// one collider. Anything that must block the way therefore needs an object of its own, as
    /// Solid makes.
    /// </summary>
    private static SphereCollider Trigger(SceneObject o, float radius)
    {
        var t = o.AddComponent<SphereCollider>();
        t.isTrigger = true;
        t.radius = radius;
        t.center = V(0, 0.9f, 0);
        o.layer = GameLayers.Trigger;
        return t;
    }

    /// <summary>
    /// A child keeps the blocking box off the owner's trigger layer. The box is raised by half its
    /// height so that it stands on the owner's origin: at a height of 1.6 the centre is at 0.8 and
    /// the box reaches from 0 to 1.6.
    /// </summary>
    private static void Solid(Scene scene, SceneObject owner, Vector3 size)
    {
        var s = scene.Create("Solid", owner.transform);
        var box = s.AddComponent<BoxCollider>();
        box.size = size;
        box.center = V(0, size.Y * 0.5f, 0);
    }

    private static TextLabel Label(Scene scene, Transform parent, string name, Vector3 local, float size, Color color) =>
        WorldPlacement.Label(scene, parent, name, local, size, color, faceCamera: true);

    private static SceneObject Glow(Scene scene, Transform parent, string name, Color color, bool loop)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = V(0, 1.2f, 0);
        (loop ? Effects.SiteGlow : Effects.SiteSparkle).AddTo(o, color);
        return o;
    }

    // ---------- machines ----------

    /// <summary>A world button on the button layer, raised above the diver's head so it is never walked into.</summary>
    /// <summary>Where a site's upgrade button lies: on the sand at its left side, a little behind its middle, off the walk in
    /// from the start (which comes at its front); its price stands just over it.</summary>
    private static readonly Vector3 PinAt = new(-2.7f, 0f, -0.5f);
    private static readonly Vector3 PriceOverPin = new(0f, 1.5f, 0f);

    private static MachinUpgradeButton UpgradeButton(Scene scene, Transform parent, string name, Vector3 local) =>
        WorldPlacement.UpgradePin(scene, parent, name, local, SiteModels.UpgradeButton(name));

    private static void SetNumbers(ProducingSite site, Producer row)
    {
        site.title = row.title;
        site.unlockTask = row.unlockTask;
        site.collectTask = row.collectTask;
        site.thing = row.makes;
        site.unlockAmount = row.unlockAmount;
        site.startStorage = row.startStorage;
        site.incStorage = row.incStorage;
        site.incrementType = IncrementType.Simple;
        site.startPrice = row.startPrice;
        site.IncrPrice = row.incPrice;
        site.incType = IncrementType.Simple;
        site.generateSpeed = row.generateSpeed;
    }

    /// <summary>The count over the site, its price badge beside the upgrade button, and the glow shown once unlocked.</summary>
    private static void Signs(Scene scene, SceneObject o, ProducingSite site, float countHeight, Vector3 badgeAt, Color glow, string countIcon)
    {
        site.partUnlock = Glow(scene, o.transform, "PartUnlock", glow, true);
        site.partUnlock.SetActive(false);
        site.uiText = Label(scene, o.transform, "Count", V(0, countHeight, 0), 0.9f, Color.White);
        site.uiText.icon = countIcon;
        var badge = scene.Create("PriceBadge", o.transform);
        badge.transform.localPosition = badgeAt;
        site.uiPriceText = Label(scene, badge.transform, "Price", Vector3.Zero, 0.6f, Look.PriceGold);
        site.uiPriceText.icon = "coin";
    }

    private static CarvingMachine Carving(Scene scene, Transform parent, Producer row)
    {
        string name = row.name;
        var kind = row.makes;
        var o = WorldPlacement.Place(scene, parent, name, row.at);
        Trigger(o, 2.8f);
        Solid(scene, o, V(2.2f, 1.6f, 2f));
        var cm = o.AddComponent<CarvingMachine>();
        SetNumbers(cm, row);

        var body = scene.Create("Machine", o.transform);
        body.AddComponent<MeshRenderer>().model = SiteModels.Machine(name + "Model", kind);
        var anim = body.AddComponent<AnimationController>();
        anim.AddState(0, new AnimationClip("turn", 1f));
        cm.anim = anim;
        var button = UpgradeButton(scene, o.transform, name + "Upgrade", PinAt);
        button.machine = cm;

        var locked = scene.Create("LockedPad", o.transform);
        locked.AddComponent<MeshRenderer>().model = SiteModels.LockedPad(name + "Pad", kind);

        cm.lockedObjs = new[] { body, button.sceneObject };
        cm.unLockedObjs = new[] { locked };
        Signs(scene, o, cm, 3.3f, PinAt + PriceOverPin, Look.ColorOf(kind), Kinds.Of(kind).Icon);
        return cm;
    }

    /// <summary>A farm: its tank shows what it has made, as that kind's pieces.</summary>
    private static void Farm(Scene scene, Transform parent, Producer row)
    {
        var o = WorldPlacement.Place(scene, parent, row.name, row.at);
        Trigger(o, 2.8f);
        Solid(scene, o, V(2.6f, 1f, 2.6f));
        var fm = o.AddComponent<FishingMachine>();
        fm.unlockThing = row.unlockKind;
        SetNumbers(fm, row);
        fm.fishSprite = Kinds.Of(row.makes).Icon;
        fm.weedSprite = Kinds.Of(row.unlockKind).Icon;

        var tank = scene.Create("Tank", o.transform);
        tank.AddComponent<MeshRenderer>().model = SiteModels.FishTank(row.name, row.makes);
        var tankAnim = tank.AddComponent<AnimationController>();
        tankAnim.AddState(0, new AnimationClip("turn", 1f));
        fm.anim = tankAnim;
        var fishModel = Look.PieceModel(row.makes, 0);
        var fish = new SceneObject[8];
        for (int i = 0; i < fish.Length; i++)
        {
            var f = scene.Create("Fish" + i, tank.transform);
            float a = i * 45f * MathX.Deg2Rad;
            f.transform.localPosition = V(0.8f * MathF.Sin(a), 0.7f + 0.12f * (i % 3), 0.8f * MathF.Cos(a));
            f.transform.localRotation = MathX.Euler(0, i * 45f + 90f, 0);
            f.transform.localScale = V(1.6f, 1.6f, 1.6f);
            f.AddComponent<MeshRenderer>().model = fishModel;
            f.SetActive(false);
            fish[i] = f;
        }
        fm.fishCollected = fish;
        var button = UpgradeButton(scene, o.transform, row.name + "Upgrade", PinAt + V(-0.2f, 0, 0));
        button.machine = fm;
        var locked = scene.Create("LockedPad", o.transform);
        locked.AddComponent<MeshRenderer>().model = SiteModels.LockedPad(row.name + "Pad", row.unlockKind);
        fm.lockedObjs = new[] { tank, button.sceneObject };
        fm.unLockedObjs = new[] { locked };
        Signs(scene, o, fm, 3.1f, PinAt + V(-0.2f, 0, 0) + PriceOverPin, Look.ColorOf(row.makes), Kinds.Of(row.makes).Icon);
        // the kind it asks for, as a small sign over the count
        var sign = scene.Create("KindSign", o.transform);
        sign.transform.localPosition = V(0, 4f, 0);
        fm.thingImg = sign.AddComponent<Image>();
    }

    // ---------- money machine ----------

    private static void Money(GameSceneContext ctx, Transform parent, MoneySite site)
    {
        var scene = ctx.scene;
        var machineObj = WorldPlacement.Place(scene, parent, site.name, site.at);
        var unlockRoot = WorldPlacement.Place(scene, parent, site.unlockName, site.at);

        // the pad, with its trigger and badges, disappears as a whole at the unlock
        var pad = scene.Create("Pad", unlockRoot.transform);
        Trigger(pad, 2.4f);
        pad.AddComponent<MeshRenderer>().model = SiteModels.MoneyPad();
        var unlock = unlockRoot.AddComponent<MoneyMachineUnlock>();
        unlock.taskName = site.task;
        unlock.hintName = site.hint;
        unlock.unlockObj = pad;
        unlock.lockObj = machineObj;
        unlock.SpawnParent = pad.transform;
        // the badges stand side by side above the pad, 1.4 apart
        unlock.thingsToUnlock = new MoneyCollection[site.unlock.Length];
        for (int i = 0; i < site.unlock.Length; i++)
            unlock.thingsToUnlock[i] = UnlockEntry(scene, pad.transform, site.unlock[i].kind, site.unlock[i].count,
                V((i - (site.unlock.Length - 1) * 0.5f) * 1.4f, 2.2f, 0));
        pad.AddComponent<MoneyMachineUnlockBtn>().machineMain = unlock;

        Trigger(machineObj, 2.5f);
        Solid(scene, machineObj, V(2.2f, 1.6f, 1.8f));
        var mm = machineObj.AddComponent<MoneyMachine>();
        mm.bundleValue = site.bundle;
        mm.allNeeds = new MoneyCollection[site.needs.Length];
        for (int i = 0; i < site.needs.Length; i++)
            mm.allNeeds[i] = new MoneyCollection { collectable = site.needs[i].kind, startMaxCollection = site.needs[i].count };
        var body = scene.Create("Machine", machineObj.transform);
        body.AddComponent<MeshRenderer>().model = site.press ? SiteModels.CoralPress() : SiteModels.MoneyMachine();
        var anim = body.AddComponent<LegacyAnimation>();
        anim.effect = LegacyEffect.Bump;
        anim.clip = new AnimationClip("money", 0.5f, true);
        mm.anim = anim;
        mm.moneyParticles = Glow(scene, machineObj.transform, "MoneyParticles", Look.MoneyGlow, true);
        mm.moneyParticles.transform.localPosition = V(0, 2.2f, 0);
        var recipe = Label(scene, machineObj.transform, "Recipe", V(0, 3.2f, 0), 0.6f, Color.White);
        recipe.text = string.Join(" + ", site.needs.Select(n => n.count.ToString(CultureInfo.InvariantCulture) + " " + Kinds.Of(n.kind).display));
        mm.uiCanvas = recipe.sceneObject;

        // twelve bundle slots on a tray beside the machine, four rows of three
        var tray = scene.Create("MoneyStack", machineObj.transform);
        tray.transform.localPosition = V(1.9f, 0, 0.6f);
        tray.AddComponent<MeshRenderer>().model = SiteModels.MoneyTray();
        var bundle = SiteModels.Bundle();
        for (int i = 0; i < site.bundleSlots; i++)
        {
            var slot = scene.Create("Bundle" + i, tray.transform);
            int col = i % 3, layer = i / 3;
            slot.transform.localPosition = V(-0.4f + col * 0.4f, 0.18f + layer * 0.17f, (layer % 2) * 0.08f);
            slot.AddComponent<MeshRenderer>().model = bundle;
            // slot 0 stands from the start: a fresh spot pays one bundle for it
            slot.SetActive(i == 0);
        }
        mm.spawnMoneyParent = tray.transform;

        var spot = scene.Create("CollectMoney", machineObj.transform);
        spot.transform.SetPositionAndRotation(WorldPlacement.Position(site.collectAt.d, site.collectAt.b), WorldPlacement.Rotation(site.collectAt.d, site.collectAt.b));
        Trigger(spot, 1.3f);
        spot.AddComponent<MeshRenderer>().model = SiteModels.CollectSpot();
        var collect = spot.AddComponent<CollectMoney>();
        collect.moneyMachine = mm;
        collect.taskName = site.collectTask;
        var coinSign = scene.Create("CollectLabel", spot.transform);
        coinSign.transform.localPosition = V(0, 1.4f, 0);
        coinSign.transform.localScale = V(1.3f, 1.3f, 1.3f);
        coinSign.AddComponent<MeshRenderer>().model = SiteModels.Coin;

        machineObj.SetActive(false);
    }

    private static MoneyCollection UnlockEntry(Scene scene, Transform pad, CollectableTypes kind, int count, Vector3 local)
    {
        var badge = scene.Create("Badge_" + kind, pad);
        badge.transform.localPosition = local;
        // the label's parent is the badge, so hiding the badge hides the count with it
        var t = Label(scene, badge.transform, "Count", V(0, 0.2f, 0), 0.7f, Color.White);
        t.icon = Kinds.Of(kind).Icon;
        return new MoneyCollection { collectable = kind, startMaxCollection = count, _text = t };
    }

    // ---------- shells and rocks ----------

    private static void Shell(GameSceneContext ctx, Transform parent, ShellSite site)
    {
        var scene = ctx.scene;
        var o = WorldPlacement.Place(scene, parent, site.name, site.at);
        var trigger = Trigger(o, 1.8f);
        var sm = o.AddComponent<ShellMain>();
        sm.triggerCol = trigger;
        sm.timeToCollect = site.collectSeconds;
        sm.time = site.reopenSeconds;

        var mound = scene.Create("Mound", o.transform);
        mound.AddComponent<MeshRenderer>().model = SiteModels.ShellMound();

        var open = scene.Create("OpenShell", o.transform);
        open.AddComponent<MeshRenderer>().model = SiteModels.PearlShell();
        var glint = scene.Create("PearlSparkle", open.transform);
        glint.transform.localPosition = V(0, 0.35f, 0.05f);
        Effects.PearlGlint.AddTo(glint);
        sm.hideObjects = new[] { open };

        // the fill bar: a screen element kept above the shell
        var fill = UiKit.ScreenBar(scene, ctx.playCanvas.transform, site.name + "Bar", o.transform, 1.6f, Look.PearlColor, out var bar, 16f);
        sm.canvas = bar;
        sm.fillBar = fill;
    }

    private static void TallRock(Scene scene, Transform parent, string name, (float d, float b) at, int i)
    {
        var o = WorldPlacement.Place(scene, parent, name, at);
        o.transform.rotation = o.transform.rotation * MathX.Euler(0, i * 37f, 0);
        float h = 4.5f + (i % 2) * 1f;
        // a rock is 2 tall at scale 1, so half the height in y
        WorldPlacement.WallRock(scene, o.transform, "Rock", V(0, h * 0.5f, 0), Quaternion.Identity, V(1.9f, h * 0.5f, 1.6f), i);
    }

    // ---------- screens and view ----------

    private static void MachinePanel(GameSceneContext ctx, CarvingMachine stone)
    {
        var scene = ctx.scene;
        var panelCanvas = scene.Create("MachineUpgradeCanvas");
        panelCanvas.AddComponent<Canvas>().sortOrder = 5;
        UiKit.Rect(panelCanvas, stretch: true);
        var panel = scene.Create("MachineUpgradeUi", panelCanvas.transform);
        UiKit.Rect(panel, size: new Vector2(420, 300));
        UiKit.ModalPanel(panel);
        var mu = panelCanvas.AddComponent<MachineUpgrade>();
        mu.machine = stone;

        PanelText(scene, panel, "Title", new Vector2(0, 34), 30, "Stone machine");
        PanelText(scene, panel, "CapLabel", new Vector2(-90, 90), 24, "Capacity");
        mu.CurStorageTxt = PanelText(scene, panel, "CurStorageTxt", new Vector2(-90, 130), 34, "");
        PanelText(scene, panel, "NextLabel", new Vector2(90, 90), 24, "Next");
        mu.NextstorageTxt = PanelText(scene, panel, "NextstorageTxt", new Vector2(90, 130), 34, "");
        var buy = PanelButton(scene, panel, "UpgradeButton", new Vector2(0, 220), new Vector2(220, 64));
        buy.onClick.AddListener(mu.ButtonUpgrade);
        var coin = scene.Create("Coin", buy.transform);
        UiKit.Rect(coin, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(24, 0), size: new Vector2(36, 36));
        UiKit.Icon(coin, "coin", UiPalette.Accent);
        mu.priceTxt = PanelText(scene, buy.sceneObject, "PriceTxt", new Vector2(20, 0), 30, "", new Vector2(0.5f, 0.5f));
        mu.buy = ShopContent.PriceLook(buy, mu.priceTxt);
        var close = PanelButton(scene, panel, "Close", new Vector2(180, 30), new Vector2(44, 44));
        close.GetComponent<Image>()!.sprite = "close";
        close.onClick.AddListener(mu.ButtonCloseUi);
        panel.SetActive(false);

        // opens the panel for the stone machine
        var open = scene.Create("MachineButton", ctx.playCanvas.transform);
        UiKit.Rect(open, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), offset: new Vector2(-24, 100), size: new Vector2(64, 64));
        var img = open.AddComponent<Image>();
        img.sprite = "button";
        img.color = UiPalette.Accent;
        var b = open.AddComponent<Button>();
        b.onClick.AddListener(mu.ButtonOpenUi);
        var icon = scene.Create("Icon", open.transform);
        UiKit.Rect(icon, size: new Vector2(40, 40));
        UiKit.Icon(icon, "icon_Stone", Look.StoneColor);

        ctx.uiManager.upgradeMachineUi = panel;
        ctx.uiManager.machineUpgrade = mu;
    }

    /// <summary>A label in the panel, centred at offset from the panel's top centre (or from anchor).</summary>
    private static Text PanelText(Scene scene, SceneObject parent, string name, Vector2 offset, float size, string text, Vector2? anchor = null)
    {
        var o = scene.Create(name, parent.transform);
        UiKit.Rect(o, anchor: anchor ?? new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f), offset: offset, size: new Vector2(200, 44));
        var t = o.AddComponent<Text>();
        t.fontSize = size;
        t.bold = true;
        t.text = text;
        return t;
    }

    /// <summary>
    /// The offset is to the button's centre, measured from the panel's top centre. The close button
    /// at (180, 30), 44 wide in a panel of 420, thus ends 8 from the right edge and 8 from the top.
    /// </summary>
    private static Button PanelButton(Scene scene, SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var o = scene.Create(name, parent.transform);
        UiKit.Rect(o, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f), offset: offset, size: size);
        var img = o.AddComponent<Image>();
        img.sprite = "button";
        img.color = UiPalette.Accent;
        return o.AddComponent<Button>();
    }

    private static void View(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        // The zoom and the ray check live on an object of their own in the scene, so they do not
        // depend on any screen being shown.
        var view = scene.Create("View");

        var zoomObj = scene.Create("ZoomButton", ctx.playCanvas.transform);
        // left of the settings button in the top right corner
        UiKit.Rect(zoomObj, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), offset: new Vector2(-100, 24), size: new Vector2(64, 64));
        var zoomImg = zoomObj.AddComponent<Image>();
        // The icon it starts with is the zoom-out one; the component gets the image and both
        // sprite names so it can swap them.
        zoomImg.sprite = "zoom_out";
        zoomImg.color = Color.White;
        var zoom = view.AddComponent<ZoomInOut>();
        zoom._camera = ctx.mainCamera;
        // A smaller angle shows less and so looks nearer: 60 is the close view and 90 the wide
        // one.
        zoom.zoomInFov = 60f;
        zoom.zoomOutFov = 90f;
        zoom.zoomImg = zoomImg;
        zoom.zoomInSprite = "zoom_in";
        zoom.zoomOutSprite = "zoom_out";
        zoomObj.AddComponent<Button>().onClick.AddListener(zoom.ButtonToggleZoom);

        var ray = view.AddComponent<RayCastPlayer>();
        ray.mainCam = ctx.cameraBrain.transform;
        ray.player = ctx.player.transform;
        // Turns a layer number into a mask with a single bit, so layer 3 would give 8. Passing the
        // bare number would pick out other layers.
        ray.wallLayer = 1 << GameLayers.Wall;
        ray.buttonLayer = 1 << GameLayers.Button;
        ray.matStone = Look.WallSolid;
        ray.matTrasparentStone = Look.WallFaded;
    }
}
