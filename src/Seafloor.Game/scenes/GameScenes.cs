using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Scenes;

/// <summary>Registers the game's scenes with a host by build index.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const int GameIndex = 2;

    public static void Register(GameHost host)
    {
        GameLayers.Register();
        host.Scenes.Register(StartupIndex, "Startup", StartupScene.Build);
        host.Scenes.Register(GameIndex, "Game", GameSceneBuilder.Build);
    }
}

/// <summary>Until the real start-up scene exists: loads the game scene on the first frame.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        var o = scene.Create("Startup");
        o.AddComponent<StartupLoader>();
    }
}

public sealed class StartupLoader : Component
{
    protected override void OnStart() => Host.Scenes.LoadScene(GameScenes.GameIndex);
}
