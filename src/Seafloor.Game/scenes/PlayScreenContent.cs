/*
 * Builds two full-screen canvases, the play screen with its joystick and bag column and an overlay
 * with the coin counter, and stores them in the context. Build needs the inventory to exist
 * already, because BagColumn writes its text labels into it. Layout is a later step, called from
 * CoreContent.Wire once the other builders have added their panels. It finds those panels by
 * object name, so renaming one without changing Layout leaves its reference null.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;
using static Seafloor.Game.Ui.UiKit;

namespace Seafloor.Game.Scenes;

/// <summary>The overlay's coin counter and the play screen: joystick over the whole area and the bag column.</summary>
public static class PlayScreenContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        EventSystem.Of(scene.Host);

        // play screen, under the overlay
        var play = scene.Create("PlayCanvas");
        var playCanvas = play.AddComponent<Canvas>();
        playCanvas.sortOrder = 0;
        playCanvas.focusWhenAsked = true;
        playCanvas.layoutGroup = 1;
        Rect(play, stretch: true);
        var playArea = play.AddComponent<PlayCanvas>();
        playArea.canvasThis = playCanvas;

        var stick = scene.Create("Joystick", play.transform);
        stick.tag = "UiDrag";
        Rect(stick, stretch: true);
        var area = stick.AddComponent<Image>();
        // The clear image exists to be hit: with raycastTarget on, a press anywhere in the
        // stretched area can reach the joystick without anything being drawn.
        area.color = UiPalette.Clear;
        area.raycastTarget = true;
        var drag = stick.AddComponent<DragController>();
        drag.eventSys = EventSystem.Of(scene.Host);
        // releasing the stick stops the diver
        drag.dragEnd.AddListener(_ => drag.SetMovingStatus(false));
        playArea.dragControls = drag;

        // the stick's ring and knob: centred sprites that never take a press themselves
        UiRect StickPart(string name, string sprite, float size, float alpha)
        {
            var part = scene.Create(name, stick.transform);
            // With a centred pivot the rect's offset is the position of the part's centre,
            // measured from the anchor corner, whatever the part's size.
            var rect = Rect(part, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: new Vector2(size, size));
            var img = part.AddComponent<Image>();
            img.sprite = sprite;
            img.color = Color.White.WithAlpha(alpha);
            img.raycastTarget = false;
            return rect;
        }
        var ringRect = StickPart("Ring", "ring", 150, 0.55f);
        var knobRect = StickPart("Knob", "knob", 70, 0.85f);
        // Ring and knob are siblings under the stick, not nested, so the view can place each
        // without moving the other.
        var view = stick.AddComponent<JoystickView>();
        view.joystick = drag;
        view.ring = ringRect;
        view.knob = knobRect;

        BagColumn(ctx, play);

        // overlay with the coin counter
        var overlay = scene.Create("PersistentCanvas");
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.sortOrder = 10;
        overlayCanvas.focusWhenAsked = true;
        overlayCanvas.layoutGroup = 1;
        Rect(overlay, stretch: true);
        var persistent = overlay.AddComponent<PersistentCanvas>();
        var coinPanel = scene.Create("Coins", overlay.transform);
        // Covers 16 to 72 vertically. The bag column on the other canvas starts at 90 with the
        // same left offset of 20, so 18 units stay free between them; change the two together.
        Rect(coinPanel, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(20, 16), size: new Vector2(190, 56));
        Panel(coinPanel);
        var coinAnim = coinPanel.AddComponent<LegacyAnimation>();
        coinAnim.effect = LegacyEffect.Bump;
        var coinIcon = scene.Create("CoinIcon", coinPanel.transform);
        Rect(coinIcon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(10, 0), size: new Vector2(40, 40));
        Icon(coinIcon, "coin", UiPalette.Accent);
        var coinTxt = scene.Create("CoinTxt", coinPanel.transform);
        // The icon spans 10 to 50, so text from 60 to 180 clears it and stays inside the 190 wide
        // panel.
        Rect(coinTxt, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(60, 0), size: new Vector2(120, 44));
        var text = coinTxt.AddComponent<Text>();
        text.fontSize = 30;
        text.bold = true;
        text.alignment = TextAnchor.MiddleLeft;
        // The blink sits on the text and the bump on the panel, so each effect has its own
        // component and acts on its own object.
        var noMoney = coinTxt.AddComponent<LegacyAnimation>();
        noMoney.effect = LegacyEffect.Blink;
        noMoney.clip = new AnimationClip("nomoney", 0.6f, false);
        persistent.coinTxt = text;
        persistent.coinAnim = coinAnim;
        persistent.noMoneyAnim = noMoney;

        // Layout reads the two canvases from the context, and CoreContent.Wire reads the play
        // area, the persistent canvas and the joystick.
        ctx.playCanvas = playCanvas;
        ctx.overlayCanvas = overlayCanvas;
        ctx.playArea = playArea;
        ctx.persistent = persistent;
        ctx.joystick = drag;
    }

    /// <summary>The play screen's layout at a size that leaves no room for it as drawn; once every area has put its part there.</summary>
    public static void Layout(GameSceneContext ctx)
    {
        var play = ctx.playCanvas.transform;
        // Gives null both when no child has that name and when the child has no UiRect, so a panel
        // that was not built does not stop the layout from being set up.
        UiRect? On(Transform parent, string name) => parent.Find(name)?.sceneObject.GetComponent<UiRect>();
        var layout = ctx.playCanvas.sceneObject.AddComponent<PlayScreenLayout>();
        layout.coins = On(ctx.overlayCanvas.transform, "Coins");
        // The task and bag rects are read back further down, for the task text, the bag's column
        // and the panels that give way, so they must be assigned before those lines.
        layout.task = On(play, "TutorialPanel");
        layout.taskText = layout.task?.transform.Find("TutoTxt")?.sceneObject.GetComponent<Text>();
        layout.zoom = On(play, "ZoomButton");
        layout.settings = On(play, "SettingsButton");
        layout.machine = On(play, "MachineButton");
        layout.bag = On(play, "BagColumn");
        layout.bagColumn = layout.bag?.GetComponent<UiColumn>();
        layout.warning = On(play, "LowAirWarning");
        layout.death = On(play, "DeathMessage");
        // The popup is reached through SellUpgrade, not by name. CoreContent puts only the
        // UiManager on that object, so SellUpgrade must be added before Layout runs or the popup
        // stays null.
        layout.popup = ctx.uiManager.GetComponent<Trade.SellUpgrade>()?.animMoney?.GetComponent<UiRect>();
        var giveWay = ctx.playCanvas.sceneObject.AddComponent<GiveWayToModals>();
        giveWay.panels = new[] { layout.task?.sceneObject, layout.bag?.sceneObject };
        // The pointer is optional, and the two rects handed to it may themselves be null when
        // their panels were not found.
        if (ctx.scene.FindComponent<Tutorial.TaskPointer>() is { } pointer) pointer.keepClear = new[] { layout.warning, layout.death };
    }

    private static void BagColumn(GameSceneContext ctx, SceneObject play)
    {
        var scene = ctx.scene;
        var inv = ctx.inventory;
        var column = scene.Create("BagColumn", play.transform);
        // The bag row takes 50 and each visible badge 44 plus 8 of spacing, so nine badges need 50
        // + 9 * 52 = 518 of the 560 height.
        Rect(column, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(20, 90), size: new Vector2(150, 560));
        column.AddComponent<UiColumn>().spacing = 8f;

        var bag = scene.Create("Bag", column.transform);
        Rect(bag, anchor: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(150, 50));
        Panel(bag);
        var bagIcon = scene.Create("BagIcon", bag.transform);
        Rect(bagIcon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(8, 0), size: new Vector2(34, 34));
        Icon(bagIcon, "bag", Color.White);
        inv.bagTxt = Label(scene, bag, "BagTxt", 26);

        for (int i = 0; i < Kinds.Shown.Length; i++)
        {
            var kind = Kinds.Shown[i];
            var badge = scene.Create("Badge_" + kind, column.transform);
            Rect(badge, anchor: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(120, 44));
            Panel(badge);
            badge.AddComponent<LegacyAnimation>().effect = LegacyEffect.Bump;
            var icon = scene.Create("Icon", badge.transform);
            Rect(icon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(8, 0), size: new Vector2(32, 32));
            Icon(icon, Kinds.Of(kind).Icon, Kinds.Of(kind).color);
            // The slot is the kind's number and not i, since Kinds.Shown need not follow the
            // enum's order. Slots of kinds that are not shown are left as they were.
            inv.labels[(int)kind] = Label(scene, badge, Kinds.Of(kind).BadgeLabel, 24);
            // Hidden from the start, so a kind's badge appears only once something activates it.
            badge.SetActive(false);
        }
    }

    /// <summary>
    /// Inside this class the name Label means this method, because a class's own members hide those
    /// brought in by using static. The offset of 48 clears the icons, which end at 8 + 34 = 42 in
    /// the bag row and 8 + 32 = 40 in a badge.
    /// </summary>
    private static Text Label(Scene scene, SceneObject parent, string name, float size)
    {
        var o = scene.Create(name, parent.transform);
        Rect(o, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(48, 0), size: new Vector2(96, 40));
        var t = o.AddComponent<Text>();
        t.fontSize = size;
        t.bold = true;
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }
}
