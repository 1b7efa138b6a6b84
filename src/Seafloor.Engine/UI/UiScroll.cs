using System.Numerics;

namespace Seafloor.Engine.UI;

/// <summary>
/// On a panel straight on its canvas: at a large UI size it keeps the size asked as long as its width fits the screen,
/// stands in the room the screen leaves it, and its contents scroll when it is taller than that room (the mouse wheel
/// over it, a drag, and the key focus bringing its button into view). A panel that fits is drawn as laid out.
/// </summary>
public sealed class UiScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far the contents are scrolled down, in reference units (kept inside what there is to scroll).</summary>
    public float scroll;
    /// <summary>Reference units one notch of the wheel scrolls.</summary>
    public float wheelStep = 60f;
    /// <summary>Reference units kept between a focused button and the edge of the view.</summary>
    public float revealMargin = 12f;

    /// <summary>The colour of a bar at the view's right side that shows how much there is and where the view is, shown
    /// only while the panel scrolls; clear for none.</summary>
    public Rendering.Color barColor;
    /// <summary>The bar, made at the start as the panel's last child so it is drawn over the contents.</summary>
    public UiRect? thumb { get; private set; }

    protected internal override void OnEnable() => scroll = 0f;

    protected internal override void OnStart()
    {
        if (barColor.a <= 0f || sceneObject.Scene is not { } scene) return;
        var bar = scene.Create("ScrollBar", transform);
        var r = bar.AddComponent<UiRect>();
        r.anchor = new Vector2(1, 0);
        r.pivot = new Vector2(1, 0);
        r.offset = new Vector2(-6, 0);
        r.size = new Vector2(8, 100);
        var img = bar.AddComponent<Image>();
        img.color = barColor;
        img.raycastTarget = false;
        img.cornerRadius = 4f;
        bar.SetActive(false);
        thumb = r;
    }

    protected internal override void OnLateFrame()
    {
        if (thumb == null) return;
        bool show = Overflows(out var view, out var contents, out float k) && k > 0f;
        if (show)
        {
            // in the contents' units: the contents move up by the scroll, the bar stays in the view
            float viewUnits = view.height / k, all = contents.height / k, max = all - viewUnits;
            float bar = MathF.Max(24f, viewUnits * viewUnits / all);
            float at = Math.Clamp(scroll, 0f, max);
            var offset = new Vector2(thumb.offset.X, at + (viewUnits - bar) * (max > 0f ? at / max : 0f));
            if (thumb.offset != offset) thumb.offset = offset;
            if (thumb.size.Y != bar) thumb.size = new Vector2(thumb.size.X, bar);
        }
        if (thumb.sceneObject.activeSelf != show) thumb.sceneObject.SetActive(show);
    }

    /// <summary>The view and the contents' frame this frame, in screen pixels, and the pixels per unit; false while
    /// the panel fits (nothing to scroll).</summary>
    public bool Overflows(out RectF view, out RectF contents, out float scale)
    {
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        view = UiRect.RectOf(sceneObject, w, h, out scale);
        contents = UiRect.FrameOf(sceneObject, w, h);
        return contents.height > view.height + 0.5f;
    }

    /// <summary>Most it can scroll now, in reference units.</summary>
    public float maxScroll => Overflows(out var view, out var contents, out float k) && k > 0f ? (contents.height - view.height) / k : 0f;

    /// <summary>Scrolls by a number of reference units (down for more than 0), inside what there is to scroll.</summary>
    public void ScrollBy(float units) => scroll = Math.Clamp(scroll + units, 0f, maxScroll);

    // the view of a panel too tall for its room: where its contents start, scrolled
    internal RectF Frame(RectF placed, RectF room, float scale, bool forContents)
    {
        if (placed.height <= room.height + 0.5f)
        {
            float y = Math.Clamp(placed.y, room.y, MathF.Max(room.y, room.y + room.height - placed.height));
            return new RectF(placed.x, y, placed.width, placed.height);
        }
        if (!forContents) return new RectF(placed.x, room.y, placed.width, room.height);
        float max = scale > 0f ? (placed.height - room.height) / scale : 0f;
        return new RectF(placed.x, room.y - Math.Clamp(scroll, 0f, max) * scale, placed.width, placed.height);
    }

    protected internal override void OnFrame()
    {
        float wheel = Host.Input.mouseScroll;
        if (wheel == 0f) return;
        // the wheel scrolls the panel the pointer is over
        var over = EventSystem.Of(Host).hovered;
        if (over == null || !IsOver(over)) return;
        ScrollBy(-wheel * wheelStep);
    }

    private bool IsOver(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) { }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (Overflows(out _, out _, out float k) && k > 0f) ScrollBy(-e.delta.Y / k);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e) { }

    /// <summary>Scrolls the panel holding an element so that the element is inside its view.</summary>
    public static void Reveal(SceneObject element)
    {
        var s = Of(element);
        if (s == null || !s.Overflows(out var view, out _, out float k) || k <= 0f) return;
        var r = UiRect.RectOf(element, s.Host.ScreenWidth, s.Host.ScreenHeight);
        float pad = s.revealMargin * k;
        if (r.y < view.y + pad) s.ScrollBy((r.y - view.y - pad) / k);
        else if (r.y + r.height > view.y + view.height - pad) s.ScrollBy((r.y + r.height - view.y - view.height + pad) / k);
    }

    /// <summary>The view an element is cut to: that of a scrolling panel it lies in, while that panel is too tall.</summary>
    public static bool ClipOf(SceneObject element, out RectF clip)
    {
        clip = default;
        var s = Of(element);
        if (s == null || !s.Overflows(out var view, out _, out _)) return false;
        clip = view;
        return true;
    }

    // the nearest scrolling panel above an element (not the element itself: a panel's own face is its view)
    private static UiScroll? Of(SceneObject element)
    {
        for (var t = element.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<UiScroll>() is { enabled: true } s) return s;
        return null;
    }
}
