using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>Stacks the shown children downwards, so hidden badges leave no gaps.</summary>
public sealed class UiColumn : Component
{
    public float spacing = 8f;

    // each child's rect, looked up again only for a child not seen at that place before
    private readonly List<SceneObject> _kids = new();
    private readonly List<UiRect?> _rects = new();

    protected override void OnLateFrame()
    {
        float y = 0f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf) continue;
            var r = RectOf(i, c);
            if (r == null) continue;
            if (r.offset.Y != y) r.offset = new Vector2(r.offset.X, y);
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
