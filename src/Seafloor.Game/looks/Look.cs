using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Looks;

/// <summary>Colours, materials and primitive models of the world. Primitives fill the unit cube around their origin.</summary>
public static class Look
{
    /// <summary>
    /// These seven must stay ahead of the materials: Wood, Weed, Rock, Barrel and Crystal read them
    /// during initialisation and would get a default colour if they ran first.
    /// </summary>
    public static readonly Color StoneColor = ColorOf(CollectableTypes.Stone);
    public static readonly Color WoodColor = ColorOf(CollectableTypes.Wood);
    public static readonly Color DiamondColor = ColorOf(CollectableTypes.Diamond);
    public static readonly Color BarrelColor = ColorOf(CollectableTypes.Barrel);
    public static readonly Color SeaWeedColor = ColorOf(CollectableTypes.SeaWeed);
    public static readonly Color PearlColor = ColorOf(CollectableTypes.Pearl);
    public static readonly Color FishColor = ColorOf(CollectableTypes.Fish);

    /// <summary>A kind's colour from the kinds table; a value outside it is drawn as a fish, as before.</summary>
    public static Color ColorOf(CollectableTypes kind) => Kinds.Of(Kinds.IsKnown(kind) ? kind : CollectableTypes.Fish).color;

    /// <summary>The water's fog: clear water up to the start, full fog at the end; a long ramp gives the distance depth.</summary>
    public const float FogStart = 18f, FogEnd = 42f;

    // the first sea floor's sand; the others have their own (SandOf)
    public static readonly Material Sand = new("Sand", Shell.LevelCatalogue.Floors[0].look.sand);
    public static readonly Material SandDark = new("SandDark", Shell.LevelCatalogue.Floors[0].look.sandDark);
    private static readonly (Material, Material)[] Sands = BuildSands();

    // the first floor keeps the shared sand materials; each other floor has its own pair, made once
    private static (Material, Material)[] BuildSands()
    {
        var all = new (Material, Material)[Shell.LevelCatalogue.Count];
        all[0] = (Look.Sand, Look.SandDark);
        for (int i = 1; i < all.Length; i++)
        {
            var look = Shell.LevelCatalogue.Floors[i].look;
            all[i] = (new Material("Sand" + (i + 1), look.sand), new Material("SandDark" + (i + 1), look.sandDark));
        }
        return all;
    }

    public static (Material sand, Material dark) SandOf(int floorIndex) => Sands[Shell.LevelManager.ValidIndex(floorIndex, Sands.Length)];

    public static readonly Material DiverSuit = new("DiverSuit", Color.FromBytes(250, 205, 40));
    public static readonly Material DiverDark = new("DiverDark", Color.FromBytes(60, 60, 70));
    public static readonly Material Helmet = new("Helmet", new Color(0.75f, 0.9f, 1f, 0.35f), true) { emission = new Color(0.05f, 0.08f, 0.1f) };
    public static readonly Material Tank = new("Tank", Color.FromBytes(200, 200, 210));
    public static readonly Material Metal = new("Metal", Color.FromBytes(120, 125, 135));
    public static readonly Material Skin = new("Skin", Color.FromBytes(240, 190, 150));
    public static readonly Material Wood = new("Wood", WoodColor);
    public static readonly Material WoodDark = new("WoodDark", Color.FromBytes(100, 62, 35));
    public static readonly Material Weed = new("Weed", SeaWeedColor);
    public static readonly Material WeedLight = new("WeedLight", Color.FromBytes(100, 210, 110));
    public static readonly Material Rock = new("Rock", StoneColor);
    public static readonly Material RockDark = new("RockDark", Color.FromBytes(115, 115, 125));
    /// <summary>The stone rocks that give stone: lighter than every wall rock and boulder, with pale glinting veins.</summary>
    public static readonly Material StoneRock = new("StoneRock", Color.FromBytes(226, 224, 230));
    public static readonly Material StoneVein = new("StoneVein", Color.FromBytes(236, 244, 255)) { emission = new Color(0.4f, 0.44f, 0.5f) };
    public static readonly Material Barrel = new("Barrel", BarrelColor);
    public static readonly Material BarrelBand = new("BarrelBand", Color.FromBytes(120, 70, 30));
    public static readonly Material Brass = new("Brass", Color.FromBytes(205, 160, 70));
    public static readonly Material Visor = new("Visor", Color.FromBytes(40, 80, 100)) { emission = new Color(0.08f, 0.16f, 0.2f) };
    public static readonly Material Coral = new("Coral", Color.FromBytes(235, 120, 110));
    public static readonly Material Blast = new("Blast", new Color(1f, 1f, 1f, 0.8f), true);

