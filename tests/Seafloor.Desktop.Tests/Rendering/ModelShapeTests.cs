using System.Numerics;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Looks;
using Seafloor.Game.Scenes;
using Xunit;

namespace Seafloor.Desktop.Tests.Rendering;

public class ModelShapeTests
{
    public static TheoryData<string, int> EveryShapeAndLevel()
    {
        var d = new TheoryData<string, int>();
        foreach (var n in Shapes.Names)
            for (int l = 0; l < Shapes.Levels(n); l++) d.Add(n, l);
        foreach (var r in new[] { 6, 9, 14, 24 })
            foreach (var k in new[] { "domewall", "domerim", "domehalo" }) d.Add(k + "@" + r, 0);
        return d;
    }

    /// <summary>Builds, stays in budget, and has sound data: indices in range, unit normals, colours in range, no slivers.</summary>
    [Theory]
    [MemberData(nameof(EveryShapeAndLevel))]
    public void Every_shape_builds_within_its_budget_and_is_sound(string name, int lod)
    {
        var g = Shapes.Build(name, lod);
        Assert.NotNull(g);
        Assert.InRange(g!.VertexCount, 3, Shapes.Budget(name));
        Assert.Equal(g.VertexCount, g.normals.Count);
        Assert.Equal(g.VertexCount, g.colors.Count);
        Assert.True(g.indices.Count % 3 == 0 && g.indices.Count > 0);
        foreach (var i in g.indices) Assert.InRange(i, 0, g.VertexCount - 1);
        for (int i = 0; i < g.VertexCount; i++)
        {
            Assert.InRange(g.normals[i].Length(), 0.999f, 1.001f);
            var c = g.colors[i];
            Assert.True(c.X is >= 0 and <= 1 && c.Y is >= 0 and <= 1 && c.Z is >= 0 and <= 1 && c.W is >= 0 and <= 1, $"{name}: colour {c} out of range");
            Assert.True(float.IsFinite(g.positions[i].X + g.positions[i].Y + g.positions[i].Z));
        }
        for (int t = 0; t < g.indices.Count; t += 3)
        {
            Vector3 a = g.positions[g.indices[t]], b = g.positions[g.indices[t + 1]], c = g.positions[g.indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            // faces wind toward their normals, or the renderer culls the side that should show
            var n = g.normals[g.indices[t]] + g.normals[g.indices[t + 1]] + g.normals[g.indices[t + 2]];
            Assert.True(Vector3.Dot(cross, n) > 0, $"{name}: triangle {t / 3} winds away from its normal");
        }
    }

    [Theory]
    [InlineData("rock0")]
    [InlineData("boulder2")]
    public void The_coarse_level_is_cheaper_and_the_same_size(string name)
    {
        var fine = Shapes.Build(name, 0)!;
        var coarse = Shapes.Build(name, 1)!;
        Assert.True(coarse.VertexCount * 3 <= fine.VertexCount, $"{coarse.VertexCount} against {fine.VertexCount}");
        Assert.InRange(Extent(coarse), Extent(fine) * 0.8f, Extent(fine) * 1.2f);
    }

    private static float Extent(MeshGeometry g)
    {
        float m = 0;
        foreach (var p in g.positions) m = MathF.Max(m, p.Length());
        return m;
    }

    /// <summary>A dome's foot lies on the sand at its radius (measured along the curved floor) whatever the radius, and it rises
    /// over its middle: a flat ring would float over a small planet, and a dome too low would hide the diver's head.</summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(24f)]
    public void A_dome_stands_on_the_curved_floor_at_its_radius_and_rises_over_its_middle(float radius)
    {
        var g = Shapes.Build("domewall@" + radius)!;
        float r = WorldPlacement.PlanetRadius;
        var centre = new Vector3(0, -r, 0);
        float lowest = float.MaxValue, footReach = 0, highest = 0;
        foreach (var p in g.positions)
        {
            var fromCentre = p - centre;
            float above = fromCentre.Length() - r;
            lowest = MathF.Min(lowest, above);
            highest = MathF.Max(highest, above);
            if (above < 0.01f) footReach = MathF.Max(footReach, r * MathF.Acos(Math.Clamp(Vector3.Normalize(fromCentre).Y, -1f, 1f)));
        }
        Assert.InRange(lowest, -0.01f, 0.01f);
        Assert.InRange(footReach, radius * 0.98f, radius * 1.02f);
        Assert.InRange(highest, radius * Shapes.DomeRise * 0.98f, radius * Shapes.DomeRise * 1.02f);
    }

    [Theory]
    [InlineData("no-such-shape")]
    [InlineData("domewall@")]
    [InlineData("domewall@wide")]
    [InlineData("domewall")]
    [InlineData("")]
    public void An_unknown_or_malformed_name_builds_nothing(string name) => Assert.Null(Shapes.Build(name));

    /// <summary>Every mesh name the game's models ask for is one the renderer can build (a typo would silently draw the stand-in).</summary>
    [Fact]
    public void Every_shape_the_game_scene_asks_for_exists()
    {
        using var h = new HeadlessHost();
        GameScenes.Register(h.Host);
        h.Host.Scenes.LoadNow(GameScenes.GameIndex);
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in h.Host.Scene.AllObjects)
            foreach (var c in o.Components)
                if (c is MeshRenderer mr)
                {
                    if (mr.shape.Length > 0) asked.Add(mr.shape);
                    if (mr.model != null) foreach (var p in mr.model.parts) if (p.shape.Length > 0) asked.Add(p.shape);
                }
        for (int k = 0; k < 7; k++)
            for (int v = 0; v < 2; v++)
                foreach (var p in Look.PieceModel((CollectableTypes)k, v).parts) if (p.shape.Length > 0) asked.Add(p.shape);
        Assert.Contains("seafloor", asked);
        Assert.Contains("diver.helmet", asked);
        foreach (var name in asked) Assert.True(Shapes.Build(name) != null, $"the game asks for a shape named '{name}' that is not built");
    }

