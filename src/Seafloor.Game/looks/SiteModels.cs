using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;

namespace Seafloor.Game.Looks;

/// <summary>The models of the production sites, the money machine, the pearl shells, the shop stall and the wall rocks.</summary>
public static class SiteModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Quaternion E(float x, float y, float z) => MathX.Euler(x, y, z);

    /// <summary>A spinning gold coin: what a price or a money spot counts, as the coin counter shows it.</summary>
    public static readonly Model Coin = BuildCoin();

    private static Model BuildCoin()
    {
        var m = new Model("CoinIcon");
        m.Add("coin", PrimitiveKind.Cylinder, Look.CoinIcon, Vector3.Zero, V(0.5f, 0.08f, 0.5f), E(90, 0, 0), "spin", "coin");
        return m;
    }

    /// <summary>A carving machine: body, a wheel that turns while it runs, a chute in the colour of what it makes; a crusher for
    /// stone, a drill for gems.</summary>
    public static Model Machine(string name, CollectableTypes makes)
    {
        var m = new Model(name);
        var acc = Look.MachineAccent(name, makes);
        m.Add("base", PrimitiveKind.Box, Look.MachineBody, V(0, 0.6f, 0), V(2.2f, 1.2f, 2f), shape: "bevelbox");
        m.Add("top", PrimitiveKind.Box, Look.MachineTrim, V(0, 1.3f, 0), V(2.3f, 0.2f, 2.1f), shape: "bevelbox");
        if (Kinds.Of(makes).shape != PieceShape.Gem)
            m.Add("hopper", PrimitiveKind.Cone, Look.MachineBody, V(0, 1.9f, 0), V(1.2f, 1f, 1.2f), E(180, 0, 0), shape: "funnel");
        // the wheel turns only while the machine runs (its "turn" clip plays)
        m.Add("wheel", PrimitiveKind.Torus, acc, V(1.15f, 0.7f, 0), V(0.9f, 0.9f, 0.9f), role: "wheel", shape: "wheel");
        m.Add("axle", PrimitiveKind.Cylinder, Look.MachineTrim, V(1.15f, 0.7f, 0), V(0.22f, 0.3f, 0.22f), E(0, 0, 90), shape: "post");
        m.Add("chute", PrimitiveKind.Box, acc, V(0, 0.35f, 1.1f), V(0.8f, 0.2f, 0.6f), E(-20, 0, 0), shape: "chute");
        m.Add("gauge", PrimitiveKind.Cylinder, Look.MachineTrim, V(-0.55f, 0.9f, 1.02f), V(0.45f, 0.45f, 0.45f), shape: "gauge");
        m.Add("pipe", PrimitiveKind.Cylinder, Look.MachineTrim, V(-0.75f, 1.75f, -0.6f), V(0.22f, 0.9f, 0.22f), shape: "post");
        // what sets each machine apart at a glance: what it does on top, and what it has made lying at its chute
        if (Kinds.Of(makes).shape == PieceShape.Gem) Drill(m, makes);
        else Crusher(m, makes);
        return m;
    }

    /// <summary>A crusher: two toothed rollers over the hopper, broken stone heaped at the chute.</summary>
    private static void Crusher(Model m, CollectableTypes makes)
    {
        var stone = Look.MaterialOf(makes);
        m.Add("rollerL", PrimitiveKind.Torus, Look.Metal, V(-0.42f, 2.55f, 0), V(0.7f, 0.7f, 0.7f), E(0, 90, 0), shape: "gear");
        m.Add("rollerR", PrimitiveKind.Torus, Look.Metal, V(0.42f, 2.55f, 0), V(0.7f, 0.7f, 0.7f), E(0, 90, 0), shape: "gear");
        m.Add("frame", PrimitiveKind.Box, Look.MachineTrim, V(0, 2.95f, 0), V(1.5f, 0.14f, 0.3f), shape: "bevelbox");
        m.Add("heapA", PrimitiveKind.Sphere, stone, V(0.1f, 0.22f, 1.75f), V(0.6f, 0.4f, 0.55f), shape: "rock1");
        m.Add("heapB", PrimitiveKind.Sphere, stone, V(-0.35f, 0.16f, 1.6f), V(0.4f, 0.3f, 0.4f), shape: "rock2");
        m.Add("heapC", PrimitiveKind.Sphere, Look.RockDark, V(0.45f, 0.14f, 1.55f), V(0.35f, 0.26f, 0.35f), shape: "rock3");
    }

    /// <summary>A drill: a derrick over the body with the bit driven down into it, gems grown at the chute.</summary>
    private static void Drill(Model m, CollectableTypes makes)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? -0.5f : 0.5f;
            m.Add("leg" + i, PrimitiveKind.Cylinder, Look.MachineTrim, V(x * 0.75f, 2.6f, z * 0.75f), V(0.12f, 2.4f, 0.12f), E(z * -10f, 0, x * 14f), shape: "post");
        }
        m.Add("crown", PrimitiveKind.Box, Look.MachineTrim, V(0, 3.85f, 0), V(0.7f, 0.2f, 0.7f), shape: "bevelbox");
        m.Add("shaft", PrimitiveKind.Cylinder, Look.Metal, V(0, 2.9f, 0), V(0.16f, 1.8f, 0.16f), shape: "post");
        m.Add("bit", PrimitiveKind.Cone, Look.Metal, V(0, 1.95f, 0), V(0.4f, 0.5f, 0.4f), E(180, 0, 0), shape: "crystal");
        var gem = Look.MaterialOf(makes);
        m.Add("gemA", PrimitiveKind.Cone, gem, V(0.15f, 0.35f, 1.7f), V(0.4f, 0.7f, 0.4f), shape: "crystal");
        m.Add("gemB", PrimitiveKind.Cone, gem, V(-0.3f, 0.25f, 1.55f), V(0.3f, 0.5f, 0.3f), E(0, 30, -20), shape: "crystal");
        m.Add("gemBase", PrimitiveKind.Sphere, Look.RockDark, V(-0.05f, 0.08f, 1.65f), V(0.8f, 0.22f, 0.6f), shape: "rock2");
    }

    /// <summary>The pad a site stands on until it is unlocked, with two of what it asks for lying on it.</summary>
    public static Model LockedPad(string name, CollectableTypes kind)
    {
        var m = new Model(name);
        m.Add("pad", PrimitiveKind.Cylinder, Look.MachinePad, V(0, 0.05f, 0), V(2.6f, 0.1f, 2.6f), shape: "plinth");
        m.Add("rim", PrimitiveKind.Torus, Look.MachineTrim, V(0, 0.08f, 0), V(2.7f, 0.12f, 2.7f));
        // two of what it asks for, in that kind's own shape, so the pad says what to bring without its label
        var item = Look.MaterialOf(kind);
        string shape = Kinds.Of(kind).shape switch
        {
            PieceShape.Chunk => "rock2",
            PieceShape.Gem => "crystal",
            PieceShape.Barrel => "barrel",
            _ => "bevelbox",
        };
        m.Add("itemA", PrimitiveKind.Box, item, V(-0.3f, 0.25f, 0), V(0.4f, 0.3f, 0.35f), E(0, 20, 0), shape: shape);
        m.Add("itemB", PrimitiveKind.Box, item, V(0.25f, 0.22f, 0.2f), V(0.35f, 0.26f, 0.3f), E(0, -15, 0), shape: shape);
        return m;
    }

    /// <summary>A site's upgrade button: a flat round button on the sand with an up-arrow standing on it.</summary>
    public static Model UpgradeButton(string name) => UpgradePin(name, Look.WorldButton);

    /// <summary>A flat round button on the sand in the given colour: a rimmed disc and an up-arrow on it.</summary>
    public static Model UpgradePin(string name, Material face)
    {
        var m = new Model(name);
        m.Add("rim", PrimitiveKind.Cylinder, Look.MachineBody, V(0, 0.06f, 0), V(1.7f, 0.12f, 1.7f), shape: "plinth");
        m.Add("disc", PrimitiveKind.Cylinder, face, V(0, 0.16f, 0), V(1.35f, 0.1f, 1.35f));
        m.Add("arrow", PrimitiveKind.Cone, Look.WorldButtonArrow, V(0, 0.52f, 0), V(0.62f, 0.55f, 0.62f));
        m.Add("stem", PrimitiveKind.Cylinder, Look.WorldButtonArrow, V(0, 0.3f, 0), V(0.26f, 0.3f, 0.26f));
        return m;
    }

    /// <summary>The fish farm's tank, with a paddle wheel in the colour of what it breeds.</summary>
    public static Model FishTank(string name, CollectableTypes makes)
    {
        var m = new Model("FishTank");
        m.Add("base", PrimitiveKind.Cylinder, Look.MachineBody, V(0, 0.2f, 0), V(2.8f, 0.4f, 2.8f));
        m.Add("water", PrimitiveKind.Cylinder, Look.TankWater, V(0, 0.9f, 0), V(2.6f, 1f, 2.6f));
        m.Add("rim", PrimitiveKind.Torus, Look.MachineTrim, V(0, 1.4f, 0), V(2.7f, 0.15f, 2.7f));
        // a paddle wheel that stirs the water while the farm breeds
        m.Add("wheel", PrimitiveKind.Torus, Look.MachineAccent(name, makes), V(1.55f, 0.75f, 0), V(0.8f, 0.8f, 0.8f), role: "wheel", shape: "wheel");
        m.Add("axle", PrimitiveKind.Cylinder, Look.MachineTrim, V(1.5f, 0.75f, 0), V(0.2f, 0.25f, 0.2f), E(0, 0, 90), shape: "post");
        m.Add("gauge", PrimitiveKind.Cylinder, Look.MachineTrim, V(0, 0.25f, 1.42f), V(0.35f, 0.35f, 0.35f), shape: "gauge");
        return m;
    }

    /// <summary>The money machine's unlock pad: a gold-rimmed disc with a spinning coin.</summary>
    public static Model MoneyPad()
    {
        var m = new Model("MoneyPad");
        m.Add("pad", PrimitiveKind.Cylinder, Look.MachinePad, V(0, 0.05f, 0), V(3f, 0.1f, 3f));
        m.Add("rim", PrimitiveKind.Torus, Look.Gold, V(0, 0.08f, 0), V(3.1f, 0.12f, 3.1f));
        m.Add("coin", PrimitiveKind.Cylinder, Look.Gold, V(0, 0.6f, 0), V(0.9f, 0.12f, 0.9f), E(90, 0, 0), "spin", "coin");
        return m;
    }

    public static Model MoneyMachine()
    {
        var m = new Model("MoneyMachine");
        MoneyBody(m, 2.2f, 1.8f, Look.Gold);
        m.Add("gaugeL", PrimitiveKind.Cylinder, Look.MachineTrim, V(-0.65f, 0.55f, 0.92f), V(0.4f, 0.4f, 0.4f), shape: "gauge");
        m.Add("gaugeR", PrimitiveKind.Cylinder, Look.MachineTrim, V(0.65f, 0.55f, 0.92f), V(0.4f, 0.4f, 0.4f), shape: "gauge");
        m.Add("stand", PrimitiveKind.Cylinder, Look.MachineTrim, V(0, 1.75f, 0), V(0.2f, 0.35f, 0.2f), shape: "post");
        m.Add("coin", PrimitiveKind.Cylinder, Look.Gold, V(0, 2.2f, 0), V(0.8f, 0.12f, 0.8f), E(90, 0, 0), "spin", "coin");
        m.Add("stackL", PrimitiveKind.Cylinder, Look.Gold, V(-0.8f, 1.72f, 0.5f), V(0.35f, 0.25f, 0.35f), shape: "coinstack");
        return m;
    }

    /// <summary>A money machine's body: its box, a lid a little wider and the slot the goods go in at the front.</summary>
    private static void MoneyBody(Model m, float width, float depth, Material lid)
    {
        m.Add("base", PrimitiveKind.Box, Look.MachineBody, V(0, 0.7f, 0), V(width, 1.4f, depth), shape: "bevelbox");
        m.Add("top", PrimitiveKind.Box, lid, V(0, 1.5f, 0), V(width + 0.1f, 0.2f, depth + 0.1f), shape: "bevelbox");
        m.Add("slot", PrimitiveKind.Box, Look.DiverDark, V(0, 1.0f, depth * 0.5f + 0.01f), V(1.2f, 0.15f, 0.05f));
    }

    /// <summary>The coral press: a money machine with a press plate on two posts and coral grown over it, so it
    /// reads as the floor's own machine beside the plain one.</summary>
    public static Model CoralPress()
    {
        var m = new Model("CoralPress");
        MoneyBody(m, 2.4f, 2f, Look.Coral);
        m.Add("postL", PrimitiveKind.Cylinder, Look.MachineTrim, V(-0.9f, 2.2f, 0), V(0.22f, 1.3f, 0.22f), shape: "post");
        m.Add("postR", PrimitiveKind.Cylinder, Look.MachineTrim, V(0.9f, 2.2f, 0), V(0.22f, 1.3f, 0.22f), shape: "post");
        m.Add("plate", PrimitiveKind.Box, Look.Gold, V(0, 2.75f, 0), V(2.1f, 0.25f, 1.2f), shape: "bevelbox");
        m.Add("coin", PrimitiveKind.Cylinder, Look.Gold, V(0, 3.3f, 0), V(0.8f, 0.12f, 0.8f), E(90, 0, 0), "spin", "coin");
        // coral branches over one corner and up a post
        m.Add("coralA", PrimitiveKind.Cone, Look.Coral, V(-1.05f, 1.95f, 0.75f), V(0.35f, 0.9f, 0.35f), E(0, 0, 18), shape: "crystal");
        m.Add("coralB", PrimitiveKind.Cone, Look.Coral, V(-0.75f, 1.85f, 0.85f), V(0.25f, 0.6f, 0.25f), E(15, 0, -20), shape: "crystal");
        m.Add("coralC", PrimitiveKind.Cone, Look.Coral, V(1.1f, 1.8f, -0.7f), V(0.3f, 0.7f, 0.3f), E(-12, 0, -15), shape: "crystal");
        m.Add("stone", PrimitiveKind.Sphere, Look.Rock, V(0.75f, 1.75f, 0.6f), V(0.45f, 0.35f, 0.45f), shape: "rock2");
        m.Add("barrel", PrimitiveKind.Cylinder, Look.Barrel, V(-0.2f, 1.85f, -0.6f), V(0.45f, 0.55f, 0.45f), shape: "barrel");
        return m;
    }

    /// <summary>The tray the money machine's bundles stack on.</summary>
    public static Model MoneyTray()
    {
        var m = new Model("Tray");
        m.Add("tray", PrimitiveKind.Box, Look.MachineTrim, V(0, 0.05f, 0), V(1.3f, 0.1f, 1.0f), shape: "pallet");
        return m;
    }

    /// <summary>One bundle of notes on the money machine's tray.</summary>
    public static Model Bundle()
    {
        var m = new Model("Bundle");
        m.Add("notes", PrimitiveKind.Box, Look.Banknote, V(0, 0, 0), V(0.36f, 0.16f, 0.26f), shape: "notes");
        return m;
    }

    /// <summary>The gold-rimmed disc where the money machine's coins are collected.</summary>
    public static Model CollectSpot()
    {
        var m = new Model("CollectSpot");
        m.Add("disc", PrimitiveKind.Cylinder, Look.CollectDisc, V(0, 0.04f, 0), V(2f, 0.08f, 2f));
        m.Add("rim", PrimitiveKind.Torus, Look.Gold, V(0, 0.06f, 0), V(2.1f, 0.1f, 2.1f));
        return m;
    }

    /// <summary>The sand heaped under a pearl shell.</summary>
    public static Model ShellMound()
    {
        var m = new Model("ShellMound");
        m.Add("sand", PrimitiveKind.Sphere, Look.SandDark, V(0, -0.05f, 0), V(1.6f, 0.35f, 1.4f), shape: "mound");
        return m;
    }

    /// <summary>An open pearl shell with its pearl; the lid sways.</summary>
    public static Model PearlShell()
    {
        var m = new Model("Shell");
        m.Add("bottom", PrimitiveKind.Sphere, Look.ShellMat, V(0, 0.2f, 0), V(1.1f, 0.4f, 1f), E(180, 0, 0), shape: "shell");
        m.Add("inner", PrimitiveKind.Sphere, Look.ShellInner, V(0, 0.2f, 0), V(0.9f, 0.1f, 0.8f));
        m.Add("lid", PrimitiveKind.Sphere, Look.ShellMat, V(0, 0.2f, -0.5f), V(1.1f, 0.4f, 1f), E(-60, 0, 0), "shell", "shell");
        m.Add("pearl", PrimitiveKind.Sphere, Look.MaterialOf(CollectableTypes.Pearl), V(0, 0.33f, 0.05f), V(0.3f, 0.3f, 0.3f));
        return m;
    }

    /// <summary>The shop: a wooden stall with a striped canopy, crates, a barrel and coins on the counter.</summary>
    public static readonly Model Stall = BuildStall();

    private static Model BuildStall()
    {
        var m = new Model("ShopStall");
        var wood = Look.Wood;
        var dark = Look.WoodDark;
        m.Add("base", PrimitiveKind.Box, dark, V(0, 0.1f, -0.3f), V(3.4f, 0.2f, 2.4f), shape: "pallet");
        m.Add("counter", PrimitiveKind.Box, wood, V(0, 0.55f, 0.1f), V(3f, 1.0f, 0.8f), shape: "bevelbox");
        m.Add("top", PrimitiveKind.Box, dark, V(0, 1.08f, 0.1f), V(3.2f, 0.1f, 1f), shape: "bevelbox");
        for (int i = 0; i < 4; i++)
        {
            float x = i < 2 ? -1.5f : 1.5f, z = i % 2 == 0 ? -1.3f : 0.55f;
            m.Add("post" + i, PrimitiveKind.Cylinder, dark, V(x, 1.5f, z), V(0.16f, 3.0f, 0.16f), shape: "post");
        }
        // the striped canopy is built in the stall's frame; each half carries its own cloth
        m.Add("awning", PrimitiveKind.Box, Look.Awning, Vector3.Zero, Vector3.One, shape: "awning@0");
        m.Add("awningLight", PrimitiveKind.Box, Look.AwningLight, Vector3.Zero, Vector3.One, shape: "awning@1");
        m.Add("board", PrimitiveKind.Box, dark, V(0, 3.45f, 0.3f), V(2.2f, 0.7f, 0.12f), shape: "bevelbox");
        m.Add("crateA", PrimitiveKind.Box, wood, V(-2.1f, 0.35f, -0.8f), V(0.6f, 0.6f, 0.6f), E(0, 20, 0), shape: "bevelbox");
        m.Add("crateB", PrimitiveKind.Box, dark, V(-2.05f, 0.85f, -0.75f), V(0.4f, 0.4f, 0.4f), E(0, -10, 0), shape: "bevelbox");
        m.Add("barrel", PrimitiveKind.Cylinder, Look.Barrel, V(2.1f, 0.4f, -0.6f), V(0.55f, 0.8f, 0.55f), shape: "barrel");
        m.Add("coins", PrimitiveKind.Cylinder, Look.ShopCoins, V(0.8f, 1.25f, 0.1f), V(0.4f, 0.2f, 0.4f), shape: "coinstack");
        m.Add("coinsB", PrimitiveKind.Cylinder, Look.ShopCoins, V(1.15f, 1.2f, 0.25f), V(0.3f, 0.12f, 0.3f), shape: "coinstack");
        return m;
    }

    /// <summary>How many boulder shapes the wall rocks take turns with.</summary>
    public const int WallRockVariants = 4;

    /// <summary>A wall rock's look: one of the boulders, in the solid wall material the camera's fading swaps out.</summary>
    public static void DressWallRock(MeshRenderer r, int variant)
    {
        // the capsule is the stand-in, 2 tall at scale 1
        r.mesh = PrimitiveKind.Capsule;
        r.shape = "boulder" + (variant % WallRockVariants);
        r.material = Look.WallSolid;
    }
}