    // the shop
    public static readonly Material Awning = new("Awning", Color.FromBytes(60, 170, 190));
    public static readonly Material AwningLight = new("AwningLight", Color.FromBytes(235, 240, 230));
    // the production sites, shells and wall rocks
    /// <summary>Wall rocks are drawn with these two; the fading swaps between them.</summary>
    public static readonly Material WallSolid = new("WallRock", Color.FromBytes(190, 185, 196));
    public static readonly Material WallFaded = new("WallRockFaded", new Color(0.75f, 0.73f, 0.77f, 0.3f), true);
    public static readonly Material MachineBody = new("MachineBody", Color.FromBytes(70, 110, 130));
    public static readonly Material MachineTrim = new("MachineTrim", Color.FromBytes(230, 180, 60));
    public static readonly Material MachinePad = new("Pad", new Color(0.35f, 0.85f, 0.75f, 0.55f), true) { emission = new Color(0.05f, 0.2f, 0.18f) };
    /// <summary>The money machine's bundles of notes.</summary>
    public static readonly Material Banknote = new("Banknote", Color.FromBytes(120, 190, 110));
    public static readonly Material Gold = new("Gold", Color.FromBytes(255, 205, 50)) { emission = new Color(0.2f, 0.15f, 0f) };
    /// <summary>The coin on a world price or a money spot.</summary>
    public static readonly Material CoinIcon = new("CoinIcon", Color.FromBytes(255, 205, 50)) { emission = new Color(0.3f, 0.22f, 0f) };
    /// <summary>The money machine's coin bundles.</summary>
    public static readonly Material CoinBundle = new("Coin", Color.FromBytes(255, 205, 50)) { emission = new Color(0.2f, 0.15f, 0f) };
    public static readonly Material ShopCoins = new("ShopCoins", Color.FromBytes(255, 205, 50)) { emission = new Color(0.2f, 0.15f, 0f) };
    /// <summary>The disc of the spot that pays out the money machine's coins.</summary>
    public static readonly Material CollectDisc = new("CollectDisc", new Color(1f, 0.82f, 0.3f, 0.5f), true);
    public static readonly Material TankWater = new("TankWater", new Color(0.4f, 0.8f, 1f, 0.35f), true);
    /// <summary>The price over a site's upgrade button and the money machine's glow.</summary>
    public static readonly Color PriceGold = Color.FromBytes(255, 215, 90);
    public static readonly Color MoneyGlow = Color.FromBytes(255, 215, 80);
    /// <summary>The bursts of a purchase and of an unlock.</summary>
    public static readonly Color UpgradeBurst = Color.FromBytes(255, 230, 120);
    public static readonly Color UnlockBurst = Color.FromBytes(140, 255, 200);
    /// <summary>The words painted on the octopus's sign.</summary>
    public static readonly Color SignText = Color.FromBytes(200, 40, 40);

    /// <summary>A machine's accent part in the colour of what it makes, glowing faintly; one per machine model.</summary>
    public static Material MachineAccent(string model, CollectableTypes makes)
    {
        // ColorOf falls back to the fish colour for a kind outside the table, so this does not
        // throw. Emission is 15 percent of each channel: 1 glows at 0.15 and 0.4 at 0.06. Each
        // call makes a new material, so keep the result instead of asking per use.
        var c = ColorOf(makes);
        return new Material(model + "Accent", c) { emission = new Color(c.r * 0.15f, c.g * 0.15f, c.b * 0.15f) };
    }

