/*
 * Builds five sea floors as static tables and hands one out by index through Of. The later floors
 * start from the site builders' shared rows and use with to make changed copies, so the first
 * floor's rows stay as they are. Small helpers wrap places into harvest groups, number the shells
 * and turn a helper's loop. Static fields are set from top to bottom, so shared rows and wall
 * positions must stand above the tables that read them, and the tables above All. Rows refer to
 * each other by plain strings, which the compiler cannot check.
 */
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using static Seafloor.Game.Core.CollectableTypes;

namespace Seafloor.Game.Levels;

/// <summary>
/// The catalogue's floors as content tables, in level order. Level 1 is the first floor exactly as it always was
/// (its rows are the site builders' own), so a save of it keeps its meaning; each later floor has a layout of its
/// own and one new thing that the ones before did not have.
/// </summary>
public static class LevelTables
{
    /// <summary>
    /// i must equal the table's position in All, because LevelProgress.TableOf passes the
    /// catalogue's floor index to Of; a mismatch would pair one floor's look with another's
    /// content. A bad index throws while the static fields are set, which makes the whole class
    /// unusable.
    /// </summary>
    private static SeaFloor Floor(int i) => LevelCatalogue.Floors[i];

    /// <summary>
    /// An array handed over whole, such as HarvestContent.BoatsA, is stored as it is and not
    /// copied, so a write to it would show in the table too. Separate places make a new array.
    /// </summary>
    private static HarvestGroup Boats(params (float d, float b)[] at) => new("BoatA", Wood, at, closeUps: true);
    /// <summary>
    /// The order of places matters: objects are named by group name and number, so in Coral (4,
    /// 200) is SeaWeed1, and a place put in front renames those after it.
    /// </summary>
    private static HarvestGroup Weeds(params (float d, float b)[] at) => new("SeaWeed", SeaWeed, at);
    private static HarvestGroup Rocks(params (float d, float b)[] at) => new("Rock", Stone, at);
    /// <summary>
    /// A floor may leave a group out when something else supplies the kind, as Kelp does with this
    /// one.
    /// </summary>
    private static HarvestGroup Barrels(params (float d, float b)[] at) => new("BarrelWreck", Barrel, at);

    /// <summary>
    /// Names the shells by position, counting from 1, with one reopen time for the whole floor.
    /// Vault's pearl arrow points at "Shell2", its second place (14, 125); a new place put first
    /// would make that name mean (12, 5). No places give an empty array.
    /// </summary>
    private static SitesContent.ShellSite[] Shells(float reopen, params (float d, float b)[] at)
    {
        var s = new SitesContent.ShellSite[at.Length];
        for (int i = 0; i < at.Length; i++) s[i] = new SitesContent.ShellSite("Shell" + (i + 1), at[i], reopenSeconds: reopen);
        return s;
    }

    /// <summary>The first floor's helper loop turned round the start by deg degrees, with its own hire, kinds and names.</summary>
    private static WorldContent.HelperSite Turned(WorldContent.HelperSite h, float deg)
    {
        static (float d, float b)[] Turn((float d, float b)[] a, float deg)
        {
            // Needs a new array: with copies a record shallowly, so writing into a would move the
            // shared helper's own loop as well.
            var r = new (float d, float b)[a.Length];
            // Distance stays and only the bearing turns, kept from 0 up to but not including 360.
            // A bearing of 300 turned by 120 gives 420, then 60. The added 360 is for negative
            // sums, since % keeps the sign: -80 becomes 280.
            for (int i = 0; i < a.Length; i++) r[i] = (a[i].d, ((a[i].b + deg) % 360f + 360f) % 360f);
            return r;
        }
        // Boats, path and pile must turn together or the helper would walk away from its work. The
        // pile is a single point, so it goes through Turn as an array of one. Names, kinds and
        // hire price carry over from h unchanged.
        return h with { boats = Turn(h.boats, deg), path = Turn(h.path, deg), pileAt = Turn(new[] { h.pileAt }, deg)[0] };
    }

