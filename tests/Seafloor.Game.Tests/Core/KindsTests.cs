/*
 * Guards the table of collectable kinds against the enum it describes, so that a kind added to one
 * but not the other fails here.
 */
using Seafloor.Game.Core;

namespace Seafloor.Game.Tests.Core;

public class KindsTests
{
    [Fact]
    public void Every_kind_has_one_row_at_its_value_and_one_place_in_the_shown_order()
    {
        var values = Enum.GetValues<CollectableTypes>();
        Assert.Equal(values.Length, Kinds.Count);
        // The row index must equal the enum value, so rows cannot be reordered freely.
        for (int i = 0; i < Kinds.Count; i++) Assert.Equal((CollectableTypes)i, Kinds.All[i].kind);
        // Sorting both sides ignores the display order but still catches a missing or doubled
        // kind.
        Assert.Equal(values.OrderBy(v => v), Kinds.Shown.OrderBy(v => v));
        Assert.Equal(Kinds.Count, Kinds.All.Select(k => k.key).Distinct().Count());
    }

    [Fact]
    public void A_value_outside_the_table_is_unknown_and_has_no_save_key()
    {
        // Covers the values just outside both ends of the table.
        foreach (int value in new[] { -1, Kinds.Count, 99 })
        {
            var kind = (CollectableTypes)value;
            Assert.False(Kinds.IsKnown(kind));
            Assert.Equal("", Kinds.KeyOf(kind));
        }
    }

    [Fact]
    public void Every_kind_has_an_icon_outline_of_its_own_so_colour_is_never_the_only_difference()
    {
        Assert.Equal(Kinds.Count, Kinds.All.Select(k => k.shape).Distinct().Count());
    }
}