    public static readonly Material ShellMat = new("Shell", Color.FromBytes(245, 200, 210));
    public static readonly Material ShellInner = new("ShellInner", Color.FromBytes(255, 228, 232));
    public static readonly Material WorldButton = new("WorldButton", Color.FromBytes(255, 196, 60)) { emission = new Color(0.25f, 0.18f, 0.02f) };
    public static readonly Material WorldButtonArrow = new("WorldButtonArrow", Color.FromBytes(255, 255, 255)) { emission = new Color(0.3f, 0.3f, 0.3f) };
    // the tutorial arrow, the octopus and its sign
    public static readonly Material TutoArrow = new("TutoArrow", UiPalette.Accent) { emission = new Color(0.45f, 0.3f, 0.05f) };
    public static readonly Material OctopusSkin = new("Octopus", Color.FromBytes(200, 90, 160));
    public static readonly Material OctopusEye = new("OctopusEye", Color.White);
    public static readonly Material SignBoard = new("SignBoard", Color.FromBytes(235, 225, 200));
    // the domes, the air, the helper and the gate
    public static readonly Material DomeWall = new("DomeWall", new Color(0.62f, 0.85f, 1f, 0.22f), true) { emission = new Color(0.06f, 0.1f, 0.14f), surface = Surface.Glass };
    public static readonly Material DomeRim = new("DomeRim", new Color(0.8f, 0.95f, 1f, 0.85f), true) { emission = new Color(0.45f, 0.6f, 0.7f), surface = Surface.Glow };
    public static readonly Material DomeHalo = new("DomeHalo", new Color(0.55f, 0.9f, 1f, 0.3f), true) { emission = new Color(0.3f, 0.5f, 0.6f), surface = Surface.Glow };
    /// <summary>The lit orb over a dome's delivery pad.</summary>
    public static readonly Material DomeOrb = new("DomeOrb", new Color(0.8f, 0.95f, 1f, 0.85f), true) { emission = new Color(0.45f, 0.6f, 0.7f) };
    public static readonly Material DomePad = new("DomePad", new Color(0.55f, 0.85f, 1f, 0.6f), true) { emission = new Color(0.15f, 0.3f, 0.4f) };
    public static readonly Material DomePadStone = new("DomePadStone", Color.FromBytes(110, 130, 140));
    public static readonly Material AirBubble = new("AirBubble", new Color(0.7f, 0.9f, 1f, 0.13f), true) { emission = new Color(0.08f, 0.12f, 0.15f) };
    public static readonly Material HelperSuit = new("HelperSuit", Color.FromBytes(245, 130, 40));
    public static readonly Material GateWood = new("GateWood", Color.FromBytes(110, 70, 40));
    public static readonly Material Crystal = new("Crystal", Look.DiamondColor) { emission = new Color(0.15f, 0.4f, 0.5f) };
    public static readonly Material Thought = new("Thought", new Color(1f, 1f, 1f, 0.8f), true) { emission = new Color(0.3f, 0.3f, 0.3f) };

    /// <summary>The material of a kind's pieces and items, from its colour and glow in the kinds table.</summary>
    public static Material MaterialOf(CollectableTypes kind) => KindMaterials[(int)kind];

    /// <summary>
    /// ConvertAll keeps the table's order, which is that of the enumeration, so MaterialOf can
    /// index by the kind's value. Unlike ColorOf it has no fallback: a kind outside the table
    /// throws there. Names follow the save key, as in "StoneItem".
    /// </summary>
    private static readonly Material[] KindMaterials = Array.ConvertAll(Kinds.All, k => new Material(k.key + "Item", k.color) { emission = k.glow });

    /// <summary>
    /// Short forms for the part lists below. V is a position or a size; E takes its angles in
    /// degrees, unlike MathF.Sin and MathF.Cos.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Quaternion E(float x, float y, float z) => MathX.Euler(x, y, z);

    /// <summary>The diver: yellow suit, glass helmet, air tank; feet at the origin, facing +Z.</summary>
    public static readonly Model Diver = BuildDiver();

    /// <summary>
    /// Just the suit material differs between divers, so a change to the body in DiverShape reaches
    /// every model made through it.
    /// </summary>
    private static Model BuildDiver() => DiverShape("Diver", DiverSuit);

