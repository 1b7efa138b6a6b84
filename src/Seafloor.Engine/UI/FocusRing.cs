using System.Numerics;

namespace Seafloor.Engine.UI;

/// <summary>
/// Key focus: the same buttons the pointer presses, reached by keys or a pad instead. The ring moves over the
/// buttons of one canvas, the topmost holding a button that can take it; one per event system.
/// </summary>
public sealed class FocusRing
{
    private readonly EventSystem _events;
    private readonly List<Button> _focusables = new();

    internal FocusRing(EventSystem events) => _events = events;

    /// <summary>The button the keys press; null when no canvas holds a button that can take it.</summary>
    public Button? focused
    {
        get => _focused;
        private set
        {
            if (value == _focused) return;
            _focused = value;
            // a button scrolled out of its panel's view comes into it
            if (value != null) UiScroll.Reveal(value.sceneObject);
        }
    }
    private Button? _focused;

    /// <summary>The ring is drawn until the pointer presses, and again once a key moves or presses the focus.</summary>
    public bool shown { get; set; } = true;

    /// <summary>The canvas whose buttons the focus moves over: the topmost holding a button that can take it.</summary>
    public Canvas? scope { get; private set; }

    /// <summary>Finds the scope again and keeps the focus inside it; the canvases that take focus only when asked count
    /// when <paramref name="withAskOnly"/> holds.</summary>
    public void Update(bool withAskOnly)
    {
        var host = _events.host;
        if (host == null) return;
        var canvases = _events.SortedCanvases();
        scope = null;
        for (int i = canvases.Count - 1; i >= 0 && scope == null; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || (c.focusWhenAsked && !withAskOnly)) continue;
            _focusables.Clear();
            var buttons = c.Tree().buttons;
            for (int j = 0; j < buttons.Count; j++)
            {
                var b = buttons[j];
                if (!b.enabled || !b.interactable) continue;
                var r = UiRect.RectOf(b.sceneObject, host.ScreenWidth, host.ScreenHeight);
                if (r.width > 0f && r.height > 0f) _focusables.Add(b);
            }
            if (_focusables.Count > 0) scope = c;
        }
        if (scope == null) { _focusables.Clear(); focused = null; return; }
        if (focused != null && _focusables.Contains(focused)) return;
        if (scope.firstFocus != null && _focusables.Contains(scope.firstFocus)) { focused = scope.firstFocus; return; }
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

    /// <summary>Moves the focus to the scope's next button in reading order (top row first, then from the left), or the
    /// one before; false past the last (or before the first), where the focus stays.</summary>
    public bool Next(bool backwards = false)
    {
        shown = true;
        if (focused == null) return false;
        var from = Rect(focused).center;
        Button? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var b = _focusables[i];
            if (b == focused) continue;
            var c = Rect(b).center;
            bool after = ReadsBefore(from, c);
            if (after == backwards) continue;
            // the nearest in reading order on that side
            if (best == null || (backwards ? ReadsBefore(bestAt, c) : ReadsBefore(c, bestAt))) { best = b; bestAt = c; }
        }
        if (best == null) return false;
        focused = best;
        return true;
    }

    // rows a few pixels apart count as one
    private static bool ReadsBefore(Vector2 a, Vector2 b) => a.Y < b.Y - 4f || (MathF.Abs(a.Y - b.Y) <= 4f && a.X < b.X);

    /// <summary>Puts the focus on a button of the scope (a panel's main choice).</summary>
    public void Focus(Button? b)
    {
        focused = b;
        if (b != null) UiScroll.Reveal(b.sceneObject);
    }

    /// <summary>Moves the focus to the nearest button of the scope in a screen direction (y down); false at an edge.</summary>
    public bool Move(Vector2 direction)
    {
        shown = true;
        if (focused == null || direction == Vector2.Zero) return false;
        var dir = Vector2.Normalize(direction);
        var from = Rect(focused).center;
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        bool vertical = MathF.Abs(dir.Y) > MathF.Abs(dir.X);
        Button? wide = null;
        float wideScore = float.PositiveInfinity;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var b = _focusables[i];
            if (b == focused) continue;
            var d = Rect(b).center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // up or down, a column of row buttons beside a tab or a lone button: the next row is the way asked,
            // however far to the side it stands
            float wideWay = along + across * 0.5f;
            if (vertical && wideWay < wideScore) { wideScore = wideWay; wide = b; }
            // only what lies within 45° of the way asked
            if (across >= along) continue;
            // buttons straight ahead win over nearer ones off to the side
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        // a much nearer step off to the side beats a far one straight ahead
        if (wide != null && (best == null || Vector2.Dot(Rect(wide).center - from, dir) * 2f < Vector2.Dot(Rect(best).center - from, dir))) best = wide;
        if (best == null) return false;
        focused = best;
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when there is none to press.</summary>
    public bool Submit()
    {
        shown = true;
        var b = focused;
        if (b == null || !b.interactable || !b.isActiveAndEnabled) return false;
        try { b.onClick.Invoke(); }
        catch (Exception e) { _events.host?.ReportError(e); }
        return true;
    }

    private RectF Rect(Button b) => UiRect.RectOf(b.sceneObject, _events.host!.ScreenWidth, _events.host.ScreenHeight);

    internal void Clear()
    {
        focused = null;
        scope = null;
        _focusables.Clear();
    }
}
