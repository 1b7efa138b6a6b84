using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Rendering;
using Seafloor.Engine;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// World labels: each a small dark chip with its icon and text, at the projected point of its place, held to a narrow
/// range of sizes at every distance, fading into the fog. Farther labels are drawn first so nearer ones read on top; any
/// that would overlap a nearer one move up clear of it, then out of the screen's panels and inside its edges. None is
/// drawn while a modal screen is open.
/// </summary>
public sealed class LabelPainter
{
    /// <summary>Text height in pixels at 720 lines, smallest and largest.</summary>
    public const float MinPx = 19f, MaxPx = 28f;

    private readonly TextDrawer _text;
    private readonly UiPainter _sprites;
    private TextLabel[] _order = new TextLabel[16];
    private float[] _depth = new float[16];
    private int _count;

    public LabelPainter(TextDrawer text, UiPainter sprites) { _text = text; _sprites = sprites; }

    /// <summary>The player's UI and text size: world labels grow with the panels.</summary>
    public float Scale { get; set; } = 1f;

    private static readonly Raylib_cs.Color Chip = WorldRenderer.ToRl(Seafloor.Game.Ui.UiPalette.LabelChip);

    public void Paint(WorldRenderer world, RenderList list, RenderSettings settings, int width, int height)
    {
        if (list.ModalsOpen > 0) return;
        float focal = height / (2f * MathF.Tan(world.FieldOfView * MathF.PI / 360f));
        float lines = height / 720f * Scale;
        float minPx = MinPx * lines, maxPx = MaxPx * lines;
        Gather(list.Labels, world.CameraPosition, world.CameraForward);
        if (_rects.Length < _count) { _rects = new Rectangle[_order.Length]; _alpha = new float[_order.Length]; _px = new float[_order.Length]; }
        for (int i = 0; i < _count; i++)
        {
            var l = _order[i];
            var p = l.transform.position;
            var to = p - world.CameraPosition;
            float fog = settings.fog ? Math.Clamp((to.Length() - settings.fogStartDistance) / MathF.Max(0.001f, settings.fogEndDistance - settings.fogStartDistance), 0f, 1f) : 0f;
            float textPx = Math.Clamp(l.size * focal / _depth[i], minPx, maxPx);
            float pxPerUnit = textPx / MathF.Max(l.size, 0.01f);
            _px[i] = pxPerUnit;
            _alpha[i] = fog >= 0.99f ? 0f : 1f - fog;
            if (_alpha[i] <= 0f) continue;
            var screen = Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(p), world.Camera, width, height);
            // a place off the screen has no label on it: one kept at the edge would point at nothing
            if (screen.X < 0 || screen.X > width || screen.Y < 0 || screen.Y > height) { _alpha[i] = 0f; continue; }
            var size = _text.Measure(l.text, l.richText, l.size, pxPerUnit);
            float icon = l.icon.Length > 0 ? textPx * 1.05f + textPx * 0.25f : 0f;
            float w = size.X + icon + textPx * 0.7f, hgt = textPx * 1.35f;
            float h = l.alignment == TextAlignment.Left ? 0f : l.alignment == TextAlignment.Right ? 1f : 0.5f;
            _rects[i] = new Rectangle(screen.X - w * h, screen.Y - hgt * 0.5f, w, hgt);
        }
        NudgeApart(_rects.AsSpan(0, _count), _alpha.AsSpan(0, _count));
        KeepClear(_rects.AsSpan(0, _count), _alpha.AsSpan(0, _count), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sprites.Panels), width, height, 6f * lines);
        for (int i = 0; i < _count; i++)
        {
            if (_alpha[i] <= 0f) continue;
            var l = _order[i];
            var r = _rects[i];
            float textPx = l.size * _px[i];
            var chip = Chip;
            chip.A = (byte)(chip.A * _alpha[i]);
            Raylib.DrawRectangleRounded(r, 0.6f, 8, chip);
            float x = r.X + textPx * 0.35f;
            if (l.icon.Length > 0)
            {
                float s = textPx * 1.05f;
                _sprites.Sprite(l.icon, new Rectangle(x, r.Y + (r.Height - s) * 0.5f, s, s), Seafloor.Engine.Rendering.Color.White.WithAlpha(_alpha[i]), 0f, null);
                x += s + textPx * 0.25f;
            }
            var c = WorldRenderer.ToRl(l.color);
            c.A = (byte)(c.A * _alpha[i]);
            _text.Draw(l.text, l.richText, new Rectangle(x, r.Y + r.Height * 0.5f, 0, 0), l.size, _px[i], c, true, 0f, 0.5f, false);
        }
    }

    /// <summary>
    /// Every label is kept inside the screen's edges by margin pixels, then one under a panel of the screen moves out of
    /// it the shortest way (up, down or to a side) that clears every panel on the way and stays on the screen, so a
    /// column of badges is left as a whole; a label with no such way is not drawn.
    /// </summary>
    public static void KeepClear(Span<Rectangle> rects, Span<float> alpha, ReadOnlySpan<Rectangle> panels, float width, float height, float margin)
    {
        for (int i = 0; i < rects.Length; i++)
        {
            if (alpha[i] <= 0f) continue;
            ref var a = ref rects[i];
            a.X = Math.Clamp(a.X, margin, MathF.Max(margin, width - margin - a.Width));
            a.Y = Math.Clamp(a.Y, margin, MathF.Max(margin, height - margin - a.Height));
            if (Under(a, panels) < 0) continue;
            Rectangle best = a;
            float bestMove = float.PositiveInfinity;
            for (int way = 0; way < 4; way++)
            {
                var c = a;
                if (!Clear(ref c, way, panels, width, height, margin)) continue;
                float move = MathF.Abs(c.X - a.X) + MathF.Abs(c.Y - a.Y);
                if (move < bestMove) { bestMove = move; best = c; }
            }
            if (float.IsPositiveInfinity(bestMove)) alpha[i] = 0f;
            else a = best;
        }
    }

    private static int Under(Rectangle a, ReadOnlySpan<Rectangle> panels)
    {
        for (int k = 0; k < panels.Length; k++)
        {
            var p = panels[k];
            if (!(a.X >= p.X + p.Width || p.X >= a.X + a.Width || a.Y >= p.Y + p.Height || p.Y >= a.Y + a.Height)) return k;
        }
        return -1;
    }

    // steps one way (0 down, 1 up, 2 right, 3 left) past each panel in the path until none is under the label
    private static bool Clear(ref Rectangle a, int way, ReadOnlySpan<Rectangle> panels, float width, float height, float margin)
    {
        for (int step = 0; step <= panels.Length; step++)
        {
            int k = Under(a, panels);
            if (k < 0) return a.X >= margin - 0.01f && a.Y >= margin - 0.01f && a.X + a.Width <= width - margin + 0.01f && a.Y + a.Height <= height - margin + 0.01f;
            var p = panels[k];
            switch (way)
            {
                case 0: a.Y = p.Y + p.Height + margin; break;
                case 1: a.Y = p.Y - a.Height - margin; break;
                case 2: a.X = p.X + p.Width + margin; break;
                default: a.X = p.X - a.Width - margin; break;
            }
        }
        return false;
    }

    private Rectangle[] _rects = new Rectangle[16];
    private float[] _alpha = new float[16];
    private float[] _px = new float[16];

    /// <summary>
    /// Labels of sites side by side would print over one another: the farther of two that overlap moves up until
    /// clear. The rectangles run farthest first; a label of alpha 0 is not shown and takes no room.
    /// </summary>
    public static void NudgeApart(Span<Rectangle> rects, ReadOnlySpan<float> alpha)
    {
        const float gap = 2f;
        // nearest first; each label clears every nearer one already placed
        for (int i = rects.Length - 1; i >= 0; i--)
        {
            if (alpha[i] <= 0f) continue;
            for (int pass = 0; pass < 4; pass++)
            {
                bool moved = false;
                for (int j = rects.Length - 1; j > i; j--)
                {
                    if (alpha[j] <= 0f) continue;
                    ref var a = ref rects[i];
                    var b = rects[j];
                    if (a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height) continue;
                    a.Y = b.Y - a.Height - gap;
                    moved = true;
                }
                if (!moved) break;
            }
        }
    }

    /// <summary>The labels in front of the camera with something to say, farthest first.</summary>
    private void Gather(IReadOnlyList<TextLabel> labels, Vector3 camPos, Vector3 camFwd)
    {
        _count = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.isActiveAndEnabled || l.text.Length == 0) continue;
            float depth = Vector3.Dot(l.transform.position - camPos, camFwd);
            if (depth < 0.3f) continue;
            if (_count == _order.Length)
            {
                Array.Resize(ref _order, _count * 2);
                Array.Resize(ref _depth, _count * 2);
            }
            // insertion keeps equal depths in list order and needs no comparer
            int j = _count++;
            while (j > 0 && _depth[j - 1] < depth) { _order[j] = _order[j - 1]; _depth[j] = _depth[j - 1]; j--; }
            _order[j] = l;
            _depth[j] = depth;
        }
        // drop references to last frame's labels beyond the count so removed ones can be collected
        Array.Clear(_order, _count, _order.Length - _count);
    }
}
