// Minimal stand-ins so the game core builds and runs before the shell exists.
// Shell developer: replace this file with the real LevelManager, screens, analytics and input wrapper (same names).
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Platform;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>
/// Keeps level progress in the save store, passes level events to analytics, reads touch or mouse
/// as one input, and holds the scene references of the screens. The level numbers are static and go
/// straight to GameSave.Store, so they can be read without a LevelManager in the scene. Both
/// managers publish themselves in a static Instance when created and clear it when removed, so
/// callers must allow for null.
/// </summary>
public sealed class LevelProperties : Component
{
    public bool includesTutorial;
}

public sealed class LevelManager : Component
{
    public static LevelManager? Instance;
    public LevelProperties[] AllLevelPrefabs = Array.Empty<LevelProperties>();

    /// <summary>
    /// Zero-based by default, while LevelDisplay starts at 1; they are stored under separate keys,
    /// so setting one leaves the other unchanged.
    /// </summary>
    public static int LevelIndex
    {
        get => GameSave.Store.GetInt("Level", 0);
        set => GameSave.Store.SetInt("Level", value);
    }

    public static int LevelDisplay
    {
        get => GameSave.Store.GetInt("LvlDisplay", 1);
        set => GameSave.Store.SetInt("LvlDisplay", value);
    }

    protected override void OnCreate() => Instance = this;

    /// <summary>
    /// The newest manager takes Instance, so an older one removed later must not clear it.
    /// </summary>
    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }
}

public sealed class GameAnalyticsManager : Component
{
    public static GameAnalyticsManager? Instance;

    /// <summary>
    /// Here the first one created keeps Instance; a later one does not replace it.
    /// </summary>
    protected override void OnCreate()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Level 3 is sent as "Level_3"; with no analytics service the event is dropped.
    /// </summary>
    public void SendLevelStartEvent(int level) => Host.TryGetService<IAnalytics>()?.ProgressionEvent(ProgressionStatus.Start, "Level_" + level);
    public void SendLevelCompleteEvent(int level) => Host.TryGetService<IAnalytics>()?.ProgressionEvent(ProgressionStatus.Complete, "Level_" + level);
    public void SendLevelFailEvent(int level) => Host.TryGetService<IAnalytics>()?.ProgressionEvent(ProgressionStatus.Fail, "Level_" + level);
}

public static class InputController
{
    /// <summary>
    /// Real touches win; without them a held left button counts as one touch.
    /// </summary>
    public static int TouchCount
    {
        get
        {
            var input = GameHost.Current.Input;
            return input.touchCount > 0 ? input.touchCount : input.GetMouseButton(0) ? 1 : 0;
        }
    }

    public static Seafloor.Engine.Input.Touch GetTouch(int index)
    {
        var input = GameHost.Current.Input;
        if (input.touchCount > 0) return input.GetTouch(index);
        // With no real touch the index is ignored and the mouse is returned, even with no button
        // held, so check TouchCount first.
        return new Seafloor.Engine.Input.Touch { fingerId = 0, position = input.mousePosition, deltaPosition = input.mouseDelta };
    }
}

public sealed class HomeCanvas : Component
{
    public Text? levelTxt;
    public SceneObject? blockingImg;
}

public sealed class PlayCanvas : Component
{
    public Canvas? canvasThis;
    public Player.DragController? dragControls;
    public List<LegacyAnimation> coinAnims = new();
    public List<LegacyAnimation> scaleTxtAnims = new();
    public bool isVideo;

    /// <summary>
    /// Uses only the first animation; a text arriving while it plays is dropped, not queued.
    /// </summary>
    public void PlayTxtAppearAnim(string Txt)
    {
        if (scaleTxtAnims.Count == 0) return;
        var a = scaleTxtAnims[0];
        if (a.isPlaying) return;
        if (a.transform.childCount > 0)
        {
            var t = a.transform.GetChild(0).sceneObject.GetComponent<Text>();
            if (t != null) t.text = Txt;
        }
        a.Play();
    }
}

public sealed class SuccessCanvas : Component
{
    public int finalCoins;
}

public sealed class GameOverCanvas : Component
{
    public int finalCoins;
}

public sealed class PersistentCanvas : Component
{
    public Text? coinTxt;
    public Button? btn;
    public LegacyAnimation? coinAnim;
    public LegacyAnimation? noMoneyAnim;

    protected override void OnEnable()
    {
        if (coinTxt != null) coinTxt.text = UiManager.TotalCoins.ToString();
    }
}
