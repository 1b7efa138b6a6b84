/*
 * Checks the routines of MoveOverTime, which move a transform or count a number in a label over a
 * given time, and how its static instance follows added and removed components. Each test owns a
 * fixture, starts a routine on a component and then advances frames by hand, so progress depends
 * on simulated time and not on the clock. A routine belongs to the component that started it,
 * which need not be the MoveOverTime that supplied it.
 */
using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class MoveOverTimeTests
{
    private static readonly Vector3 Start = new(1, 2, 3);
    private static readonly Vector3 End = new(7, -4, 15);

    /// <summary>
    /// One second is 60 frames, and the pair of numbers leaves a frame of slack on either side of
    /// the end. Durations of zero or less must be done before a frame has run, so -1 is not used in
    /// those rows.
    /// </summary>
    [Theory]
    // seconds, frames after which the object must not yet be at the end, frames by which it must be exactly there
    [InlineData(1f, 59, 61)]
    [InlineData(0.5f, 29, 31)]
    [InlineData(0f, -1, 0)]
    [InlineData(-2f, -1, 0)]
    public void Global_move_starts_where_it_was_and_ends_exactly_on_the_target(float seconds, int notYet, int doneBy)
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var runner = f.Add<RoutineRunner>("Runner");
        var obj = f.Obj("Box", Start);
        f.Frames(1);

        var routine = runner.StartRoutine(mot.MoveOverSecondsGlobal(obj.transform, End, seconds));
        // StartRoutine runs the first step within the call, so a move without duration has landed
        // when it returns.
        if (doneBy == 0)
        {
            Assert.Equal(End, obj.transform.position);
            return;
        }
        // For a positive duration that first step has no elapsed time yet and leaves the object at
        // its start.
        Assert.Equal(Start, obj.transform.position);

        f.Frames(notYet);
        Assert.NotEqual(End, obj.transform.position);
        f.Frames(doneBy - notYet);
        Assert.Equal(End, obj.transform.position);
        // The routine gets one more frame after landing before it must report that it has ended.
        f.Frames(1);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Global_move_is_linear_in_elapsed_time()
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var obj = f.Obj("Box", Vector3.Zero);
        f.Frames(1);
        // 60 units in 60 frames is one unit per frame, so X can be read as the number of elapsed
        // frames.
        mot.StartRoutine(mot.MoveOverSecondsGlobal(obj.transform, new Vector3(60, 0, 0), 1f));
        f.Frames(30);
        // step 31 ran at the end of frame 30 with 30 frames of elapsed time
        Assert.Equal(30f, obj.transform.position.X, 3);
    }

    [Fact]
    public void Text_counts_from_current_to_end()
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var label = f.Add<Text>("Label");
        f.Frames(1);

        mot.StartRoutine(mot.MoveOverSecondsText(label, 0f, 100f, 2f));
        Assert.Equal("0", label.text);
        f.host.RunSeconds(1f);
        float mid = float.Parse(label.text, CultureInfo.InvariantCulture);
        // The label changes by 100 / 120 ≈ 0.83 per frame, so the range allows for about one frame
        // of difference around 50.
        Assert.InRange(mid, 49f, 51f);
        // The extra tenth of a second carries the count past its two seconds, so the exact end
        // value must be on the label.
        f.host.RunSeconds(1.1f);
        Assert.Equal("100", label.text);
    }

    [Fact]
    public void Text_uses_the_shortest_decimal_form()
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var label = f.Add<Text>("Label");
        mot.StartRoutine(mot.MoveOverSecondsText(label, 3f, 12.5f, 0f));
        Assert.Equal("12.5", label.text);
    }

    [Fact]
    public void Local_move_stays_in_the_parent_space_while_the_parent_moves()
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var parent = f.Obj("Parent", Vector3.Zero);
        var child = f.Obj("Child", Vector3.Zero, parent.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        f.Frames(1);

        mot.StartRoutine(mot.MoveOverSecondsLocal(child.transform, new Vector3(0, 1, 10), 1f));
        // The parent moves before every frame, and 70 frames outlast the 60 of the move. If the
        // routine worked with world positions, local X would pick up the parent's motion. The sum
        // below holds because the parent is neither rotated nor scaled.
        for (int i = 1; i <= 70; i++)
        {
            parent.transform.position = new Vector3(i, 0, 0);
            f.Frames(1);
            var local = child.transform.localPosition;
            Assert.Equal(0f, local.X);
            Assert.Equal(1f, local.Y);
            Near.Equal(parent.transform.position + local, child.transform.position);
        }
        Assert.Equal(new Vector3(0, 1, 10), child.transform.localPosition);
        Assert.Equal(new Vector3(70, 1, 10), child.transform.position);
    }

    [Fact]
    public void Removing_the_running_component_stops_the_move()
    {
        using var f = new ToolkitFixture();
        var mot = f.Add<MoveOverTime>("Mover");
        var runner = f.Add<RoutineRunner>("Runner");
        var obj = f.Obj("Box", Vector3.Zero);
        f.Frames(1);
        runner.StartRoutine(mot.MoveOverSecondsGlobal(obj.transform, new Vector3(10, 0, 0), 1f));
        f.Frames(10);
        // Removes the component that runs the routine, while the one that supplied it and the
        // moved object stay in the scene.
        f.Scene.Remove(runner.sceneObject);
        // Lets the removal take effect before the resting position is recorded.
        f.Frames(1);
        var stopped = obj.transform.position;
        f.Frames(60);
        Assert.Equal(stopped, obj.transform.position);
        // Rules out that the object stands still merely because it had arrived.
        Assert.True(stopped.X < 10f);
    }

    [Fact]
    public void The_latest_component_is_the_instance_and_a_removed_one_unregisters()
    {
        using var f = new ToolkitFixture();
        var first = f.Add<MoveOverTime>("First");
        Assert.Same(first, MoveOverTime.instance);
        var second = f.Add<MoveOverTime>("Second");
        Assert.Same(second, MoveOverTime.instance);
        // The first component is no longer the instance, so its removal must leave the second one
        // registered. Only removing the current instance clears the field.
        f.Scene.Remove(first.sceneObject);
        f.Frames(1);
        Assert.Same(second, MoveOverTime.instance);
        f.Scene.Remove(second.sceneObject);
        f.Frames(1);
        Assert.Null(MoveOverTime.instance);
    }
}