    /// <summary>
    /// Tables that change only its needs keep the name "Dome1", and with it the save keys
    /// LevelProgress builds from the name, such as "Dome1UpLevel" after the level's prefix.
    /// </summary>
    private static readonly WorldContent.DomeSite Dome1 = WorldContent.Dome1;
    /// <summary>
    /// Kelp uses this loop twice, turned by 270 degrees for one helper and unturned for the other,
    /// which works because Turned leaves its input alone.
    /// </summary>
    private static readonly WorldContent.HelperSite Helper1 = WorldContent.Helper1;

    // ---------- level 1: the sandy shallows, the world as first built ----------

    public static readonly LevelTable Shallows = new(Floor(0), ShopContent.ShopAt,
        new[]
        {
            Boats(HarvestContent.BoatsA), Weeds(HarvestContent.SeaWeeds), Rocks(HarvestContent.Rocks), Barrels(HarvestContent.BarrelWrecks),
        },
        new[] { SitesContent.StoneMachine, SitesContent.DiamondMachine, SitesContent.FishFarmSite },
        new[] { SitesContent.MoneyMachineSite },
        SitesContent.Shells, SitesContent.TallRocks,
        new[] { WorldContent.Dome1, WorldContent.Dome2 },
        new[] { WorldContent.Gate1 },
        new[] { WorldContent.Helper1 },
        TutorialContent.FirstFloorTasks(),
        null);

    // ---------- level 2: coral drift, a press that turns the floor's stone and barrels into big bundles ----------

    private static readonly (float d, float b) CoralWalls = (48, 268);

    /// <summary>
    /// Gate and second dome share CoralWalls, and two machines are offset from it, at (51, 260) and
    /// (45, 276), so moving the walls moves the whole area. The press is tied together by strings:
    /// "press1", "press2" and "press" must match the task and hint rows, and each row's place must
    /// be listed among the places. The news key is the unlock name "CoralPressUnlock" plus
    /// "unlocked", the key LevelProgress.UnlockedSites also reads, so a rename must reach them all.
    /// </summary>
    public static readonly LevelTable Coral = new(Floor(1), (6, 60),
        new[]
        {
            Boats((4.5f, 345), (5.5f, 312), (6, 280), (5.5f, 15)),
            Weeds((4, 200), (5, 172), (6, 145), (6, 195), (4.5f, 122)),
            Rocks((11, 250), (12, 232), (13, 214), (11.5f, 222), (14, 244), (10, 205)),
            Barrels((15, 340), (16.5f, 320), (18, 302), (19.5f, 332)),
        },
        new[]
        {
            SitesContent.StoneMachine with { at = (8, 130) },
            SitesContent.DiamondMachine with { at = (CoralWalls.d + 3, CoralWalls.b - 8) },
            SitesContent.FishFarmSite with { at = (CoralWalls.d - 3, CoralWalls.b + 8) },
        },
        new[]
        {
            SitesContent.MoneyMachineSite with { at = (11, 105), collectAt = (12.5f, 90) },
            new SitesContent.MoneySite("CoralPress", "CoralPressUnlock", (14, 172),
                new[] { (Stone, 15), (Barrel, 5) }, new[] { (Stone, 4), (Barrel, 2) }, 12, (15.5f, 188),
                bundle: 30, task: "press1", hint: "press", collectTask: "press2", press: true),
        },
        Shells(80f, (12, 40), (14, 282), (18, 158), (22, 352)),
        new (float d, float b)[] { (12.5f, 144), (15.5f, 134), (10, 12), (9.5f, 78) },
        new[]
        {
            Dome1 with { needs = new[] { (SeaWeed, 5, 5, IncrementType.Simple), (Stone, 8, 50, IncrementType.Percent) } },
            WorldContent.Dome2 with { at = CoralWalls },
        },
        new[] { WorldContent.Gate1 with { wallAt = CoralWalls } },
        new[] { Turned(Helper1, 120) },
        new LevelTasks(
            new[]
            {
                new PlaceRow("StoneMachine", "StoneMachine", height: 4.2f), new PlaceRow("PressPad", "CoralPressUnlock/Pad", height: 1.8f),
                new PlaceRow("PressCoins", "CoralPress/CollectMoney", height: 1.8f), new PlaceRow("Press", "CoralPress", height: 4.2f),
                new PlaceRow("Gate", "Gate1", height: 5f), new PlaceRow("Dome2", "Dome2/Pad", height: 1.8f), new PlaceRow("Helper", "npc1", height: 3.4f),
            },
            new[]
            {
                new TaskRow("machine1", 1, "Unlock the stone machine with stones", "StoneMachine", "StoneMachine"),
                new TaskRow("press1", 1, "Open the coral press with stone and barrels", "PressPad", "CoralPressUnlock"),
                new TaskRow("press2", 1, "Collect the coral press's coins", "PressCoins", "CoralPress"),
                new TaskRow("unlockarea1", 1, "Open the gate with barrels", "Gate", "Gate1"),
                new TaskRow("expand2", 1, "Build the second air dome", "Dome2", "Dome2"),
            },
            new[] { new MessageRow("npc1", "Your helper is hungry! Bring it sea weed", "Helper") },
            new[] { new MessageRow("press", "Bring stone and barrels to the coral press", "Press") }),
        new NewThing("coral press opened", "CoralPressUnlockunlocked", NewsKind.Flag, "press"));

