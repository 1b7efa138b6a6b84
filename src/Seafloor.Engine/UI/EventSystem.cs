using System.Numerics;
using Seafloor.Engine.Input;

namespace Seafloor.Engine.UI;

/// <summary>
/// Routes the pointer (mouse button 0, or the first touch) to the topmost element under it that takes pointer
/// events (an interactable Button, an Image / RawImage / Text with raycastTarget, or anything with a handler).
/// Runs at the input step of the frame; one per host.
/// </summary>
/// <remarks>
/// Draw and hit order: canvases by sortOrder (equal orders: the one enabled first is below), inside a canvas scene
/// order, later on top. A nested canvas is its own layer. The selected element is the object that took the press
/// (its nearest press handler), or the element hit when nothing above it handles presses.
/// </remarks>
public sealed class EventSystem : IFrameStage
{
    /// <summary>Pixels the pointer must travel while held before a drag begins.</summary>
    public float dragThreshold = 5f;

    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _data = new();
    private GameHost? _host;
    private bool _held;
    private SceneObject? _hover;
    private Button? _hoverButton;
    private SceneObject? _pressHit;
    private SceneObject? _pressTarget;
    private Button? _pressButton;
    private SceneObject? _dragTarget;

    // only presses and releases need the hit at once; the hover feeds the painter and whoever asks, so it is
    // looked up when read, at most once a frame
    private bool _ran;
    private int _hoverFrame = -1;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The element last pressed (null once a press lands on nothing).</summary>
    public SceneObject? currentSelected { get; private set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public SceneObject? hovered
    {
        get
        {
            RefreshHover();
            return _hover;
        }
    }

    /// <summary>Enabled canvases in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        // a nested canvas cuts its tree out of the one above
        Scene.UiTouched(c.sceneObject);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        Scene.UiTouched(c.sceneObject);
    }

    public void Run(GameHost host)
    {
        _host = host;
        SortCanvases();
        FitGroups(host);
        var input = host.Input;
        bool held;
        Vector2 pos;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            pos = t.position;
            held = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        else
        {
            pos = input.mousePosition;
            held = input.GetMouseButton(0);
        }

        var d = _data;
        d.delta = pos - d.position;
        d.position = pos;
        _ran = true;
        SceneObject? hit = null;
        // a release only needs the hit to click what it pressed
        if (held ? !_held : _held && _pressTarget != null)
        {
            hit = HitTest(pos);
            SetHover(hit);
            _hoverFrame = host.Time.frameCount;
        }

        // a press is the pointer taking over; a window's first pointer readings may jump without anyone moving it
        if (held) focusShown = false;
        if (held && !_held) Press(hit, pos);
        else if (held && _held) Hold(pos);
        else if (!held && _held) Release(hit);
        _held = held;
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        var d = _data;
        d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.pointerDrag = null;
        _pressHit = hit;
        _dragTarget = null;
        _pressTarget = hit == null ? null : FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        d.pointerPress = _pressTarget;
        currentSelected = _pressTarget ?? hit;
        _pressButton = _pressTarget?.GetComponent<Button>();
        if (_pressTarget != null) Send(_pressTarget, Down);
    }

    private void Hold(Vector2 pos)
    {
        var d = _data;
        if (!d.dragging)
        {
            if (_pressHit == null || Vector2.Distance(pos, d.pressPosition) <= dragThreshold) return;
            _dragTarget = FindHandler<IDragHandler>(_pressHit) ?? FindHandler<IBeginDragHandler>(_pressHit) ?? FindHandler<IEndDragHandler>(_pressHit);
            if (_dragTarget == null) return;
            d.dragging = true;
            d.pointerDrag = _dragTarget;
            Send(_dragTarget, BeginDrag);
        }
        if (d.delta != Vector2.Zero && _dragTarget != null) Send(_dragTarget, DragOn);
    }

