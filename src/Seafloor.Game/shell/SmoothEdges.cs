using Seafloor.Engine.Storage;

namespace Seafloor.Game.Shell;

/// <summary>The player's choice of smoothed edges (multisampling). The window is made with it, so a change shows from the
/// next start; off unless chosen, as it costs too much frame time under software GL.</summary>
public static class SmoothEdges
{
    public const string Key = "SmoothEdges";

    public static bool On(IKeyValueStore settings) => settings.GetInt(Key, 0) == 1;

    public static void Set(IKeyValueStore settings, bool on) => settings.SetInt(Key, on ? 1 : 0);
}
