/*
 * Runs one scene's game state and coin total. Play moves the state through BeforePlay to Play,
 * with an optional countdown between, while setting StateOfGame to Win or Loss starts a routine
 * that raises the event after a delay. GoToLevel and SetLevel write the level index and display
 * number first and then load scene 0; IncrementLevel just writes them. Requests that must outlive
 * a scene load go through the save, as RestartGame's flag does until the next OnStart. Coins live
 * in the store, so a label shows a new total after a separate call to refresh it.
 */
using Seafloor.Engine;
using Seafloor.Engine.Tweens;
using Seafloor.Engine.UI;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Core;

/// <summary>The screens of the scene.</summary>
public sealed class AllCanvases
{
    public HomeCanvas? home;
    public PlayCanvas? playArea;
    public SuccessCanvas? success;
    public GameOverCanvas? gameOver;
    public PersistentCanvas? persistent;
    public SceneObject? loading;
}

/// <summary>The game state, its events, level start and end, restarts; also the coin wallet.</summary>
public sealed class UiManager : Component
{
    /// <summary>
    /// Null before OnCreate and after removal. The static queries allow for that: IsPlaying is then
    /// false and NotPlayAndClosed true.
    /// </summary>
    public static UiManager? Instance;

    public readonly SceneEvent splash = new();
    public readonly SceneEvent play = new();
    public readonly SceneEvent beforePlay = new();
    public readonly SceneEvent fail = new();
    public readonly SceneEvent win = new();
    public const string CoinString = "Coins";
    public const string LvlName = "Level";
    public const string LvlDisplay = "LvlDisplay";
    /// <summary>
    /// Called while the state is still BeforePlay, just ahead of the play event.
    /// </summary>
    public Action? levelStartExtraCalls;
    public Action? onBeforePlayStartExtraCalls;
    public bool WaitToStart;
    public GameState stGame = GameState.Splash;
    /// <summary>
    /// Seconds between a win or loss and its event. It is read when StateOfGame is set, so a new
    /// value has to be in place before that.
    /// </summary>
    public float timer;
    public AllCanvases allCanvas = new();
    public DragController? dragController;
    public SceneObject? shopUi;
    public SceneObject? upgradeMachineUi;
    public MachineUpgrade? machineUpgrade;
    /// <summary>
    /// Latch of SetForFirstCall: once true, further touches are ignored there.
    /// </summary>
    public bool startMove;
    /// <summary>Panels besides the shop and the machine panel (settings, pause, bag, end screens) that notices keep clear of.</summary>
    public readonly List<SceneObject> panels = new();

    /// <summary>A panel is open over the play screen.</summary>
    public static bool AnyPanelOpen()
    {
        var ui = Instance;
        if (ui == null) return false;
        // ActiveInHierarchy counts a panel under a hidden parent as closed, which activeSelf would
        // not.
        if (ui.shopUi is { ActiveInHierarchy: true } || ui.upgradeMachineUi is { ActiveInHierarchy: true }) return true;
        for (int i = 0; i < ui.panels.Count; i++) if (ui.panels[i].ActiveInHierarchy) return true;
        return false;
    }

    // ---------- static queries ----------

    public static bool IsPlaying => Instance != null && Instance.stGame == GameState.Play;
    public static bool ClosedGamePlay => Instance != null && Instance.stGame == GameState.Closed;
    public static bool IsBeforePlay => Instance != null && Instance.stGame == GameState.BeforePlay;
    /// <summary>
    /// True in Splash, Win and Loss, and also when there is no manager.
    /// </summary>
    public static bool NotPlayAndClosed => Instance == null || (Instance.stGame != GameState.Play && Instance.stGame != GameState.Closed && Instance.stGame != GameState.BeforePlay);
    public static int TotalLevels => LevelManager.Instance?.AllLevelPrefabs.Length ?? 0;

    /// <summary>The stored coin total; no copy in memory.</summary>
    public static int TotalCoins
    {
        // A save without the key reads as 100, which is the starting money of a new player.
        get => GameSave.Store.GetInt(CoinString, 100);
        set => GameSave.Store.SetInt(CoinString, value);
    }

