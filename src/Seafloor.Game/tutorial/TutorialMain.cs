using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

namespace Seafloor.Game.Tutorial;

/// <summary>
/// The task tutorial: one task at a time with its text, shot and arrow, finished by name from the gameplay;
/// also the event messages and hints shown in the same panel.
/// </summary>
public sealed class TutorialMain : Component
{
    public VirtualCamera? mainCam;
    public int maxTuto;
    public int tutoReach;
    public SceneObject? tutoPanel;
    public LegacyAnimation? animTuto;
    public SceneObject? animHand;
    public int handShow;
    public Text? tutoTxt;
    public bool tutoDone;
    public TutorialThings[] allTuto = Array.Empty<TutorialThings>();
    public TutorialThings[] eventBaseTuto = Array.Empty<TutorialThings>();
    public TutorialThings[] hintTuto = Array.Empty<TutorialThings>();
    public bool once = true;
    public bool cameraSet;
    public string? preTutoString;
    public VirtualCamera? preCamera;
    public VirtualCamera? curCamera;
    /// <summary>Stands the current task's arrow and shot on what the task needs now.</summary>
    public TaskGuide? guide;

    /// <summary>Reports the bag has made since the game started (the bag's own tests watch it).</summary>
    internal int inventoryAddedCalls;

    /// <summary>Put before the progress keys: each level keeps its own ("" on level 1, so its keys are as ever).</summary>
    public string keyPrefix = "";

    private string DoneKey => _keys.done ??= keyPrefix + "tutoDone";
    private string EventKey => _keys.events ??= keyPrefix + "tutoEventDone";
    private string HintKey => _keys.hints ??= keyPrefix + "tutoHintDone";
    private (string? done, string? events, string? hints) _keys;

    // asked at every shop visit: the keys are built once
    private readonly IndexedSaveKeys _doneKeys = new("");
    /// <summary>
    /// The bare DoneKey is the flag of the whole tutorial and DoneKey plus an index that of one
    /// task: "tutoDone" against "tutoDone0".
    /// </summary>
    private string DoneKeyOf(int i) => _doneKeys.Of(DoneKey, i);

    // ---------- loading ----------

    protected override void OnStart()
    {
        animHand?.SetActive(false);
        _keys = default;
        maxTuto = allTuto.Length;
        var save = Host.Save;
        tutoDone = save.GetInt(DoneKey, 0) == 1;
        for (int i = 0; i < allTuto.Length; i++) allTuto[i].done = save.GetInt(DoneKey + i, 0) == 1;
        for (int i = 0; i < eventBaseTuto.Length; i++) eventBaseTuto[i].done = save.GetInt(EventKey + i, 0) == 1;
        for (int i = 0; i < hintTuto.Length; i++) hintTuto[i].done = save.GetInt(HintKey + i, 0) == 1;
        tutoReach = GetCurTuto();
        ResumeBeforeShop2();
        tutoPanel?.SetActive(!tutoDone);
    }

    /// <summary>
    /// A game that stopped before buying its first upgrade resumes at the walk to the shop: buying needs the
    /// shop open, so the task before it is opened again and the chain goes on from there as usual.
    /// </summary>
    private void ResumeBeforeShop2()
    {
        // Index 0 has no task before it to reopen, and tutoReach is also 0 when nothing is open.
        if (tutoDone || tutoReach <= 0 || tutoReach >= maxTuto || allTuto[tutoReach].name != "shop2") return;
        tutoReach--;
        allTuto[tutoReach].done = false;
        // The store must be cleared as well, because GetCurTuto re-reads it and would jump
        // straight back to shop2. With shop2 at index 3, task 2 becomes open and current.
        Host.Save.SetInt(DoneKey + tutoReach, 0);
    }

