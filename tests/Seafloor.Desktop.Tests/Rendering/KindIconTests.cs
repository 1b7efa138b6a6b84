using Seafloor.Desktop.Rendering;
using Seafloor.Game.Core;
using Xunit;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The screen's icons read the game's one table of kinds, so the bag column, the shop and the world agree.</summary>
public class KindIconTests
{
    public static TheoryData<CollectableTypes> EveryKind()
    {
        var d = new TheoryData<CollectableTypes>();
        foreach (var k in Kinds.All) d.Add(k.kind);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_kinds_icon_takes_its_colour_and_shape_from_the_table(CollectableTypes kind)
    {
        var info = Kinds.Of(kind);
        var key = info.Icon["icon_".Length..];
        Assert.Equal(UiPainter.ToRl(info.color), UiPainter.ResourceColor(key));
        Assert.Equal(info.shape, UiPainter.ShapeOf(key));
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Kelp")]
    [InlineData("")]
    public void A_key_outside_the_table_has_no_shape(string key) => Assert.Null(UiPainter.ShapeOf(key));
}
