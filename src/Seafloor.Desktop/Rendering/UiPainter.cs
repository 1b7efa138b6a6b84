using System.Numerics;
using Raylib_cs;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Looks;
using Seafloor.Game.Ui;
using EColor = Seafloor.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using EImage = Seafloor.Engine.UI.Image;
using Transform = Seafloor.Engine.Transform;

namespace Seafloor.Desktop.Rendering;

/// <summary>Paints the enabled canvases, lowest sortOrder first: images as shapes by sprite name, texts, button looks.
/// An image is drawn in the colour it is given; the screens take theirs from the UI palette.</summary>
public sealed class UiPainter
{
    private readonly TextDrawer _text;
    /// <summary>
    /// Fields so that the lists' storage is reused from frame to frame; both are filled and emptied
    /// within one Paint.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneObject> _elements = new();
    /// <summary>
    /// _scale holds for the whole frame and sizes corner radii and the focus ring. _elementScale is
    /// written by PaintElement for each object and read by PaintText, so it is valid only while
    /// that object is being painted.
    /// </summary>
    private float _scale, _textScale = 1f, _elementScale;
    private int _width, _height;
    private Vector2 _mouse;
    private bool _mouseHeld;

    public UiPainter(TextDrawer text) { _text = text; }

    /// <summary>The screen rectangles of last frame's panels and buttons: the world's labels keep out of them.</summary>
    public List<Rectangle> Panels { get; } = new();

    public void Paint(GameHost host, int width, int height, Vector2 mouse, bool mouseHeld)
    {
        _scale = Canvas.ScaleFor(host, width, height);
        _textScale = host.TextScale;
        _width = width;
        _height = height;
        _mouse = mouse;
        _mouseHeld = mouseHeld;
        Collect(host, _canvases, _elements);
        Panels.Clear();
        // the ring is painted with its button, so whatever lies over the button (a title card, a modal) covers it too
        var focused = FocusedButton(host);
        for (int i = 0; i < _elements.Count; i++)
        {
            PaintElement(_elements[i]);
            if (focused != null && _elements[i] == focused.sceneObject) PaintFocusRing(focused);
        }
        // hold no scene objects between frames
        _elements.Clear();
        _canvases.Clear();
    }

