using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>World-space labels, facing the camera: projected to the screen and sized by distance, fading into the fog.</summary>
public sealed class LabelPainter
{
    private readonly TextDrawer _text;

    public LabelPainter(TextDrawer text) { _text = text; }

    public void Paint(WorldRenderer world, RenderSettings settings, int width, int height)
    {
        var labels = world.Labels;
        float focal = height / (2f * MathF.Tan(world.FieldOfView * MathF.PI / 360f));
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var p = l.transform.position;
            var to = p - world.CameraPosition;
            float depth = Vector3.Dot(to, world.CameraForward);
            if (depth < 0.3f) continue;
            float fog = settings.fog ? Math.Clamp((to.Length() - settings.fogStartDistance) / MathF.Max(0.001f, settings.fogEndDistance - settings.fogStartDistance), 0f, 1f) : 0f;
            if (fog >= 0.99f) continue;
            float px = l.size * focal / depth;
            if (px < 4f) continue;
            var screen = Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(p), world.Camera, width, height);
            var c = WorldRenderer.ToRl(l.color);
            c.A = (byte)(c.A * (1f - fog));
            float h = l.alignment == TextAlignment.Left ? 0f : l.alignment == TextAlignment.Right ? 1f : 0.5f;
            var size = _text.Measure(l.text, l.richText, px);
            var box = new Rectangle(screen.X - size.X * h, screen.Y - size.Y / 2, size.X, size.Y);
            // a soft shadow keeps labels readable over sand and fog alike
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
            _text.Draw(l.text, l.richText, new Rectangle(box.X + px * 0.06f, box.Y + px * 0.06f, box.Width, box.Height), px, shadow, false, h, 0.5f, false);
            _text.Draw(l.text, l.richText, box, px, c, false, h, 0.5f, false);
        }
    }
}