    /// <summary>A diver's body in a suit of the given colour: helmet, tank, arms and legs posed by role.</summary>
    public static Model DiverShape(string name, Material suit)
    {
        // shaped parts are built at their joint; the primitive beside each is its stand-in and size
        var m = new Model(name);
        // The shaped parts carry their real size already, so they are placed unscaled; another
        // scale would stretch them away from their joints.
        var one = Vector3.One;
        m.Add("body", PrimitiveKind.Capsule, suit, V(0, 0, 0), one, role: "body", shape: "diver.torso");
        m.Add("belt", PrimitiveKind.Torus, DiverDark, V(0, 0, 0), one, role: "body", shape: "diver.belt");
        // Placed at the hip, 0.62 up and 0.13 to each side. Each limb has a role of its own so
        // that it can be posed apart from the others, while the parts with the role "body" move as
        // one.
        m.Add("legL", PrimitiveKind.Capsule, suit, V(-0.13f, 0.62f, 0), one, role: "legL", shape: "diver.leg");
        m.Add("legR", PrimitiveKind.Capsule, suit, V(0.13f, 0.62f, 0), one, role: "legR", shape: "diver.leg");
        // The arms hang from shoulders at 1.28 with mirrored tilts of 10 degrees; change both
        // signs and both offsets together to keep the diver symmetrical.
        m.Add("armL", PrimitiveKind.Capsule, suit, V(-0.3f, 1.28f, 0), one, E(0, 0, -10), role: "armL", shape: "diver.arm");
        m.Add("armR", PrimitiveKind.Capsule, suit, V(0.3f, 1.28f, 0), one, E(0, 0, 10), role: "armR", shape: "diver.arm");
        // Helmet and visor share one centre, so moving one without the other pulls the glass out
        // of its frame.
        m.Add("helmet", PrimitiveKind.Sphere, Brass, V(0, 1.62f, 0), one, role: "body", shape: "diver.helmet");
        m.Add("visor", PrimitiveKind.Sphere, Visor, V(0, 1.62f, 0), one, role: "body", shape: "diver.visor");
        // The diver faces +Z, so the negative Z puts the tank on the back.
        m.Add("tank", PrimitiveKind.Capsule, Tank, V(-0.1f, 1.0f, -0.32f), one, role: "body", shape: "diver.tank");
        return m;
    }

    /// <summary>The working tool in the diver's hand: a small pick.</summary>
    public static readonly Model Tool = BuildTool();

    private static Model BuildTool()
    {
        var m = new Model("Tool");
        // A length of 0.7 centred at 0.35 runs from 0 to 0.7, which leaves the origin at the lower
        // end of the handle.
        m.Add("handle", PrimitiveKind.Cylinder, WoodDark, V(0, 0.35f, 0), V(0.07f, 0.7f, 0.07f), role: "tool");
        // Sits on the handle's top end. Being 0.45 long and centred at 0.05, it reaches from
        // -0.175 to 0.275, further forward than back.
        m.Add("head", PrimitiveKind.Box, Metal, V(0, 0.7f, 0.05f), V(0.1f, 0.12f, 0.45f), role: "tool");
        return m;
    }

    /// <summary>A wrecked boat: hull, broken deck, a mast stump.</summary>
    public static readonly Model Boat = BuildBoat();

    private static Model BuildBoat()
    {
        var m = new Model("Boat");
        // lying a little on its side in the sand
        var tilt = E(0, 0, 8);
        // Hull, ribs and deck use the same position, size and tilt because their shapes fit into
        // one another; move or turn all three together.
        m.Add("hull", PrimitiveKind.Box, Wood, V(0, -0.05f, 0), V(1f, 1f, 1f), tilt, shape: "hull");
        m.Add("ribs", PrimitiveKind.Box, WoodDark, V(0, -0.05f, 0), V(1f, 1f, 1f), tilt, shape: "ribs");
        m.Add("deck", PrimitiveKind.Box, Wood, V(0, -0.05f, 0), V(1f, 1f, 1f), tilt, shape: "planks");
        // Leans by its own angles, 22 degrees about Z against the hull's 8, so it does not stand
        // square to the deck.
        m.Add("mast", PrimitiveKind.Cylinder, WoodDark, V(0.05f, 0.2f, 0.45f), V(1f, 1.3f, 1f), E(10, 0, 22), shape: "mast");
        return m;
    }

    public static readonly Model BarrelWreck = BuildBarrelWreck();