    [Fact]
    public void Flat_shading_gives_each_facet_its_own_corners_and_normal()
    {
        var smooth = MeshBuilder.Icosphere(1, MeshBuilder.White);
        var flat = MeshBuilder.Flat(MeshBuilder.Icosphere(1, MeshBuilder.White));
        Assert.Equal(smooth.TriangleCount * 3, flat.VertexCount);
        for (int t = 0; t < flat.indices.Count; t += 3)
        {
            var n = flat.normals[flat.indices[t]];
            Assert.Equal(n, flat.normals[flat.indices[t + 1]]);
            Assert.Equal(n, flat.normals[flat.indices[t + 2]]);
        }
    }

    [Fact]
    public void A_merge_too_large_for_sixteen_bit_indices_is_refused()
    {
        var big = MeshBuilder.Flat(MeshBuilder.Icosphere(4, MeshBuilder.White));
        Assert.Throws<InvalidOperationException>(() => MeshBuilder.Merge(big, big, big, big, big));
    }

    /// <summary>The caustic tile wraps seamlessly, or a grid of seams shows on the sand.</summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.7f, 0f)]
    public void The_caustic_pattern_tiles(float u, float v)
    {
        var a = LitShader.CausticAt(u, v);
        var b = LitShader.CausticAt(u + 1f, v + 1f);
        Assert.Equal(a.caustic, b.caustic, 3);
        Assert.Equal(a.ripple, b.ripple, 3);
    }
}

public class LabelNudgeTests
{
    private static Raylib_cs.Rectangle R(float x, float y, float w = 40, float h = 20) => new(x, y, w, h);

