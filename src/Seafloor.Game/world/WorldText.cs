using System.Globalization;
using Seafloor.Game.Core;

namespace Seafloor.Game.World;

/// <summary>Counts on world labels; a count shown again builds no string.</summary>
internal static class WorldText
{
    public static void Set(Seafloor.Engine.Rendering.TextLabel? label, int v)
    {
        if (label != null) label.text = NumberText.Of(label.text, v, CultureInfo.InvariantCulture);
    }

    /// <summary>A need's label shows its count; its parent, the badge, only while something is still needed.</summary>
    public static void ShowNeed(Seafloor.Engine.Rendering.TextLabel? label, int remaining)
    {
        if (label == null) return;
        Set(label, remaining);
        var badge = label.transform.parent?.sceneObject;
        if (badge != null && badge.activeSelf != remaining > 0) badge.SetActive(remaining > 0);
    }
}
