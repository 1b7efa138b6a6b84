using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Tutorial;

/// <summary>
/// While the current task's arrow stands off the screen (or over the planet's horizon), a pointer going round the diver
/// shows which way it lies, so a place outside the view is never a search. The pointer takes no pointer and stands on a
/// canvas of its own: only the picture reads it, so a host that draws nothing leaves it be.
/// </summary>
[PictureOnly]
public sealed class TaskPointer : Component
{
    public TutorialMain? tutorial;
    public Image? pointer;
    public UiRect? rect;
    /// <summary>How far from the middle of the screen, where the diver stands, the pointer goes round, in UI units.</summary>
    public float radius = 125f;
    /// <summary>The pointer's size in UI units, kept inside the screen.</summary>
    public float size = 56f;
    /// <summary>The part of the screen, from each edge, where an arrow counts as out of sight (under the top row too).</summary>
    public float margin = 0.06f, marginTop = 0.16f;
    /// <summary>Notices the pointer never stands over (the air warning, the death message): it comes nearer the diver.</summary>
    public UiRect?[] keepClear = Array.Empty<UiRect?>();

    protected override void OnLateFrame()
    {
        if (pointer == null || rect == null) return;
        bool show = false;
        var arrow = CurrentArrow();
        var brain = arrow != null ? CameraBrain.Main(Host) : null;
        if (arrow != null && brain != null)
        {
            float w = Host.ScreenWidth, h = Host.ScreenHeight;
            var at = arrow.transform.position;
            var p = brain.WorldToScreenPoint(at + Vector3.Normalize(at) * 2f);
            bool seen = p.Z > 0f && p.X > w * margin && p.X < w * (1f - margin) && p.Y > h * marginTop && p.Y < h * (1f - margin)
                && !BehindThePlanet(brain.position, at + Vector3.Normalize(at) * 2f);
            if (!seen)
            {
                var d = new Vector2(p.X - w * 0.5f, p.Y - h * 0.5f);
                // behind the camera the picture is mirrored
                if (p.Z <= 0f) d = -d;
                if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
                float k = Canvas.ScaleFor(Host, (int)w, (int)h);
                // around the diver, where the eye is, at a ring clear of his air bar, and never off the screen
                float r = MathF.Min(radius * k, MathF.Min(w, h) * 0.5f - size * k);
                var mid = new Vector2(w * 0.5f, h * 0.5f);
                var way = Vector2.Normalize(d);
                // nearer the diver, a step at a time, while a notice stands where it would be
                r = MathF.Max(0f, r);
                float nearest = r * 0.3f;
                while (r >= nearest && OverANotice(mid + way * r, size * k)) r -= size * k * 0.25f;
                if (r >= nearest)
                {
                    var spot = mid + way * r;
                    // a canvas that keeps clear of the top bar lays out below it
                    float below = GetComponent<Canvas>()?.reservedTop ?? 0f;
                    rect.offset = new Vector2(spot.X, spot.Y - below) / k;
                    // clockwise from up, screen y down
                    pointer.angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
                    show = true;
                }
            }
        }
        if (pointer.sceneObject.activeSelf != show) pointer.sceneObject.SetActive(show);
    }

    private bool OverANotice(Vector2 at, float px)
    {
        for (int i = 0; i < keepClear.Length; i++)
        {
            var n = keepClear[i];
            if (n == null || !n.sceneObject.ActiveInHierarchy) continue;
            var r = n.ScreenRect();
            if (at.X + px * 0.5f > r.x && at.X - px * 0.5f < r.x + r.width && at.Y + px * 0.5f > r.y && at.Y - px * 0.5f < r.y + r.height) return true;
        }
        return false;
    }

    /// <summary>The planet's radius: a place over its horizon is out of sight though it falls inside the picture.</summary>
    public float planetRadius = 40f;

    private bool BehindThePlanet(Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 1e-4f) return false;
        d /= len;
        // the nearest crossing of the ray with the sphere (a little inside, so the ground at the place does not count)
        float r = planetRadius - 0.5f;
        float b = Vector3.Dot(eye, d), c = eye.LengthSquared() - r * r;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        return t > 0f && t < len;
    }

    private SceneObject? CurrentArrow()
    {
        var tuto = tutorial;
        // also while an air notice holds the task panel's row: the place still matters
        if (tuto == null || tuto.tutoDone) return null;
        int i = tuto.tutoReach;
        if (i < 0 || i >= tuto.allTuto.Length || tuto.allTuto[i].done) return null;
        var arrow = tuto.allTuto[i].Aerrow;
        return arrow is { activeSelf: true } ? arrow : null;
    }
}
