using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Levels;

/// <summary>A group of harvestables of one kind: its object names ("BoatA1", "BoatA2", ...) and places. The model,
/// tag, size and regrow time follow the kind; the first floor's boats near the start have close-up shots.</summary>
public sealed record HarvestGroup(string name, CollectableTypes kind, (float d, float b)[] places, bool closeUps = false);

/// <summary>A task of a floor's list: its name (as the sites report it), the count it asks, its text and its place; the
/// object whose needs it meets (while the bag lacks a kind the site still needs, the arrow shows the nearest source of
/// it; only narrows that to one kind), and the kind it gathers itself.</summary>
public sealed record TaskRow(string name, int need, string text, string place, string? site = null, CollectableTypes? only = null,
    CollectableTypes? gathers = null);

/// <summary>An event message or a hint: its name, its text and the place its shot and arrow show.</summary>
public sealed record MessageRow(string name, string text, string place);

/// <summary>A place the tutorial shows: an object of the floor ("Dome1/Pad" is a child; the level's names are put in
/// front when built), or a point (d, b) for a group of things with no one object; and how high its arrow stands.</summary>
public sealed record PlaceRow(string place, string? at, float d = 0, float b = 0, float height = 4f);

/// <summary>How the save tells that a floor's new thing has happened: a key (the level's names in front) that turns
/// non-zero, or one that is written and runs down to zero or below.</summary>
public enum NewsKind { Flag, Emptied }

/// <summary>What a floor brings that the ones before did not: a line for the report, the key that marks it, and a
/// word or two for the report's chart.</summary>
public sealed record NewThing(string what, string key, NewsKind kind, string mark);

/// <summary>The tasks, event messages, hints and places of a floor, and a shorter list for a later level that plays
/// on it again.</summary>
public sealed record LevelTasks(PlaceRow[] places, TaskRow[] tasks, MessageRow[] events, MessageRow[] hints, TaskRow[]? again = null)
{
    public TaskRow[] For(bool firstTime) => firstTime || again == null ? tasks : again;
}

/// <summary>
/// One sea floor as content: where each site, harvestable, dome, gate and helper stands with its numbers, the floor's
/// look, its tasks and the new thing it brings. The scene builders place what the table lists; adding a level is
/// one table and a line in <see cref="LevelTables.All"/>.
/// </summary>
public sealed record LevelTable(
    SeaFloor floor,
    (float d, float b) shopAt,
    HarvestGroup[] harvest,
    SitesContent.Producer[] machines,
    SitesContent.MoneySite[] money,
    SitesContent.ShellSite[] shells,
    (float d, float b)[] tallRocks,
    WorldContent.DomeSite[] domes,
    WorldContent.GateSite[] gates,
    WorldContent.HelperSite[] helpers,
    LevelTasks tasks,
    NewThing? news)
{
    /// <summary>Air lost per second outside the domes (refilled five times as fast inside).</summary>
    public float airDrain { get; init; } = 10f;

    /// <summary>An event message shown when the level starts, until the named dome opens; none on most floors.</summary>
    public (string message, string untilDome)? startEvent { get; init; }

    /// <summary>The producing machine of a kind, if the floor has one.</summary>
    public SitesContent.Producer? Machine(CollectableTypes makes)
    {
        foreach (var m in machines) if (m.makes == makes) return m;
        return null;
    }
}
