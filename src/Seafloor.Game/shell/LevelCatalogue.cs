using System.Globalization;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;

namespace Seafloor.Game.Shell;

/// <summary>How a sea floor looks: the sand, the water's fog and the light. The renderer reads these through the
/// planet's materials and the scene's render settings.</summary>
public sealed record FloorLook(Color sand, Color sandDark, Color fog, Color ambient, Color light);

/// <summary>One sea floor of the catalogue: its look, the kinds it favours (more of them to harvest) and whether the
/// tutorial runs on it.</summary>
public sealed record SeaFloor(string title, FloorLook look, CollectableTypes[] favoured, bool includesTutorial)
{
    public bool Favours(CollectableTypes kind) => Array.IndexOf(favoured, kind) >= 0;
}

/// <summary>
/// The levels: which sea floor a displayed level plays on, how much its needs and prices grow, and the names (so the
/// save keys) of its sites. Level 1 keeps the plain names, so a save of the first floor reads as before.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>Each level asks this share of level 1's needs and prices more than the level before (level 2: 1.75×,
    /// level 5: 4×). A step that adds rather than multiplies keeps later levels within reach of what the carried-over
    /// upgrades make of the diver, so each takes a little longer than the last instead of many times longer.</summary>
    public const float StepPerLevel = 0.75f;

    /// <summary>What a level gives grows by this share of level 1's for each level after it (a money bundle, what a
    /// machine holds): less than the needs grow, so a later level takes longer, but its work pays more.</summary>
    public const float YieldPerLevel = 0.5f;

    /// <summary>Coins the success screen hands out for level 1; later levels scale it like everything else.</summary>
    public const int BaseReward = 300;

    /// <summary>The highest displayed level reached so far; levels below it are finished.</summary>
    public const string ReachedKey = "LvlReached";

    public static readonly SeaFloor[] Floors =
    {
        // soft blue ambient, but a warm sun so sand stays sand and rocks stay grey
        new("Sandy shallows", new FloorLook(Color.FromBytes(194, 178, 128), Color.FromBytes(160, 142, 98),
                Color.FromBytes(10, 60, 90), new Color(0.40f, 0.47f, 0.56f), new Color(1f, 0.96f, 0.88f)),
            new[] { CollectableTypes.Wood, CollectableTypes.SeaWeed }, true),
        new("Coral drift", new FloorLook(Color.FromBytes(214, 160, 138), Color.FromBytes(176, 118, 104),
                Color.FromBytes(44, 52, 98), new Color(0.48f, 0.4f, 0.6f), new Color(1f, 0.9f, 0.85f)),
            new[] { CollectableTypes.Stone, CollectableTypes.Barrel }, false),
        new("Blue trench", new FloorLook(Color.FromBytes(132, 146, 160), Color.FromBytes(98, 108, 124),
                Color.FromBytes(6, 30, 62), new Color(0.26f, 0.36f, 0.62f), new Color(0.75f, 0.85f, 1f)),
            new[] { CollectableTypes.Diamond, CollectableTypes.SeaWeed }, false),
        // olive sand under a green water; a yellow-green sun through the kelp
        new("Kelp forest", new FloorLook(Color.FromBytes(168, 164, 112), Color.FromBytes(128, 126, 82),
                Color.FromBytes(16, 66, 54), new Color(0.36f, 0.5f, 0.42f), new Color(0.95f, 1f, 0.82f)),
            new[] { CollectableTypes.SeaWeed, CollectableTypes.Fish }, false),
        // pale shell sand in a violet dusk, so the pearls and crystals glint
        new("Pearl vault", new FloorLook(Color.FromBytes(206, 196, 204), Color.FromBytes(164, 150, 166),
                Color.FromBytes(36, 32, 76), new Color(0.44f, 0.4f, 0.6f), new Color(1f, 0.94f, 1f)),
            new[] { CollectableTypes.Pearl, CollectableTypes.Diamond }, false),
    };

    public static int Count => Floors.Length;

    /// <summary>Past the last floor of its own (levels that play a floor again) each level asks only this share more,
    /// so a replayed floor grows as its yields do instead of turning into a longer and longer grind.</summary>
    public const float StepAfterFloors = 0.5f;

    /// <summary>The factor for a displayed level: 1 on level 1, <see cref="StepPerLevel"/> more for each level up to
    /// the catalogue's last, <see cref="StepAfterFloors"/> more for each after.</summary>
    public static double Factor(int display)
    {
        int own = Math.Clamp(display, 1, Count) - 1, again = Math.Max(0, display - Count);
        return 1.0 + StepPerLevel * own + StepAfterFloors * again;
    }

    /// <summary>A need or a price of level 1 as the displayed level asks it: rounded, never below 1 for a positive
    /// value, saturating rather than wrapping on very high levels.</summary>
    public static int Scaled(int baseValue, int display) => display <= 1 ? baseValue : Grown(baseValue, Factor(display));

    public static int Reward(int display) => Scaled(BaseReward, display);

    /// <summary>What a displayed level's work yields for level 1's one.</summary>
    public static double YieldFactor(int display) => 1.0 + YieldPerLevel * Math.Max(0, display - 1);

    /// <summary>A yield of level 1 (a bundle's coins, a machine's room) as the displayed level gives it, rounded and
    /// saturating as the needs are.</summary>
    public static int Yielded(int baseValue, int display) => display <= 1 ? baseValue : Grown(baseValue, YieldFactor(display));

    private static int Grown(int baseValue, double factor)
    {
        if (baseValue <= 0) return baseValue;
        double v = Math.Round(baseValue * factor, MidpointRounding.AwayFromZero);
        return v >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)v);
    }

    /// <summary>The name (and so the save key) of a site on a displayed level: plain on level 1, "L02_" and so on after.</summary>
    public static string SiteName(string baseName, int display) => display <= 1 ? baseName : Prefix(display) + baseName;

    public static string Prefix(int display) => display <= 1 ? "" : "L" + display.ToString("00", CultureInfo.InvariantCulture) + "_";

    /// <summary>
    /// The length of a key's level prefix ("L02_", "L117_") when it is another level's than the displayed one, else 0:
    /// those keys are read again only once that level is played again.
    /// </summary>
    public static Func<string, int> OtherLevelsPrefix(int display)
    {
        string own = Prefix(display);
        return key =>
        {
            if (key.Length < 4 || key[0] != 'L' || (own.Length > 0 && key.StartsWith(own, StringComparison.Ordinal))) return 0;
            int i = 1;
            while (i < key.Length && char.IsAsciiDigit(key[i])) i++;
            return i >= 3 && i < key.Length && key[i] == '_' ? i + 1 : 0;
        };
    }

    /// <summary>The store key that remembers which floor a displayed level past the catalogue was given.</summary>
    public static string FloorKey(int display) => "LvlFloor" + display.ToString(CultureInfo.InvariantCulture);

    /// <summary>The highest level reached; an older save (no key) has reached the level it shows.</summary>
    public static int Reached
    {
        get => Math.Max(LevelManager.LevelDisplay, GameSave.Store.GetInt(ReachedKey, 1));
        set => GameSave.Store.SetInt(ReachedKey, Math.Max(1, value));
    }

    /// <summary>Whether the displayed level was won before (the player came back to it).</summary>
    public static bool Finished(int display) => display < Reached;

    /// <summary>The floor a displayed level plays on: its own up to the catalogue's end, then the one chosen for it.</summary>
    public static int FloorOf(int display)
    {
        if (display >= 1 && display <= Count) return display - 1;
        return LevelManager.ValidIndex(GameSave.Store.GetInt(FloorKey(display), 0), Count);
    }

    /// <summary>The level the save says is being played.</summary>
    public static LevelPlan Current()
    {
        int display = LevelManager.LevelDisplay;
        int index = LevelManager.ValidIndex(LevelManager.LevelIndex, Count);
        return new LevelPlan(display, index, Floors[index]);
    }
}

