using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// World-space labels, facing the camera: projected to the screen and sized by distance, fading into the fog.
/// Farther labels are drawn first so nearer ones read on top.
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
        for (int i = 0; i < _count; i++)
        {
            var l = _order[i];
            float depth = _depth[i];
            var p = l.transform.position;
            var to = p - world.CameraPosition;
            float fog = settings.fog ? Math.Clamp((to.Length() - settings.fogStartDistance) / MathF.Max(0.001f, settings.fogEndDistance - settings.fogStartDistance), 0f, 1f) : 0f;
            if (fog >= 0.99f) continue;
            float pxPerUnit = focal / depth * Scale;
            if (l.size * pxPerUnit < 4f) continue;
            var screen = Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(p), world.Camera, width, height);
            var c = WorldRenderer.ToRl(l.color);
            c.A = (byte)(c.A * (1f - fog));
            float h = l.alignment == TextAlignment.Left ? 0f : l.alignment == TextAlignment.Right ? 1f : 0.5f;
            // an empty box at the projected point: the text is placed around it by its alignment
            var at = new Rectangle(screen.X, screen.Y, 0, 0);
            // a soft shadow keeps labels readable over sand and fog alike
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
            float px = l.size * pxPerUnit;
            _text.Draw(l.text, l.richText, at, l.size, pxPerUnit, c, false, h, 0.5f, false, shadow, new Vector2(px * 0.06f, px * 0.06f));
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
