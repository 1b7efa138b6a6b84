/*
 * Checks the point generators and the position helpers of SpawnRelatedUtility against coordinates
 * worked out by hand. xUnit builds a new instance of the class for each test, so the constructor
 * gives every test its own fixture, utility and Markers parent, and Dispose ends the fixture with
 * the test. The generators append to a list that the caller owns, so what the list holds before a
 * call is part of the input. Points compares such a list with flat coordinates in order, which
 * makes the order of generation part of the tested contract.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class FormationTests : IDisposable
{
    private readonly ToolkitFixture f = new();
    private readonly SpawnRelatedUtility util;

    public FormationTests()
    {
        util = f.Add<SpawnRelatedUtility>("Spawner");
        util.parentObj = f.Scene.Create("Markers").transform;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads xyz as consecutive X, Y, Z triples, so 12 floats stand for four points. The count is
    /// compared first, so a list of the wrong length fails there and not with an index error in the
    /// loop. Pass whole triples: the division drops a remainder.
    /// </summary>
    private static void Points(List<Vector3> actual, int decimals, params float[] xyz)
    {
        Assert.Equal(xyz.Length / 3, actual.Count);
        for (int i = 0; i < actual.Count; i++)
        {
            Assert.Equal(xyz[3 * i], actual[i].X, decimals);
            Assert.Equal(xyz[3 * i + 1], actual[i].Y, decimals);
            Assert.Equal(xyz[3 * i + 2], actual[i].Z, decimals);
        }
    }

    [Fact]
    public void Parallelogram_of_one_by_one_cells()
    {
        var list = new List<Vector3>();
        util.GenParrallShape(1, 1, 1, list);
        // The layout is a hexagonal grid: a row step is √3 up, a column step is 1.5 across and
        // √3/2 up. Cell (1,1) is therefore at X 1.5 and Y 1.7320508 + 0.8660254 = 2.5980762. Both
        // bounds count inclusively, so 1 and 1 give four cells.
        Points(list, 6, 0, 0, 0, 0, 1.7320508f, 0, 1.5f, 0.8660254f, 0, 1.5f, 2.5980762f, 0);
    }

    [Fact]
    public void Parallelogram_of_negative_width_appends_nothing()
    {
        var list = new List<Vector3>();
        util.GenParrallShape(1, 3, -1, list);
        Assert.Empty(list);
    }

    [Fact]
    public void Triangle_moves_the_points_it_found_in_the_list_too()
    {
        var list = new List<Vector3> { new(10, 10, 10) };
        // The shape is moved by -0.5 on X and Y after the cells are added, and the move covers the
        // whole list: the old (10,10,10) becomes (9.5,9.5,10), and cell (1,0) goes from
        // (1.5,0.866) to (1,0.366). Z is left alone.
        util.GenTriShape(1, 1, 0, list);
        // n = 1: cells (0,0), (0,1), (1,0)
        Points(list, 5, 9.5f, 9.5f, 10, -0.5f, -0.5f, 0, -0.5f, 1.2320508f, 0, 1f, 0.3660254f, 0);
    }

    [Fact]
    public void Rectangle_rows_are_offset_by_half_the_column_and_shifted_left()
    {
        var list = new List<Vector3>();
        // X is 1.5q - 1, giving -1, 0.5 and 2. At q = 2 the column offset has grown to a whole
        // row, 2 × 0.866, so r starts one lower and the column begins at Y = 0 again instead of
        // drifting upwards.
        util.GenRectShape(1, 2, 3, list, null);
        // q = 0: r 0..1; q = 1: r 0..1; q = 2: r -1..0
        Points(list, 5,
            -1, 0, 0, -1, 1.7320508f, 0,
            0.5f, 0.8660254f, 0, 0.5f, 2.5980762f, 0,
            2f, 0f, 0, 2f, 1.7320508f, 0);
    }

    [Fact]
    public void Spiral_keeps_its_radius()
    {
        var list = new List<Vector3>();
        // Four points at steps of 90° land on the axes at 0°, 90°, 180° and 270°, all at distance
        // 2. The comparison needs a tolerance because the float sine and cosine are not exactly
        // zero there.
        util.GenSpiralShape(4, 2f, 90f, list);
        Points(list, 5, 2, 0, 0, 0, 2, 0, -2, 0, 0, 0, -2, 0);
    }

    [Fact]
    public void Left_half_circle_sweeps_in_19_steps_then_starts_further_out()
    {
        var list = new List<Vector3>();
        // Points go from 90° to 270° in steps of 10°, which takes 19 of them, while the radius
        // grows by 0.001 per point. Index 9 is at 180° with radius 1.009 and index 18 at 270° with
        // 1.018. Index 19 is back at 90° with 1.019, so the next sweep does not land on the first.
        util.GetHalfStart(1, 20, list);
        Assert.Equal(20, list.Count);
        Near.Equal(new Vector3(0, 1, 0), list[0]);
        Near.Equal(new Vector3(-1.009f, 0, 0), list[9], 1e-4f);
        Near.Equal(new Vector3(0, -1.018f, 0), list[18], 1e-4f);
        Near.Equal(new Vector3(0, 1.019f, 0), list[19], 1e-4f);
        for (int i = 0; i < 19; i++) Assert.True(list[i].X <= 1e-5f, $"point {i} is on the right: {list[i]}");
    }

    [Fact]
    public void Right_half_circle_starts_at_the_bottom_and_stays_right()
    {
        var list = new List<Vector3>();
        // The mirrored sweep runs from -90° to 90° with the same growth, so index 18 has radius 2
        // + 18 × 0.001 = 2.018.
        util.GetHalfRightStart(2, 19, list);
        Near.Equal(new Vector3(0, -2, 0), list[0], 1e-4f);
        Near.Equal(new Vector3(0, 2.018f, 0), list[18], 1e-4f);
        // The ends of the sweep lie on the Y axis, where rounding can put X slightly below zero,
        // hence the small negative limit.
        for (int i = 0; i < 19; i++) Assert.True(list[i].X >= -1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Half_circles_of_no_points_append_nothing(int count)
    {
        var list = new List<Vector3>();
        util.GetHalfStart(1, count, list);
        util.GetHalfRightStart(1, count, list);
        Assert.Empty(list);
    }

    [Fact]
    public void Rings_fill_outward_and_the_filling_call_adds_two_points()
    {
        var list = new List<Vector3>();
        // Five points are asked for and six come back. The first ring has four points at radius
        // 0.3 × 1.5 = 0.45, the second starts at radius 0.3 × 3.5 = 1.05. Its second point is at
        // 45°, where 1.05 × 0.7071 = 0.742 is rounded to 0.74.
        util.GenCircleShape(10, 123, 5, 7, list);
        Points(list, 6, 0.45f, 0, 0, 0, 0.45f, 0, -0.45f, 0, 0, 0, -0.45f, 0, 1.05f, 0, 0, 0.74f, 0.74f, 0);
    }

    [Fact]
    public void Rings_round_to_two_decimals_and_skip_points_that_coincide()
    {
        var list = new List<Vector3>();
        // the first ring's radius 0.006 × 0.03 rounds to the centre: its four points are one;
        // the second ring (radius 0.006 × 2.03 ≈ 0.012) rounds to eight distinct points
        util.GenCircleShape(0.2f, 0, 8, 0, list);
        // One merged centre point plus eight. On the diagonals 0.0122 × 0.7071 = 0.0086 still
        // rounds up to 0.01, so they stay apart from the points on the axes.
        Assert.Equal(9, list.Count);
        Assert.Equal(Vector3.Zero, list[0]);
        Points(list.GetRange(1, 8), 6, 0.01f, 0, 0, 0.01f, 0.01f, 0, 0, 0.01f, 0, -0.01f, 0.01f, 0,
            -0.01f, 0, 0, -0.01f, -0.01f, 0, 0, -0.01f, 0, 0.01f, -0.01f, 0);
    }

    [Fact]
    public void Another_ring_call_on_the_same_list_goes_on_where_the_rings_stopped()
    {
        var list = new List<Vector3>();
        util.GenCircleShape(10, 0, 4, 0, list);
        util.GenCircleShape(10, 0, 1, 0, list);
        Assert.Equal(6, list.Count);
        // Index 5 is the 45° point of the second ring, the same one that ends a single call for
        // five points. Progress is thus carried by the list, not lost between calls.
        Assert.Equal(new Vector3(0.74f, 0.74f, 0), list[5]);
    }

    [Fact]
    public void Rings_of_zero_radius_stop_instead_of_recursing_forever()
    {
        var list = new List<Vector3>();
        // With radius zero every ring collapses onto the centre, and coinciding points are
        // skipped. The list can't grow to the three points asked for, so reaching the count can't
        // be the only way to stop.
        util.GenCircleShape(0, 0, 3, 0, list);
        Assert.Equal(new[] { Vector3.Zero }, list);
    }

    /// <summary>
    /// The total can fall short of the length: 10 is shared out completely as 4+1+1+1+1+2, but 27
    /// yields 5+4+4+4+4+2+1+1+1 = 26 points.
    /// </summary>
    [Theory]
    // arrow length, points per line from 90° to 170°
    [InlineData(10, new[] { 4, 1, 1, 1, 1, 2, 0, 0, 0 })]
    [InlineData(27, new[] { 5, 4, 4, 4, 4, 2, 1, 1, 1 })]
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(-10, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Half_bow_shares_its_points_between_nine_lines(int length, int[] perLine)
    {
        var list = new List<Vector3>();
        util.GenHalfBowShape(length, 99f, list);
        Assert.Equal(perLine.Sum(), list.Count);
        // k runs on across the lines while j restarts, so the points must also be stored line by
        // line.
        int k = 0;
        for (int line = 0; line < 9; line++)
        {
            float a = (90f + 10f * line) * MathF.PI / 180f;
            float top = 0.5f * MathF.Sin(a);
            for (int j = 0; j < perLine[line]; j++, k++)
            {
                Assert.Equal(0.5f * MathF.Cos(a), list[k].X, 5);
                // each line spans the chord from the top of the circle down
                Assert.Equal(top - j * 2f * top / perLine[line], list[k].Y, 5);
            }
        }
    }

    [Fact]
    public void Hexagon_switch_makes_469_cells_in_the_floor_plane_with_markers()
    {
        util.GenerateHex = true;
        Assert.Empty(util.HexPos);
        // The switch is acted on during a frame, not when it is set, which is why HexPos is still
        // empty above.
        f.Frames(1);
        Assert.False(util.GenerateHex);
        // A hexagon with n cells per side has 3n(n+1)+1 cells, and n = 12 gives 3 × 12 × 13 + 1 =
        // 469.
        Assert.Equal(469, util.HexPos.Count);
        Assert.All(util.HexPos, p => Assert.Equal(0f, p.Y));
        Assert.Equal(469, util.parentObj!.childCount);
        Assert.Equal("P_1", util.parentObj.GetChild(0).name);
        Assert.Equal(util.HexPos[0], util.parentObj.GetChild(0).position);
        Assert.Equal(new Vector3(-1.5f * 0.175f * 0, 0, 1.7320508f * 0.175f * -12), util.HexPos[0]);
        // A further frame must not generate again, because the switch cleared itself.
        f.Frames(1);
        Assert.Equal(469, util.HexPos.Count);
    }

    /// <summary>
    /// Holds generators for which a repeated call finds its points already in the list. The
    /// triangle moves old entries and the rings continue outward, so neither meets that rule. The
    /// casts are needed because a lambda has no type of its own when stored as an object.
    /// </summary>
    public static IEnumerable<object[]> Generators() => new[]
    {
        new object[] { "parallelogram", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GenParrallShape(0.5f, 3, 2, l)) },
        new object[] { "hexagon", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GenHexShape(0.3f, 2, 1, l, false)) },
        new object[] { "spiral", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GenSpiralShape(12, 1.5f, 30f, l)) },
        new object[] { "left half", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GetHalfStart(1, 15, l)) },
        new object[] { "right half", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GetHalfRightStart(1, 15, l)) },
        new object[] { "half bow", (Action<SpawnRelatedUtility, List<Vector3>>)((u, l) => u.GenHalfBowShape(40, 0, l)) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void A_second_identical_call_appends_nothing_and_old_entries_stay(string shape, Action<SpawnRelatedUtility, List<Vector3>> generate)
    {
        // Lies far from the generated shapes, so it can't be skipped as a duplicate and would
        // reveal a generator that moves old entries.
        var keep = new Vector3(123, 456, 789);
        var list = new List<Vector3> { keep };
        generate(util, list);
        Assert.True(list.Count > 1, shape);
        Assert.Equal(list.Count, list.Distinct().Count());
        var first = list.ToArray();
        generate(util, list);
        Assert.Equal(first, list);
        Assert.Equal(keep, list[0]);
    }

    [Fact]
    public void Hexagon_counts_cells_by_the_larger_side()
    {
        var list = new List<Vector3>();
        util.GenHexShape(1, 1, 2, list, true);
        // The sides are 1 and 2, and the larger one decides: 3 × 2 × 3 + 1 = 19 cells.
        Assert.Equal(3 * 2 * 3 + 1, list.Count);
    }

    [Fact]
    public void Positions_in_a_parent_space()
    {
        var parent = f.Obj("Parent", new Vector3(10, 0, 0));
        parent.transform.localScale = new Vector3(2, 2, 2);
        var a = f.Obj("A", new Vector3(12, 4, 0));
        var b = f.Obj("B", new Vector3(10, 0, -6));
        var list = new List<Vector3>();
        util.AssignMyPositions(parent.transform, new List<Transform> { a.transform, b.transform }, list);
        // The parent's position is subtracted and its scale divided out: (12 - 10) / 2 = 1 and 4 /
        // 2 = 2.
        Near.Equal(new Vector3(1, 2, 0), list[0]);
        Near.Equal(new Vector3(0, 0, -3), list[1]);
    }

    /// <summary>
    /// The centre is the middle of the bounding box, not the mean: in the last case X spans 0 to 4
    /// and gives 2, where the mean would be 5/3. An empty set gives the zero vector.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0, 0, 0)]
    [InlineData(new float[] { 3, -4, 5 }, 3, -4, 5)]
    [InlineData(new float[] { 0, 0, 0, 4, 2, -2, 1, 8, 0 }, 2, 4, -1)]
    public void Centre_of_a_point_set(float[] xyz, float x, float y, float z)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < xyz.Length; i += 3) list.Add(new Vector3(xyz[i], xyz[i + 1], xyz[i + 2]));
        Assert.Equal(new Vector3(x, y, z), util.GetCenterPoint(list));
    }

    [Fact]
    public void Closest_active_and_inactive_entries()
    {
        var near = f.Obj("Near", new Vector3(1, 0, 0));
        var tie = f.Obj("Tie", new Vector3(-1, 0, 0));
        var far = f.Obj("Far", new Vector3(5, 0, 0));
        var hiddenNear = f.Obj("HiddenNear", new Vector3(2, 0, 0));
        var hiddenFar = f.Obj("HiddenFar", new Vector3(9, 0, 0));
        hiddenNear.SetActive(false);
        hiddenFar.SetActive(false);
        // The far entry comes first, so returning the first match would fail. Near and Tie are
        // both at distance 1, with Near earlier in the list.
        var list = new List<Transform> { far.transform, hiddenNear.transform, near.transform, tie.transform, hiddenFar.transform };

        Assert.Same(near.transform, util.GetClosestActiveDoll(list, Vector3.Zero));
        Assert.Same(hiddenNear.transform, util.GetClosestInActiveDoll(list, Vector3.Zero));

        near.SetActive(false);
        tie.SetActive(false);
        far.SetActive(false);
        Assert.Null(util.GetClosestActiveDoll(list, Vector3.Zero));
        Assert.Null(util.GetClosestActiveDoll(new List<Transform>(), Vector3.Zero));
        // the first of equals wins
        Assert.Same(near.transform, util.GetClosestInActiveDoll(list, Vector3.Zero));
    }
}