    /// <summary>The first unfinished task, flags re-read from the store; all done ends the tutorial and gives 0.</summary>
    public int GetCurTuto()
    {
        var save = Host.Save;
        // Stops at the first open task, so the flags after it keep their values in memory.
        for (int i = 0; i < allTuto.Length; i++)
        {
            allTuto[i].done = save.GetInt(DoneKey + i, 0) == 1;
            if (!allTuto[i].done) return i;
        }
        tutoDone = true;
        // 0 is also the index of the first task, so callers must test tutoDone before trusting the
        // result.
        return 0;
    }

    /// <summary>The task at tutoReach, or none when a hold has moved past the end of the list.</summary>
    private TutorialThings? Current => tutoReach >= 0 && tutoReach < allTuto.Length ? allTuto[tutoReach] : null;

    private bool CurrentIs(string name, out TutorialThings task)
    {
        var c = Current;
        // Null when there is no current task: use it only after a true result.
        task = c!;
        // The done test matters during a timed wait, when tutoReach still points at the task just
        // finished: a repeated report cannot finish it twice.
        return c != null && !c.done && c.name == name;
    }

    // ---------- the chain ----------

    private void FinishTask(int i)
    {
        allTuto[i].done = true;
        // Does not move tutoReach. StartNextTuto finds the next task from the store, so this write
        // has to come before it.
        Host.Save.SetInt(DoneKey + i, 1);
    }

    /// <summary>
    /// Shows the first open task, or ends the tutorial for good when none is left. Tasks marked out
    /// of turn are passed over here.
    /// </summary>
    public void StartNextTuto()
    {
        tutoReach = GetCurTuto();
        if (tutoReach < maxTuto && !tutoDone)
        {
            ShowTuto();
            return;
        }
        tutoDone = true;
        Host.Save.SetInt(DoneKey, 1);
        tutoPanel?.SetActive(false);
        HideArrows();
    }

    private void HideArrows()
    {
        for (int i = 0; i < allTuto.Length; i++) allTuto[i].Aerrow?.SetActive(false);
    }

    public void ShowTuto()
    {
        HideArrows();
        SetText();
        guide?.Check();
        // the arrow from the moment the task is current; the shot may wait for the player to stop
        Current?.Aerrow?.SetActive(true);
        StartRoutine(SetCamera());
    }

    /// <summary>The player is walking: a shot that took the view now would turn the ground under the stick.</summary>
    private static bool Steering
    {
        get
        {
            var stick = UiManager.Instance?.dragController;
            return stick != null && stick.enabled && (stick.isDragging || stick.directionTouch.LengthSquared() >= 0.01f);
        }
    }

    public void SetText()
    {
        var task = Current;
        if (task == null) return;
        string s = task.Text();
        if (tutoTxt != null) tutoTxt.text = s;
        tutoPanel?.SetActive(true);
        // an event message or hint is up: the task text is the one it gives back
        if (preTutoString != null) preTutoString = s;
    }

    private IEnumerator<Wait?> SetCamera()
    {
        cameraSet = true;
        var task = Current;
        var cam = task?._camera;
        if (cam != null)
        {
            while (Steering) yield return null;
            // the task may have ended meanwhile
            if (task == null || Current != task || task.done) { cameraSet = false; yield break; }
            curCamera = cam;
            SetMainCam(false);
            cam.sceneObject.SetActive(true);
            FreezeJoystick();
        }
        yield return Wait.Seconds(1f);
        if (Current == task) task?.Aerrow?.SetActive(true);
        yield return Wait.Seconds(3f);
        if (cam != null)
        {
            SetMainCam(true);
            cam.sceneObject.SetActive(false);
            ReleaseJoystick();
        }
        cameraSet = false;
    }

    /// <summary>
    /// Keeps the joystick frozen for t seconds, then moves the chain on. Until then tutoReach stays
    /// on the finished task.
    /// </summary>
    private IEnumerator<Wait?> WaitAndNextTuto(float t)
    {
        FreezeJoystick();
        yield return Wait.Seconds(t);
        StartNextTuto();
        // otherwise the new task's shot releases it at its end
        if (tutoDone || Current?._camera == null) ReleaseJoystick();
    }

