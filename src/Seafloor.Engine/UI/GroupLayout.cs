namespace Seafloor.Engine.UI;

/// <summary>
/// The shared scale of a layout group at a large UI size: canvases of one nonzero <see cref="Canvas.layoutGroup"/>
/// (the play screen's corners) take the largest scale, up to the size asked, at which none of their top-level
/// elements run into each other. Worked out by the event system at the start of every input step.
/// </summary>
internal sealed class GroupLayout
{
    private readonly List<UiRect> _groupRects = new();
    private readonly List<int> _groups = new();

    public void Fit(GameHost host, List<Canvas> canvases)
    {
        int w = host.ScreenWidth, h = host.ScreenHeight;
        float laidOut = Canvas.ScaleFor(w, h), asked = Canvas.ScaleFor(host, w, h);
        if (asked <= laidOut)
        {
            // nothing can run into anything at the laid-out size: every group takes the size asked
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].layoutGroup != 0) canvases[i].groupScale = asked;
            return;
        }
        _groups.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.layoutGroup != 0 && !_groups.Contains(c.layoutGroup)) _groups.Add(c.layoutGroup);
        }
        for (int g = 0; g < _groups.Count; g++)
        {
            int group = _groups[g];
            float k = asked;
            _groupRects.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.layoutGroup != group || !c.isActiveAndEnabled) continue;
                var t = c.transform;
                for (int j = 0; j < t.childCount; j++)
                {
                    var o = t.GetChild(j).sceneObject;
                    if (o.ActiveInHierarchy && o.GetComponent<UiRect>() is { stretch: false } r) _groupRects.Add(r);
                }
            }
            if (Overlaps(w, h, asked, laidOut))
            {
                // the largest scale that keeps them apart, to a tenth of a percent
                float lo = laidOut, hi = asked;
                for (int n = 0; n < 12; n++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Overlaps(w, h, mid, laidOut)) hi = mid; else lo = mid;
                }
                k = lo;
            }
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].layoutGroup == group) canvases[i].groupScale = k;
        }
        _groupRects.Clear();
    }

    /// <summary>Whether two of the group's elements run into each other at scale k (pairs that already touch as laid out do not count).</summary>
    private bool Overlaps(int w, int h, float k, float laidOut)
    {
        var l = _groupRects;
        for (int i = 0; i < l.Count; i++)
        {
            var a = l[i].TopLevelRect(w, h, k);
            for (int j = i + 1; j < l.Count; j++)
            {
                if (!Apart(a, l[j].TopLevelRect(w, h, k)) && Apart(l[i].TopLevelRect(w, h, laidOut), l[j].TopLevelRect(w, h, laidOut))) return true;
            }
        }
        return false;
    }

    private static bool Apart(RectF a, RectF b) =>
        a.x + a.width <= b.x + 0.5f || b.x + b.width <= a.x + 0.5f || a.y + a.height <= b.y + 0.5f || b.y + b.height <= a.y + 0.5f;
}
