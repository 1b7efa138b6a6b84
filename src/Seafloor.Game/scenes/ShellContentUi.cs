/*
 * Builds the pieces of the shell's screens in code. Each object-making helper creates a named
 * scene object, adds the UI components it needs, sets their look and returns the component the
 * caller goes on with. Panel, Label and Button place themselves through Rect, and Button makes its
 * caption through Label. Nothing is remembered between calls, so the caller keeps whatever it
 * wants to change later.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Scenes;

/// <summary>Small builders for the shell's screens: canvases, panels, labels and buttons in reference units.</summary>
public static class ShellUi
{
    public static readonly Color Teal = UiPalette.Teal;
    public static readonly Color PanelColor = UiPalette.Panel;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Muted = UiPalette.Muted;
    public static readonly Color TextColor = UiPalette.Text;

    public static Canvas Canvas(Scene scene, string name, int sortOrder, Transform? parent = null)
    {
        var o = scene.Create(name, parent);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Without a pivot the anchor doubles as one: an element anchored at (1, 0) also hangs by its
    /// own (1, 0) corner, so a zero offset keeps it inside its parent.
    /// </summary>
    public static UiRect Rect(SceneObject o, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        UiContent.Rect(o, anchor: anchor, pivot: pivot ?? anchor, offset: offset, size: size);

    /// <summary>
    /// Covers the whole parent with square corners. Touches pass through unless blocksPointer is
    /// set, so a plain backdrop does not swallow presses meant for what lies under it.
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

    public static Image Panel(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var o = scene.Create(name, parent);
        Rect(o, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.sprite = "panel";
        img.color = color ?? PanelColor;
        img.cornerRadius = 18f;
        return img;
    }

    public static Text Label(Scene scene, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size, bool bold = false)
    {
        var o = scene.Create(name, parent);
        Rect(o, anchor, offset, size);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = TextColor;
        t.bold = bold;
        return t;
    }

    public static Button Button(Scene scene, string name, Transform parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, float fontSize = 30f)
    {
        var o = scene.Create(name, parent);
        Rect(o, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.sprite = "button";
        img.color = Accent;
        // The rounding follows the height: a button 60 high gets a radius of 18.
        img.cornerRadius = size.Y * 0.3f;
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        var label = Label(scene, "Label", o.transform, text, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        label.color = Color.FromBytes(30, 20, 10);
        return b;
    }

    /// <summary>
    /// Relies on Button adding the caption as the object's first child; a child put in front of it
    /// would be looked up instead.
    /// </summary>
    public static Text ButtonLabel(Button b) => b.sceneObject.transform.GetChild(0).sceneObject.GetComponent<Text>()!;
}