    /// <summary>
    /// The UI objects in draw order, bottom first: canvases by sortOrder (equal orders in the order they were
    /// enabled), each canvas's active objects in scene order. A nested canvas is a layer of its own, as it is for
    /// pointer hits.
    /// </summary>
    public static void Collect(GameHost host, List<Canvas> canvases, List<SceneObject> into)
    {
        // Both lists are emptied before the early return, so without an event system the caller
        // gets empty lists and not the objects of an earlier call.
        canvases.Clear();
        into.Clear();
        var events = host.GetStage<EventSystem>();
        if (events == null) return;
        var all = events.Canvases;
        for (int i = 0; i < all.Count; i++) if (all[i].isActiveAndEnabled) canvases.Add(all[i]);
        // the event system sorts at the input step; a canvas enabled since then is not yet in place
        for (int i = 1; i < canvases.Count; i++)
        {
            // Insertion sort, cheap on a list that is nearly in order. The strict comparison keeps
            // equal orders as they came: 5, 0, 5 becomes 0, then the first 5, then the second.
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > c.sortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].transform, canvases[i].transform, into);
    }

    /// <summary>
    /// Adds t and then its active descendants, so children are painted over their parent and later
    /// siblings over earlier ones. An inactive object ends the walk for its whole subtree.
    /// </summary>
    private static void Walk(Transform t, Transform root, List<SceneObject> into)
    {
        var o = t.sceneObject;
        if (!o.ActiveInHierarchy) return;
        // An enabled canvas below the root is walked from its own entry in the list; going into it
        // here would paint its objects twice. Comparing with root keeps the walk from stopping
        // where it starts. A nested canvas whose component is disabled does not stop it, so its
        // objects are painted with the outer canvas.
        if (t != root && o.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return;
        into.Add(o);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), root, into);
    }

    private void PaintElement(SceneObject obj)
    {
        var comps = obj.Components;
        Button? button = null;
        bool paints = false;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            if (!comp.enabled) continue;
            if (comp is Button b) button = b;
            else if (comp is EImage or RawImage or Text) paints = true;
        }
        if (!paints) return;
        var rect = UiRect.RectOf(obj, _width, _height, out _elementScale);
        // the contents of a panel too tall for the screen are cut to its view
        bool clipped = UiScroll.ClipOf(obj, out var view);
        if (clipped)
        {
            if (view.x >= rect.x + rect.width || rect.x >= view.x + view.width || view.y >= rect.y + rect.height || rect.y >= view.y + view.height) return;
            Raylib.BeginScissorMode((int)view.x, (int)view.y, (int)MathF.Ceiling(view.width), (int)MathF.Ceiling(view.height));
        }
        for (int c = 0; c < comps.Count; c++)
        {
            switch (comps[c])
            {
                case EImage img when img.enabled:
                    PaintImage(img, rect, button);
                    // a panel the size of the screen is a shade, not a place to keep clear of
                    if (img.sprite is "panel" or "button" or "zoom_in" or "zoom_out" && (rect.width < _width * 0.9f || rect.height < _height * 0.9f)) Panels.Add(R(rect));
                    break;
                case RawImage raw when raw.enabled: Raylib.DrawRectangleRec(R(rect), ToRl(raw.color)); break;
                case Text t when t.enabled: PaintText(t, rect); break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
    }

    /// <summary>The button the keys would press, once the keys have been used; null while no ring shows.</summary>
    private static Button? FocusedButton(GameHost host)
    {
        var events = host.GetStage<EventSystem>();
        var b = events?.focusRing.focused;
        return events != null && b != null && events.focusRing.shown && b.isActiveAndEnabled ? b : null;
    }

    /// <summary>A ring round the focused button.</summary>
    private void PaintFocusRing(Button b)
    {
        var rect = R(UiRect.RectOf(b.sceneObject, _width, _height));
        float pad = 6f * _scale, thick = MathF.Max(2f, 4f * _scale);
        var ring = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        float s = MathF.Min(ring.Width, ring.Height);
        float roundness = s > 0 ? Math.Clamp(2f * 18f * _scale / s, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 10, thick + 2f, new RColor(0, 0, 0, 160));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 10, thick, RColor.White);
    }

    private void PaintText(Text t, RectF rect)
    {
        float h = (int)t.alignment % 3 * 0.5f;
        float v = (int)t.alignment / 3 * 0.5f;
        float px = _elementScale * _textScale;
        var text = t.wrap ? _wraps.Of(t, _text, rect.width, px) : t.text;
        _text.Draw(text, t.richText, R(rect), t.fontSize, px, ToRl(t.color), t.bold, h, v);
    }

    private readonly WrapCache _wraps = new();

    /// <summary>Each wrapping label's lines, worked out again only when its text, width or scale changes.</summary>
    private sealed class WrapCache
    {
        private readonly Dictionary<Text, (string text, float width, float px, string lines)> _kept = new();

        public string Of(Text t, TextDrawer drawer, float width, float px)
        {
            if (_kept.TryGetValue(t, out var k) && ReferenceEquals(k.text, t.text) && k.width == width && k.px == px) return k.lines;
            var lines = drawer.Wrap(t.text, t.richText, t.fontSize, px, t.bold, width);
            _kept[t] = (t.text, width, px, lines);
            return lines;
        }
    }

    private void PaintImage(EImage img, RectF rect, Button? button)
    {
        var tint = img.color;
        var r = R(rect);
        if (img.sprite == "pointer")
        {
            Pointer(r, tint, img.angle);
            return;
        }
        if (button != null)
        {
            bool over = button.isHovered || rect.Contains(_mouse);
            bool down = button.isPressed || (over && _mouseHeld);
            if (!button.interactable) tint = Mul(tint, new EColor(0.55f, 0.55f, 0.55f));
            else if (down) { tint = Mul(tint, new EColor(0.82f, 0.82f, 0.82f)); r = Shrink(r, 0.04f); }
            // the pointer over a button shows the same ring as the keys' focus: one sign of "this one" everywhere
            else if (over && img.type != ImageType.Filled) _ringAfter = button;
        }
        if (img.type == ImageType.Filled && img.fillAmount < 0.999f)
        {
            float f = Math.Clamp(img.fillAmount, 0f, 1f);
            if (img.fillMethod == FillMethod.Radial360)
            {
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float start = -90f + img.fillOrigin * 90f;
                Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, start, start + 360f * f, 48, ToRl(tint));
                return;
            }
            // the empty part stays faintly visible as the bar's track, in the palette's track shade (a darkened fill
            // colour reads as a brown bar under an orange one)
            Sprite(img.sprite, r, UiPalette.BarTrack.WithAlpha(UiPalette.BarTrack.a * tint.a), img.cornerRadius, button);
            if (f <= 0f) return;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * f;
                r = img.fillOrigin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
            }
            else
            {
                float hh = r.Height * f;
                r = img.fillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, hh) : new Rectangle(r.X, r.Y + r.Height - hh, r.Width, hh);
            }
        }
        Sprite(img.sprite, r, tint, img.cornerRadius, button);
        if (_ringAfter != null) { PaintFocusRing(_ringAfter); _ringAfter = null; }
    }

    private Button? _ringAfter;

    /// <summary>A fat arrowhead with a dark edge, turned clockwise by angle degrees from pointing up.</summary>
    private static void Pointer(Rectangle r, EColor tint, float angle)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float s = MathF.Min(r.Width, r.Height) * 0.5f, a = angle * MathF.PI / 180f;
        Vector2 P(float x, float y) => c + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a)) * s;
        // counter-clockwise on screen (y down), as the window library wants its triangles
        Raylib.DrawTriangle(P(0, -1.15f), P(-0.95f, 0.75f), P(0.95f, 0.75f), new RColor(0, 0, 0, 170));
        Raylib.DrawTriangle(P(0, -1f), P(-0.8f, 0.62f), P(0.8f, 0.62f), ToRl(tint));
    }

    /// <summary>The shapes behind each sprite name; the tint multiplies the sprite's own colours.</summary>
    public void Sprite(string name, Rectangle r, EColor tint, float cornerRadius, Button? button)
    {
        // every sprite's colours take the tint's alpha, so below one step of 255 it paints nothing: a screen-wide
        // catcher of drags would otherwise blend over every pixel
        if (tint.a * 255f < 0.5f) return;
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (name)
        {
            case "":
                Rounded(r, cornerRadius * _scale, ToRl(tint));
                break;
            case "panel":
                Rounded(r, MathF.Max(cornerRadius, 16) * _scale, ToRl(tint));
                break;
            case "button":
                // the image colour is the button's face; the painter only greys out what cannot be pressed
                var face = button is { interactable: false } ? ToRl(UiPalette.Muted.WithAlpha(tint.a)) : ToRl(tint);
                Rounded(new Rectangle(r.X, r.Y + s * 0.06f, r.Width, r.Height), MathF.Max(cornerRadius, 10) * _scale, Mul(new RColor(0, 0, 0, 90), tint));
                Rounded(r, MathF.Max(cornerRadius, 10) * _scale, face);
                break;
            case "bar":
                Rounded(r, r.Height / 2, ToRl(tint));
                break;
            case "outline":
                // a choice that is off: the accent as an outline over a faint fill, pressable but not lit
                float radius = MathF.Max(cornerRadius, 10) * _scale;
                Rounded(r, radius, ToRl(tint.WithAlpha(tint.a * 0.12f)));
                float side = MathF.Min(r.Width, r.Height);
                Raylib.DrawRectangleRoundedLinesEx(Shrink(r, 0.02f), side > 0 ? Math.Clamp(2f * radius / side, 0f, 1f) : 0f, 10, MathF.Max(2f, 3f * _scale), ToRl(tint));
                break;
            case "sea":
                // the colour given is the middle of the water: lighter toward the surface, deeper below
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height),
                    ToRl(Lighten(tint, 0.6f)), ToRl(new EColor(tint.r * 0.55f, tint.g * 0.55f, tint.b * 0.55f, tint.a)));
                break;
            case "band":
                // a soft band: the colour given through its middle, fading out over its top and bottom quarters
                var edge = ToRl(tint.WithAlpha(0f));
                int bx = (int)r.X, bw = (int)MathF.Ceiling(r.Width), fade = (int)MathF.Ceiling(r.Height / 4), by = (int)r.Y;
                Raylib.DrawRectangleGradientV(bx, by, bw, fade, edge, ToRl(tint));
                Raylib.DrawRectangle(bx, by + fade, bw, (int)r.Height - 2 * fade, ToRl(tint));
                Raylib.DrawRectangleGradientV(bx, by + (int)r.Height - fade, bw, fade, ToRl(tint), edge);
                break;
            case "coin":
                Raylib.DrawCircleV(c, s * 0.46f, Mul(new RColor(200, 140, 20, 255), tint));
                Raylib.DrawCircleV(c, s * 0.38f, Mul(new RColor(255, 205, 60, 255), tint));
                Raylib.DrawRing(c, s * 0.22f, s * 0.28f, 0, 360, 24, Mul(new RColor(220, 160, 30, 255), tint));
                break;
            case "ring":
                Raylib.DrawRing(c, s * 0.42f, s * 0.5f, 0, 360, 48, Mul(new RColor(255, 255, 255, 150), tint));
                Raylib.DrawCircleV(c, s * 0.42f, Mul(new RColor(255, 255, 255, 35), tint));
                break;
            case "knob":
                Raylib.DrawCircleV(c, s * 0.5f, Mul(new RColor(255, 255, 255, 200), tint));
                Raylib.DrawCircleV(c, s * 0.3f, Mul(new RColor(230, 240, 245, 255), tint));
                break;
            case "edgeglow":
            {
                // a glow along the four edges, fading toward the middle, so the play area stays clear
                var col = ToRl(tint);
                var clear = new RColor(col.R, col.G, col.B, (byte)0);
                int ex = (int)r.X, ey = (int)r.Y, ew = (int)r.Width, eh = (int)r.Height, e = (int)(s * 0.16f);
                Raylib.DrawRectangleGradientV(ex, ey, ew, e, col, clear);
                Raylib.DrawRectangleGradientV(ex, ey + eh - e, ew, e, clear, col);
                Raylib.DrawRectangleGradientH(ex, ey, e, eh, col, clear);
                Raylib.DrawRectangleGradientH(ex + ew - e, ey, e, eh, clear, col);
                break;
            }
            case "hand":
                Raylib.DrawCircleV(new Vector2(c.X, c.Y + s * 0.15f), s * 0.28f, ToRl(tint));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.09f, r.Y + s * 0.05f, s * 0.18f, s * 0.5f), 1f, 8, ToRl(tint));
                break;
            case "arrow":
                Raylib.DrawTriangle(new Vector2(c.X, r.Y), new Vector2(r.X, c.Y), new Vector2(r.X + r.Width, c.Y), ToRl(tint));
                Raylib.DrawRectangleRec(new Rectangle(c.X - r.Width * 0.18f, c.Y - 1, r.Width * 0.36f, r.Height / 2 + 1), ToRl(tint));
                break;
            case "zoom_in":
            case "zoom_out":
                var lens = new Vector2(c.X - s * 0.08f, c.Y - s * 0.08f);
                var white = ToRl(tint);
                Raylib.DrawRing(lens, s * 0.24f, s * 0.32f, 0, 360, 32, white);
                Raylib.DrawLineEx(lens + new Vector2(s * 0.22f, s * 0.22f), lens + new Vector2(s * 0.5f, s * 0.5f), s * 0.12f, white);
                Raylib.DrawRectangleRec(new Rectangle(lens.X - s * 0.14f, lens.Y - s * 0.035f, s * 0.28f, s * 0.07f), white);
                if (name == "zoom_in") Raylib.DrawRectangleRec(new Rectangle(lens.X - s * 0.035f, lens.Y - s * 0.14f, s * 0.07f, s * 0.28f), white);
                break;
            case "settings":
                var gear = ToRl(tint);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawCircleV(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.36f, s * 0.1f, gear);
                }
                Raylib.DrawCircleV(c, s * 0.36f, gear);
                Raylib.DrawCircleV(c, s * 0.14f, new RColor(20, 50, 70, 255));
                break;
            case "close":
                var x = ToRl(tint);
                Raylib.DrawLineEx(new Vector2(r.X + s * 0.2f, r.Y + s * 0.2f), new Vector2(r.X + s * 0.8f, r.Y + s * 0.8f), s * 0.14f, x);
                Raylib.DrawLineEx(new Vector2(r.X + s * 0.8f, r.Y + s * 0.2f), new Vector2(r.X + s * 0.2f, r.Y + s * 0.8f), s * 0.14f, x);
                break;
            case "sound_on":
            case "sound_off":
                var sp = ToRl(tint);
                Raylib.DrawRectangleRec(new Rectangle(r.X + s * 0.12f, c.Y - s * 0.12f, s * 0.16f, s * 0.24f), sp);
                Raylib.DrawTriangle(new Vector2(r.X + s * 0.2f, c.Y), new Vector2(r.X + s * 0.48f, c.Y + s * 0.3f), new Vector2(r.X + s * 0.48f, c.Y - s * 0.3f), sp);
                if (name == "sound_on")
                {
                    Raylib.DrawRing(new Vector2(r.X + s * 0.48f, c.Y), s * 0.14f, s * 0.2f, -50, 50, 12, sp);
                    Raylib.DrawRing(new Vector2(r.X + s * 0.48f, c.Y), s * 0.28f, s * 0.34f, -50, 50, 12, sp);
                }
                else
                {
                    Raylib.DrawLineEx(new Vector2(r.X + s * 0.58f, c.Y - s * 0.14f), new Vector2(r.X + s * 0.86f, c.Y + s * 0.14f), s * 0.08f, sp);
                    Raylib.DrawLineEx(new Vector2(r.X + s * 0.86f, c.Y - s * 0.14f), new Vector2(r.X + s * 0.58f, c.Y + s * 0.14f), s * 0.08f, sp);
                }
                break;
            case "vibrate_on":
            case "vibrate_off":
                var ph = ToRl(tint);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.3f, s * 0.32f, s * 0.6f), 0.3f, 8, s * 0.06f, ph);
                if (name == "vibrate_on")
                {
                    Raylib.DrawLineEx(new Vector2(c.X - s * 0.3f, c.Y - s * 0.15f), new Vector2(c.X - s * 0.3f, c.Y + s * 0.15f), s * 0.06f, ph);
                    Raylib.DrawLineEx(new Vector2(c.X + s * 0.3f, c.Y - s * 0.15f), new Vector2(c.X + s * 0.3f, c.Y + s * 0.15f), s * 0.06f, ph);
                }
                else Raylib.DrawLineEx(new Vector2(c.X - s * 0.35f, c.Y + s * 0.35f), new Vector2(c.X + s * 0.35f, c.Y - s * 0.35f), s * 0.07f, ph);
                break;
            case "heart":
                var red = Mul(new RColor(235, 70, 80, 255), tint);
                Raylib.DrawCircleV(new Vector2(c.X - s * 0.18f, c.Y - s * 0.1f), s * 0.22f, red);
                Raylib.DrawCircleV(new Vector2(c.X + s * 0.18f, c.Y - s * 0.1f), s * 0.22f, red);
                Raylib.DrawTriangle(new Vector2(c.X - s * 0.4f, c.Y - s * 0.02f), new Vector2(c.X, c.Y + s * 0.42f), new Vector2(c.X + s * 0.4f, c.Y - s * 0.02f), red);
                break;
            case "bag":
                var bag = Mul(new RColor(170, 110, 60, 255), tint);
                Raylib.DrawRing(new Vector2(c.X, c.Y - s * 0.2f), s * 0.12f, s * 0.19f, 180, 360, 16, bag);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.22f, s * 0.72f, s * 0.62f), 0.35f, 8, bag);
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.02f, s * 0.72f, s * 0.06f), Mul(new RColor(120, 75, 40, 255), tint));
                break;
            default:
                if (name.StartsWith("icon_", StringComparison.Ordinal)) ResourceIcon(name.AsSpan(5), c, s, tint);
                else Rounded(r, cornerRadius * _scale, ToRl(tint));
                break;
        }
    }

    /// <summary>An icon's colour: the kinds table's colour for a kind's key, the coin's gold for money, grey for an unknown key.</summary>
    public static RColor ResourceColor(ReadOnlySpan<char> key)
    {
        // The kinds table is asked first, so a kind with the key Money or Coin would show its own
        // colour and not the coin's.
        if (KindOf(key) is { } k) return ToRl(k.color);
        if (key.SequenceEqual("Money") || key.SequenceEqual("Coin")) return ToRl(Seafloor.Game.Looks.Look.CoinIcon.color);
        return new RColor(200, 200, 200, 255);
    }

    /// <summary>The icon outline the kinds table gives a kind's key; a coin's or an unknown key's is a plain disc.</summary>
    public static PieceShape? ShapeOf(ReadOnlySpan<char> key) => KindOf(key)?.shape;

    private static KindInfo? KindOf(ReadOnlySpan<char> key)
    {
        // Exact, case-sensitive comparison; the first matching entry wins.
        foreach (var k in Kinds.All)
            if (key.SequenceEqual(k.key)) return k;
        return null;
    }

    // the marks come from the piece shape's icon in the game's looks; this only paints them
    private void ResourceIcon(ReadOnlySpan<char> kind, Vector2 c, float s, EColor tint)
    {
        var col = Mul(ResourceColor(kind), tint);
        var dark = Mul(new RColor((byte)(col.R * 0.6f), (byte)(col.G * 0.6f), (byte)(col.B * 0.6f), col.A), EColor.White);
        var white = new RColor((byte)255, (byte)255, (byte)255, col.A);
        var ink = new RColor((byte)30, (byte)30, (byte)30, col.A);
        var shape = ShapeOf(kind);
        var marks = shape is { } known ? Look.IconOf(known) : Look.PlainIcon;
        for (int i = 0; i < marks.Length; i++)
        {
            ref readonly var m = ref marks[i];
            var paint = m.shade switch { IconShade.Dark => dark, IconShade.White => white, IconShade.Ink => ink, _ => col };
            var a = c + m.a * s;
            switch (m.kind)
            {
                case IconMarkKind.Rect: Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, m.b.X * s, m.b.Y * s), paint); break;
                case IconMarkKind.RoundedRect: Raylib.DrawRectangleRounded(new Rectangle(a.X, a.Y, m.b.X * s, m.b.Y * s), m.k, m.n, paint); break;
                case IconMarkKind.Line: Raylib.DrawLineEx(a, c + m.b * s, m.r * s, paint); break;
                case IconMarkKind.Poly: Raylib.DrawPoly(a, m.n, m.r * s, m.k, paint); break;
                case IconMarkKind.Triangle: Raylib.DrawTriangle(a, c + m.b * s, c + m.c * s, paint); break;
                case IconMarkKind.Circle: Raylib.DrawCircleV(a, m.r * s, paint); break;
                case IconMarkKind.Ellipse: Raylib.DrawEllipse((int)a.X, (int)a.Y, m.b.X * s, m.b.Y * s, paint); break;
            }
        }
    }

    private static void Rounded(Rectangle r, float radiusPx, RColor c)
    {
        float s = MathF.Min(r.Width, r.Height);
        // Nothing to draw, and s is the divisor below. A 200 by 40 rectangle with a radius of 10
        // pixels gives a roundness of 0.5; a radius of 30 would give 1.5 and is held at 1, fully
        // round ends.
        if (s <= 0) return;
        float roundness = Math.Clamp(2f * radiusPx / s, 0f, 1f);
        if (roundness <= 0.01f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, 10, c);
    }

    /// <summary>
    /// Keeps the centre: 100 by 50 at the origin with f = 0.04 becomes 96 by 48 at (2, 1).
    /// </summary>
    private static Rectangle Shrink(Rectangle r, float f) => new(r.X + r.Width * f / 2, r.Y + r.Height * f / 2, r.Width * (1 - f), r.Height * (1 - f));
    private static Rectangle R(RectF r) => new(r.x, r.y, r.width, r.height);
    public static RColor ToRl(EColor c) => WorldRenderer.ToRl(c);
    private static EColor Mul(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// The result may pass 1, as 0.95 does with t = 0.15 (1.0925); ToRl clamps it when the colour
    /// is turned into bytes.
    /// </summary>
    private static EColor Lighten(EColor a, float t) => new(a.r * (1 + t), a.g * (1 + t), a.b * (1 + t), a.a);
    private static RColor Mul(RColor a, EColor t) => new(B(a.R * t.r), B(a.G * t.g), B(a.B * t.b), B(a.A * t.a));
    /// <summary>
    /// Adding a half rounds to the nearest whole number, and clamping before the cast makes a value
    /// such as 299 end at 255 instead of wrapping round to 43.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
