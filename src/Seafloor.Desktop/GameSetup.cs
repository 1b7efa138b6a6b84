using Seafloor.Engine;

namespace Seafloor.Desktop;

/// <summary>What the program starts: registers the scenes on a host and names the first one.</summary>
public interface IGameSetup
{
    void Register(GameHost host);
    int StartIndex { get; }
}

public static class GameSetup
{
    /// <summary>The one place the program's content is chosen.</summary>
    public static IGameSetup Create() => new Demo.DemoSetup();
}