    /// <summary>A label under a panel of the screen moves out of it, below a panel at the top and above one at the bottom;
    /// one past an edge comes back inside it; one clear of everything stays put.</summary>
    [Theory]
    [InlineData(600f, 40f, 600f, 106f)]   // under the task panel at the top: just below it
    [InlineData(600f, 650f, 600f, 574f)]  // under a bar at the bottom: just above it
    [InlineData(1270f, 300f, 1234f, 300f)] // past the right edge: inside it
    [InlineData(600f, 300f, 600f, 300f)]  // in the open: where it was
    public void A_label_keeps_out_of_the_panels_and_inside_the_screen(float x, float y, float endX, float endY)
    {
        var panels = new[] { R(300, 16, 660, 84), R(300, 600, 660, 100) };
        var rects = new[] { R(x, y) };
        Seafloor.Desktop.Rendering.LabelPainter.KeepClear(rects, new float[] { 1 }, panels, 1280, 720, 6);
        Assert.Equal((endX, endY), (rects[0].X, rects[0].Y));
    }

    /// <summary>A column of badges down the left, touching but for small gaps (the bag column at a large size): a label
    /// pushed out of one badge must not land in the next, so it leaves the column as a whole, the shortest way.</summary>
    [Theory]
    [InlineData(60f, 300f)]  // in the middle of the column: out to its right side
    [InlineData(150f, 130f)] // over the top badge's right edge
    [InlineData(20f, 560f)]  // over the last badge
    public void A_label_over_a_column_of_badges_ends_clear_of_every_badge(float x, float y)
    {
        var panels = new Raylib_cs.Rectangle[7];
        for (int i = 0; i < panels.Length; i++) panels[i] = R(20, 120 + i * 70, 190, 62);
        var rects = new[] { R(x, y, 60, 40) };
        var alpha = new float[] { 1 };
        Seafloor.Desktop.Rendering.LabelPainter.KeepClear(rects, alpha, panels, 1024, 768, 6);
        Assert.Equal(1f, alpha[0]);
        var a = rects[0];
        foreach (var p in panels)
            Assert.True(a.X >= p.X + p.Width || p.X >= a.X + a.Width || a.Y >= p.Y + p.Height || p.Y >= a.Y + a.Height, $"{a.X},{a.Y} still under the badge at {p.Y}");
        Assert.InRange(a.X, 6f, 1024f - 6f - a.Width);
        Assert.InRange(a.Y, 6f, 768f - 6f - a.Height);
    }

    [Fact]
    public void A_label_with_no_way_out_of_the_panels_is_not_drawn()
    {
        var rects = new[] { R(600, 300) };
        var alpha = new float[] { 1 };
        Seafloor.Desktop.Rendering.LabelPainter.KeepClear(rects, alpha, new[] { R(0, 0, 1280, 720) }, 1280, 720, 6);
        Assert.Equal(0f, alpha[0]);
    }

    [Fact]
    public void The_farther_of_two_overlapping_labels_moves_up_clear()
    {
        // farthest first
        var rects = new[] { R(10, 100), R(20, 105) };
        Seafloor.Desktop.Rendering.LabelPainter.NudgeApart(rects, new float[] { 1, 1 });
        Assert.Equal(105, rects[1].Y);
        Assert.True(rects[0].Y + rects[0].Height <= rects[1].Y, $"still overlapping: {rects[0].Y}");
    }

    [Fact]
    public void A_stack_of_three_ends_with_no_overlap_and_hidden_ones_take_no_room()
    {
        var rects = new[] { R(0, 50), R(5, 52), R(10, 55), R(0, 40) };
        Seafloor.Desktop.Rendering.LabelPainter.NudgeApart(rects, new float[] { 1, 1, 1, 0 });
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.False(rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height, $"{i} and {j} overlap");
        Assert.Equal(55, rects[2].Y);
        Assert.Equal(40, rects[3].Y);
    }

    [Fact]
    public void Labels_apart_stay_where_they_are()
    {
        var rects = new[] { R(0, 0), R(100, 0), R(0, 100) };
        Seafloor.Desktop.Rendering.LabelPainter.NudgeApart(rects, new float[] { 1, 1, 1 });
        Assert.Equal(new[] { 0f, 0f, 100f }, rects.Select(r => r.Y));
    }
}
