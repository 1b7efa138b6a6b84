using System.Globalization;
using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>The level counters (in the save only) and the catalogue of level objects; shows the active level.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;
    public LevelProperties[] AllLevelPrefabs = Array.Empty<LevelProperties>();
    public LevelProperties? ThisLevel;

    public static int LevelIndex
    {
        get => GameSave.Store.GetInt(UiManager.LvlName, 0);
        set => GameSave.Store.SetInt(UiManager.LvlName, value);
    }

    /// <summary>The displayed level number; a stored value below 1 (an edited save, a typed 0) reads as 1.</summary>
    public static int LevelDisplay
    {
        get => Math.Max(1, GameSave.Store.GetInt(UiManager.LvlDisplay, 1));
        set => GameSave.Store.SetInt(UiManager.LvlDisplay, value);
    }

    /// <summary>"LEVEL_" and the number with at least two digits.</summary>
    public static string LevelObjectName(int display) => "LEVEL_" + display.ToString("00", CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        Instance = this;
        // tweens of a previous scene end with it: the tween stage is cleared when a scene loads
    }

    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    public void LevelStartCall()
    {
        // no asset unloading or tween capacity to set here: assets are built in code and tweens are pooled
        SpawnLevel();
        var ui = UiManager.Instance;
        if (ui != null)
        {
            ui.onBeforePlayStartExtraCalls += CallsOnPlayClicked;
            ui.levelStartExtraCalls += CallsToHappenOnPlayStateSwitch;
        }
    }

    public void SpawnLevel()
    {
        int count = AllLevelPrefabs.Length;
        if (count == 0)
        {
            Host.Log("levels: the scene has no level objects; nothing to show");
            return;
        }
        int index = ValidIndex(LevelIndex, count);
        if (index != LevelIndex)
        {
            // an older or edited save may point past the catalogue
            Host.Log($"levels: stored level index {LevelIndex} is outside 0..{count - 1}; using {index}");
            LevelIndex = index;
        }

        ThisLevel = AllLevelPrefabs[index];
        ThisLevel.sceneObject.SetActive(true);
        ThisLevel.environmentRenderSettings?.SetMats(Engine.Rendering.RenderSettings.Of(Host));
        ThisLevel.initLevelStuff?.Invoke();
        UiManager.Instance?.allCanvas.loading?.SetActive(false);
        ThisLevel.sceneObject.name = LevelObjectName(LevelDisplay);
    }

    /// <summary>A stored index outside the catalogue falls back to the first level.</summary>
    public static int ValidIndex(int index, int count) => index >= 0 && index < count ? index : 0;

    public void CallsOnPlayClicked() { }

    public void CallsToHappenOnPlayStateSwitch() { }
}