    private static Model BuildBarrelWreck()
    {
        var m = new Model("BarrelWreck");
        // Height 0.4 centred at 0.2 puts the crate on the ground with its top at 0.4, the level
        // the two upright barrels are set on.
        m.Add("crate", PrimitiveKind.Box, WoodDark, V(0, 0.2f, 0), V(1.6f, 0.4f, 1.2f), E(0, 10, 0), shape: "bevelbox");
        // Height 0.8 centred at 0.8 spans 0.4 to 1.2, so it stands on the crate. The next barrel,
        // 0.7 high at 0.75, also starts at 0.4 before its slight tilt.
        m.Add("barrelA", PrimitiveKind.Cylinder, Barrel, V(-0.35f, 0.8f, 0), V(0.55f, 0.8f, 0.55f), shape: "barrel");
        m.Add("barrelB", PrimitiveKind.Cylinder, Barrel, V(0.4f, 0.75f, 0.1f), V(0.55f, 0.7f, 0.55f), E(0, 0, 8), shape: "barrel");
        // Turned 80 degrees about X, so this one lies almost flat by the crate's front edge.
        m.Add("barrelC", PrimitiveKind.Cylinder, Barrel, V(0.05f, 0.55f, 0.55f), V(0.5f, 0.6f, 0.5f), E(80, 0, 0), shape: "barrel");
        // Height 0.35 centred at 0.1 reaches down to -0.075, so the stone looks half settled in
        // the sand and not laid on top.
        m.Add("stone", PrimitiveKind.Sphere, RockDark, V(-0.7f, 0.1f, 0.5f), V(0.5f, 0.35f, 0.45f), shape: "rock3");
        return m;
    }

    public static readonly Model SeaWeedPlant = BuildSeaWeed();

    private static Model BuildSeaWeed()
    {
        var m = new Model("SeaWeed");
        // Spans -0.1 to 0.2, partly below the ground, and hides where the fronds begin.
        m.Add("root", PrimitiveKind.Sphere, RockDark, V(0, 0.05f, 0), V(0.6f, 0.3f, 0.6f), shape: "rock1");
        // Seven steps of 51 degrees make 357, so the fronds go almost exactly once round the root.
        // Another count needs another step, or they bunch up or overlap.
        for (int i = 0; i < 7; i++)
        {
            // Radians for the sine and cosine below; the turn passed to E uses the same i * 51 in
            // degrees.
            float a = i * 51f * MathX.Deg2Rad;
            // Cycles through 0.55, 0.7 and 0.85, so neighbours differ in height. It serves as both
            // the centre's height and the vertical size, so a taller frond also sits higher.
            float h = 0.55f + 0.15f * (i % 3);
            // Stands on a circle of radius 0.15. The same angle divides a 12 degree lean between X
            // and Z: frond 0 leans 12 about X and none about Z. Even fronds are dark and odd ones
            // light.
            m.Add("frond" + i, PrimitiveKind.Capsule, i % 2 == 0 ? Weed : WeedLight,
                V(0.15f * MathF.Sin(a), h, 0.15f * MathF.Cos(a)), V(0.3f, h, 0.3f), E(12f * MathF.Cos(a), i * 51f, -12f * MathF.Sin(a)), "sway", "frond");
        }
        return m;
    }

    public static readonly Model RockPile = BuildRock();

    private static Model BuildRock()
    {
        var m = new Model("Rock");
        m.Add("big", PrimitiveKind.Sphere, StoneRock, V(0, 0.45f, 0), V(1.3f, 0.95f, 1.1f), E(0, 20, 8), shape: "rock0");
        m.Add("side", PrimitiveKind.Sphere, Rock, V(0.5f, 0.3f, 0.3f), V(0.7f, 0.55f, 0.65f), shape: "rock1");
        m.Add("small", PrimitiveKind.Sphere, StoneRock, V(-0.45f, 0.2f, -0.3f), V(0.5f, 0.4f, 0.5f), shape: "rock3");
        // veins across the big stone and glints on top: no wall rock or boulder has them
        m.Add("vein1", PrimitiveKind.Box, StoneVein, V(0.05f, 0.72f, 0.1f), V(1.05f, 0.07f, 0.13f), E(12, 30, 22));
        m.Add("vein2", PrimitiveKind.Box, StoneVein, V(-0.15f, 0.55f, -0.3f), V(0.8f, 0.06f, 0.11f), E(-8, -50, 30));
        m.Add("vein3", PrimitiveKind.Box, StoneVein, V(0.55f, 0.45f, 0.3f), V(0.5f, 0.05f, 0.1f), E(0, 75, 40));
        m.Add("glint1", PrimitiveKind.Cone, StoneVein, V(0.15f, 0.9f, 0.05f), V(0.2f, 0.34f, 0.2f), E(10, 0, -12), shape: "crystal");
        m.Add("glint2", PrimitiveKind.Cone, StoneVein, V(-0.3f, 0.78f, 0.2f), V(0.15f, 0.26f, 0.15f), E(-15, 0, 20), shape: "crystal");
        m.Add("glint3", PrimitiveKind.Cone, StoneVein, V(0.55f, 0.62f, 0.35f), V(0.13f, 0.22f, 0.13f), E(0, 0, 35), shape: "crystal");
        return m;
    }

