using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Tests.Autoplay;

/// <summary>What the bot reads off the screen, and that it lets go when a person takes over.</summary>
public sealed class AutoplayPerceptionTests
{
    // the panel texts as the world gives them, written out here so that a drift on either side shows
    [Theory]
    [InlineData("Break old boats to collect wood 0/10", 0)]
    [InlineData("Break old boats to collect wood 10/10", 0)]
    [InlineData("Walk to the shop and sell your wood", 1)]
    [InlineData("Sell your wood, then buy an upgrade", 2)]
    [InlineData("Collect sea weed 3/5", 3)]
    [InlineData("Bring sea weed to the dome centre", 4)]
    [InlineData("Grow the air dome", 5)]
    [InlineData("Unlock the stone machine with 20 stones", 6)]
    [InlineData("Collect stone from the machine", 7)]
    [InlineData("Unlock the money machine", 8)]
    [InlineData("Collect your money", 9)]
    [InlineData("Open the gate with barrels", 10)]
    [InlineData("Hire a helper diver with wood", 11)]
    [InlineData("Unlock the fish farm with sea weed", 12)]
    [InlineData("Grow a dome to level 2", 13)]
    [InlineData("Unlock the diamond machine", 14)]
    [InlineData("Build the second air dome", 15)]
    [InlineData("Grow a dome to level 3", 16)]
    // not tasks: messages, hints, near misses and nothing shown
    [InlineData("Your helper is hungry! Bring it sea weed", -1)]
    [InlineData("A new area can be opened", -1)]
    [InlineData("Bring stone and wood to the money machine", -1)]
    [InlineData("Collect sea weeds", -1)]
    [InlineData("Collect", -1)]
    [InlineData("collect sea weed", -1)]
    [InlineData("Grow a dome to level 20", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_panel_text_names_its_task_with_or_without_a_counter(string? text, int task)
    {
        Assert.Equal(task, TaskTable.IndexOf(text));
    }

    /// <summary>The texts the real scene's tutorial shows, counters and all, are each read as their own task.</summary>
    [Fact]
    public void Every_task_the_game_scene_shows_is_read_as_itself()
    {
        using var f = GameFixture.GameScene();
        var tuto = f.Scene.FindComponent<TutorialMain>()!;
        Assert.Equal(TaskTable.Tasks.Length, tuto.allTuto.Length);
        for (int i = 0; i < tuto.allTuto.Length; i++)
        {
            var t = tuto.allTuto[i];
            Assert.Equal(t.name, TaskTable.NameOf(i));
            Assert.Equal(i, TaskTable.IndexOf(t.Text()));
            t.curThing = t.totalThingsNeed - 1;
            Assert.Equal(i, TaskTable.IndexOf(t.Text()));
        }
    }

    [Theory]
    [InlineData("12/50", 12)]
    [InlineData("0/50", 0)]
    [InlineData("x 7", 7)]
    [InlineData("  345 coins", 345)]
    [InlineData("-3", -3)]
    [InlineData("Price: 1,200", 1)]
    [InlineData("MAX", -99)]
    [InlineData("", -99)]
    [InlineData(null, -99)]
    [InlineData("99999999999", -99)]
    public void A_label_reads_as_its_first_whole_number(string? label, int expected)
    {
        Assert.Equal(expected, SceneView.ParseLeadingInt(label, -99));
    }

    [Theory]
    [InlineData("12/50", 12, 50, 38)]
    [InlineData("60/60", 60, 60, 0)]
    [InlineData("12/", 12, 50, 38)]
    [InlineData("7", 7, 50, 43)]
    public void The_bag_column_reads_as_total_capacity_and_room(string label, int total, int capacity, int free)
    {
        using var s = new AutoplaySession(seed: 1);
        s.headless.RunUntil(() => s.driver.View.bagTxt != null, 5f);
        var v = s.driver.View;
        Assert.NotNull(v.bagTxt);
        v.bagTxt!.text = label;
        Assert.Equal((total, capacity, free), (v.BagTotal, v.BagCapacity, v.BagFree));
    }

    /// <summary>A strike on a bag whose room the lying pieces take shows the red total while the count still shows
    /// room: the bot reads that as full until the feedback fades.</summary>
    [Fact]
    public void The_bag_full_feedback_reads_as_no_room_until_it_fades()
    {
        using var s = new AutoplaySession(seed: 1);
        s.headless.RunUntil(() => s.driver.View.bagTxt != null && InventoryManager.instance != null, 5f);
        var v = s.driver.View;
        v.bagTxt!.text = "30/50";
        Assert.Equal((false, 20), (v.BagFullShown, v.BagFree));

        InventoryManager.instance!.ShowFull();
        Assert.Equal((true, 0, 30), (v.BagFullShown, v.BagFree, v.BagTotal));

        s.headless.RunSeconds(InventoryManager.FullShownFor + 0.2f);
        v.bagTxt.text = "30/50";
        Assert.Equal((false, 20), (v.BagFullShown, v.BagFree));
    }

    /// <summary>Stands in for the window's input poll: each frame the raw state is what the person holds, nothing else.</summary>
    private sealed class Person : IFrameHook
    {
        public Action<InputState>? holds;
        public void PollInput(GameHost host)
        {
            host.Input.ReleaseAll();
            host.Input.SetMousePosition(new Vector2(10, 10));
            holds?.Invoke(host.Input);
        }
    }

    public static TheoryData<string> TakeOvers => new() { "key", "drag", "right button", "stick axis" };

    private static Action<InputState> Hold(string how) => how switch
    {
        "key" => i => i.SetKey(KeyCode.W, true),
        "drag" => i => { i.SetMousePosition(new Vector2(500, 400)); i.SetMouseButton(0, true); },
        "right button" => i => i.SetMouseButton(1, true),
        "stick axis" => i => i.SetAxis("Horizontal", 0.8f),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    [Theory]
    [MemberData(nameof(TakeOvers))]
    public void A_person_taking_over_stops_the_driver_for_good(string how)
    {
        using var s = new AutoplaySession(seed: 1);
        var person = new Person();
        var host = s.Host;
        host.FrameHook = person;
        var driver = AutoplayDriver.Attach(host);
        // let the bot get going: it presses play and walks
        Assert.True(s.headless.RunUntil(() => driver.Current.act == Act.Walk, 30f), $"the bot never walked: {driver.Current.why}");
        int decisions = driver.Decisions;

        person.holds = Hold(how);
        s.headless.RunFrames(1);
        Assert.False(driver.Active);

        // the person lets go; the bot stays out and never touches the pointer again
        person.holds = null;
        for (int i = 0; i < 300; i++)
        {
            s.headless.Frame();
            Assert.False(host.Input.GetMouseButton(0));
            Assert.Equal(new Vector2(10, 10), host.Input.mousePosition);
        }
        Assert.False(driver.Active);
        Assert.InRange(driver.Decisions, decisions, decisions + 1);
    }

    [Fact]
    public void A_slight_stick_drift_is_not_a_take_over()
    {
        using var s = new AutoplaySession(seed: 1);
        var person = new Person { holds = i => i.SetAxis("Horizontal", 0.1f) };
        s.Host.FrameHook = person;
        var driver = AutoplayDriver.Attach(s.Host);
        Assert.True(s.headless.RunUntil(() => driver.Current.act == Act.Walk, 30f), $"the bot never walked: {driver.Current.why}");
        s.headless.RunFrames(60);
        Assert.True(driver.Active);
    }
}
