using Seafloor.Engine;
using Seafloor.Game.Scenes;

namespace Seafloor.Desktop;

/// <summary>What the program starts: registers the scenes on a host and names the first one.</summary>
public interface IGameSetup
{
    void Register(GameHost host);
    int StartIndex { get; }
}

/// <summary>The game itself: start-up scene 0, game scene 2.</summary>
public sealed class GameScenesSetup : IGameSetup
{
    public void Register(GameHost host) => GameScenes.Register(host);
    public int StartIndex => GameScenes.StartupIndex;
}

public static class GameSetup
{
    /// <summary>The one place the program's content is chosen.</summary>
    public static IGameSetup Create() => new GameScenesSetup();
}
