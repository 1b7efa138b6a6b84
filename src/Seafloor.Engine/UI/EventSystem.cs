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

    // hit-test scratch, kept in fields so the walk needs no closure
    private SceneObject? _best;
    private int _bestSort;
    private Vector2 _probe;
    private int _screenW, _screenH;

    // between a press and its release, and while a free pointer stands still, the hit only feeds the hover,
    // which is looked up now and then; presses and releases always test afresh
    private const int StillHoverFrames = 8;
    private int _stillFrames = StillHoverFrames;
    private bool _tested;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The element last pressed (null once a press lands on nothing).</summary>
    public SceneObject? currentSelected { get; private set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public SceneObject? hovered => _hover;

    /// <summary>Enabled canvases in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void Run(GameHost host)
    {
        _host = host;
        SortCanvases();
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
        bool keep = _tested && held == _held && (held || pos == d.position);
        SceneObject? hit;
        if (keep && (_hover == null || _hover.ActiveInHierarchy) && ++_stillFrames < StillHoverFrames) hit = _hover;
        else
        {
            _stillFrames = 0;
            _tested = true;
            hit = HitTest(pos);
            SetHover(hit);
        }
        d.delta = pos - d.position;
        d.position = pos;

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
        if (_pressTarget != null) Send<IPointerDownHandler>(_pressTarget, 0);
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
            Send<IBeginDragHandler>(_dragTarget, 3);
        }
        if (d.delta != Vector2.Zero && _dragTarget != null) Send<IDragHandler>(_dragTarget, 4);
    }

    private void Release(SceneObject? hit)
    {
        var d = _data;
        var pressed = _pressTarget;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, 1);
            if (hit != null && FindHandler<IPointerClickHandler>(hit) == pressed) Send<IPointerClickHandler>(pressed, 2);
        }
        // a button hidden mid-press never hears its release
        if (_pressButton != null) _pressButton.isPressed = false;
        if (d.dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, 5);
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
    public bool IsPointerOverElement() => _hover != null;

    /// <summary>The topmost element under a screen point that takes pointer events.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        var host = _host;
        if (host == null) return null;
        _probe = screenPoint;
        _screenW = host.ScreenWidth;
        _screenH = host.ScreenHeight;
        _best = null;
        _bestSort = int.MinValue;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, c, c.sortOrder);
        }
        var best = _best;
        _best = null;
        return best;
    }

    private void Walk(Transform t, Canvas root, int sort)
    {
        var o = t.sceneObject;
        if (!o.ActiveInHierarchy) return;
        if (t != root.transform)
        {
            var nested = o.GetComponent<Canvas>();
            if (nested != null && nested.isActiveAndEnabled) return; // its own layer
        }
        if (sort >= _bestSort && TakesPointer(o) && UiRect.RectOf(o, _screenW, _screenH).Contains(_probe))
        {
            _best = o;
            _bestSort = sort;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), root, sort);
    }

    private static bool TakesPointer(SceneObject o)
    {
        var list = o.Components;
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
            var list = t.sceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].enabled) return t.sceneObject;
        }
        return null;
    }

    private void Send<T>(SceneObject target, int kind) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        var list = target.Components;
        var d = _data;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabled || c is not T) continue;
            try
            {
                switch (kind)
                {
                    case 0: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case 1: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case 2: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case 3: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case 4: ((IDragHandler)c).OnDrag(d); break;
                    default: ((IEndDragHandler)c).OnEndDrag(d); break;
                }
            }
            catch (Exception e) { _host?.ReportError(e); }
            if (!target.ActiveInHierarchy) return;
        }
    }

    // stable insertion sort: no allocation, equal orders keep their enable order
    private void SortCanvases()
    {
        var l = _canvases;
        for (int i = 1; i < l.Count; i++)
        {
            var c = l[i];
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
        _tested = false;
        _pressHit = _pressTarget = _dragTarget = null;
        _pressButton = null;
        currentSelected = null;
    }

    public static EventSystem Of(GameHost host)
    {
        var e = host.GetStage<EventSystem>();
        if (e == null) { e = new EventSystem(); host.AddStage(e); }
        e._host ??= host;
        return e;
    }
}
