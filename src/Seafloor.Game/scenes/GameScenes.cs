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
        host.Scenes.Register(StartupIndex, "Startup", StartupSceneBuilder.Build);
        host.Scenes.Register(GameIndex, "Game", GameSceneBuilder.Build);
    }
}