    private void Release(SceneObject? hit)
    {
        var d = _data;
        var pressed = _pressTarget;
        if (pressed != null)
        {
            Send(pressed, Up);
            if (hit != null && FindHandler<IPointerClickHandler>(hit) == pressed) Send(pressed, Click);
        }
        // a button hidden mid-press never hears its release
        if (_pressButton != null) _pressButton.isPressed = false;
        if (d.dragging && _dragTarget != null) Send(_dragTarget, EndDrag);
        d.dragging = false;
        d.pointerDrag = null;
        d.pointerPress = null;
        _pressTarget = null;
        _pressHit = null;
        _pressButton = null;
        _dragTarget = null;
    }

    private void SetHover(SceneObject? hit)
    {
        _hover = hit;
        var b = hit?.GetComponentInParent<Button>();
        if (b == _hoverButton) return;
        if (_hoverButton != null) _hoverButton.isHovered = false;
        _hoverButton = b;
        if (b != null) b.isHovered = true;
    }

    /// <summary>Whether the pointer is over a UI element that takes pointer events.</summary>
    public bool IsPointerOverElement()
    {
        RefreshHover();
        return _hover != null;
    }

    /// <summary>Brings the hover up to this frame's pointer and UI, once a frame.</summary>
    internal void RefreshHover()
    {
        var host = _host;
        if (host == null || !_ran || _hoverFrame == host.Time.frameCount) return;
        _hoverFrame = host.Time.frameCount;
        SetHover(HitTest(_data.position));
    }

