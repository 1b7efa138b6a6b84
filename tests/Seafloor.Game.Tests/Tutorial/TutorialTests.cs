/*
 * Drives the tutorial's task list, its event messages and its hints by calling the report methods
 * that game events would call, then checks text, panel, arrow, joystick and save. Nearly every
 * test builds an Fx, which creates the scene with the tasks it is given and runs it until the
 * first task is showing. Progress is saved by list index, under tutoDone0, tutoEventDone0 and
 * tutoHintDone0 for the first entries, and under plain tutoDone for the whole tutorial. Timed
 * tests step the headless clock to just before and just after a deadline. The last test needs no
 * tutorial and covers the filming switch on its own.
 */
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Input;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Tests.Tutorial;

/// <summary>The tutorial in a small scene: a playing UiManager with a joystick, a main camera and the given tasks.</summary>
public class TutorialTests
{
    /// <summary>
    /// Owns the game fixture and disposes it with the test. Tasks have cameras only when asked for;
    /// the tests of shot lengths need them, the others do without.
    /// </summary>
    private sealed class Fx : IDisposable
    {
        public readonly GameFixture f;
        public TutorialMain tuto = null!;
        public DragController stick = null!;
        /// <summary>
        /// A task is given as its name, or as name and count: "weed1:5" needs five, while "drop1"
        /// needs one. A save passed in must already hold its finished tasks, because the tutorial
        /// is started in here.
        /// </summary>
        public Fx(string[] tasks, bool cameras = false, SaveStore? save = null, (string name, string text)[]? events = null, (string name, string text)[]? hints = null)
        {
            f = new GameFixture(save);
            f.Build(s =>
            {
                var ui = s.Create("UiManager").AddComponent<UiManager>();
                stick = s.Create("Stick").AddComponent<DragController>();
                ui.dragController = stick;
                tuto = s.Create("Tutorial").AddComponent<TutorialMain>();
                tuto.mainCam = s.Create("MainCam").AddComponent<VirtualCamera>();
                tuto.tutoPanel = s.Create("Panel");
                tuto.tutoTxt = s.Create("Txt", tuto.tutoPanel.transform).AddComponent<Text>();
                TutorialThings Thing(string n, string text, int need)
                {
                    var t = new TutorialThings { name = n, textToShow = text, totalThingsNeed = need };
                    if (cameras)
                    {
                        t._camera = s.Create(n + "Cam").AddComponent<VirtualCamera>();
                        // Task cameras and arrows start switched off, so one found active later
                        // was switched on by the tutorial.
                        t._camera.sceneObject.SetActive(false);
                    }
                    t.Aerrow = s.Create(n + "Arrow");
                    t.Aerrow.SetActive(false);
                    return t;
                }
                tuto.allTuto = tasks.Select(n => { var p = n.Split(':'); return Thing(p[0], p[0] + " text", p.Length > 1 ? int.Parse(p[1]) : 1); }).ToArray();
                tuto.eventBaseTuto = (events ?? Array.Empty<(string, string)>()).Select(e => Thing(e.name, e.text, 1)).ToArray();
                tuto.hintTuto = (hints ?? Array.Empty<(string, string)>()).Select(e => Thing(e.name, e.text, 1)).ToArray();
                // The three task lists are filled before play begins, and the two frames below let
                // the components start. Tests can therefore read the first task's text as soon as
                // the constructor returns.
                ui.Play();
            });
            f.headless.RunFrames(2);
        }
        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The last argument of the report allows a task to be marked before its turn. Without it shop1
    /// is ignored while "a" is current; with it machine1 is marked and saved at index 2, but the
    /// text stays on "a".
    /// </summary>
    [Fact]
    public void Reports_out_of_order_mark_later_tasks_only_when_random_and_finishing_the_last_ends_it()
    {
        using var x = new Fx(new[] { "a", "shop1", "machine1" });
        x.tuto.TutoTaskComplete("shop1", false, 0, false);
        Assert.False(x.tuto.allTuto[1].done);
        x.tuto.TutoTaskComplete("machine1", true, 2, true);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoDone2", 0));
        Assert.Equal("a text", x.tuto.tutoTxt!.text);

        x.tuto.TutoTaskComplete("a", false, 0, false);
        Assert.Equal("shop1 text", x.tuto.tutoTxt.text);
        // machine1 was marked ahead, so finishing shop1 leaves nothing open and the tutorial ends
        // here, one entry before the end of the list.
        x.tuto.TutoTaskComplete("shop1", false, 0, false);
        Assert.True(x.tuto.tutoDone);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoDone", 0));
        Assert.False(x.tuto.tutoPanel!.activeSelf);
        // A report after the end has to be harmless; the test passes as long as this does not
        // throw.
        x.tuto.TutoTaskComplete("a", false, 0, true);
    }