    // ---------- level 3: the blue trench, deep water where air runs out fast and an air station bridges the way ----------

    private static readonly (float d, float b) TrenchWalls = (50, 180);

    /// <summary>
    /// The station Dome3 stands at bearing 180 like TrenchWalls, so moving the walls means moving
    /// it by hand. Its news key "Dome3Cover" holds a number and not a switch, but Flag still fits:
    /// a missing key reads 0 and any other value counts as opened. Dome2 asks for diamonds, so the
    /// diamond machine's task is listed before it.
    /// </summary>
    public static readonly LevelTable Trench = new(Floor(2), (6, 30),
        new[]
        {
            Boats((4.5f, 105), (5.5f, 140), (6, 172), (5.5f, 75)),
            Weeds((4, 250), (5, 280), (6, 305), (6, 255), (4.5f, 330), (7, 288)),
            Rocks((11, 200), (12, 220), (13, 240), (11.5f, 230)),
            Barrels((15, 110), (16.5f, 130), (18, 150)),
        },
        new[]
        {
            SitesContent.StoneMachine with { at = (8, 320) },
            SitesContent.DiamondMachine with { at = (TrenchWalls.d + 3, TrenchWalls.b + 8) },
            SitesContent.FishFarmSite with { at = (TrenchWalls.d - 3, TrenchWalls.b - 8) },
        },
        new[] { SitesContent.MoneyMachineSite with { at = (11, 345), collectAt = (12.5f, 0) } },
        Shells(80f, (12, 50), (14, 160), (18, 290), (22, 100)),
        new (float d, float b)[] { (12.5f, 306), (15.5f, 316), (10, 82) },
        new[]
        {
            Dome1 with { needs = new[] { (SeaWeed, 6, 5, IncrementType.Simple), (Wood, 10, 50, IncrementType.Percent) } },
            WorldContent.Dome2 with
            {
                at = TrenchWalls,
                needs = new[] { (Stone, 20, 10, IncrementType.Simple), (Diamond, 4, 3, IncrementType.Simple) },
            },
            // halfway from the first dome's edge to the gate, so the deep water is crossed in two short dashes
            new WorldContent.DomeSite("Dome3", (29, 180), new float[] { 6, 9 }, 3, 0, 2, System.Numerics.Vector3.Zero,
                new[] { (SeaWeed, 10, 6, IncrementType.Simple), (Stone, 10, 5, IncrementType.Simple) }),
        },
        new[] { WorldContent.Gate1 with { wallAt = TrenchWalls } },
        new[] { Turned(Helper1, 90) },
        new LevelTasks(
            new[]
            {
                new PlaceRow("Dome3", "Dome3/Pad", height: 1.8f), new PlaceRow("Gate", "Gate1", height: 5f), new PlaceRow("DiamondMachine", "DiamondMachine", height: 4.2f),
                new PlaceRow("Dome2", "Dome2/Pad", height: 1.8f), new PlaceRow("Helper", "npc1", height: 3.4f),
            },
            new[]
            {
                new TaskRow("expand3", 1, "Open the air station on the way to the walls", "Dome3", "Dome3"),
                new TaskRow("unlockarea1", 1, "Open the gate with barrels", "Gate", "Gate1"),
                new TaskRow("diamachine1", 1, "Unlock the diamond machine", "DiamondMachine", "DiamondMachine"),
                new TaskRow("expand2", 1, "Build the air dome behind the walls", "Dome2", "Dome2"),
            },
            new[]
            {
                new MessageRow("deep", "Deep water: air runs out fast here. Open the air station!", "Dome3"),
                new MessageRow("npc1", "Your helper is hungry! Bring it sea weed", "Helper"),
            },
            Array.Empty<MessageRow>()),
        new NewThing("air station opened", "Dome3Cover", NewsKind.Flag, "station"))
    {
        // Replaces the default of 10, so air lasts 10/16 as long: a supply of 80 runs out in 5
        // seconds instead of 8. The startEvent below names the event row "deep" and the dome
        // "Dome3"; both must stay spelled as in this table.
        airDrain = 16f,
        startEvent = ("deep", "Dome3"),
    };

