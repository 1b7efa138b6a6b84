/*
 * Checks the flat icons that Look.IconOf returns for the piece shapes: each has marks of its own,
 * they stay within the icon's square, and an unknown value falls back to Look.PlainIcon.
 */
using System.Numerics;
using Seafloor.Game.Core;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Tests.Looks;

/// <summary>A piece shape's flat icon lives beside its model; the painter only draws its marks.</summary>
public class PieceIconTests
{
    public static TheoryData<PieceShape> EveryShape()
    {
        var d = new TheoryData<PieceShape>();
        foreach (var s in Enum.GetValues<PieceShape>()) d.Add(s);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void Every_shape_has_an_icon_of_its_own_that_stays_inside_the_icon(PieceShape shape)
    {
        var marks = Look.IconOf(shape);
        Assert.NotSame(Look.PlainIcon, marks);
        Assert.NotEmpty(marks);
        // A rectangle is a corner plus a size, so two opposite corners bound it, and a line adds
        // half its width. An ellipse adds its larger radius whatever the direction: centre (0.1,
        // 0.3) with radii (0.35, 0.1) counts as 0.65 and fails.
        foreach (var m in marks)
        {
            // the furthest each mark reaches from the centre, in icon sizes
            float reach = m.kind switch
            {
                IconMarkKind.Rect or IconMarkKind.RoundedRect => MathF.Max(Far(m.a), Far(m.a + m.b)),
                IconMarkKind.Line => MathF.Max(Far(m.a), Far(m.b)) + m.r / 2,
                IconMarkKind.Triangle => MathF.Max(Far(m.a), MathF.Max(Far(m.b), Far(m.c))),
                IconMarkKind.Ellipse => Far(m.a) + MathF.Max(m.b.X, m.b.Y),
                _ => Far(m.a) + m.r,
            };
            Assert.True(reach <= 0.5f, $"{shape}: a {m.kind} reaches {reach} from the centre");
        }
    }

    [Fact]
    public void No_two_shapes_share_an_icon_and_a_value_outside_the_shapes_is_the_plain_disc()
    {
        // Icons are compared by the text of their marks, so separate arrays with equal text count
        // as the same icon.
        var all = Enum.GetValues<PieceShape>().Select(s => string.Join(";", Look.IconOf(s))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Same(Look.PlainIcon, Look.IconOf((PieceShape)99));
    }

    /// <summary>
    /// Takes the larger of the two axis distances, so the limit of 0.5 is a square: (0.4, 0.4)
    /// counts as 0.4.
    /// </summary>
    private static float Far(Vector2 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
}