    /// <summary>
    /// Times count from the report. The old text stays for 2 seconds, then the next task's text and
    /// camera come on. Its arrow is up by 3 seconds, and the stick returns at 2 + 4 = 6, checked at
    /// 5.9 and 6.1.
    /// </summary>
    [Fact]
    public void A_waited_report_holds_the_joystick_two_seconds_then_the_next_shot_four_more()
    {
        using var x = new Fx(new[] { "machine1", "machine2" }, cameras: true);
        // Waits out the first task's own 4-second shot, which also holds the stick and would blur
        // the timing that follows.
        x.f.headless.RunSeconds(4.1f);
        Assert.True(x.stick.enabled);
        x.tuto.TutoTaskComplete("machine1", true, 2, true);
        x.f.headless.RunSeconds(1.9f);
        Assert.False(x.stick.enabled);
        Assert.Equal("machine1 text", x.tuto.tutoTxt!.text);
        x.f.headless.RunSeconds(0.2f);
        Assert.Equal("machine2 text", x.tuto.tutoTxt.text);
        Assert.True(x.tuto.allTuto[1]._camera!.sceneObject.activeSelf);
        x.f.headless.RunSeconds(0.9f);
        Assert.True(x.tuto.allTuto[1].Aerrow!.activeSelf);
        x.f.headless.RunSeconds(2.9f);
        Assert.False(x.stick.enabled);
        x.f.headless.RunSeconds(0.2f);
        Assert.True(x.stick.enabled);
        Assert.True(x.tuto.mainCam!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Level 1 of centre 1 counts for point1 and level 1 of centre 2 for expand2, while level 2
    /// counts for point2 even at centre 7. The tasks are listed out of level order, so a match by
    /// position would fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 7, 2)]
    public void Centre_levels_count_the_task_of_their_name(int level, int no, int task)
    {
        using var x = new Fx(new[] { "point1", "expand2", "point2", "expand1" });
        x.tuto.UpgradeCenterPoint(level, no);
        for (int i = 0; i < 4; i++) Assert.Equal(i == task, x.tuto.allTuto[i].done);
        // Level 1 of centre 3 and level 4 of centre 1 have no task in this list, so the count of
        // done tasks stays at one.
        x.tuto.UpgradeCenterPoint(1, 3);
        x.tuto.UpgradeCenterPoint(4, 1);
        Assert.Equal(1, x.tuto.allTuto.Count(t => t.done));
    }

    /// <summary>A centre that passed several levels in one growth reports only the last: the lower level tasks count as reached.</summary>
    [Theory]
    [InlineData(1, 1, "point1", "machine1")]
    [InlineData(2, 1, "point1 point2", "machine1")]
    [InlineData(3, 1, "point1 point2 expand1", "machine1")]
    [InlineData(2, 2, "point2 expand2", "point1")]
    [InlineData(3, 2, "point2 expand2 expand1", "point1")]
    public void A_centre_reaching_a_level_reaches_every_lower_one(int level, int no, string done, string currentAfter)
    {
        // machine1 sits between the level tasks to show that the chain stops at the first open
        // task. After level 3 of centre 1, point1, point2 and expand1 are done, expand2 is not,
        // and machine1 is current.
        using var x = new Fx(new[] { "point1", "machine1", "point2", "expand2", "expand1" });
        x.tuto.UpgradeCenterPoint(level, no);
        var expected = done.Split(' ');
        foreach (var t in x.tuto.allTuto) Assert.Equal(expected.Contains(t.name), t.done);
        // The save has to agree with the list for the skipped levels too, or they would be open
        // again after a reload.
        for (int i = 0; i < 5; i++) Assert.Equal(x.tuto.allTuto[i].done ? 1 : 0, x.f.Host.Save.GetInt("tutoDone" + i, 0));
        // the chain goes on after the dome's usual second
        x.f.headless.RunSeconds(1.1f);
        Assert.Equal(currentAfter + " text", x.tuto.tutoTxt!.text);
        Assert.True(x.stick.enabled);
    }

    [Fact]
    public void A_counted_task_shows_its_count_and_one_of_one_shows_the_text_alone()
    {
        using var x = new Fx(new[] { "weed1:5", "drop1" });
        Assert.Equal("weed1 text 0/5", x.tuto.tutoTxt!.text);
        // Each report counts as one piece whatever its number says: three reports of 4 give 3/5,
        // not 12. Wood does not count for weed1.
        for (int i = 0; i < 3; i++) x.tuto.InventoryAdded(CollectableTypes.SeaWeed, 4);
        x.tuto.InventoryAdded(CollectableTypes.Wood, 1);
        Assert.Equal("weed1 text 3/5", x.tuto.tutoTxt.text);
        x.tuto.InventoryAdded(CollectableTypes.SeaWeed, 1);
        // The fifth seaweed report finishes the task. drop1 needs only one, so its text appears
        // without a count.
        x.tuto.InventoryAdded(CollectableTypes.SeaWeed, 1);
        Assert.Equal("drop1 text", x.tuto.tutoTxt.text);
    }

    /// <summary>
    /// The task is finished and saved at once and the index moves to 1, but the panel stays hidden
    /// instead of showing the next text. A report for that held task still completes it, which here
    /// ends the tutorial.
    /// </summary>
    [Fact]
    public void Hiring_npc1_holds_the_next_task_unshown_until_its_report()
    {
        using var x = new Fx(new[] { "npc1", "b" });
        x.tuto.NpcUnlock("npc1");
        Assert.Equal(1, x.tuto.tutoReach);
        Assert.False(x.tuto.tutoPanel!.activeSelf);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoDone0", 0));
        x.tuto.TutoTaskComplete("b", false, 0, false);
        Assert.True(x.tuto.tutoDone);
    }

    /// <summary>
    /// Holding moves on to the next index, and here npc1 is the last entry, so there is no next
    /// task to hold and the tutorial has to finish instead.
    /// </summary>
    [Fact]
    public void A_hold_on_the_last_task_ends_the_tutorial_instead_of_reading_past_the_list()
    {
        using var x = new Fx(new[] { "a", "npc1" });
        x.tuto.TutoTaskComplete("a", false, 0, false);
        x.tuto.NpcUnlock("npc1");
        Assert.True(x.tuto.tutoDone);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoDone", 0));
        Assert.False(x.tuto.tutoPanel!.activeSelf);
        // every operation that reads the current task stays safe
        x.tuto.HoldTillNextAction();
        x.tuto.SetText();
        x.tuto.FishMachineUnlocked();
        x.f.headless.RunFrames(2);
    }

    /// <summary>
    /// With "a" done in the save the tutorial starts at "b", so the state wanted is set by hand:
    /// npc1 current at index 2, not done, with "b" still open behind it. Moving on from npc1 would
    /// pass the end of the list, so the tutorial must go back to index 1 and show "b" rather than
    /// finish.
    /// </summary>
    [Fact]
    public void A_hold_past_the_end_picks_up_a_task_still_open()
    {
        var save = SaveStore.InMemory();
        save.SetInt("tutoDone0", 1);
        using var x = new Fx(new[] { "a", "b", "npc1" }, save: save);
        x.tuto.MachineUpgrade(); // nothing of that name
        x.tuto.TutoTaskComplete("npc1", false, 0, true); // marked ahead; b is still open
        x.tuto.tutoReach = 2;
        x.f.Host.Save.SetInt("tutoDone2", 0);
        x.tuto.allTuto[2].done = false;
        x.tuto.NpcUnlock("npc1");
        Assert.False(x.tuto.tutoDone);
        Assert.Equal(1, x.tuto.tutoReach);
        Assert.Equal("b text", x.tuto.tutoTxt!.text);
    }

    /// <summary>
    /// The message takes over the text and holds the stick for 5 seconds, checked at 4.9 and 5.1.
    /// Completing the event saves it under tutoEventDone0, so a second hungry call changes nothing.
    /// </summary>
    [Fact]
    public void A_hungry_message_shows_once_with_its_five_second_shot_and_feeding_gives_the_task_text_back()
    {
        using var x = new Fx(new[] { "a", "b" }, cameras: true, events: new[] { ("npc1", "Hungry!") });
        // The first task's shot has to be over, otherwise the stick would be off already and the
        // check below would prove nothing.
        x.f.headless.RunSeconds(4.1f);
        x.tuto.NpcHungry("npc1");
        Assert.Equal("Hungry!", x.tuto.tutoTxt!.text);
        Assert.False(x.stick.enabled);
        x.f.headless.RunSeconds(4.9f);
        Assert.False(x.stick.enabled);
        x.f.headless.RunSeconds(0.2f);
        Assert.True(x.stick.enabled);
        x.tuto.EventTutoComplete("npc1");
        Assert.Equal("a text", x.tuto.tutoTxt.text);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoEventDone0", 0));
        x.tuto.NpcHungry("npc1");
        Assert.Equal("a text", x.tuto.tutoTxt.text);
    }

    /// <summary>
    /// The message has to switch the panel on to be seen. Completing it restores the state the
    /// panel had before, here hidden, even though task "a" is still open.
    /// </summary>
    [Fact]
    public void Finishing_a_message_shown_over_a_hidden_panel_hides_it_again()
    {
        using var x = new Fx(new[] { "a" }, events: new[] { ("npc1", "Hungry!") });
        x.tuto.tutoPanel!.SetActive(false);
        x.tuto.NpcHungry("npc1");
        Assert.True(x.tuto.tutoPanel.activeSelf);
        x.tuto.EventTutoComplete("npc1");
        Assert.False(x.tuto.tutoPanel.activeSelf);
    }

    /// <summary>
    /// The task is saved as done when the hint appears, not when it ends, so a game closed during
    /// the hint does not ask for the unlock again. The hint itself is saved once it has given way.
    /// </summary>
    [Fact]
    public void The_money_machine_hint_counts_its_task_at_once_and_gives_way_to_the_next_task_never_the_finished_one()
    {
        using var x = new Fx(new[] { "moneymachine", "b" }, hints: new[] { ("moneymachine", "Bring goods") });
        x.f.headless.RunSeconds(4.1f);
        float shown = x.f.Time.time;
        x.tuto.StartHintTutorial("moneymachine");
        Assert.Equal("Bring goods", x.tuto.tutoTxt!.text);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoDone0", 0));
        // every frame shows the hint or the next task, never the finished task's text again
        Assert.True(x.f.headless.RunUntil(() => x.tuto.tutoTxt.text != "Bring goods", 5f));
        Assert.InRange(x.f.Time.time - shown, 4f, 4.7f);
        Assert.Equal("b text", x.tuto.tutoTxt.text);
        Assert.Equal(1, x.f.Host.Save.GetInt("tutoHintDone0", 0));
        // A hint already saved as done is not shown again, so the text stays on "b".
        x.tuto.StartHintTutorial("moneymachine");
        Assert.Equal("b text", x.tuto.tutoTxt.text);
    }

    /// <summary>
    /// C switches to the octopus camera and shows the sign, even when V had hidden it. A second C
    /// one second in does not switch back, V takes away the sign but leaves the camera, and the
    /// main camera is back 2.1 seconds after the first press.
    /// </summary>
    [Fact]
    public void The_filming_switch_cuts_to_the_octopus_for_its_time_and_V_hides_the_sign()
    {
        using var f = new GameFixture();
        ForVideoOctopus film = null!;
        f.Build(s =>
        {
            film = s.Create("Octopus").AddComponent<ForVideoOctopus>();
            film.mainCam = s.Create("Main");
            film.octopusCam = s.Create("OctoCam");
            film.octopusCam.SetActive(false);
            film.octopusHelpMeText = s.Create("Sign");
            film.octopusHelpMeText.SetActive(false);
        });
        f.headless.Frame();
        f.headless.PressKey(KeyCode.V);
        Assert.False(film.octopusHelpMeText!.activeSelf);
        f.headless.PressKey(KeyCode.C);
        Assert.True(film.camChanged && film.octopusCam!.activeSelf && !film.mainCam!.activeSelf && film.octopusHelpMeText.activeSelf);
        f.headless.RunSeconds(1f);
        f.headless.PressKey(KeyCode.C);
        f.headless.PressKey(KeyCode.V);
        Assert.False(film.octopusHelpMeText.activeSelf);
        Assert.True(film.octopusCam.activeSelf);
        f.headless.RunSeconds(1.1f);
        Assert.False(film.camChanged || film.octopusCam.activeSelf);
        Assert.True(film.mainCam.activeSelf);
    }
}
