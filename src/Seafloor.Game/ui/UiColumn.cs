using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>Stacks the shown children downwards, so hidden badges leave no gaps.</summary>
public sealed class UiColumn : Component
{
    public float spacing = 8f;

    protected override void OnLateFrame()
    {
        float y = 0f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf) continue;
            var r = c.GetComponent<UiRect>();
            if (r == null) continue;
            if (r.offset.Y != y) r.offset = new Vector2(r.offset.X, y);
            y += r.size.Y + spacing;
        }
    }
}
