using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Shell;

/// <summary>Loads the game scene in the background and fills the bar with the load's progress.</summary>
public sealed class LoadingScreen : Component
{
    public const int GameSceneIndex = 2;

    public Image? loadingBar;

    protected override void OnStart() => StartRoutine(AddLoadScreen(GameSceneIndex));

    private IEnumerator<Wait?> AddLoadScreen(int levelIndex)
    {
        var op = Host.Scenes.LoadSceneAsync(levelIndex);
        while (!op.isDone)
        {
            // a load holds at 0.9 until it switches scenes, so 0.9 is full
            if (loadingBar != null) loadingBar.fillAmount = Math.Clamp(op.progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }
}
