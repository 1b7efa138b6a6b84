using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.View;

namespace Seafloor.Game.Ui;

/// <summary>The UI builders every screen uses: canvases, rects, panels, icons, labels and buttons in reference units.</summary>
public static class UiKit
{
    public static Canvas Canvas(Scene scene, string name, int sortOrder, Transform? parent = null)
    {
        var o = scene.Create(name, parent);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>A rect at a point of its parent, its pivot on that point unless given.</summary>
    public static UiRect Place(SceneObject o, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        Rect(o, anchor: anchor, pivot: pivot ?? anchor, offset: offset, size: size);

    /// <summary>
    /// Covers the parent through stretch, with square corners so none of it shows through at the
    /// edges. It ignores the pointer unless blocksPointer is set, which a screen needs to keep
    /// touches from what lies behind.
    /// </summary>
    public static Image Fill(Scene scene, string name, Transform parent, Color color, bool blocksPointer = false)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<UiRect>().stretch = true;
        var img = o.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 0f;
        img.raycastTarget = blocksPointer;
        return img;
    }

    /// <summary>The title card: the game's name where the home screen has it, over the sea's colour, lighter above, with a few bubbles blinking as the sign
    /// that it is loading. It covers the screen and takes the pointer; what it is for (start-up, the home screen's first second,
    /// a level's load) hides it.</summary>
    public static SceneObject TitleCard(Scene scene, string name, Transform parent)
    {
        var card = Fill(scene, name, parent, UiPalette.Teal, blocksPointer: true);
        card.sprite = "sea";
        var t = card.transform;
        Label(scene, "Title", t, "Seafloor", 104f, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(900, 140), bold: true);
        // three bubbles in a short rising line, each on its own beat so they never blink together
        for (int i = 0; i < 3; i++)
        {
            var b = scene.Create("Bubble" + (i + 1), t);
            float size = 14f + 6f * i;
            Place(b, new Vector2(0.5f, 0.44f), new Vector2(-36f + 36f * i, -10f * i), new Vector2(size, size));
            Icon(b, "knob", Color.White.WithAlpha(0.8f));
            var blink = b.AddComponent<LegacyAnimation>();
            blink.effect = LegacyEffect.Blink;
            blink.clip = new AnimationClip("loading", 1.9f + 0.35f * i, true);
            blink.playOnStart = true;
        }
        return card.sceneObject;
    }

    /// <summary>The shade over everything under a modal screen; it takes the touches meant for what lies under it.</summary>
    public static Image Shade(Scene scene, Transform parent)
    {
        var shade = Fill(scene, "Shade", parent, UiPalette.Shade, blocksPointer: true);
        shade.sceneObject.AddComponent<Modal>();
        return shade;
    }

    /// <summary>A screen's panel: its own object, rounded, in the panel colour.</summary>
    public static Image Panel(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var o = scene.Create(name, parent);
        Place(o, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.sprite = "panel";
        // raycastTarget is left at the Image's own default here, whereas the overload for an
        // existing object turns it off.
        img.color = color ?? UiPalette.Panel;
        img.cornerRadius = 18f;
        return img;
    }

    public static Text Label(Scene scene, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size, bool bold = false)
    {
        var o = scene.Create(name, parent);
        Place(o, anchor, offset, size);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = UiPalette.Text;
        t.bold = bold;
        return t;
    }

    public static Button Button(Scene scene, string name, Transform parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, float fontSize = 30f)
    {
        var o = scene.Create(name, parent);
        Place(o, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.sprite = "button";
        img.color = UiPalette.Accent;
        img.cornerRadius = size.Y * 0.3f;
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        var label = Label(scene, "Label", o.transform, text, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        label.color = UiPalette.ButtonText;
        return b;
    }

    /// <summary>
    /// Only for buttons made by Button above: the null-forgiving mark hides a first child that has
    /// no Text.
    /// </summary>
    public static Text ButtonLabel(Button b) => b.sceneObject.transform.GetChild(0).sceneObject.GetComponent<Text>()!;

    /// <summary>
    /// Arguments left null keep the UiRect's own defaults, while stretch is written in any case.
    /// Place passes both anchor and pivot, so its rects do not rely on those defaults.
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

    /// <summary>The play screen's badge panel on an existing object: smaller corners, lets the pointer through.</summary>
    public static Image Panel(SceneObject o) => PanelOn(o, UiPalette.HudPanel, takesPointer: false, corner: 12f);

    /// <summary>A modal panel on an existing object (shop, bag, machine): opaque, and it takes the touches over it.</summary>
    public static Image ModalPanel(SceneObject o)
    {
        o.AddComponent<Modal>();
        Scrolls(o);
        return PanelOn(o, UiPalette.Panel, takesPointer: true, corner: 18f);
    }

    /// <summary>A modal panel keeps the UI size asked: taller than the screen, its contents scroll.</summary>
    public static UiScroll Scrolls(SceneObject panel)
    {
        if (panel.GetComponent<UiScroll>() is { } kept) return kept;
        var s = panel.AddComponent<UiScroll>();
        s.barColor = UiPalette.TextFaint;
        return s;
    }

    private static Image PanelOn(SceneObject o, Color color, bool takesPointer, float corner)
    {
        var img = o.AddComponent<Image>();
        img.sprite = "panel";
        img.color = color;
        img.raycastTarget = takesPointer;
        img.cornerRadius = corner;
        return img;
    }

    /// <summary>
    /// Adds no rect: the object needs one from Place or Rect to get a position and size.
    /// </summary>
    public static Image Icon(SceneObject o, string sprite, Color color)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A screen bar kept height units above a point in the world; returns its fill.</summary>
    public static Image ScreenBar(Scene scene, Transform canvas, string name, Transform target, float height, Color fillColor, out SceneObject bar, float barHeight = 14f)
    {
        var fill = Bar(scene, canvas, name, Vector2.Zero, new Vector2(90, barHeight), fillColor, Vector2.Zero);
        bar = fill.sceneObject.transform.parent!.sceneObject;
        var anchor = bar.AddComponent<WorldAnchor>();
        anchor.target = target;
        anchor.height = height;
        anchor.rect = bar.GetComponent<UiRect>();
        return fill;
    }

    /// <summary>A rounded bar with a dark track, its top centre at offset from the parent's top centre (or at the anchor given); returns its fill.</summary>
    public static Image Bar(Scene scene, Transform parent, string name, Vector2 offset, Vector2 size, Color fillColor, Vector2? anchor = null)
    {
        var bar = scene.Create(name, parent);
        Rect(bar, anchor: anchor ?? new Vector2(0.5f, 0f), pivot: anchor.HasValue ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f), offset: offset, size: size);
        var back = bar.AddComponent<Image>();
        back.sprite = "bar";
        back.color = UiPalette.BarTrack;
        back.raycastTarget = false;
        var fillObj = scene.Create("Fill", bar.transform);
        Rect(fillObj, stretch: true, offset: new Vector2(2, 2));
        var fill = fillObj.AddComponent<Image>();
        fill.sprite = "bar";
        fill.color = fillColor;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        return fill;
    }
}
