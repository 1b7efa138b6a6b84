using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>
/// Lays the play screen out again when the UI size leaves no room for it as drawn: the coins and the buttons share the
/// top row, the task panel takes the room between them, or else the bottom of the screen with its text on two lines,
/// so the middle where the diver stands stays clear; the bag column runs down the left side (in more columns when it
/// is taller than the room), the air notices take the task panel's row while they are up (or stand at the bottom),
/// a coin pop-up under the buttons. Every element keeps the size asked, so text grows as much as the size says.
/// </summary>
public sealed class PlayScreenLayout : Component
{
    public UiRect? coins, task, zoom, settings, machine, bag, warning, death, popup;
    public UiColumn? bagColumn;
    public Text? taskText;
    public float margin = 12f, gap = 8f;
    /// <summary>The task panel's height with its text on two lines.</summary>
    public float twoLineTask = 96f;
    /// <summary>How much a notice grows when its text takes a second line.</summary>
    public float noticeLine = 44f;
    /// <summary>The narrowest room beside the coins in which the task panel stays on the top row.</summary>
    public float narrowestTask = 380f;
    /// <summary>The narrowest an air notice is made beside the bag column (narrower, it stands over it).</summary>
    public float narrowestNotice = 300f;

    private readonly struct Placed(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        public readonly Vector2 anchor = anchor, pivot = pivot, offset = offset, size = size;
        public static Placed Of(UiRect r) => new(r.anchor, r.pivot, r.offset, r.size);
        public void To(UiRect r) { r.anchor = anchor; r.pivot = pivot; r.offset = offset; r.size = size; }
    }

    private UiRect?[] _rects = Array.Empty<UiRect?>();
    private Placed[] _authored = Array.Empty<Placed>();
    private Placed[][] _noticeKids = Array.Empty<Placed[]>();
    private int _w, _h, _bagKids = -1;
    private float _k;
    private bool _machineShown;

    /// <summary>The play screen is laid out anew (the size asked left no room for it as drawn).</summary>
    public bool compact { get; private set; }

    protected override void OnStart()
    {
        _rects = new[] { coins, task, zoom, settings, machine, bag, warning, death, popup };
        _authored = new Placed[_rects.Length];
        for (int i = 0; i < _rects.Length; i++) if (_rects[i] != null) _authored[i] = Placed.Of(_rects[i]!);
        _noticeKids = new[] { KidsOf(warning), KidsOf(death) };
    }

    private static Placed[] KidsOf(UiRect? r)
    {
        if (r == null) return Array.Empty<Placed>();
        var t = r.transform;
        var a = new Placed[t.childCount];
        for (int i = 0; i < a.Length; i++) if (t.GetChild(i).sceneObject.GetComponent<UiRect>() is { } k) a[i] = Placed.Of(k);
        return a;
    }

    protected override void OnLateFrame()
    {
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        float k = Canvas.ScaleFor(Host, w, h);
        int kids = ShownKids();
        bool machineShown = machine != null && machine.sceneObject.activeSelf;
        bool noticeUp = (warning != null && warning.sceneObject.activeSelf) || (death != null && death.sceneObject.activeSelf);
        if (_taskYielded && task != null && task.sceneObject.activeSelf)
        {
            // the tutorial showed its panel again meanwhile: it still yields while the notice is up
            _taskWanted = true;
            if (noticeUp) task.sceneObject.SetActive(false);
        }
        if (w == _w && h == _h && k == _k && kids == _bagKids && machineShown == _machineShown && noticeUp == _noticeUp) return;
        _w = w; _h = h; _k = k; _bagKids = kids; _machineShown = machineShown; _noticeUp = noticeUp;
        Layout(w / k, h / k);
    }

    private bool _noticeUp, _taskYielded, _taskWanted;

