using Seafloor.Engine;
using Seafloor.Engine.Storage;

namespace Seafloor.Game.Core;

/// <summary>The running host's save store, for static game code.</summary>
public static class GameSave
{
    public static SaveStore Store => GameHost.Current.Save;
}
