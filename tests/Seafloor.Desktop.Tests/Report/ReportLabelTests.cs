using Seafloor.Desktop.Report;

namespace Seafloor.Desktop.Tests.Report;

/// <summary>The report plot's task and win labels: stacked so that no two boxes touch, however close the finishes.</summary>
public class ReportLabelTests
{
    public static TheoryData<float[], float[]> Runs => new()
    {
        // a fresh save's run: ten tasks in the first few minutes, the rest and the wins spread out (seconds)
        { new[] { 18f, 20f, 25f, 33f, 40f, 46f, 250f, 260f, 280f, 300f, 890f, 900f, 1270f, 1350f, 1740f, 1960f, 2010f }, new[] { 2660f, 4570f, 6100f, 7350f, 9120f, 10600f } },
        // everything at one moment
        { new[] { 60f, 60f, 60f, 60f }, new[] { 60f } },
        { Array.Empty<float>(), new[] { 100f, 5000f } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_two_label_boxes_overlap_and_each_stays_centred_on_its_mark(float[] finished, float[] wins)
    {
        const double pxPerMinute = 6.5;
        var boxes = ReportPlot.LabelBoxes(finished, wins, pxPerMinute, 0);
        Assert.Equal(finished.Length + wins.Length, boxes.Length);
        for (int i = 0; i < boxes.Length; i++)
        {
            float mark = (i < finished.Length ? finished[i] : wins[i - finished.Length]) / 60f;
            Assert.Equal(mark * pxPerMinute, boxes[i].left + boxes[i].width / 2f, 3);
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"labels {i} and {j} overlap: {boxes[i]} {boxes[j]}");
        }
    }

    [Fact]
    public void Labels_far_apart_share_the_bottom_row_and_only_crowded_ones_climb()
    {
        var boxes = LabelRows.Place(new[] { (0f, 20f), (100f, 20f), (105f, 20f), (110f, 20f), (200f, 20f) }, 10f, 2f);
        Assert.Equal(new[] { 0, 0, 1, 2, 0 }, boxes.Select(b => b.row).ToArray());
        Assert.Equal(3, LabelRows.Rows(boxes));
        // a label that just clears its neighbour by the gap stays beside it
        var beside = LabelRows.Place(new[] { (0f, 20f), (22f, 20f) }, 10f, 2f);
        Assert.Equal(new[] { 0, 0 }, beside.Select(b => b.row).ToArray());
    }
}
