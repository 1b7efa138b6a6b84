namespace Seafloor.Game.Autoplay;

/// <summary>The tutorial's tasks as the panel shows them: the bot knows its goal by reading the text, as a player does.</summary>
public static class TaskTable
{
    public static readonly (string name, string text)[] Tasks =
    {
        ("wood1", "Break old boats to collect wood"),
        ("shop1", "Walk to the shop and sell your wood"),
        ("shop2", "Sell your wood, then buy an upgrade"),
        ("weed1", "Collect sea weed"),
        ("drop1", "Bring sea weed to the dome centre"),
        ("point1", "Grow the air dome"),
        ("machine1", "Unlock the stone machine with 20 stones"),
        ("machine2", "Collect stone from the machine"),
        ("moneymachine1", "Unlock the money machine"),
        ("moneymachinehint", "Collect your money"),
        ("unlockarea1", "Open the gate with barrels"),
        ("npc1", "Hire a helper diver with wood"),
        ("fishmachine1", "Unlock the fish farm with sea weed"),
        ("point2", "Grow a dome to level 2"),
        ("diamachine1", "Unlock the diamond machine"),
        ("expand2", "Build the second air dome"),
        ("expand1", "Grow a dome to level 3"),
    };

    public const string HungryText = "Your helper is hungry! Bring it sea weed";
    public const string AreaText = "A new area can be opened";
    public const string MoneyHintText = "Bring stone and wood to the money machine";

    /// <summary>The task index a panel text names (counted tasks carry " 3/10" after the text), or -1.</summary>
    public static int IndexOf(string? panelText)
    {
        if (string.IsNullOrEmpty(panelText)) return -1;
        for (int i = 0; i < Tasks.Length; i++)
        {
            var t = Tasks[i].text;
            if (!panelText.StartsWith(t, StringComparison.Ordinal)) continue;
            if (panelText.Length == t.Length || panelText[t.Length] == ' ') return i;
        }
        return -1;
    }

    public static string NameOf(int index) => index >= 0 && index < Tasks.Length ? Tasks[index].name : "";
}