    public GameState StateOfGame
    {
        get => stGame;
        set
        {
            // Stored before the switch, so handlers that read the state during an event see the
            // new value. Assigning the same state again raises its event again.
            stGame = value;
            switch (value)
            {
                case GameState.Splash: splash.Invoke(); break;
                case GameState.BeforePlay: beforePlay.Invoke(); break;
                case GameState.Play: play.Invoke(); break;
                case GameState.Closed: break;
                case GameState.Win: StartRoutine(CallSuccessCanvas(timer)); break;
                case GameState.Loss: StartRoutine(CallGameOverCanvas(timer)); break;
                default: throw new ArgumentOutOfRangeException(nameof(value), value, null);
            }
        }
    }

    public float Timer { get => timer; set => timer = value; }

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        Instance = this;
        if (Host.Save.GetInt("Times", 0) == 0) Host.Save.SetInt("Times", 1);
        // purchases check the total first, so play never leaves it below zero: an edited save did
        if (TotalCoins < 0)
        {
            // Logged before the reset so that the message still carries the stored figure.
            Host.Log($"coins: stored {CoinString} total {TotalCoins} is below zero; using 0");
            TotalCoins = 0;
        }
        UpdateCoinsUi();
    }

    protected override void OnRemove()
    {
        // A newer manager may already have put itself in Instance, and removing the old one must
        // not clear it.
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        Time.targetFrameRate = 60;
        if (Host.Save.GetInt("RestartGame", 0) == 1)
        {
            // Cleared before playing, so one restart request starts one game and a later load
            // stays on the splash state.
            Host.Save.SetInt("RestartGame", 0);
            Play();
        }
    }

    // ---------- play ----------

    public void Play()
    {
        // The field is set directly because the event is raised by hand on the next line; going
        // through StateOfGame as well would raise beforePlay twice.
        stGame = GameState.BeforePlay;
        beforePlay.Invoke();
        onBeforePlayStartExtraCalls?.Invoke();
        if (WaitToStart) ShowWaitTimerTxt(3f, StartPlayNow);
        else StartPlayNow();
    }

    private void StartPlayNow()
    {
        // These calls come before the state change; handlers of play come after it and already
        // find IsPlaying true.
        levelStartExtraCalls?.Invoke();
        stGame = GameState.Play;
        play.Invoke();
        GameAnalyticsManager.Instance?.SendLevelStartEvent(LevelManager.LevelDisplay);
    }

    public void RestartGame()
    {
        // The flag makes the next scene's manager start play in OnStart. HomeScreenLoad loads the
        // same scene without it and so stops at the splash state.
        Host.Save.SetInt("RestartGame", 1);
        Host.Scenes.LoadScene(0);
    }

    public void HomeScreenLoad() => Host.Scenes.LoadScene(0);

    /// <summary>The success screen of a win the save still owes the reward of, without playing or reporting it again.</summary>
    public void ShowOwedWin()
    {
        // Bypasses StateOfGame, whose Win case would start CallSuccessCanvas with its wait and its
        // level-complete report.
        stGame = GameState.Win;
        win.Invoke();
    }

    /// <summary>
    /// Moves on from displayed level d. Displays count from 1 and indexes from 0, so with 5 levels
    /// d = 4 gives display 5 at index 4, and d = 5 gives display 6 on a random floor. With fewer
    /// than two levels the level stays and just the tries are reset.
    /// </summary>
    public void IncrementLevel(int d)
    {
        int total = TotalLevels;
        if (total > 1)
        {
            // index d is the level after displayed level d while the catalogue has it (d < total, not total - 1:
            // the last level must be reachable); past the end a random other floor, remembered for going back
            int index = d >= 0 && d < total ? d : Extensions.RandomNum(0, total);
            // Read before LevelDisplay changes, so the maximum below compares against the progress
            // from before this step.
            int reached = LevelCatalogue.Reached;
            LevelManager.LevelDisplay = d + 1;
            LevelManager.LevelIndex = index;
            Host.Save.SetInt(LevelCatalogue.FloorKey(d + 1), index);
            LevelCatalogue.Reached = Math.Max(reached, d + 1);
        }
        Host.Save.SetInt("Tries", 0);
    }

    /// <summary>Back to a level reached before (or on to the furthest): its floor and number, then the scene again.</summary>
    public void GoToLevel(int display)
    {
        // Outside 1 to the furthest level reached the call does nothing: no write and no reload.
        if (display < 1 || display > LevelCatalogue.Reached) return;
        LevelManager.LevelIndex = LevelCatalogue.FloorOf(display);
        LevelManager.LevelDisplay = display;
        Host.Save.SetInt("Tries", 0);
        Host.Scenes.LoadScene(0);
    }

    /// <summary>
    /// Jumps to the level typed in a text. With 5 levels, " 3 " gives index 2 and display 3, while
    /// "9" keeps 9 as the display number on a random floor.
    /// </summary>
    public void SetLevel(Text txtLvl)
    {
        // text that is not a number counts as level 1
        if (!int.TryParse(txtLvl.text.Trim(), out int a)) a = 1;
        int total = TotalLevels;
        if (a < 1 || a > total)
        {
            // level 0 or below has no entry: pick one at random as for a level past the end
            LevelManager.LevelDisplay = a;
            LevelManager.LevelIndex = Extensions.RandomNum(0, total);
        }
        else
        {
            LevelManager.LevelIndex = a - 1;
            LevelManager.LevelDisplay = a;
        }
        Host.Save.SetInt("Tries", 0);
        Host.Scenes.LoadScene(0);
    }

    /// <summary>
    /// The tween runs from totalDuration down to 0 over that many seconds, so t is the time left.
    /// Rounding up shows "3" at 2.4 and "1" at 0.2; exactly 0 shows nothing. A null action leaves a
    /// countdown with nothing after it.
    /// </summary>
    public void ShowWaitTimerTxt(float totalDuration, Action? action)
    {
        var tw = Host.DoFloat(totalDuration, 0f, totalDuration, t =>
        {
            if (t != 0f) allCanvas.playArea?.PlayTxtAppearAnim(((int)MathF.Ceiling(t)).ToString());
        });
        if (action != null) tw.OnComplete(action);
    }

    /// <summary>
    /// False restores normal speed at once. True waits 0.3, drops to 0.45, and from inside that
    /// callback starts the wait of 1 that restores normal speed.
    /// </summary>
    public void SlowFastTime(bool slowTime)
    {
        if (!slowTime) { Time.timeScale = 1f; return; }
        Extensions.Wait(this, 0.3f, () =>
        {
            Time.timeScale = 0.45f;
            Extensions.Wait(this, 1f, () => Time.timeScale = 1f);
        });
    }

    public void SetTries() => Host.Save.SetInt("Tries", Host.Save.GetInt("Tries", 0) + 1);
    public void ResetTries() => Host.Save.SetInt("Tries", 0);

    /// <summary>
    /// Fires the persistent button's click handlers from code if any try is counted, then zeroes
    /// the count so the next call does nothing until SetTries runs again.
    /// </summary>
    public void CheckRetries()
    {
        if (Host.Save.GetInt("Tries", 0) <= 0) return;
        allCanvas.persistent?.btn?.onClick.Invoke();
        ResetTries();
    }

    public void SetForFirstCall()
    {
        if (startMove || InputController.TouchCount == 0) return;
        var es = EventSystem.Of(Host);
        // Needs both a pointer over the interface and a selected element tagged "UiDrag"; other
        // touches leave the latch open for a later call.
        if (es.IsPointerOverElement() && es.currentSelected != null && es.currentSelected.CompareTag("UiDrag"))
        {
            allCanvas.persistent?.btn?.onClick.Invoke();
            startMove = true;
        }
    }

    /// <summary>
    /// Flips the object's own flag, so under a hidden parent it can be switched on and still not
    /// show.
    /// </summary>
    public void MakeTf(SceneObject thisObject) => thisObject.SetActive(!thisObject.activeSelf);

    public void AddLoadScreen(int levelIndex) => StartRoutine(LoadScreen(levelIndex));

    private IEnumerator<Wait?> LoadScreen(int levelIndex)
    {
        var op = Host.Scenes.LoadSceneAsync(levelIndex);
        allCanvas.loading?.SetActive(true);
        while (!op.isDone) yield return null;
    }

    /// <summary>
    /// Waits timer seconds in two halves, each after a physics step: a timer of 2 waits 1 and 1.
    /// </summary>
    private IEnumerator<Wait?> CallSuccessCanvas(float waitTime)
    {
        yield return Wait.PhysicsStep;
        yield return Wait.Seconds(waitTime * 0.5f);
        yield return Wait.PhysicsStep;
        yield return Wait.Seconds(waitTime * 0.5f);
        // Reported before the event, so the number is still that of the finished level even if a
        // win handler moves the level on.
        GameAnalyticsManager.Instance?.SendLevelCompleteEvent(LevelManager.LevelDisplay);
        win.Invoke();
    }

    private IEnumerator<Wait?> CallGameOverCanvas(float waitTime)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(waitTime);
        GameAnalyticsManager.Instance?.SendLevelFailEvent(LevelManager.LevelDisplay);
        fail.Invoke();
    }

    // ---------- wallet display ----------

    public void UpdateCoinsUi()
    {
        // The label's present text is passed in so that an unchanged total keeps its string.
        // Without the canvas or its label nothing happens.
        var txt = allCanvas.persistent?.coinTxt;
        if (txt != null) txt.text = NumberText.Of(txt.text, TotalCoins);
    }

    /// <summary>
    /// Purchase.TryPay calls this when the coins fall short.
    /// </summary>
    public void AnimateCoinsUi()
    {
        allCanvas.persistent?.coinAnim?.Play();
        allCanvas.persistent?.noMoneyAnim?.Play();
    }

    /// <summary>
    /// Changes the label alone; the coins must already have been added to the stored total.
    /// </summary>
    public void SetCoinTextPlayArea(int coins, float duration)
    {
        var txt = allCanvas.persistent?.coinTxt;
        txt?.DoText(coins.ToString(), duration, true, false);
    }

    /// <summary>
    /// The reward grows with the level: level 10 with a step of 2 gives s = 20, a between 280 and
    /// 920, and b between a + 80 and a + 620. Coins already in the success screen's finalCoins join
    /// the total, which is then written back there.
    /// </summary>
    public void AwardCoins(int addedBonus, int levelNumber, float stepMultiplier)
    {
        int s = Engine.Maths.MathX.ToInt(MathF.Floor(levelNumber * stepMultiplier));
        int a = Rng.Range(300 - s, s + 900);
        int b = Rng.Range(a + 80, a + 620);
        var success = allCanvas.success;
        int total = addedBonus + a + b + (success?.finalCoins ?? 0);
        if (success != null) success.finalCoins = total;
        Extensions.ScoreAdder(total);
        // Read after ScoreAdder, so the label runs to the total as stored by then.
        SetCoinTextPlayArea(TotalCoins, 0.5f);
        if (allCanvas.playArea != null) Extensions.PlayRealAnim(allCanvas.playArea.coinAnims);
    }

    /// <summary>
    /// A smaller reward without a level number: a step of 1.5 gives s = 15 and a draw between 135
    /// and 185, so 150 to 200 plus the bonus. Here finalCoins is replaced, not added in.
    /// </summary>
    public void AwardCoinsAtPool(int addedBonus, float stepMultiplier)
    {
        int s = Engine.Maths.MathX.ToInt(MathF.Floor(stepMultiplier * 10f));
        int total = addedBonus + s + Rng.Range(s + 120, s + 170);
        if (allCanvas.success != null) allCanvas.success.finalCoins = total;
        Extensions.ScoreAdder(total);
        SetCoinTextPlayArea(TotalCoins, 1f);
        if (allCanvas.playArea != null) Extensions.PlayRealAnim(allCanvas.playArea.coinAnims);
    }
}