    /// <summary>A piece shape's flat icon, beside its model below; a key that is no kind's is drawn as <see cref="PlainIcon"/>.</summary>
    public static IconMark[] IconOf(PieceShape shape) => (uint)shape < (uint)Icons.Length ? Icons[(int)shape] : PlainIcon;

    public static readonly IconMark[] PlainIcon = { IconMark.Circle(IconShade.Base, Vector2.Zero, 0.4f) };

    // indexed by the shape's value
    private static readonly IconMark[][] Icons = BuildIcons();

    private static IconMark[][] BuildIcons()
    {
        var all = new IconMark[Enum.GetValues<PieceShape>().Length][];
        for (int i = 0; i < all.Length; i++) all[i] = PlainIcon;
        static Vector2 P(float x, float y) => new(x, y);
        const IconShade Base = IconShade.Base, Dark = IconShade.Dark;
        all[(int)PieceShape.Plank] = new[]
        {
            // two planks, each with its grain line
            IconMark.Rounded(Base, -0.42f, -0.3f, 0.84f, 0.26f, 0.4f, 6), IconMark.Line(Dark, P(-0.32f, -0.17f), P(0.27f, -0.17f), 0.03f),
            IconMark.Rounded(Base, -0.42f, 0.02f, 0.84f, 0.26f, 0.4f, 6), IconMark.Line(Dark, P(-0.32f, 0.15f), P(0.27f, 0.15f), 0.03f),
        };
        all[(int)PieceShape.Chunk] = new[]
        {
            IconMark.Poly(Dark, Vector2.Zero, 6, 0.42f, 15f), IconMark.Poly(Base, P(-0.03f, -0.04f), 6, 0.34f, 15f),
        };
        all[(int)PieceShape.Gem] = new[]
        {
            IconMark.Triangle(Base, P(0f, -0.42f), P(-0.34f, -0.05f), P(0.34f, -0.05f)),
            IconMark.Triangle(Dark, P(-0.34f, -0.05f), P(0f, 0.45f), P(0.34f, -0.05f)),
        };
        all[(int)PieceShape.Barrel] = new[]
        {
            IconMark.Rounded(Base, -0.3f, -0.42f, 0.6f, 0.84f, 0.45f, 8),
            IconMark.Rect(Dark, -0.3f, -0.22f, 0.6f, 0.07f), IconMark.Rect(Dark, -0.3f, 0.15f, 0.6f, 0.07f),
        };
        var leaf = new List<IconMark>();
        // three blades, each bent once
        for (int i = -1; i <= 1; i++)
        {
            float x = i * 0.2f;
            leaf.Add(IconMark.Line(Base, P(x, 0.42f), P(x + 0.1f, 0f), 0.1f));
            leaf.Add(IconMark.Line(Base, P(x + 0.1f, 0f), P(x - 0.05f, -0.4f + MathF.Abs(i) * 0.1f), 0.09f));
        }
        all[(int)PieceShape.Leaf] = leaf.ToArray();
        all[(int)PieceShape.Pearl] = new[]
        {
            IconMark.Circle(Base, Vector2.Zero, 0.36f), IconMark.Circle(IconShade.White, P(-0.12f, -0.12f), 0.1f),
        };
        all[(int)PieceShape.Fish] = new[]
        {
            IconMark.Ellipse(Base, P(-0.08f, 0f), 0.32f, 0.2f),
            IconMark.Triangle(Base, P(0.18f, 0f), P(0.44f, 0.2f), P(0.44f, -0.2f)),
            IconMark.Circle(IconShade.Ink, P(-0.24f, -0.04f), 0.04f),
        };
        return all;
    }