    /// <summary>
    /// waitTime counts only when isWait is true; otherwise the next task is shown at once.
    /// </summary>
    private void GoOn(bool isWait, float waitTime)
    {
        if (isWait) StartRoutine(WaitAndNextTuto(waitTime));
        else StartNextTuto();
    }

    /// <summary>
    /// Finishes the open tasks of this name without touching tutoReach or the panel, for reports
    /// that arrive before their turn.
    /// </summary>
    private void MarkByName(string name, bool hideArrows = false)
    {
        for (int i = 0; i < allTuto.Length; i++)
        {
            var t = allTuto[i];
            if (t.done || t.name != name) continue;
            FinishTask(i);
            if (hideArrows) t.Aerrow?.SetActive(false);
        }
    }

    /// <summary>
    /// Like MarkByName, but one report adds one to the count. A totalThingsNeed of 0 or 1 is met by
    /// the first report.
    /// </summary>
    private void CountByName(string name)
    {
        for (int i = 0; i < allTuto.Length; i++)
        {
            var t = allTuto[i];
            if (t.done || t.name != name) continue;
            t.curThing++;
            if (t.curThing >= t.totalThingsNeed) FinishTask(i);
        }
    }

    /// <summary>Marks the current task done in memory and makes the next one current without showing it.</summary>
    public void HoldTillNextAction()
    {
        var c = Current;
        if (c != null) c.done = true;
        // Steps by index instead of asking GetCurTuto, so the next task can already be finished by
        // its report while its panel stays hidden.
        tutoReach++;
        HideArrows();
        tutoPanel?.SetActive(false);
        // past the last task there is nothing to wait for: end, or pick up a task still open
        if (tutoReach >= maxTuto) StartNextTuto();
    }

    // ---------- per frame ----------

    protected override void OnFrame()
    {
        if (once && !tutoDone && UiManager.IsPlaying)
        {
            once = false;
            cameraSet = false;
            ShowTuto();
        }
        // Without a running shot no task camera may stay on, so a leftover one is closed and the
        // main camera returns. Cameras of event messages and hints are not covered; their routines
        // switch them off.
        if (!cameraSet)
        {
            for (int i = 0; i < allTuto.Length; i++)
            {
                var cam = allTuto[i]._camera;
                if (cam == null || !cam.sceneObject.activeSelf) continue;
                cam.sceneObject.SetActive(false);
                SetMainCam(true);
            }
        }
        // Checked per frame because the panel can come back after the end: when the last task is a
        // counted one, CountCurrent calls SetText after StartNextTuto has closed the panel.
        if (tutoDone && tutoPanel != null && tutoPanel.activeSelf) tutoPanel.SetActive(false);
    }

    // ---------- joystick and cameras ----------

    /// <summary>True while a shot or a wait of the tutorial holds the joystick: the diver cannot walk back to the air then.</summary>
    public bool HoldsJoystick
    {
        get
        {
            var stick = UiManager.Instance?.dragController;
            // Needs both: the flag alone would still report a hold after other code enabled the
            // stick, and a disabled stick alone may be someone else's doing.
            return _holdsJoystick && stick != null && !stick.enabled;
        }
    }

    private bool _holdsJoystick;

    /// <summary>
    /// Clears the direction as well, so a drag in progress leaves no movement behind. The hold is a
    /// flag and not a count: one release ends it however many freezes came before.
    /// </summary>
    private void FreezeJoystick()
    {
        var stick = UiManager.Instance?.dragController;
        if (stick == null) return;
        stick.directionTouch = Vector2.Zero;
        stick.enabled = false;
        _holdsJoystick = true;
    }

