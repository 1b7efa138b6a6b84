/*
 * Builds canvases, placed rectangles and clickable buttons in a headless host's scene, and records
 * pointer events as they reach a component. Button builds on Element, which needs a parent
 * transform such as that of a canvas from MakeCanvas. PointerProbe puts all its handlers' calls in
 * one list, so a test can check their order across kinds.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tests.UI;

/// <summary>A small screen: canvases and elements placed in reference units.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(HeadlessHost h, string name = "Canvas", int sortOrder = 0)
    {
        var c = h.Scene.Create(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element with its top-left corner at (x, y) of the parent, w × h reference units.</summary>
    public static SceneObject Element(HeadlessHost h, string name, Transform parent, float x, float y, float w, float hgt)
    {
        var o = h.Scene.Create(name, parent);
        var r = o.AddComponent<UiRect>();
        // With anchor and pivot both zero, offset runs from the parent's top-left corner to the
        // element's own, y growing downward.
        r.anchor = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.offset = new Vector2(x, y);
        r.size = new Vector2(w, hgt);
        return o;
    }

    public static Button Button(HeadlessHost h, string name, Transform parent, float x, float y, float w, float hgt, List<string>? clicks = null)
    {
        var o = Element(h, name, parent, x, y, w, hgt);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        // The listener adds the button's name, so several buttons can share one list that shows
        // which was clicked and in what order. With null nothing is recorded.
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }
}

/// <summary>Records every pointer call it gets, with the pointer's screen position.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<(string call, Vector2 pos)> calls = new();

    public void OnPointerDown(PointerEventData e) => calls.Add(("down", e.position));
    public void OnPointerUp(PointerEventData e) => calls.Add(("up", e.position));
    public void OnPointerClick(PointerEventData e) => calls.Add(("click", e.position));
    public void OnBeginDrag(PointerEventData e) => calls.Add(("begin", e.position));
    public void OnDrag(PointerEventData e) => calls.Add(("drag", e.position));
    public void OnEndDrag(PointerEventData e) => calls.Add(("end", e.position));

    /// <summary>
    /// Drops the positions, for checks on the sequence alone; later events do not show up in a list
    /// already returned.
    /// </summary>
    public List<string> Names()
    {
        var l = new List<string>();
        foreach (var c in calls) l.Add(c.call);
        return l;
    }
}