    /// <summary>Two looks per broken piece and per whole item, so a pile of them is not uniform.</summary>
    public static Model PieceModel(CollectableTypes kind, int variant)
    {
        // Variant 0 is the first look and any other value the second. Each call builds a new
        // model, named for example "Piece_Stone0".
        var m = new Model("Piece_" + kind + variant);
        var mat = MaterialOf(kind);
        // Chosen by shape and not by kind, so a new kind that reuses a shape needs no case here. A
        // kind outside the table has already thrown in MaterialOf, so it does not end up as a
        // chunk.
        switch (Kinds.Of(kind).shape)
        {
            case PieceShape.Plank:
                // The second look crosses two boards: the lower one's top is at 0.05 and the upper
                // one's underside at 0.04, so they touch without a gap. The upper board is
                // WoodDark whatever the kind's material.
                if (variant == 0) m.Add("plank", PrimitiveKind.Box, mat, V(0, 0, 0), V(0.2f, 0.1f, 0.6f), shape: "bevelbox");
                else { m.Add("a", PrimitiveKind.Box, mat, V(0, 0, 0), V(0.45f, 0.1f, 0.18f), E(0, 30, 0), shape: "bevelbox"); m.Add("b", PrimitiveKind.Box, WoodDark, V(0, 0.08f, 0), V(0.15f, 0.08f, 0.4f), shape: "bevelbox"); }
                break;
            case PieceShape.Leaf:
                // Turned 60 to 70 degrees about X so the leaf lies down. The second look spreads
                // two leaves 30 degrees to either side, one of them in WeedLight.
                if (variant == 0) m.Add("leaf", PrimitiveKind.Capsule, mat, V(0, 0, 0), V(0.14f, 0.5f, 0.08f), E(70, 0, 0));
                else { m.Add("a", PrimitiveKind.Capsule, WeedLight, V(0, 0, 0), V(0.12f, 0.4f, 0.08f), E(60, 30, 0)); m.Add("b", PrimitiveKind.Capsule, mat, V(0.08f, 0, 0), V(0.1f, 0.35f, 0.08f), E(60, -30, 0)); }
                break;
            case PieceShape.Barrel:
                // The second barrel is about 15 percent smaller in each direction.
                m.Add("barrel", PrimitiveKind.Cylinder, mat, V(0, 0, 0), variant == 0 ? V(0.3f, 0.4f, 0.3f) : V(0.26f, 0.34f, 0.26f), shape: "barrel");
                break;
            case PieceShape.Gem:
                // The second gem is smaller and turned upside down by the half turn about X.
                m.Add("gem", PrimitiveKind.Cone, mat, V(0, 0, 0), variant == 0 ? V(0.4f, 0.4f, 0.4f) : V(0.3f, 0.3f, 0.3f), variant == 0 ? Quaternion.Identity : E(180, 0, 0), shape: "crystal");
                break;
            case PieceShape.Fish:
                m.Add("body", PrimitiveKind.Sphere, mat, V(0, 0, 0), V(0.18f, 0.22f, variant == 0 ? 0.45f : 0.38f));
                // Turned on its side, the 0.2 long cone covers Z from -0.37 to -0.17. The shorter
                // body ends at -0.19 and the longer at -0.225, so this one position joins both; a
                // shorter body would leave the tail floating.
                m.Add("tail", PrimitiveKind.Cone, mat, V(0, 0, -0.27f), V(0.05f, 0.2f, 0.16f), E(-90, 0, 0));
                break;
            case PieceShape.Pearl:
                m.Add("pearl", PrimitiveKind.Sphere, mat, V(0, 0, 0), variant == 0 ? V(0.25f, 0.25f, 0.25f) : V(0.2f, 0.2f, 0.2f));
                break;
            default: // a chunk
                // The first look takes the kind's own material, the second RockDark, so another
                // kind given this shape would show its colour in variant 0 alone.
                if (variant == 0) m.Add("chunk", PrimitiveKind.Box, mat, V(0, 0, 0), V(0.3f, 0.22f, 0.26f), E(15, 25, 10));
                else m.Add("chunk", PrimitiveKind.Sphere, RockDark, V(0, 0, 0), V(0.32f, 0.24f, 0.28f), shape: "rock2");
                break;
        }
        return m;
    }
}