    private void ReleaseJoystick()
    {
        // Cleared before the null check, so the hold ends even when there is no stick to enable.
        _holdsJoystick = false;
        var stick = UiManager.Instance?.dragController;
        if (stick == null) return;
        stick.directionTouch = Vector2.Zero;
        stick.enabled = true;
    }

    private void SetMainCam(bool on) => mainCam?.sceneObject.SetActive(on);

    public void HintTextClicked()
    {
        // No replay during a shot or on the first task; 0 is also what tutoReach holds once the
        // list is finished.
        if (cameraSet || tutoReach <= 0) return;
        StartRoutine(ReplayShot());
    }

    private IEnumerator<Wait?> ReplayShot()
    {
        cameraSet = true;
        // the current task's own place, as its arrow stands now
        guide?.Check();
        var cam = Current?._camera ?? curCamera;
        if (cam != null)
        {
            SetMainCam(false);
            cam.sceneObject.SetActive(true);
        }
        yield return Wait.Seconds(4f);
        if (cam != null)
        {
            SetMainCam(true);
            cam.sceneObject.SetActive(false);
        }
        cameraSet = false;
    }

    // ---------- blink ----------

    public void StartTutoBlink()
    {
        // The isPlaying test keeps repeated calls from raising handShow while one blink is still
        // running.
        if (tutoPanel == null || !tutoPanel.activeSelf || animTuto == null || animTuto.isPlaying || cameraSet) return;
        animTuto.enabled = true;
        animTuto.Play();
        handShow++;
        animHand?.SetActive(handShow <= 2);
    }

    public void StopTutoBlink()
    {
        if (tutoPanel == null || !tutoPanel.activeSelf) return;
        if (animTuto != null && animTuto.enabled)
        {
            animTuto.enabled = false;
            animTuto.Stop();
        }
        if (animHand != null && animHand.activeSelf) animHand.SetActive(false);
    }

    // ---------- reports ----------

    public void TutoTaskComplete(string name, bool isWait, float waitTime, bool isRandom)
    {
        if (tutoDone) return;
        if (CurrentIs(name, out _))
        {
            FinishTask(tutoReach);
            GoOn(isWait, waitTime);
        }
        else if (isRandom) MarkByName(name);
    }

    public void InventoryAdded(CollectableTypes goods, int no)
    {
        // Counted before the tutoDone test, so reports after the end are included.
        inventoryAddedCalls++;
        if (tutoDone) return;
        // Goods that are unknown or have no task name are ignored. Only the current task is
        // counted, so goods collected before its turn do not add up.
        string? name = Kinds.IsKnown(goods) ? Kinds.Of(goods).task : null;
        if (name != null) CountCurrent(name, false, 0f);
    }

    /// <summary>One report of a counted current task; at its count it is finished and the chain goes on.</summary>
    private void CountCurrent(string name, bool isWait, float waitTime)
    {
        if (!CurrentIs(name, out var task)) return;
        task.curThing++;
        // With a need of 3, reports one and two only refresh the text, to 1/3 and 2/3; the third
        // finishes the task.
        if (task.curThing >= task.totalThingsNeed)
        {
            FinishTask(tutoReach);
            GoOn(isWait, waitTime);
        }
        // After an immediate move this writes the next task's text. After a timed one tutoReach
        // has not moved yet, so the full count such as 3/3 stays up during the wait.
        SetText();
    }

    public void UpgradeCenterPoint(int upgradeLevel, int no)
    {
        if (tutoDone) return;
        string? name = LevelTaskName(upgradeLevel, no);
        // Levels without a task stop here, so the lower levels are not marked either.
        if (name == null) return;
        // two levels delivered during one growth end in a single report: the levels passed on the way count as reached
        for (int l = 1; l < upgradeLevel; l++)
        {
            var lower = LevelTaskName(l, no);
            if (lower == null) continue;
            if (CurrentIs(lower, out _))
            {
                FinishTask(tutoReach);
                // The wait leaves tutoReach where it is, so later names in this call are marked
                // rather than matched. For level 3 with no 1 and point1 current, point1 is
                // finished here, point2 is marked, expand1 is counted, and the chain then skips
                // those that are done.
                GoOn(true, 1f);
            }
            else MarkByName(lower);
        }
        if (CurrentIs(name, out _)) CountCurrent(name, true, 1f);
        else CountByName(name);
    }

