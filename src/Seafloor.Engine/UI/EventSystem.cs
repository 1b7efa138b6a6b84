using System.Numerics;
using Seafloor.Engine.Input;

namespace Seafloor.Engine.UI;

/// <summary>
/// Routes the pointer (mouse button 0, or the first touch) to the topmost element under it that takes pointer
/// events (an interactable Button, an Image / RawImage / Text with raycastTarget, or anything with a handler).
/// Runs at the input step of the frame; one per host. It also keeps the canvases in draw order, fits the layout
/// groups' shared scale (<see cref="GroupLayout"/>) and holds the key focus (<see cref="focusRing"/>).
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
    private readonly GroupLayout _groups = new();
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

    public EventSystem() => focusRing = new FocusRing(this);

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The button the keys or a pad press instead of the pointer.</summary>
    public FocusRing focusRing { get; }

    internal GameHost? host => _host;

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
        if (!_canvases.Contains(c)) { _canvases.Add(c); unsorted = true; }
        c.events = this;
        // a nested canvas cuts its tree out of the one above
        Scene.UiTouched(c.sceneObject);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        if (c.events == this) c.events = null;
        Scene.UiTouched(c.sceneObject);
    }

    public void Run(GameHost host)
    {
        _host = host;
        SortCanvases();
        _groups.Fit(host, _canvases);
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
        if (held) focusRing.shown = false;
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
            // a press that became a drag (scrolling a panel) presses nothing
            if (hit != null && !(d.dragging && _dragTarget != null) && FindHandler<IPointerClickHandler>(hit) == pressed) Send(pressed, Click);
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
            var targets = c.Tree().pointerTargets;
            for (int j = 0; j < targets.Count; j++)
            {
                var o = targets[j];
                // a scrolled panel's contents take the pointer only inside its view
                if (TakesPointer(o) && UiRect.RectOf(o, w, h).Contains(screenPoint) && !(UiScroll.ClipOf(o, out var view) && !view.Contains(screenPoint)))
                {
                    best = o;
                    bestSort = sort;
                }
            }
        }
        return best;
    }

    internal static bool MayTakePointer(SceneObject o)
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

    /// <summary>The canvases in draw order as of now (a canvas may have changed its order since the input step).</summary>
    internal List<Canvas> SortedCanvases()
    {
        SortCanvases();
        return _canvases;
    }

    // set when a canvas comes or changes its order; a sorted list with neither stays as it is
    internal bool unsorted;

    // stable insertion sort: no allocation, equal orders keep their enable order
    private void SortCanvases()
    {
        if (!unsorted) return;
        unsorted = false;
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
        focusRing.Clear();
    }

    public static EventSystem Of(GameHost host)
    {
        var e = host.GetStage<EventSystem>();
        if (e == null) { e = new EventSystem(); host.AddStage(e); }
        e._host ??= host;
        return e;
    }
}
