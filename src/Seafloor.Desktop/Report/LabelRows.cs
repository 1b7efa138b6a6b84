namespace Seafloor.Desktop.Report;

/// <summary>
/// Stacks labels that sit at points along a line into as few rows as keep every box clear of the others: each label,
/// left to right, goes in the lowest row where it fits after the label already there.
/// </summary>
public static class LabelRows
{
    /// <summary>A label's box in pixels: its left edge, its row's top (row 0 at 0, rows going up or down by the caller's choice), its size.</summary>
    public readonly record struct Box(float left, float top, float width, float height, int row)
    {
        public float right => left + width;
        public float bottom => top + height;
        public bool Overlaps(Box o) => left < o.right && o.left < right && top < o.bottom && o.top < bottom;
    }

    /// <summary>Boxes centred on each label's x, in the caller's order; <paramref name="gap"/> keeps neighbours apart in both directions.</summary>
    public static Box[] Place(IReadOnlyList<(float x, float width)> labels, float height, float gap)
    {
        var boxes = new Box[labels.Count];
        var order = new int[labels.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => labels[a].x.CompareTo(labels[b].x));
        var rowRight = new List<float>();
        foreach (int i in order)
        {
            var (x, w) = labels[i];
            float left = x - w / 2f;
            int row = 0;
            while (row < rowRight.Count && rowRight[row] + gap > left) row++;
            if (row == rowRight.Count) rowRight.Add(0f);
            rowRight[row] = left + w;
            boxes[i] = new Box(left, row * (height + gap), w, height, row);
        }
        return boxes;
    }

    public static int Rows(IReadOnlyList<Box> boxes)
    {
        int n = 0;
        foreach (var b in boxes) n = Math.Max(n, b.row + 1);
        return n;
    }
}
