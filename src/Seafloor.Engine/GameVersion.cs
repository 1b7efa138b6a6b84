using System.Reflection;

namespace Seafloor.Engine;

/// <summary>The game's version, set once in the build properties and stamped on every assembly of the game.</summary>
public static class GameVersion
{
    public static readonly string Current = Read(typeof(GameVersion).Assembly);

    public static string Read(Assembly a)
    {
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) v = a.GetName().Version?.ToString(3);
        if (string.IsNullOrWhiteSpace(v)) return "0.0.0";
        // a build may append "+commit"; players see the release number
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }
}
