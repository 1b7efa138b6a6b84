/*
 * Builds the two UI canvases of the play scene and the widgets on them. Build makes the play
 * canvas with its full-area joystick, lets BagColumn add the bag and the item badges, then makes
 * the overlay with the coin counter, which sorts above it. Labels and animations are handed
 * straight to the components that use them, and at the end the canvases, their components and the
 * joystick go into the context for later builders. ctx.scene and ctx.inventory must be set first,
 * since the bag labels are stored in the inventory.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Scenes;

/// <summary>The overlay's coin counter and the play screen: joystick over the whole area and the bag column.</summary>
public static class UiContent
{
    /// <summary>
    /// Used by Panel below for the coin counter, the bag and the badges. It is a value of its own,
    /// so changing UiPalette.Panel leaves these panels as they are.
    /// </summary>
    public static readonly Color PanelColor = new(0.05f, 0.1f, 0.16f, 0.72f);
    public static readonly Color Accent = UiPalette.Accent;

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
        // Fully transparent, but still an Image with raycastTarget on: it makes the whole canvas a
        // touch area for the drag without being seen.
        area.color = new Color(0, 0, 0, 0);
        area.raycastTarget = true;
        var drag = stick.AddComponent<DragController>();
        drag.eventSys = EventSystem.Of(scene.Host);
        // releasing the stick stops the diver
        drag.dragEnd.AddListener(_ => drag.SetMovingStatus(false));
        playArea.dragControls = drag;

        var ring = scene.Create("Ring", stick.transform);
        // Ring and knob have a centred pivot, so a position given to them is their middle. Neither
        // takes touches, which leaves these to the drag area they lie on; JoystickView gets both
        // rects.
        var ringRect = Rect(ring, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: new Vector2(150, 150));
        var ringImg = ring.AddComponent<Image>();
        ringImg.sprite = "ring";
        ringImg.color = new Color(1, 1, 1, 0.55f);
        ringImg.raycastTarget = false;
        var knob = scene.Create("Knob", stick.transform);
        var knobRect = Rect(knob, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: new Vector2(70, 70));
        var knobImg = knob.AddComponent<Image>();
        knobImg.sprite = "knob";
        knobImg.color = new Color(1, 1, 1, 0.85f);
        knobImg.raycastTarget = false;
        var view = stick.AddComponent<JoystickView>();
        view.joystick = drag;
        view.ring = ringRect;
        view.knob = knobRect;

        // Gets play as an argument, because ctx.playCanvas is not set until the end of Build.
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
        // Ends at 16 + 56 = 72 from the top, so the bag column on the other canvas, which starts
        // at 90 from the same left edge, stays clear of it.
        Rect(coinPanel, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(20, 16), size: new Vector2(190, 56));
        Panel(coinPanel);
        var coinAnim = coinPanel.AddComponent<LegacyAnimation>();
        coinAnim.effect = LegacyEffect.Bump;
        var coinIcon = scene.Create("CoinIcon", coinPanel.transform);
        Rect(coinIcon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(10, 0), size: new Vector2(40, 40));
        Icon(coinIcon, "coin", Accent);
        var coinTxt = scene.Create("CoinTxt", coinPanel.transform);
        Rect(coinTxt, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(60, 0), size: new Vector2(120, 44));
        var text = coinTxt.AddComponent<Text>();
        text.fontSize = 30;
        text.bold = true;
        text.alignment = TextAnchor.MiddleLeft;
        var noMoney = coinTxt.AddComponent<LegacyAnimation>();
        noMoney.effect = LegacyEffect.Blink;
        noMoney.clip = new AnimationClip("nomoney", 0.6f, false);
        persistent.coinTxt = text;
        persistent.coinAnim = coinAnim;
        persistent.noMoneyAnim = noMoney;

        ctx.playCanvas = playCanvas;
        ctx.overlayCanvas = overlayCanvas;
        ctx.playArea = playArea;
        ctx.persistent = persistent;
        ctx.joystick = drag;
    }

    /// <summary>
    /// The order of the badges down the column. A kind added here also needs a case in BagColumn's
    /// switch, which has no default: without one the badge is made but its label reaches no
    /// inventory field.
    /// </summary>
    private static readonly CollectableTypes[] BadgeOrder =
    {
        CollectableTypes.Wood, CollectableTypes.SeaWeed, CollectableTypes.Stone, CollectableTypes.Barrel,
        CollectableTypes.Diamond, CollectableTypes.Fish, CollectableTypes.Pearl,
    };

    private static void BagColumn(GameSceneContext ctx, SceneObject play)
    {
        var scene = ctx.scene;
        var inv = ctx.inventory;
        var column = scene.Create("BagColumn", play.transform);
        // The height has room for the bag and all seven badges: 50 + 7 * (8 + 44) = 414 of 560.
        Rect(column, anchor: Vector2.Zero, pivot: Vector2.Zero, offset: new Vector2(20, 90), size: new Vector2(150, 560));
        column.AddComponent<UiColumn>().spacing = 8f;

        var bag = scene.Create("Bag", column.transform);
        Rect(bag, anchor: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(150, 50));
        Panel(bag);
        var bagIcon = scene.Create("BagIcon", bag.transform);
        Rect(bagIcon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(8, 0), size: new Vector2(34, 34));
        Icon(bagIcon, "bag", Color.White);
        inv.bagTxt = Label(scene, bag, "BagTxt", 26);

        for (int i = 0; i < BadgeOrder.Length; i++)
        {
            var kind = BadgeOrder[i];
            // The enum member's name goes into object and sprite names, Badge_Wood and icon_Wood
            // for instance, so renaming a member of CollectableTypes also changes the sprite that
            // is asked for.
            var badge = scene.Create("Badge_" + kind, column.transform);
            Rect(badge, anchor: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(120, 44));
            Panel(badge);
            badge.AddComponent<LegacyAnimation>().effect = LegacyEffect.Bump;
            var icon = scene.Create("Icon", badge.transform);
            Rect(icon, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(8, 0), size: new Vector2(32, 32));
            Icon(icon, "icon_" + kind, Look.ColorOf(kind));
            var label = Label(scene, badge, kind + "Txt", 24);
            switch (kind)
            {
                case CollectableTypes.Stone: inv.stoneTxt = label; break;
                case CollectableTypes.Wood: inv.woodTxt = label; break;
                case CollectableTypes.Diamond: inv.diamondTxt = label; break;
                case CollectableTypes.Barrel: inv.BarrelTxt = label; break;
                case CollectableTypes.SeaWeed: inv.SeaWeedTxt = label; break;
                case CollectableTypes.Pearl: inv.PearlTxt = label; break;
                case CollectableTypes.Fish: inv.FishTxt = label; break;
            }
            // Starts hidden. The inventory gets the label alone, and this badge is the label's
            // parent.
            badge.SetActive(false);
        }
    }

    private static Text Label(Scene scene, SceneObject parent, string name, float size)
    {
        var o = scene.Create(name, parent.transform);
        // Starts at 48 to clear the icons on its left, the widest of which runs from 8 to 42.
        Rect(o, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), offset: new Vector2(48, 0), size: new Vector2(96, 40));
        var t = o.AddComponent<Text>();
        t.fontSize = size;
        t.bold = true;
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }

    /// <summary>
    /// Adds a new UiRect on each call, so call it once per object. A null argument leaves the
    /// component's own default in place, while stretch is written in any case, false included.
    /// </summary>
    public static UiRect Rect(SceneObject o, bool stretch = false, Vector2? anchor = null, Vector2? pivot = null, Vector2? offset = null, Vector2? size = null)
    {
        var r = o.AddComponent<UiRect>();
        r.stretch = stretch;
        if (anchor != null) r.anchor = anchor.Value;
        if (pivot != null) r.pivot = pivot.Value;
        if (offset != null) r.offset = offset.Value;
        if (size != null) r.size = size.Value;
        return r;
    }

    /// <summary>
    /// Takes no touches, so a drag that begins on a panel is not caught by it; a caller that wants
    /// taps has to turn raycastTarget on in the returned image.
    /// </summary>
    public static Image Panel(SceneObject o)
    {
        var img = o.AddComponent<Image>();
        img.sprite = "panel";
        img.color = PanelColor;
        img.raycastTarget = false;
        img.cornerRadius = 12f;
        return img;
    }

    public static Image Icon(SceneObject o, string sprite, Color color)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }
}