    private static string? LevelTaskName(int upgradeLevel, int no) => upgradeLevel switch
    {
        1 => no switch { 1 => "point1", 2 => "expand2", 3 => "expand3", _ => null },
        2 => "point2",
        3 => "expand1",
        _ => null,
    };

    public bool CheckTutoIsComplete(string name)
    {
        for (int i = 0; i < allTuto.Length; i++)
        {
            if (allTuto[i].name != name) continue;
            // The store wins over memory: a task held by HoldTillNextAction without a stored flag
            // reads as open. The first task of the name decides, and an unknown name gives false.
            allTuto[i].done = Host.Save.GetInt(DoneKeyOf(i), 0) == 1;
            return allTuto[i].done;
        }
        return false;
    }

    public void NpcUnlock(string name)
    {
        if (tutoDone) return;
        if (CurrentIs(name, out _))
        {
            // Stored first because StartNextTuto re-reads the flags and would otherwise show this
            // task again.
            Host.Save.SetInt(DoneKey + tutoReach, 1);
            // After npc1 the next task becomes current unseen; its own report then moves the chain
            // on.
            if (name == "npc1") HoldTillNextAction();
            else StartNextTuto();
        }
        else MarkByName(name);
    }

    public void ShopOpen()
    {
        // Counts only in its turn: opening the shop earlier or later leaves the tasks unchanged.
        if (tutoDone || !CurrentIs("shop1", out _)) return;
        FinishTask(tutoReach);
        StartNextTuto();
    }

    public void MachineUpgrade()
    {
        if (tutoDone) return;
        if (CurrentIs("machine2", out _))
        {
            FinishTask(tutoReach);
            StartNextTuto();
        }
        else MarkByName("machine2");
    }

    public void MachineUnlock()
    {
        if (tutoDone) return;
        if (CurrentIs("machine1", out _))
        {
            FinishTask(tutoReach);
            StartRoutine(WaitAndNextTuto(2f));
        }
        else MarkByName("machine1");
    }

    public void WeedCollected()
    {
        if (tutoDone) return;
        CountCurrent("drop1", false, 0f);
    }

    public void InventorySold()
    {
        if (tutoDone || !CurrentIs("shop2", out _)) return;
        FinishTask(tutoReach);
        StartRoutine(WaitAndNextTuto(2f));
    }

    public void FishMachineUnlocked()
    {
        // The message's done flag is set by EventTutoComplete and not by showing it, so until then
        // another call starts it again.
        for (int i = 0; i < eventBaseTuto.Length; i++)
            if (!eventBaseTuto[i].done && eventBaseTuto[i].name == "unlockarea1") ShowEventTuto(i);
        if (CurrentIs("fishmachine1", out var task))
        {
            FinishTask(tutoReach);
            task.Aerrow?.SetActive(false);
        }
        else MarkByName("fishmachine1", hideArrows: true);
    }

    // ---------- event messages ----------

    public void NpcHungry(string name) => ShowEventByName(name);

    /// <summary>Shows every unfinished event message of that name (a hungry helper, a floor's message at its start).</summary>
    public void ShowEventByName(string name)
    {
        for (int i = 0; i < eventBaseTuto.Length; i++)
            if (!eventBaseTuto[i].done && eventBaseTuto[i].name == name) ShowEventTuto(i);
    }

    public void ShowEventTuto(int i)
    {
        // Must be read before the text is overwritten on the next step.
        preTutoString = tutoPanel != null && tutoPanel.activeSelf ? tutoTxt?.text : null;
        if (tutoTxt != null) tutoTxt.text = eventBaseTuto[i].Text();
        tutoPanel?.SetActive(true);
        StartRoutine(SetEventCamera(i));
    }