    // ---------- level 4: the kelp forest, a second helper that eats the fish farm's fish and piles barrels ----------

    private static readonly (float d, float b) KelpWalls = (50, 0);

    /// <summary>
    /// Dome2 asks for barrels but there is no barrel group to harvest, so they come through a
    /// chain: sea weed opens the fish farm, 8 fish hire npc2, and npc2 gathers the barrels.
    /// Breaking one link, for instance by moving the farm behind the walls, can leave the floor
    /// without barrels. The second helper needs its own npcName because save keys are built from
    /// it; "npc2unlocked" is also the news key.
    /// </summary>
    public static readonly LevelTable Kelp = new(Floor(3), (6, 210),
        new[]
        {
            Boats((4.5f, 285), (5.5f, 320), (6, 352), (5.5f, 255)),
            Weeds((4, 70), (5, 100), (6, 125), (6, 75), (4.5f, 150), (7, 95), (3.5f, 112)),
            Rocks((11, 20), (12, 40), (13, 60), (11.5f, 50)),
        },
        new[]
        {
            SitesContent.StoneMachine with { at = (8, 140) },
            SitesContent.DiamondMachine with { at = (KelpWalls.d + 3, 8) },
            // outside the walls, beside the sea weed, and quicker: its fish feed the barrel diver
            SitesContent.FishFarmSite with { at = (11, 100), unlockAmount = 12, generateSpeed = 12f },
        },
        new[] { SitesContent.MoneyMachineSite with { at = (11, 165), collectAt = (12.5f, 180) } },
        Shells(80f, (12, 128), (14, 262), (18, 112), (22, 175)),
        new (float d, float b)[] { (12.5f, 152), (15.5f, 160), (9, 264) },
        new[]
        {
            Dome1 with { needs = new[] { (SeaWeed, 8, 6, IncrementType.Simple), (Wood, 10, 50, IncrementType.Percent) } },
            // the barrels the diver piles and the forest's kelp build the dome behind the walls
            WorldContent.Dome2 with
            {
                at = KelpWalls,
                needs = new[] { (Barrel, 8, 6, IncrementType.Simple), (SeaWeed, 15, 8, IncrementType.Simple) },
            },
        },
        new[] { WorldContent.Gate1 with { wallAt = KelpWalls } },
        new[]
        {
            Turned(Helper1, 270),
            // the first floor's own loop, through barrel wrecks instead of boats
            Helper1 with { collects = Barrel, fuel = Fish, hire = (Fish, 8), npcName = "npc2", pileName = "BarrelPile" },
        },
        new LevelTasks(
            new[]
            {
                new PlaceRow("FishFarm", "FishFarm", height: 4.2f), new PlaceRow("Helper2", "npc2", height: 3.4f), new PlaceRow("Gate", "Gate1", height: 5f),
                new PlaceRow("Dome2", "Dome2/Pad", height: 1.8f), new PlaceRow("Helper", "npc1", height: 3.4f),
            },
            new[]
            {
                new TaskRow("fishmachine1", 1, "Unlock the fish farm with sea weed", "FishFarm", "FishFarm"),
                new TaskRow("npc2", 1, "Hire the barrel diver with fish", "Helper2", "npc2"),
                new TaskRow("unlockarea1", 1, "Open the gate with barrels", "Gate", "Gate1"),
                new TaskRow("expand2", 1, "Build the second air dome", "Dome2", "Dome2"),
            },
            new[]
            {
                new MessageRow("npc1", "Your helper is hungry! Bring it sea weed", "Helper"),
                new MessageRow("npc2", "Your barrel diver is hungry! Bring it fish", "Helper2"),
            },
            Array.Empty<MessageRow>()),
        new NewThing("barrel diver hired", "npc2unlocked", NewsKind.Flag, "diver"));