    /// <summary>The topmost element under a screen point that takes pointer events.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        var host = _host;
        if (host == null) return null;
        int w = host.ScreenWidth, h = host.ScreenHeight;
        SceneObject? best = null;
        int bestSort = int.MinValue;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            int sort = c.sortOrder;
            if (sort < bestSort) continue;
            // later in scene order is drawn on top
            var targets = TreeOf(c).pointerTargets;
            for (int j = 0; j < targets.Count; j++)
            {
                var o = targets[j];
                if (TakesPointer(o) && UiRect.RectOf(o, w, h).Contains(screenPoint))
                {
                    best = o;
                    bestSort = sort;
                }
            }
        }
        return best;
    }

    private static bool MayTakePointer(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button or Image or RawImage or Text or IPointerDownHandler or IPointerUpHandler or IPointerClickHandler
                or IBeginDragHandler or IDragHandler or IEndDragHandler)
                return true;
        return false;
    }

    private static bool TakesPointer(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabled) continue;
            switch (c)
            {
                case Button b: if (b.interactable) return true; break;
                case Image img: if (img.raycastTarget) return true; break;
                case RawImage raw: if (raw.raycastTarget) return true; break;
                case Text txt: if (txt.raycastTarget) return true; break;
                case IPointerDownHandler or IPointerUpHandler or IPointerClickHandler
                    or IBeginDragHandler or IDragHandler or IEndDragHandler:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            var list = t.sceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].enabled) return t.sceneObject;
        }
        return null;
    }

    private const int Down = 0, Up = 1, Click = 2, BeginDrag = 3, DragOn = 4, EndDrag = 5;

    // one plain type test per kind: a generic one costs a runtime lookup on every component of every drag frame
    private void Send(SceneObject target, int kind)
    {
        if (!target.ActiveInHierarchy) return;
        var list = target.components;
        var d = _data;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabled) continue;
            try
            {
                switch (kind)
                {
                    case Down: if (c is IPointerDownHandler down) down.OnPointerDown(d); else continue; break;
                    case Up: if (c is IPointerUpHandler up) up.OnPointerUp(d); else continue; break;
                    case Click: if (c is IPointerClickHandler click) click.OnPointerClick(d); else continue; break;
                    case BeginDrag: if (c is IBeginDragHandler begin) begin.OnBeginDrag(d); else continue; break;
                    case DragOn: if (c is IDragHandler drag) drag.OnDrag(d); else continue; break;
                    default: if (c is IEndDragHandler end) end.OnEndDrag(d); else continue; break;
                }
            }
            catch (Exception e) { _host?.ReportError(e); }
            if (!target.ActiveInHierarchy) return;
        }
    }

    // stable insertion sort: no allocation, equal orders keep their enable order
    private void SortCanvases()
    {
        var l = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_canvases);
        for (int i = 1; i < l.Length; i++)
        {
            var c = l[i];
            if (l[i - 1].sortOrder <= c.sortOrder) continue;
            int j = i - 1;
            while (j >= 0 && l[j].sortOrder > c.sortOrder) { l[j + 1] = l[j]; j--; }
            l[j + 1] = c;
        }
    }

    public void SceneCleared(GameHost host)
    {
        _canvases.RemoveAll(static c => c.sceneObject.IsRemoved);
        _held = false;
        _hover = null;
        _hoverButton = null;
        _ran = false;
        _hoverFrame = -1;
        _pressHit = _pressTarget = _dragTarget = null;
        _pressButton = null;
        currentSelected = null;
        focused = null;
        focusScope = null;
        _focusables.Clear();
    }

    // ---------- shared scale of a layout group ----------

    private readonly List<UiRect> _groupRects = new();
    private readonly List<int> _groups = new();

    private void FitGroups(GameHost host)
    {
        int w = host.ScreenWidth, h = host.ScreenHeight;
        float laidOut = Canvas.ScaleFor(w, h), asked = Canvas.ScaleFor(host, w, h);
        if (asked <= laidOut)
        {
            // nothing can run into anything at the laid-out size: every group takes the size asked
            for (int i = 0; i < _canvases.Count; i++)
                if (_canvases[i].layoutGroup != 0) _canvases[i].groupScale = asked;
            return;
        }
        _groups.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.layoutGroup != 0 && !_groups.Contains(c.layoutGroup)) _groups.Add(c.layoutGroup);
        }
        for (int g = 0; g < _groups.Count; g++)
        {
            int group = _groups[g];
            float k = asked;
            _groupRects.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (c.layoutGroup != group || !c.isActiveAndEnabled) continue;
                var t = c.transform;
                for (int j = 0; j < t.childCount; j++)
                {
                    var o = t.GetChild(j).sceneObject;
                    if (o.ActiveInHierarchy && o.GetComponent<UiRect>() is { stretch: false } r) _groupRects.Add(r);
                }
            }
            if (Overlaps(w, h, asked, laidOut))
            {
                // the largest scale that keeps them apart, to a tenth of a percent
                float lo = laidOut, hi = asked;
                for (int n = 0; n < 12; n++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Overlaps(w, h, mid, laidOut)) hi = mid; else lo = mid;
                }
                k = lo;
            }
            for (int i = 0; i < _canvases.Count; i++)
                if (_canvases[i].layoutGroup == group) _canvases[i].groupScale = k;
        }
        _groupRects.Clear();
    }

    /// <summary>Whether two of the group's elements run into each other at scale k (pairs that already touch as laid out do not count).</summary>
    private bool Overlaps(int w, int h, float k, float laidOut)
    {
        var l = _groupRects;
        for (int i = 0; i < l.Count; i++)
        {
            var a = l[i].TopLevelRect(w, h, k);
            for (int j = i + 1; j < l.Count; j++)
            {
                if (!Apart(a, l[j].TopLevelRect(w, h, k)) && Apart(l[i].TopLevelRect(w, h, laidOut), l[j].TopLevelRect(w, h, laidOut))) return true;
            }
        }
        return false;
    }

    private static bool Apart(RectF a, RectF b) =>
        a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;

    // ---------- key focus: the same buttons, reached by keys or a pad instead of the pointer ----------

    private readonly List<Button> _focusables = new();

    /// <summary>The button the keys press; null when no canvas holds a button that can take it.</summary>
    public Button? focused { get; private set; }

    /// <summary>The ring is drawn until the pointer presses, and again once a key moves or presses the focus.</summary>
    public bool focusShown { get; set; } = true;

    /// <summary>The canvas whose buttons the focus moves over: the topmost holding a button that can take it.</summary>
    public Canvas? focusScope { get; private set; }

    /// <summary>Finds the scope again and keeps the focus inside it; the canvases that take focus only when asked count
    /// when <paramref name="withAskOnly"/> holds.</summary>
    public void UpdateFocus(bool withAskOnly)
    {
        if (_host == null) return;
        SortCanvases();
        focusScope = null;
        for (int i = _canvases.Count - 1; i >= 0 && focusScope == null; i--)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || (c.focusWhenAsked && !withAskOnly)) continue;
            _focusables.Clear();
            var buttons = TreeOf(c).buttons;
            for (int j = 0; j < buttons.Count; j++)
            {
                var b = buttons[j];
                if (!b.enabled || !b.interactable) continue;
                var r = UiRect.RectOf(b.sceneObject, _host.ScreenWidth, _host.ScreenHeight);
                if (r.width > 0f && r.height > 0f) _focusables.Add(b);
            }
            if (_focusables.Count > 0) focusScope = c;
        }
        if (focusScope == null) { _focusables.Clear(); focused = null; return; }
        if (focused != null && _focusables.Contains(focused)) return;
        if (focusScope.firstFocus != null && _focusables.Contains(focusScope.firstFocus)) { focused = focusScope.firstFocus; return; }
        // the first in reading order: top row first, then from the left
        Button? first = null;
        Vector2 best = default;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var c = Rect(_focusables[i]).center;
            if (first == null || c.Y < best.Y - 4f || (MathF.Abs(c.Y - best.Y) <= 4f && c.X < best.X)) { first = _focusables[i]; best = c; }
        }
        focused = first;
    }

    /// <summary>Puts the focus on a button of the scope (a panel's main choice).</summary>
    public void Focus(Button? b) => focused = b;

    private RectF Rect(Button b) => UiRect.RectOf(b.sceneObject, _host!.ScreenWidth, _host.ScreenHeight);

    // the tree walk only when the tree moved; whether each element takes the pointer or the focus is asked every time
    private static Canvas TreeOf(Canvas c)
    {
        var scene = c.sceneObject.Scene;
        int version = scene?.UiVersion ?? 0;
        if (!c.treeDirty && c.treeVersion == version && c.treeScene == scene) return c;
        c.buttons.Clear();
        c.pointerTargets.Clear();
        Gather(c.transform, c);
        c.treeDirty = false;
        c.treeVersion = version;
        c.treeScene = scene;
        return c;
    }

    private static void Gather(Transform t, Canvas root)
    {
        var o = t.sceneObject;
        if (!o.ActiveInHierarchy) return;
        // a nested canvas is its own layer
        if (t != root.transform && o.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return;
        if (o.GetComponent<Button>() is { } b) root.buttons.Add(b);
        if (MayTakePointer(o)) root.pointerTargets.Add(o);
        for (int i = 0; i < t.childCount; i++) Gather(t.GetChild(i), root);
    }

    /// <summary>Moves the focus to the nearest button of the scope in a screen direction (y down); false at an edge.</summary>
    public bool MoveFocus(Vector2 direction)
    {
        focusShown = true;
        if (focused == null || direction == Vector2.Zero) return false;
        var dir = Vector2.Normalize(direction);
        var from = Rect(focused).center;
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var b = _focusables[i];
            if (b == focused) continue;
            var d = Rect(b).center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // only what lies within 45° of the way asked
            if (across >= along) continue;
            // buttons straight ahead win over nearer ones off to the side
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best == null) return false;
        focused = best;
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when there is none to press.</summary>
    public bool SubmitFocus()
    {
        focusShown = true;
        var b = focused;
        if (b == null || !b.interactable || !b.isActiveAndEnabled) return false;
        try { b.onClick.Invoke(); }
        catch (Exception e) { _host?.ReportError(e); }
        return true;
    }

    public static EventSystem Of(GameHost host)
    {
        var e = host.GetStage<EventSystem>();
        if (e == null) { e = new EventSystem(); host.AddStage(e); }
        e._host ??= host;
        return e;
    }
}