/// <summary>The level a scene is built for: its number, its floor, and the rule its sites are named and scaled by.</summary>
public readonly record struct LevelPlan(int display, int index, SeaFloor floor)
{
    public static LevelPlan First => new(1, 0, LevelCatalogue.Floors[0]);

    /// <summary>The floor's content table.</summary>
    public Levels.LevelTable table => Levels.LevelTables.Of(index);

    public string Name(string baseName) => LevelCatalogue.SiteName(baseName, display);
    public string Prefix => LevelCatalogue.Prefix(display);
    public int Scale(int baseValue) => LevelCatalogue.Scaled(baseValue, display);
    public int Yield(int baseValue) => LevelCatalogue.Yielded(baseValue, display);

    /// <summary>Seconds of level 1's work (a machine's item) as the displayed level takes them: less, as it yields more.</summary>
    public float Sooner(float seconds) => display <= 1 ? seconds : (float)(seconds / LevelCatalogue.YieldFactor(display));

    /// <summary>The step tutorial runs on the first level only.</summary>
    public bool IncludesTutorial => floor.includesTutorial && display == 1;

    /// <summary>The level plays its floor for the first time (level 2 on the second floor, and so on), not again
    /// after the catalogue's end.</summary>
    public bool FirstOnFloor => display == index + 1;

    /// <summary>A task or message name as the level's sites report it: a helper reports its own name, which has the
    /// level's in front.</summary>
    public string TaskName(string name) => name.StartsWith("npc", StringComparison.Ordinal) ? Name(name) : name;
}
