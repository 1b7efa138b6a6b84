using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Game.Looks;

/// <summary>The models of the planet, the domes, the gate, the crystals, the helper and its pile, the coins and the tutorial's things.</summary>
public static class WorldModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Quaternion E(float x, float y, float z) => MathX.Euler(x, y, z);

    /// <summary>The sea floor: a sand sphere the planet's size, dotted with pebbles and small coral at fixed places.</summary>
    private const int Patches = 40, PebblesPerPatch = 4;
    // the same names on every floor: made once, not at every level's build
    private static readonly string[] PebbleNames = BuildPebbleNames();

    private static string[] BuildPebbleNames()
    {
        var names = new string[Patches * PebblesPerPatch];
        for (int i = 0; i < Patches; i++)
            for (int k = 0; k < PebblesPerPatch; k++) names[i * PebblesPerPatch + k] = "pebble" + i + "_" + k;
        return names;
    }

    public static Model Planet(Material sand, Material sandDark)
    {
        float radius = WorldPlacement.PlanetRadius;
        var model = new Model("Planet", 1 + Patches * PebblesPerPatch);
        model.Add("ground", PrimitiveKind.Sphere, sand, Vector3.Zero, new Vector3(2f * radius), shape: "seafloor");
        var rnd = new Random(7);
        for (int i = 0; i < Patches; i++)
        {
            // the floor's own shading draws the darker patches; the draws keep the random sequence of the pebbles below
            float d = 3f + (float)rnd.NextDouble() * 60f;
            float b = (float)rnd.NextDouble() * 360f;
            float size = 2f + (float)rnd.NextDouble() * 4f;
            float squash = 0.7f + 0.3f * (float)rnd.NextDouble();
            // pebbles and small coral dot the sand where the darker patches lie
            var up = WorldPlacement.Rotation(d, b);
            for (int k = 0; k < PebblesPerPatch; k++)
            {
                float a = k * 1.7f + i;
                var at = WorldPlacement.Position(d + MathF.Cos(a) * size * 0.4f / MathF.Max(1f, d * 0.05f), b + MathF.Sin(a) * size * 6f / MathF.Max(3f, d), -0.02f);
                bool coral = (i + k) % 5 == 0;
                float s = coral ? 0.35f + 0.1f * k : 0.16f + 0.06f * ((i + k) % 3);
                model.Add(PebbleNames[i * PebblesPerPatch + k], coral ? PrimitiveKind.Cone : PrimitiveKind.Sphere, coral ? Look.Coral : sandDark, at,
                    new Vector3(s, s * (coral ? 1.4f : 0.6f * squash), s), up, shape: coral ? "coral" : "pebble");
            }
        }
        return model;
    }

    // ---------- domes ----------

    /// <summary>A dome's delivery pad: a place to drop things, a wide basket on a glowing plinth with a rack of posts behind,
    /// so it does not read as a lamp; what was delivered lies in it (placed by the builder).</summary>
    public static Model DomePad(string name)
    {
        var m = new Model(name + "Pad");
        m.Add("base", PrimitiveKind.Cylinder, Look.DomePadStone, V(0, 0.1f, 0), V(3.2f, 0.2f, 3.2f), shape: "plinth");
        m.Add("glow", PrimitiveKind.Cylinder, Look.DomePad, V(0, 0.22f, 0), V(2.6f, 0.05f, 2.6f));
        m.Add("basket", PrimitiveKind.Cylinder, Look.WoodDark, V(0, 0.75f, 0), V(1.9f, 0.95f, 1.9f), shape: "barrel");
        m.Add("rim", PrimitiveKind.Torus, Look.Wood, V(0, 1.22f, 0), V(1.95f, 0.18f, 1.95f));
        m.Add("postL", PrimitiveKind.Cylinder, Look.WoodDark, V(-1.25f, 1.1f, -0.9f), V(0.14f, 2.0f, 0.14f), shape: "post");
        m.Add("postR", PrimitiveKind.Cylinder, Look.WoodDark, V(1.25f, 1.1f, -0.9f), V(0.14f, 2.0f, 0.14f), shape: "post");
        m.Add("bar", PrimitiveKind.Box, Look.Wood, V(0, 2.05f, -0.9f), V(2.7f, 0.16f, 0.16f), shape: "bevelbox");
        return m;
    }

    /// <summary>One dome ring's looks, built to the ring's radius (so drawn at scale 1) and following the planet's curve: the air
    /// volume draws nothing (the rings inside the outermost stay, unseen); the glass half-sphere with its bright foot is shown for
    /// the outermost ring only; the halo marks the reach on the sand while it grows.</summary>
    public static (Model air, Model dome, Model halo) DomeRing(int index, float radius)
    {
        var air = new Model("DomeAir" + index);
        var dome = new Model("Dome" + index);
        var halo = new Model("DomeHalo" + index);
        string at = "@" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var size = Vector3.One;
        dome.Add("glass", PrimitiveKind.Ring, Look.DomeWall, Vector3.Zero, size, shape: "domewall" + at);
        dome.Add("rim", PrimitiveKind.Ring, Look.DomeRim, Vector3.Zero, size, shape: "domerim" + at);
        halo.Add("halo", PrimitiveKind.Ring, Look.DomeHalo, Vector3.Zero, size, shape: "domehalo" + at);
        return (air, dome, halo);
    }

    // ---------- the gate ----------

    /// <summary>The gate's stone arch: two posts and a lintel.</summary>
    public static Model GateArch()
    {
        var m = new Model("GateArch");
        m.Add("left", PrimitiveKind.Box, Look.WallSolid, V(-1.9f, 2.2f, 0), V(1.0f, 4.4f, 1.3f), shape: "gatepost");
        m.Add("right", PrimitiveKind.Box, Look.WallSolid, V(1.9f, 2.2f, 0), V(1.0f, 4.4f, 1.3f), E(0, 180, 0), shape: "gatepost");
        m.Add("top", PrimitiveKind.Box, Look.WallSolid, V(0, 4.65f, 0), V(5.0f, 0.9f, 1.4f), shape: "lintel");
        return m;
    }

    /// <summary>Empty barrels left against the shut door: they go when it opens.</summary>
    public static Model GateBlocker()
    {
        var m = new Model("GateBlocker");
        m.Add("barrelA", PrimitiveKind.Cylinder, Look.Barrel, V(-0.9f, 0.45f, 0.6f), V(0.7f, 0.9f, 0.7f), shape: "barrel");
        m.Add("barrelB", PrimitiveKind.Cylinder, Look.Barrel, V(0.8f, 0.45f, 0.7f), V(0.7f, 0.9f, 0.7f), E(0, 0, 8), shape: "barrel");
        m.Add("barrelC", PrimitiveKind.Cylinder, Look.Barrel, V(-0.1f, 0.3f, 0.95f), V(0.6f, 0.6f, 0.6f), E(85, 20, 0), shape: "barrel");
        return m;
    }

    /// <summary>Two door leaves hung on the arch's posts; each swings by its role.</summary>
    public static Model GateDoors()
    {
        var m = new Model("GateDoors");
        m.Add("left", PrimitiveKind.Box, Look.GateWood, V(-1.45f, 0, 0.1f), Vector3.One, role: "doorL", shape: "door");
        m.Add("right", PrimitiveKind.Box, Look.GateWood, V(1.45f, 0, 0.1f), Vector3.One, E(0, 180, 0), role: "doorR", shape: "door");
        return m;
    }

    /// <summary>Diamond crystals on a stone base.</summary>
    public static readonly Model CrystalCluster = BuildCrystal();

    private static Model BuildCrystal()
    {
        var m = new Model("Crystal");
        m.Add("base", PrimitiveKind.Sphere, Look.RockDark, V(0, 0.05f, 0), V(0.9f, 0.3f, 0.9f), shape: "rock2");
        m.Add("a", PrimitiveKind.Cone, Look.Crystal, V(0, 0.55f, 0), V(0.7f, 1.1f, 0.7f), shape: "crystal");
        m.Add("b", PrimitiveKind.Cone, Look.Crystal, V(0.3f, 0.35f, 0.1f), V(0.4f, 0.7f, 0.4f), E(0, 40, -25), shape: "crystal");
        m.Add("c", PrimitiveKind.Cone, Look.Crystal, V(-0.25f, 0.3f, -0.15f), V(0.36f, 0.6f, 0.36f), E(20, 70, 25), shape: "crystal");
        return m;
    }

    // ---------- the helper and its pile ----------

    /// <summary>The helper: a diver in its own suit with an axe in its right hand.</summary>
    public static Model Helper()
    {
        var m = Look.DiverShape("Helper", Look.HelperSuit);
        m.Add("axe", PrimitiveKind.Box, Look.Metal, V(0.45f, 1.1f, 0.35f), V(0.08f, 0.35f, 0.3f), role: "armR");
        return m;
    }

    /// <summary>The pallet the helper's planks are stacked on, with two posts.</summary>
    public static Model PilePallet()
    {
        var m = new Model("PilePallet");
        m.Add("pallet", PrimitiveKind.Box, Look.WoodDark, V(0, 0, 0), V(1.5f, 0.12f, 1.1f), shape: "pallet");
        m.Add("postL", PrimitiveKind.Cylinder, Look.WoodDark, V(-0.8f, 0.5f, -0.5f), V(0.1f, 1.0f, 0.1f), shape: "post");
        m.Add("postR", PrimitiveKind.Cylinder, Look.WoodDark, V(0.8f, 0.5f, -0.5f), V(0.1f, 1.0f, 0.1f), shape: "post");
        return m;
    }

    /// <summary>The planks the helper carries to its pile.</summary>
    public static Model HelperLoad()
    {
        var m = new Model("HelperLoad");
        m.Add("a", PrimitiveKind.Box, Look.Wood, V(0, 0, 0), V(0.5f, 0.14f, 0.22f));
        m.Add("b", PrimitiveKind.Box, Look.WoodDark, V(0.03f, 0.13f, 0), V(0.46f, 0.12f, 0.2f), E(0, 12, 0));
        m.Add("c", PrimitiveKind.Box, Look.Wood, V(-0.02f, 0.25f, 0.02f), V(0.48f, 0.12f, 0.2f), E(0, -8, 0));
        return m;
    }

    /// <summary>The thought bubble of a hungry helper, with a frond of sea weed in it.</summary>
    public static Model HungryThought()
    {
        var m = new Model("HungryThought");
        m.Add("bubble", PrimitiveKind.Sphere, Look.Thought, V(0, 0, 0), V(0.8f, 0.65f, 0.3f));
        m.Add("dotA", PrimitiveKind.Sphere, Look.Thought, V(-0.35f, -0.45f, 0), V(0.18f, 0.18f, 0.18f));
        m.Add("weed", PrimitiveKind.Capsule, Look.Weed, V(0, 0, 0.1f), V(0.14f, 0.45f, 0.08f), E(0, 0, 20));
        return m;
    }

    /// <summary>The helper's upgrade button: the sites' flat round button, in the helper's colour.</summary>
    public static Model HelperButton() => SiteModels.UpgradePin("HelperButton", Look.HelperSuit);

    // ---------- coins and the tutorial ----------

    /// <summary>The two looks of a bundle of coins the money machine pays out.</summary>
    public static readonly Model[] CoinBundles = BuildCoinBundles();

    private static Model[] BuildCoinBundles()
    {
        var gold = Look.CoinBundle;
        var a = new Model("CoinBundle0");
        a.Add("stack", PrimitiveKind.Cylinder, gold, Vector3.Zero, V(0.5f, 0.25f, 0.5f), shape: "coinstack");
        var b = new Model("CoinBundle1");
        b.Add("stackA", PrimitiveKind.Cylinder, gold, V(-0.15f, 0, 0), V(0.4f, 0.2f, 0.4f), shape: "coinstack");
        b.Add("stackB", PrimitiveKind.Cylinder, gold, V(0.2f, 0.05f, 0.1f), V(0.4f, 0.3f, 0.4f), shape: "coinstack");
        return new[] { a, b };
    }

    /// <summary>The tutorial's arrow, pointing down at the place.</summary>
    public static readonly Model TutoArrow = BuildArrow();

    private static Model BuildArrow()
    {
        var m = new Model("TutoArrow");
        m.Add("head", PrimitiveKind.Cone, Look.TutoArrow, Vector3.Zero, V(1.1f, 1.2f, 1.1f), E(180, 0, 0));
        m.Add("shaft", PrimitiveKind.Cylinder, Look.TutoArrow, V(0, 1.1f, 0), V(0.45f, 1.2f, 0.45f), role: "spin");
        return m;
    }

    public static readonly Model Octopus = BuildOctopus();

    private static Model BuildOctopus()
    {
        var m = new Model("Octopus");
        m.Add("head", PrimitiveKind.Sphere, Look.OctopusSkin, V(0, 1.6f, 0), V(1.6f, 1.9f, 1.6f), role: "bob", shape: "octohead");
        m.Add("eyeL", PrimitiveKind.Sphere, Look.OctopusEye, V(-0.33f, 1.45f, 0.68f), V(0.36f, 0.42f, 0.26f), E(0, -20, 0), role: "bob", shape: "eye");
        m.Add("eyeR", PrimitiveKind.Sphere, Look.OctopusEye, V(0.33f, 1.45f, 0.68f), V(0.36f, 0.42f, 0.26f), E(0, 20, 0), role: "bob", shape: "eye");
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var dir = Vector3.Transform(Vector3.UnitZ, E(0, a, 0));
            m.Add("arm" + i, PrimitiveKind.Capsule, Look.OctopusSkin, dir * 0.9f + V(0, 0.35f, 0),
                V(0.32f, 1.1f, 0.32f), E(0, a, 0) * E(70, 0, 0), shape: "tentacle");
        }
        return m;
    }

    /// <summary>The octopus's sign board on its pole.</summary>
    public static readonly Model HelpSign = BuildSign();

    private static Model BuildSign()
    {
        var m = new Model("HelpSign");
        m.Add("board", PrimitiveKind.Box, Look.SignBoard, Vector3.Zero, V(2.2f, 0.8f, 0.1f));
        m.Add("pole", PrimitiveKind.Cylinder, Look.WoodDark, V(0, -1.3f, -0.05f), V(0.1f, 1.8f, 0.1f));
        return m;
    }
}