    // ---------- level 5: the pearl vault, a gate that opens only with pearls from the shells ----------

    private static readonly (float d, float b) VaultWalls = (50, 135);

    /// <summary>
    /// The news key "Gate1curObjects" holds the count still owed, so it needs Emptied: a missing
    /// key reads 1, meaning shut, and the gate counts as open at 0 or below. With Flag, a stored 4
    /// would already read as open. The pearl task names no site, only the kind it gathers, and is
    /// done at 3 pearls while the gate asks 4.
    /// </summary>
    public static readonly LevelTable Vault = new(Floor(4), (6, 345),
        new[]
        {
            Boats((4.5f, 60), (5.5f, 95), (6, 128), (5.5f, 20)),
            Weeds((4, 205), (5, 235), (6, 260), (6, 210), (4.5f, 285)),
            Rocks((11, 155), (12, 175), (13, 195), (11.5f, 185)),
            Barrels((15, 65), (16.5f, 85), (18, 105)),
        },
        new[]
        {
            SitesContent.StoneMachine with { at = (8, 275) },
            SitesContent.DiamondMachine with { at = (VaultWalls.d + 3, VaultWalls.b + 8) },
            SitesContent.FishFarmSite with { at = (VaultWalls.d - 3, VaultWalls.b - 8) },
        },
        new[] { SitesContent.MoneyMachineSite with { at = (11, 300), collectAt = (12.5f, 315) } },
        // more shells than anywhere, opening sooner: the vault's key is in them
        Shells(45f, (12, 5), (14, 125), (18, 245), (22, 55), (16, 165), (20, 215), (9, 232), (24, 100)),
        new (float d, float b)[] { (12.5f, 261), (15.5f, 273), (10, 33) },
        new[]
        {
            Dome1 with { needs = new[] { (SeaWeed, 6, 5, IncrementType.Simple), (Wood, 10, 50, IncrementType.Percent) } },
            WorldContent.Dome2 with
            {
                at = VaultWalls,
                needs = new[] { (Diamond, 6, 4, IncrementType.Simple), (Pearl, 3, 2, IncrementType.Simple) },
            },
        },
        new[] { WorldContent.Gate1 with { wallAt = VaultWalls, asks = Pearl, count = 4 } },
        new[] { Turned(Helper1, 45) },
        new LevelTasks(
            new[]
            {
                new PlaceRow("Shells", "Shell2", height: 2f), new PlaceRow("Gate", "Gate1", height: 5f), new PlaceRow("DiamondMachine", "DiamondMachine", height: 4.2f),
                new PlaceRow("Dome2", "Dome2/Pad", height: 1.8f), new PlaceRow("Helper", "npc1", height: 3.4f),
            },
            new[]
            {
                new TaskRow("pearl1", 3, "Collect pearls from the shells", "Shells", gathers: Pearl),
                new TaskRow("unlockarea1", 1, "Open the vault gate with pearls", "Gate", "Gate1"),
                new TaskRow("diamachine1", 1, "Unlock the diamond machine", "DiamondMachine", "DiamondMachine"),
                new TaskRow("expand2", 1, "Build the air dome in the vault", "Dome2", "Dome2"),
            },
            new[] { new MessageRow("npc1", "Your helper is hungry! Bring it sea weed", "Helper") },
            Array.Empty<MessageRow>()),
        new NewThing("vault gate opened", "Gate1curObjects", NewsKind.Emptied, "vault"));

    /// <summary>The floors in catalogue order: floor i is level i + 1 the first time it is played.</summary>
    public static readonly LevelTable[] All = { Shallows, Coral, Trench, Kelp, Vault };

    /// <summary>The table of a catalogue index; an index outside it is the first floor.</summary>
    public static LevelTable Of(int index) => All[LevelManager.ValidIndex(index, All.Length)];
}