    private void ReserveTop(float pixels)
    {
        var over = coins?.GetComponentInParent<Canvas>();
        var canvases = EventSystem.Of(Host).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.layoutGroup == 0 && over != null && c.sortOrder < over.sortOrder && c.reservedTop != pixels) c.reservedTop = pixels;
        }
    }

    /// <summary>On a screen where the task panel has the bottom row, an air notice takes that row while it is up.</summary>
    private void YieldTask(bool yield)
    {
        if (task == null || yield == _taskYielded) return;
        if (yield)
        {
            _taskWanted = task.sceneObject.activeSelf;
            task.sceneObject.SetActive(false);
        }
        else if (_taskWanted) task.sceneObject.SetActive(true);
        _taskYielded = yield;
    }

    private int ShownKids()
    {
        if (bag == null) return 0;
        int n = 0;
        var t = bag.transform;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).sceneObject.activeSelf) n++;
        return n;
    }

    /// <summary>Places everything for a screen of W × H units.</summary>
    public void Layout(float W, float H)
    {
        for (int i = 0; i < _rects.Length; i++) if (_rects[i] != null) _authored[i].To(_rects[i]!);
        RestoreNotices();
        if (taskText != null) taskText.wrap = false;
        if (bagColumn != null) bagColumn.maxHeight = 0f;
        compact = !AuthoredFits(W, H);
        if (!compact) { YieldTask(false); ReserveTop(0f); return; }

        float m = margin, g = gap;
        // the top row: coins on the left, the buttons on the right
        Put(coins, new Vector2(0, 0), new Vector2(0, 0), new Vector2(m, m));
        float right = m;
        Put(settings, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-right, m));
        right += Size(settings).X + g;
        Put(zoom, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-right, m));
        right += Size(zoom).X + g;
        if (_machineShown)
        {
            Put(machine, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-right, m));
            right += Size(machine).X + g;
        }
        float rowBottom = m + MathF.Max(Size(coins).Y, MathF.Max(Size(settings).Y, Size(zoom).Y));
        // panels drawn under the coin counter (the shop, a machine's panel) open below it
        ReserveTop((m + Size(coins).Y + g * 0.5f) * _k);

        // the task panel: in the room between them, or on a row of its own
        float left = m + Size(coins).X + g;
        float room = W - right - left;
        float taskW = Size(task).X, taskBottom = rowBottom, above = H;
        bool ownRow = false;
        if (task != null)
        {
            if (room >= taskW)
            {
                float x = MathF.Max(left, MathF.Min(W * 0.5f - taskW * 0.5f, W - right - taskW));
                Put(task, new Vector2(0, 0), new Vector2(0, 0), new Vector2(x, m));
            }
            else if (room >= narrowestTask)
            {
                task.size = new Vector2(room, twoLineTask);
                Put(task, new Vector2(0, 0), new Vector2(0, 0), new Vector2(left, m));
                if (taskText != null) taskText.wrap = true;
            }
            else
            {
                // a row of its own at the bottom: under the top row it would cover the diver in the middle
                ownRow = true;
                task.size = new Vector2(MathF.Min(taskW, W - 2 * m), twoLineTask);
                Put(task, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -m));
                if (taskText != null) taskText.wrap = true;
                above = H - m - twoLineTask;
            }
            if (!ownRow) taskBottom = MathF.Max(rowBottom, task.offset.Y + task.size.Y);
        }
        YieldTask(ownRow && _noticeUp);

        // where the task panel has the bottom row, a notice takes that row while it is up, full width; the bag column
        // ends above the tallest of them
        if (ownRow)
        {
            PlaceNotice(warning, 0, W, H, margin, 0f);
            PlaceNotice(death, 1, W, H, margin, 0f);
            above = MathF.Min(above, MathF.Min(TopOf(warning, H), TopOf(death, H)));
        }

        // the bag column down the left side, in more columns when it is taller than the room
        float bagTop = m + Size(coins).Y + g;
        float bagRight = m, bagBottom = bagTop;
        if (bag != null)
        {
            float roomDown = MathF.Max(60f, (ownRow ? above - g : H - m) - bagTop);
            var (cols, tall) = ColumnsOf(roomDown);
            // a second column would run under a task panel that hangs below the coins: all columns start below it
            if (cols > 1 && !ownRow && task != null && taskBottom > bagTop - g)
            {
                bagTop = taskBottom + g;
                roomDown = MathF.Max(60f, H - m - bagTop);
                (cols, tall) = ColumnsOf(roomDown);
            }
            if (bagColumn != null) bagColumn.maxHeight = roomDown;
            float colW = _authored[5].size.X;
            bag.size = new Vector2(cols * colW + (cols - 1) * (bagColumn?.spacing ?? g), MathF.Max(tall, 1f));
            Put(bag, new Vector2(0, 0), new Vector2(0, 0), new Vector2(m, bagTop));
            bagRight = m + bag.size.X;
            bagBottom = bagTop + bag.size.Y;
        }

        // else the notices stand at the bottom, beside the bag column where it reaches down that far
        if (!ownRow)
        {
            PlaceNotice(warning, 0, W, H, bagRight, bagBottom);
            PlaceNotice(death, 1, W, H, bagRight, bagBottom);
        }

        // a coin pop-up under the buttons (and the task panel on the top row), on the right, clear of the bag column
        if (popup != null)
        {
            Put(popup, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-m, taskBottom + g));
            if (Size(popup).X > W - bagRight - 2 * m) popup.size = new Vector2(W - bagRight - 2 * m, Size(popup).Y);
        }
    }

    /// <summary>A notice centred with its bottom at <paramref name="floor"/> (less the margin).</summary>
    private static float TopOf(UiRect? n, float floor) => n == null ? floor : n.offset.Y - n.size.Y;

    private void PlaceNotice(UiRect? n, int which, float W, float floor, float bagRight, float bagBottom)
    {
        if (n == null) return;
        var size = n.size;
        float bottomTop = floor - margin - size.Y - noticeLine * 2f;
        // clear of the bag column only where the column reaches down that far
        float left = bagBottom > bottomTop ? bagRight + gap : margin, right = W - margin;
        if (size.X > right - left)
        {
            // narrower: the texts take a second line rather than shrinking
            n.size = new Vector2(MathF.Max(narrowestNotice, right - left), size.Y);
            size = new Vector2(n.size.X, size.Y + GrowLines(n, which));
        }
        // as wide as its text's box where there is room: the text at this size is wider than the notice as drawn
        else if (_noticeKids[which].Length > 0) size = new Vector2(MathF.Min(right - left, MathF.Max(size.X, _noticeKids[which][0].size.X)), size.Y);
        n.size = size;
        // in the middle of the screen where there is room, else in the middle of the room beside the bag column
        float x = W * 0.5f - size.X * 0.5f >= left ? W * 0.5f - size.X * 0.5f : MathF.Max(margin, left + (right - left - size.X) * 0.5f);
        Put(n, new Vector2(0, 0), new Vector2(0, 1), new Vector2(x, floor - margin));
    }

    /// <summary>The notice's first text takes a second line and what stands under it (the air bar) moves down; a
    /// further line of advice is left out, as there is no room for it. Returns how much taller the notice is.</summary>
    private float GrowLines(UiRect n, int which)
    {
        var t = n.transform;
        var kids = _noticeKids[which];
        float grown = 0f;
        for (int i = 0; i < t.childCount && i < kids.Length; i++)
        {
            var o = t.GetChild(i).sceneObject;
            if (o.GetComponent<UiRect>() is not { } r) continue;
            var text = o.GetComponent<Text>();
            if (i > 0 && text != null)
            {
                o.SetActive(false);
                grown -= kids[i].size.Y + gap;
                continue;
            }
            float more = i == 0 ? noticeLine : 0f;
            r.offset = kids[i].offset + new Vector2(0, i == 0 ? 0f : noticeLine);
            r.size = new Vector2(MathF.Min(kids[i].size.X, n.size.X - 16f), kids[i].size.Y + more);
            if (text != null) text.wrap = true;
            grown += more;
        }
        return grown;
    }

    private void RestoreNotices()
    {
        Restore(warning, 0);
        Restore(death, 1);
    }

    private void Restore(UiRect? n, int which)
    {
        if (n == null) return;
        var t = n.transform;
        var kids = _noticeKids[which];
        for (int i = 0; i < t.childCount && i < kids.Length; i++)
        {
            var o = t.GetChild(i).sceneObject;
            if (o.GetComponent<UiRect>() is { } r) kids[i].To(r);
            if (o.GetComponent<Text>() is { } text) text.wrap = false;
            if (!o.activeSelf) o.SetActive(true);
        }
    }

    /// <summary>How many columns the bag's shown badges take in the room down, and how tall the tallest is.</summary>
    private (int cols, float tall) ColumnsOf(float roomDown)
    {
        if (bag == null) return (1, 0f);
        float spacing = bagColumn?.spacing ?? gap;
        int cols = 1;
        float y = 0f, tall = 0f;
        var t = bag.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf || c.GetComponent<UiRect>() is not { } r) continue;
            if (y > 0f && y + r.size.Y > roomDown) { cols++; y = 0f; }
            y += r.size.Y + spacing;
            tall = MathF.Max(tall, y - spacing);
        }
        return (cols, tall);
    }

    private static Vector2 Size(UiRect? r) => r?.size ?? Vector2.Zero;

    private static void Put(UiRect? r, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        if (r == null) return;
        r.anchor = anchor;
        r.pivot = pivot;
        r.offset = offset;
    }

    // as drawn: does everything shown stay on the screen and apart at this many units?
    private bool AuthoredFits(float W, float H)
    {
        var screen = new RectF(0, 0, W, H);
        Span<RectF> rs = stackalloc RectF[9];
        int n = 0;
        for (int i = 0; i < _rects.Length; i++)
        {
            var r = _rects[i];
            // the pop-up and the notices come and go; they are placed among the others but need not fit beside each other
            if (r == null || r == popup || r == death || (r == machine && !_machineShown)) continue;
            var p = r.Place(screen, 1f);
            if (r == bag) p = new RectF(p.x, p.y, p.width, ColumnsOf(float.PositiveInfinity).tall);
            if (p.x < -0.5f || p.y < -0.5f || p.x + p.width > W + 0.5f || p.y + p.height > H + 0.5f) return false;
            for (int j = 0; j < n; j++) if (!Apart(p, rs[j])) return false;
            rs[n++] = p;
        }
        return true;
    }

    private static bool Apart(RectF a, RectF b) =>
        a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;
}
