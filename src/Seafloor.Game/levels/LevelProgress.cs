using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Levels;

/// <summary>
/// How far a level has come, read from the save by its table's names: what is open, how high each dome stands and
/// whether the floor's new thing has happened. The report charts these; nothing in play depends on them.
/// </summary>
public static class LevelProgress
{
    /// <summary>The table a displayed level plays.</summary>
    public static LevelTable TableOf(int display) => LevelTables.Of(LevelCatalogue.FloorOf(display));

    /// <summary>Machines, money machines, helpers and gates opened, and domes that started shut and now have air.</summary>
    public static int UnlockedSites(SaveStore save, int display)
    {
        var t = TableOf(display);
        string p = LevelCatalogue.Prefix(display);
        int n = 0;
        foreach (var m in t.machines)
            // the fish farm keeps the count still owed, the carving machines a flag
            if (m.makes == CollectableTypes.Fish ? save.GetInt(p + m.name + "unlockAmount", 1) <= 0 : save.GetInt(p + m.name + "unlocked", 0) != 0) n++;
        foreach (var m in t.money) if (save.GetInt(p + m.unlockName + "unlocked", 0) != 0) n++;
        foreach (var h in t.helpers) if (save.GetInt(p + h.npcName + "unlocked", 0) != 0) n++;
        foreach (var g in t.gates) if (Emptied(save, p + g.name + "curObjects")) n++;
        foreach (var d in t.domes) if (d.startCover == 0 && save.GetInt(p + d.name + "Cover", 0) > 0) n++;
        return n;
    }

    /// <summary>Whether the site of that (table) name stands open on the level: a machine, money machine, helper or
    /// gate unlocked, a dome that started shut grown its first ring. False for a name the table does not list.</summary>
    public static bool SiteOpen(SaveStore save, int display, string name)
    {
        var t = TableOf(display);
        string p = LevelCatalogue.Prefix(display);
        foreach (var m in t.machines)
            if (m.name == name) return m.makes == CollectableTypes.Fish ? save.GetInt(p + name + "unlockAmount", 1) <= 0 : save.GetInt(p + name + "unlocked", 0) != 0;
        foreach (var m in t.money) if (m.unlockName == name) return save.GetInt(p + name + "unlocked", 0) != 0;
        foreach (var h in t.helpers) if (h.npcName == name) return save.GetInt(p + name + "unlocked", 0) != 0;
        foreach (var g in t.gates) if (g.name == name) return Emptied(save, p + name + "curObjects");
        foreach (var d in t.domes) if (d.name == name) return d.startCover == 0 && save.GetInt(p + name + "Cover", 0) > 0;
        return false;
    }

    /// <summary>The level the i-th dome of the table has grown to; 0 for a dome the floor does not have.</summary>
    public static int DomeLevel(SaveStore save, int display, int i)
    {
        var t = TableOf(display);
        return i >= 0 && i < t.domes.Length ? save.GetInt(LevelCatalogue.Prefix(display) + t.domes[i].name + "UpLevel", 0) : 0;
    }

    /// <summary>Whether the level's new thing has happened (false on a floor without one).</summary>
    public static bool NewThingDone(SaveStore save, int display)
    {
        var news = TableOf(display).news;
        if (news == null) return false;
        string key = LevelCatalogue.Prefix(display) + news.key;
        return news.kind == NewsKind.Flag ? save.GetInt(key, 0) != 0 : Emptied(save, key);
    }

    // a count that is written and has run out; absent means never started
    private static bool Emptied(SaveStore save, string key) => save.GetInt(key, 1) <= 0;
}
