/*
 * Checks that labels show the right figures and that repeating a figure keeps the very same string
 * object, which spares an allocation on each refresh. Content is compared with Equal and reuse
 * with Same, so a label that rebuilt an equal string would still fail. The cases go from a single
 * world label, through a machine's stock and price labels, to the bag label in the real scene
 * across a reload.
 */
using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Core;

/// <summary>Labels showing figures: the right digits after every change, and no new string for a figure shown again.</summary>
public class NumberLabelTests
{
    /// <summary>
    /// The label sits on an object outside any scene, which is enough for reading its text.
    /// </summary>
    private static TextLabel Label(string name) => new SceneObject(name).AddComponent<TextLabel>();

    /// <summary>
    /// Neighbouring repeats test reuse; the sign changes and the int limits test the digits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 5, 1023, 1024, 1024, 99999, -3, -3, 0 })]
    [InlineData(new[] { int.MaxValue, int.MaxValue, int.MinValue, int.MinValue, 7, 7 })]
    public void A_world_label_reads_each_figure_and_keeps_its_string_for_a_repeat(int[] figures)
    {
        var label = Label("count");
        string? before = null;
        int? last = null;
        foreach (int v in figures)
        {
            WorldText.Set(label, v);
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), label.text);
            // False on the first pass, because last is still null and equals no figure.
            if (last == v) Assert.Same(before, label.text);
            before = label.text;
            last = v;
        }
    }

    [Fact]
    public void A_machine_shows_stock_and_price_unlocked_and_what_is_left_locked_building_nothing_for_the_same_figures()
    {
        var text = Label("stock");
        var price = Label("price");
        // Passed to each call, as it holds the ratio strings that a repeated stock figure is
        // served from.
        var stock = new RatioTexts();

        SiteDisplay.ShowMachine(true, 3, 20, 0, 4096, text, price, stock);
        Assert.Equal("3/20", text.text);
        Assert.Equal("4096", price.text);
        var shownPrice = price.text;
        var shownStock = text.text;
        SiteDisplay.ShowMachine(true, 3, 20, 0, 4096, text, price, stock);
        Assert.Same(shownPrice, price.text);
        Assert.Same(shownStock, text.text);

        SiteDisplay.ShowMachine(true, 4, 20, 0, 5000, text, price, stock);
        Assert.Equal("4/20", text.text);
        Assert.Equal("5000", price.text);

        // Locked, the first label shows the 1500 still to pay in place of the stock ratio.
        SiteDisplay.ShowMachine(false, 0, 20, 1500, 5000, text, price, stock);
        Assert.Equal("1500", text.text);
        var left = text.text;
        SiteDisplay.ShowMachine(false, 0, 20, 1500, 5000, text, price, stock);
        Assert.Same(left, text.text);
    }

    [Fact]
    public void The_bag_label_reads_carried_over_capacity_and_a_reloaded_scene_shows_the_same_text_without_building_it()
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        bag.AddInventory(CollectableTypes.Stone, 3);
        Assert.Equal("3/" + bag.storageCapacity, bag.bagTxt!.text);
        var shown = bag.bagTxt.text;

        f.Host.Scenes.LoadNow(Seafloor.Game.Scenes.GameScenes.GameIndex);
        f.headless.RunFrames(2);
        Assert.NotSame(bag, f.Bag);
        // The bag is a new object, yet the string is the same one, so the kept texts must outlive
        // the scene.
        Assert.Same(shown, f.Bag.bagTxt!.text);
        // The three stones were carried over the reload, so one more makes four.
        f.Bag.AddInventory(CollectableTypes.Stone, 1);
        Assert.Equal("4/" + f.Bag.storageCapacity, f.Bag.bagTxt.text);
    }
}
