/*
 * Checks the rules by which tutorial steps start and finish. Rig builds a level and a tutorial
 * whose step events write to a log, and the tests call start and finish in various orders and
 * compare that log. Progress lives in the save as one "StepNumber" flag per step, so the flags are
 * checked beside the log. A step may run only when the one before it is finished and it is not
 * finished itself, and only on display level 1 with a tutorial.
 */
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Shell;

public class StepTutorialTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost h = new();
        public readonly TutorialSteps steps;
        public readonly List<string> log = new();

        /// <summary>
        /// The order matters: the display number and the current level must be in place before the
        /// tutorial object becomes active. The object is therefore built inactive, given its
        /// events, added to the scene and shown last; beforeShow is the final chance to change
        /// something.
        /// </summary>
        public Rig(int count, bool includesTutorial = true, int display = 1, Action<Rig>? beforeShow = null)
        {
            h.Host.Save.SetInt("LvlDisplay", display);
            var lm = h.Scene.Create("Levels").AddComponent<LevelManager>();
            var level = h.Scene.Create("Level", lm.transform).AddComponent<LevelProperties>();
            level.includesTutorial = includesTutorial;
            lm.ThisLevel = level;
            var obj = new SceneObject("Tutorial");
            obj.SetActive(false);
            steps = obj.AddComponent<TutorialSteps>();
            for (int i = 0; i < count; i++)
            {
                var st = new CurrentSt();
                // A copy per step, because the listeners run after the loop, when the shared loop
                // variable would already equal count.
                int n = i;
                st.stepStart.AddListener(() => log.Add("start" + n));
                st.stepFinish.AddListener(() => log.Add("finish" + n));
                steps.allEvents.Add(st);
            }
            h.Scene.Add(obj);
            beforeShow?.Invoke(this);
            obj.SetActive(true);
        }

        /// <summary>
        /// Reads 1 for a finished step and 0 for one that is unfinished.
        /// </summary>
        public int Flag(int i) => h.Host.Save.GetInt("StepNumber" + i);
        public void Dispose() => h.Dispose();
    }

    // s = start, f = finish, then the step; the log is what the step events raised
    [Theory]
    [InlineData(3, "s1 s0 f0 s1", "start0 finish0 start1")]
    [InlineData(3, "s0 f0 f0 s0", "start0 finish0")]
    [InlineData(3, "f1 s2 f0 f1 f2 s0 s2", "finish0 finish1 finish2")]
    [InlineData(3, "s-1 f-1 s3 f7", "")]
    [InlineData(0, "s0 f0 s1", "")]
    public void Steps_run_only_in_order_and_once(int count, string calls, string expected)
    {
        // In "s1 s0 f0 s1" the first s1 is refused as step 0 is unfinished, and the last is let
        // through once f0 is done. Finishing needs no start before it, so "f0 f1 f2" logs three
        // finishes. Steps outside the list, such as -1 or 7, do nothing.
        using var rig = new Rig(count);
        foreach (var c in calls.Split(' '))
        {
            int n = int.Parse(c[1..]);
            if (c[0] == 's') rig.steps.CallCurrentStepStart(n);
            else rig.steps.CallCurrentStepFinish(n);
        }
        Assert.Equal(expected, string.Join(' ', rig.log));
    }

    [Fact]
    public void Finishing_stores_the_flag_after_the_finish_listeners_ran()
    {
        using var rig = new Rig(3);
        // a listener that starts the next step is refused, and one that asks about another step moves nothing
        rig.steps.allEvents[0].stepFinish.AddListener(() => rig.steps.CallCurrentStepStart(1));
        // Finishing step 0 runs its listeners while flag 0 is still unset, so their call to start
        // step 1 is refused and "start1" is missing from the log.
        rig.steps.CallCurrentStepStart(0);
        rig.steps.CallCurrentStepFinish(0);
        Assert.Equal(1, rig.Flag(0));
        rig.steps.allEvents[1].stepFinish.AddListener(() => rig.steps.CallCurrentStepStart(0));
        rig.steps.CallCurrentStepFinish(1);
        Assert.Equal(new[] { 1, 1, 0 }, new[] { rig.Flag(0), rig.Flag(1), rig.Flag(2) });
        Assert.Equal("start0 finish0 finish1", string.Join(' ', rig.log));
        rig.steps.CallCurrentStepStart(2);
        Assert.Equal("start2", rig.log[^1]);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void No_step_event_off_the_first_level_or_on_a_level_without_tutorial(bool includesTutorial, int display)
    {
        // Each row breaks one of the two conditions, and either alone must silence the events and
        // leave the flag unset.
        using var rig = new Rig(2, includesTutorial, display);
        rig.steps.CallCurrentStepStart(0);
        rig.steps.CallCurrentStepFinish(0);
        rig.steps.CallCurrentStepStart(1);
        Assert.Empty(rig.log);
        Assert.Equal(0, rig.Flag(0));
    }

    [Fact]
    public void Showing_again_restarts_an_unfinished_tutorial_and_keeps_a_finished_one()
    {
        using var rig = new Rig(3);
        // Two of three steps are done, so showing the object again clears their flags. With all
        // three done the flags stay, and further calls raise nothing.
        rig.steps.CallCurrentStepFinish(0);
        rig.steps.CallCurrentStepFinish(1);
        rig.steps.sceneObject.SetActive(false);
        rig.steps.sceneObject.SetActive(true);
        Assert.Equal(new[] { 0, 0, 0 }, new[] { rig.Flag(0), rig.Flag(1), rig.Flag(2) });

        for (int i = 0; i < 3; i++) rig.steps.CallCurrentStepFinish(i);
        rig.steps.sceneObject.SetActive(false);
        rig.steps.sceneObject.SetActive(true);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { rig.Flag(0), rig.Flag(1), rig.Flag(2) });
        rig.log.Clear();
        for (int i = 0; i < 3; i++) { rig.steps.CallCurrentStepStart(i); rig.steps.CallCurrentStepFinish(i); }
        Assert.Empty(rig.log);
    }
}
