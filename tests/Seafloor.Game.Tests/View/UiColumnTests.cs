/*
 * Checks that a column lays its children out again after each kind of change beneath it. One test
 * builds a column of three boxes 20 high with a spacing of 10, applies the change named in the
 * row, runs two frames and compares the vertical offsets.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.View;

public sealed class UiColumnTests
{
    private static SceneObject Child(HeadlessHost h, Transform column, string name, float height)
    {
        var o = h.Scene.Create(name, column);
        o.AddComponent<UiRect>().size = new Vector2(100, height);
        return o;
    }

    private static float Y(Transform column, string name) => column.Find(name)!.sceneObject.GetComponent<UiRect>()!.offset.Y;

    // the column keeps each child's rect between frames: whatever changed under it must show in the next frame
    [Theory]
    [InlineData("b hidden", 0f, -1f, 30f)]
    [InlineData("a removed", -1f, 0f, 30f)]
    [InlineData("a grows", 0f, 68f, 98f)]
    [InlineData("rect added", 0f, 58f, 88f)]
    [InlineData("one parented in first", 40f, 70f, 100f)]
    public void Shown_children_stack_downwards_after_any_change(string change, float a, float b, float c)
    {
        using var h = new HeadlessHost();
        var canvas = h.Scene.Create("Canvas").AddComponent<Canvas>();
        var column = h.Scene.Create("Column", canvas.transform);
        column.AddComponent<UiRect>();
        column.AddComponent<UiColumn>().spacing = 10f;
        Child(h, column.transform, "a", 20);
        // Has no UiRect, so it takes neither height nor spacing: the boxes stand at 0, 30 and 60
        // as if it were not there.
        var bare = h.Scene.Create("bare", column.transform);
        Child(h, column.transform, "b", 20);
        Child(h, column.transform, "c", 20);
        h.RunFrames(2);
        Assert.Equal([0f, 30f, 60f], [Y(column.transform, "a"), Y(column.transform, "b"), Y(column.transform, "c")]);

        // Made for every row but used only by the last, and kept outside the column until then.
        var first = Child(h, h.Scene.Create("Elsewhere").transform, "new", 30);
        switch (change)
        {
            case "b hidden": column.transform.Find("b")!.sceneObject.SetActive(false); break;
            case "a removed": h.Scene.Remove(column.transform.Find("a")!.sceneObject); break;
            case "a grows": column.transform.Find("a")!.sceneObject.GetComponent<UiRect>()!.size = new Vector2(100, 58); break;
            // The bare child lies between a and b. With a height of 18 it takes 30 to 48, which
            // puts b at 58 and c at 88.
            case "rect added": bare.AddComponent<UiRect>().size = new Vector2(100, 18); break;
            case "one parented in first":
                // out and back: the children after it move up a place each
                var kids = new List<Transform>();
                for (int i = 0; i < column.transform.childCount; i++) kids.Add(column.transform.GetChild(i));
                first.transform.SetParent(column.transform, false);
                // Each old child leaves and rejoins at the end in its former order, leaving the
                // new one first. Its height of 30 plus the spacing puts a at 40.
                foreach (var k in kids) { k.SetParent(null, false); k.SetParent(column.transform, false); }
                break;
        }
        h.RunFrames(2);
        float[] want = [a, b, c];
        string[] names = ["a", "b", "c"];
        // A want of -1 marks a child that is hidden or removed, whose offset is not checked.
        for (int i = 0; i < 3; i++)
            if (want[i] >= 0f) Assert.Equal(want[i], Y(column.transform, names[i]));
    }
}
