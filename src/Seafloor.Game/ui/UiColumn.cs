using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>Stacks the shown children downwards, so hidden badges leave no gaps; past maxHeight a next column starts.</summary>
public sealed class UiColumn : Component
{
    public float spacing = 8f;
    /// <summary>The column's room down; 0 for no limit.</summary>
    public float maxHeight;
    /// <summary>How far apart the columns stand.</summary>
    public float columnWidth = 150f;

    // each child's rect, looked up again only for a child not seen at that place before
    private readonly List<SceneObject> _kids = new();
    private readonly List<UiRect?> _rects = new();

    protected override void OnLateFrame()
    {
        float y = 0f, x = 0f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf) continue;
            var r = RectOf(i, c);
            if (r == null) continue;
            if (maxHeight > 0f && y > 0f && y + r.size.Y > maxHeight) { y = 0f; x += columnWidth + spacing; }
            if (r.offset.Y != y || r.offset.X != x) r.offset = new Vector2(x, y);
            y += r.size.Y + spacing;
        }
    }

    private UiRect? RectOf(int i, SceneObject child)
    {
        while (_kids.Count <= i) { _kids.Add(child); _rects.Add(null); }
        var r = _rects[i];
        if (r != null && _kids[i] == child) return r;
        r = child.GetComponent<UiRect>();
        _kids[i] = child;
        _rects[i] = r;
        return r;
    }
}