    private IEnumerator<Wait?> SetEventCamera(int i)
    {
        cameraSet = true;
        var msg = eventBaseTuto[i];
        var cam = msg._camera;
        if (cam != null)
        {
            // Remembers the task's camera for EventTutoComplete to restore; until then a click on
            // the text replays the message's shot.
            if (curCamera != null) preCamera = curCamera;
            curCamera = cam;
            SetMainCam(false);
            cam.sceneObject.SetActive(true);
            FreezeJoystick();
        }
        yield return Wait.Seconds(1f);
        // Stays on after the shot, until EventTutoComplete hides it.
        msg.Aerrow?.SetActive(true);
        yield return Wait.Seconds(4f);
        if (cam != null)
        {
            SetMainCam(true);
            cam.sceneObject.SetActive(false);
            ReleaseJoystick();
        }
        cameraSet = false;
    }

    public void EventTutoComplete(string name)
    {
        for (int i = 0; i < eventBaseTuto.Length; i++)
        {
            var msg = eventBaseTuto[i];
            if (msg.done || msg.name != name) continue;
            msg.done = true;
            Host.Save.SetInt(EventKey + i, 1);
            msg.Aerrow?.SetActive(false);
            // SetText may have renewed preTutoString meanwhile, so the text put back belongs to
            // the task that is current now.
            if (preTutoString != null) { if (tutoTxt != null) tutoTxt.text = preTutoString; }
            else if (tutoPanel != null && tutoPanel.activeSelf) tutoPanel.SetActive(false);
            if (preCamera != null) curCamera = preCamera;
        }
    }

    // ---------- hints ----------

    public void StartHintTutorial(string name)
    {
        for (int i = 0; i < hintTuto.Length; i++)
        {
            var hint = hintTuto[i];
            if (hint.done || hint.name != name) continue;
            StartRoutine(HintTuto(4f, i));
            // counts only a task of the hint's own name: "Collect your money" is done by collecting, not by the unlock
            if (hint.name == "moneymachine") CountByName("moneymachine");
        }
    }

    private IEnumerator<Wait?> HintTuto(float sec, int i)
    {
        var hint = hintTuto[i];
        // Set for the whole hint, with or without a camera. curCamera is left alone, so a later
        // replay still shows the task's shot.
        cameraSet = true;
        preTutoString = tutoPanel != null && tutoPanel.activeSelf ? tutoTxt?.text : null;
        if (tutoTxt != null) tutoTxt.text = hint.Text();
        tutoPanel?.SetActive(true);
        hint.Aerrow?.SetActive(true);
        var cam = hint._camera;
        if (cam != null)
        {
            SetMainCam(false);
            cam.sceneObject.SetActive(true);
        }
        yield return Wait.Seconds(sec);
        // after the money hint the chain goes on from the flags: past a "moneymachine" task, or on to the collection
        bool next = hint.name == "moneymachine";
        // Nothing is to be given back here, and a null also tells SetText that no message is up
        // when the next task writes its text.
        if (next) preTutoString = null;
        else if (preTutoString != null) { if (tutoTxt != null) tutoTxt.text = preTutoString; }
        else if (tutoPanel != null && tutoPanel.activeSelf) tutoPanel.SetActive(false);
        hint.Aerrow?.SetActive(false);
        if (cam != null)
        {
            SetMainCam(true);
            cam.sceneObject.SetActive(false);
        }
        // Stored only after the wait, so a hint cut short by leaving the game is not recorded as
        // seen.
        hint.done = true;
        Host.Save.SetInt(HintKey + i, 1);
        cameraSet = false;
        if (next)
        {
            // the hint's text stays while the camera comes back, then the next task's follows
            yield return Wait.Seconds(0.5f);
            StartNextTuto();
        }
    }
}
