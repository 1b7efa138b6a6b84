namespace Seafloor.Game.Autoplay;

/// <summary>The tutorial's tasks as the panel shows them: the bot knows its goal by reading the text, as a player does.</summary>
public static class TaskTable
{
    /// <summary>The first floor's tasks, in its order; the report and the tour count these.</summary>
    public static readonly (string name, string text)[] Tasks =
        Array.ConvertAll(Levels.LevelTables.Shallows.tasks.tasks, t => (t.name, t.text));

    /// <summary>Every task text of every floor, the first floor's first (so their indices are its order); a text
    /// that two floors share is listed once.</summary>
    private static readonly (string name, string text)[] All = BuildAll();

    private static (string name, string text)[] BuildAll()
    {
        var all = new List<(string name, string text)>(Tasks);
        foreach (var level in Levels.LevelTables.All)
            foreach (var t in level.tasks.tasks)
                if (!all.Exists(a => a.text == t.text)) all.Add((t.name, t.text));
        return all.ToArray();
    }

    /// <summary>
    /// This text and the two below have no entry in Tasks, so IndexOf answers -1 for them.
    /// </summary>
    public const string HungryText = "Your helper is hungry! Bring it sea weed";
    public const string AreaText = "A new area can be opened";
    public const string MoneyHintText = "Bring stone and wood to the money machine";

    /// <summary>The task index a panel text names (counted tasks carry " 3/10" after the text), or -1.</summary>
    public static int IndexOf(string? panelText)
    {
        if (string.IsNullOrEmpty(panelText)) return -1;
        for (int i = 0; i < All.Length; i++)
        {
            var t = All[i].text;
            if (!panelText.StartsWith(t, StringComparison.Ordinal)) continue;
            if (panelText.Length == t.Length || panelText[t.Length] == ' ') return i;
        }
        return -1;
    }

    public static string NameOf(int index) => index >= 0 && index < All.Length ? All[index].name : "";
}
