using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>
/// Two columns of a panel stand side by side while the screen has the width for them at the UI size asked; else one
/// stands under the other in a narrower panel that grows down (and scrolls when taller than the screen), so the
/// text keeps the size asked.
/// </summary>
public sealed class SideBySide : Component
{
    public UiRect? panel, first, second;
    /// <summary>The panel's width with the columns one under the other.</summary>
    public float narrowWidth = 440f;
    public float gap = 20f;

    private Vector2 _panelSize, _firstAt, _secondAt;
    private bool _kept, _stacked;
    private int _w, _h;
    private float _k, _h1, _h2;

    /// <summary>Whether the columns stand one under the other now.</summary>
    public bool stacked => _stacked;

    protected override void OnLateFrame()
    {
        if (panel == null || first == null || second == null) return;
        if (!_kept)
        {
            _panelSize = panel.size;
            _firstAt = first.offset;
            _secondAt = second.offset;
            _kept = true;
        }
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        float k = Canvas.ScaleFor(Host, w, h);
        float h1 = Height(first), h2 = Height(second);
        if (w == _w && h == _h && k == _k && h1 == _h1 && h2 == _h2) return;
        _w = w; _h = h; _k = k; _h1 = h1; _h2 = h2;
        _stacked = _panelSize.X * k > w && k > Canvas.ScaleFor(w, h);
        if (!_stacked)
        {
            panel.size = _panelSize;
            first.offset = _firstAt;
            second.offset = _secondAt;
            return;
        }
        // what stands under the columns as built (the version, the close button) keeps its room
        float under = _panelSize.Y - (_firstAt.Y + first.size.Y);
        first.offset = new Vector2(0f, _firstAt.Y);
        second.offset = new Vector2(0f, _firstAt.Y + h1 + gap);
        panel.size = new Vector2(narrowWidth, _firstAt.Y + h1 + gap + h2 + MathF.Max(under, 0f));
    }

    // the height of a column's shown rows, as its column stacks them
    private static float Height(UiRect column)
    {
        float y = 0f, spacing = column.GetComponent<UiColumn>()?.spacing ?? 0f;
        var t = column.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).sceneObject is { activeSelf: true } c && c.GetComponent<UiRect>() is { } r) y += r.size.Y + spacing;
        return MathF.Max(0f, y - spacing);
    }
}
