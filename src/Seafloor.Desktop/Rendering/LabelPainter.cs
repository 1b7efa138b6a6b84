using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// World-space labels, facing the camera: projected to the screen and sized by distance, fading into the fog.
/// Farther labels are drawn first so nearer ones read on top, and any that would overlap a nearer one move up clear of it.
/// </summary>
public sealed class LabelPainter
{
    private readonly TextDrawer _text;
    private TextLabel[] _order = new TextLabel[16];
    private float[] _depth = new float[16];
    private int _count;

    public LabelPainter(TextDrawer text) { _text = text; }

    /// <summary>The player's UI and text size: world labels grow with the panels.</summary>
    public float Scale { get; set; } = 1f;

    public void Paint(WorldRenderer world, IReadOnlyList<TextLabel> labels, RenderSettings settings, int width, int height)
    {
        float focal = height / (2f * MathF.Tan(world.FieldOfView * MathF.PI / 360f));
        Gather(labels, world.CameraPosition, world.CameraForward);
        if (_rects.Length < _count) { _rects = new Rectangle[_order.Length]; _alpha = new float[_order.Length]; _px = new float[_order.Length]; }
        for (int i = 0; i < _count; i++)
        {
            var l = _order[i];
            var p = l.transform.position;
            var to = p - world.CameraPosition;
            float fog = settings.fog ? Math.Clamp((to.Length() - settings.fogStartDistance) / MathF.Max(0.001f, settings.fogEndDistance - settings.fogStartDistance), 0f, 1f) : 0f;
            float pxPerUnit = focal / _depth[i] * Scale;
            _px[i] = pxPerUnit;
            _alpha[i] = fog >= 0.99f || l.size * pxPerUnit < 4f ? 0f : 1f - fog;
            if (_alpha[i] <= 0f) continue;
            var screen = Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(p), world.Camera, width, height);
            var size = _text.Measure(l.text, l.richText, l.size, pxPerUnit);
            float h = l.alignment == TextAlignment.Left ? 0f : l.alignment == TextAlignment.Right ? 1f : 0.5f;
            _rects[i] = new Rectangle(screen.X - size.X * h, screen.Y - size.Y * 0.5f, size.X, size.Y);
        }
        NudgeApart(_rects.AsSpan(0, _count), _alpha.AsSpan(0, _count));
        for (int i = 0; i < _count; i++)
        {
            if (_alpha[i] <= 0f) continue;
            var l = _order[i];
            var c = WorldRenderer.ToRl(l.color);
            c.A = (byte)(c.A * _alpha[i]);
            float h = l.alignment == TextAlignment.Left ? 0f : l.alignment == TextAlignment.Right ? 1f : 0.5f;
            var r = _rects[i];
            // an empty box at the label's point: the text is placed around it by its alignment
            var at = new Rectangle(r.X + r.Width * h, r.Y + r.Height * 0.5f, 0, 0);
            // a soft shadow keeps labels readable over sand and fog alike
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
            float px = l.size * _px[i];
            _text.Draw(l.text, l.richText, at, l.size, _px[i], c, false, h, 0.5f, false, shadow, new Vector2(px * 0.06f, px * 0.06f));
        }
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
