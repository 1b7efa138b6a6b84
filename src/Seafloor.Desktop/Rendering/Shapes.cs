using System.Globalization;
using System.Numerics;
using Seafloor.Game.Scenes;
using static Seafloor.Desktop.Rendering.MeshBuilder;

namespace Seafloor.Desktop.Rendering;

/// <summary>How the lit shader treats a mesh.</summary>
public enum ShadeMode
{
    Lit = 0,
    /// <summary>The sea floor: sand ripples and moving caustics.</summary>
    Floor = 1,
    /// <summary>See-through bubble wall: more opaque where it turns away from the eye, with a slow shimmer.</summary>
    Glass = 2,
    /// <summary>Unlit light added on top (rims, halos, light shafts).</summary>
    Glow = 3,
    /// <summary>Lit, bending with the current by height (fronds).</summary>
    Sway = 4,
}

/// <summary>
/// The named meshes models may ask for. Each is built in the unit space of the primitive it stands in for (a rock fills
/// the unit sphere, a boulder the capsule, a frond the capsule, a barrel the cylinder), so a part keeps its size;
/// parts of the diver hang from their joint at the origin. A name may carry one number after '@' (a dome ring's radius).
/// </summary>
public static class Shapes
{
    /// <summary>Vertex budget of the finest level of each shape.</summary>
    public const int DefaultBudget = 2000;

    /// <summary>One shape: how it is built (at a level of detail, with the number after '@' if it takes one), how many levels
    /// it has, its vertex budget and how the shader treats it; sized shapes are built for the number each name asks for.</summary>
    public sealed record Entry(Func<int, float, MeshGeometry> build, int levels = 1, int budget = DefaultBudget, ShadeMode mode = ShadeMode.Lit, bool sized = false);

    private static Entry Fixed(Func<MeshGeometry> build, int budget = DefaultBudget, ShadeMode mode = ShadeMode.Lit) => new((_, _) => build(), 1, budget, mode);
    private static Entry Coarse(Func<int, MeshGeometry> build) => new((lod, _) => build(lod), 2);
    private static Entry Sized(Func<float, MeshGeometry> build, int budget, ShadeMode mode = ShadeMode.Lit) => new((_, arg) => build(arg), 1, budget, mode, true);

    /// <summary>Every shape by the name a model part asks for (before any '@').</summary>
    private static readonly Dictionary<string, Entry> Table = new(StringComparer.Ordinal)
    {
        ["rock0"] = Coarse(lod => Rock(0, lod, Vector3.One, 0.2f)),
        ["rock1"] = Coarse(lod => Rock(1, lod, Vector3.One, 0.2f)),
        ["rock2"] = Coarse(lod => Rock(2, lod, Vector3.One, 0.2f)),
        ["rock3"] = Coarse(lod => Rock(3, lod, Vector3.One, 0.2f)),
        ["boulder0"] = Coarse(lod => Boulder(0, lod)),
        ["boulder1"] = Coarse(lod => Boulder(1, lod)),
        ["boulder2"] = Coarse(lod => Boulder(2, lod)),
        ["boulder3"] = Coarse(lod => Boulder(3, lod)),
        ["pebble"] = Fixed(() => Flat(Displace(Icosphere(0, White), p => Noise.Fractal(p * 4f, 5) * 0.25f), 0.8f, 0.1f, 3)),
        ["coral"] = Fixed(Coral),
        ["crystal"] = Fixed(Crystal),
        ["bevelbox"] = Fixed(BevelBox),
        ["funnel"] = Fixed(() => Flat(Lathe(Profile((0f, -0.5f), (0.5f, -0.5f), (0.5f, -0.4f), (0.44f, -0.38f), (0.13f, 0.38f), (0.13f, 0.5f), (0f, 0.5f)), 10, White), 0.75f, 0.04f, 24)),
        ["barrel"] = Fixed(Barrel),
        ["frond"] = Fixed(Frond, mode: ShadeMode.Sway),
        ["shell"] = Fixed(Shell),
        ["mound"] = Fixed(() => Flat(Displace(Lathe([new(0.5f, 0f), new(0.42f, 0.25f), new(0.2f, 0.45f), new(0f, 0.5f)], 12, White), p => Noise.Fractal(p * 5f, 9) * 0.08f), 0.9f, 0.05f)),
        ["hull"] = Coarse(Hull),
        ["ribs"] = Fixed(Ribs),
        ["mast"] = Fixed(Mast),
        ["planks"] = Fixed(Planks),
        ["seafloor"] = Fixed(Seafloor, 20000, ShadeMode.Floor),
        ["bubble"] = Fixed(() => Icosphere(1, White)),
        ["gear"] = Fixed(Gear),
        ["octohead"] = Fixed(() => Flat(Lathe(Profile((0f, -0.5f), (0.3f, -0.45f), (0.45f, -0.2f), (0.5f, 0.1f), (0.42f, 0.35f), (0.25f, 0.48f), (0f, 0.5f)), 12, White), 0.7f, 0.05f)),
        ["octoarm"] = Fixed(Tentacle),
        ["tentacle"] = Fixed(Tentacle),
        ["diver.torso"] = Fixed(() => Flat(Lathe(Profile((0f, 0.55f), (0.2f, 0.56f), (0.25f, 0.75f), (0.28f, 1.05f), (0.27f, 1.25f), (0.18f, 1.36f), (0f, 1.38f)), 10, White), 0.8f, 0.05f)),
        ["diver.belt"] = Fixed(() => Flat(Lathe(Profile((0.26f, 0.66f), (0.27f, 0.68f), (0.27f, 0.76f), (0.26f, 0.78f)), 10, White), 1f, 0.05f)),
        ["diver.helmet"] = Fixed(Helmet),
        ["diver.visor"] = Fixed(Visor),
        ["diver.tank"] = Fixed(() => Flat(Merge(
            Lathe(Profile((0f, -0.32f), (0.1f, -0.3f), (0.12f, -0.24f), (0.12f, 0.22f), (0.09f, 0.3f), (0.03f, 0.33f), (0.03f, 0.4f), (0f, 0.4f)), 8, White),
            Transform(Lathe(Profile((0f, -0.32f), (0.1f, -0.3f), (0.12f, -0.24f), (0.12f, 0.22f), (0.09f, 0.3f), (0f, 0.33f)), 8, White), Matrix4x4.CreateTranslation(0.2f, 0, 0)),
            Transform(Box(new Vector3(0.34f, 0.05f, 0.2f), new Vector4(0.45f, 0.45f, 0.5f, 1f)), Matrix4x4.CreateTranslation(0.1f, 0.1f, 0))), 0.75f, 0.04f)),
        ["diver.arm"] = Fixed(() => Flat(Merge(
            Tube([new(0, 0.04f, 0), new(0.02f, -0.3f, 0.02f), new(0.01f, -0.56f, 0.1f)], [0.1f, 0.085f, 0.075f], 6, White),
            Transform(Icosphere(1, Dark), Matrix4x4.CreateScale(0.17f, 0.15f, 0.17f) * Matrix4x4.CreateTranslation(0.01f, -0.62f, 0.12f))), 0.85f, 0.04f, 19)),
        ["diver.leg"] = Fixed(() => Flat(Merge(Tube([new(0, 0.04f, 0), new(0, -0.28f, 0.03f), new(0, -0.55f, 0)], [0.12f, 0.1f, 0.085f], 6, White), Flipper()), 0.85f, 0.04f, 20)),
        ["shaft"] = Fixed(Shaft, mode: ShadeMode.Glow),
        ["mote"] = Fixed(() => Flat(Tetrahedron(), 1f, 0f)),
        ["post"] = Fixed(() => Flat(Lathe(Profile((0f, -0.5f), (0.5f, -0.5f), (0.5f, -0.42f), (0.34f, -0.38f), (0.3f, 0.38f), (0.5f, 0.42f), (0.5f, 0.5f), (0f, 0.5f)), 6, White), 0.7f, 0.06f, 30)),
        ["awning"] = new((_, parity) => Awning((int)parity)),
        ["coin"] = Fixed(Coin),
        ["coinstack"] = Fixed(CoinStack),
        ["notes"] = Fixed(Notes),
        ["wheel"] = Fixed(() => Transform(Gear(), Matrix4x4.CreateRotationZ(MathF.PI / 2f))),
        ["chute"] = Fixed(Chute),
        ["gauge"] = Fixed(Gauge),
        ["gatepost"] = Fixed(GatePost),
        ["lintel"] = Fixed(Lintel),
        ["door"] = Fixed(Door),
        ["pallet"] = Fixed(Pallet),
        ["eye"] = Fixed(Eye),
        // a stepped stone disc: a chamfered foot, a shallow step and a flat top
        ["plinth"] = Fixed(() => Flat(Lathe(Profile((0f, -0.5f), (0.5f, -0.5f), (0.5f, -0.1f), (0.46f, 0.05f), (0.4f, 0.1f), (0.4f, 0.4f), (0.36f, 0.5f), (0f, 0.5f)), 16, White), 0.7f, 0.07f, 42)),
        ["domewall"] = Sized(DomeWall, 4000),
        ["domerim"] = Sized(DomeRim, 4000),
        ["domehalo"] = Sized(DomeHalo, 4000),
    };

    /// <summary>Every name the renderer can build ahead: the fixed shapes, and the awning's two halves.</summary>
    public static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new List<string>();
        foreach (var (name, e) in Table)
        {
            if (e.sized) continue;
            if (name == "awning") { names.Add("awning@0"); names.Add("awning@1"); }
            else names.Add(name);
        }
        return names.ToArray();
    }

    /// <summary>The table's entry for a name (before any '@'); null for a name it does not know.</summary>
    public static Entry? EntryOf(string name)
    {
        int at = name.IndexOf('@');
        return Table.GetValueOrDefault(at < 0 ? name : name[..at]);
    }

    /// <summary>Levels of detail a shape has (1 or 2).</summary>
    public static int Levels(string name) => EntryOf(name)?.levels ?? 1;

    public static ShadeMode ModeOf(string name) => EntryOf(name)?.mode ?? ShadeMode.Lit;

    public static int Budget(string name) => EntryOf(name)?.budget ?? DefaultBudget;

    /// <summary>Builds a shape at a level of detail (0 finest); null for a name it does not know or a malformed number.</summary>
    public static MeshGeometry? Build(string name, int lod = 0)
    {
        var e = EntryOf(name);
        if (e == null) return null;
        int at = name.IndexOf('@');
        float arg = 0f;
        if (at >= 0 && !float.TryParse(name.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out arg)) return null;
        // a sized shape needs its number
        if (e.sized && at < 0) return null;
        return e.build(lod, arg);
    }

    private static Vector2[] Profile(params (float r, float y)[] pts)
    {
        var v = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) v[i] = new Vector2(pts[i].r, pts[i].y);
        return v;
    }

    // ---------- rocks ----------

    private static MeshGeometry Rock(int seed, int lod, Vector3 stretch, float rough)
    {
        var g = Icosphere(lod == 0 ? 2 : 1, White);
        Displace(g, p => Noise.Fractal(p * 2.6f + new Vector3(seed * 3.7f), seed + 11, 3) * rough * 2.4f);
        Transform(g, Matrix4x4.CreateScale(stretch));
        return Flat(g, 0.62f, 0.08f, seed);
    }

    /// <summary>A wall boulder: 1 across and 2 tall like the capsule, wider at the foot, lumpy.</summary>
    private static MeshGeometry Boulder(int seed, int lod)
    {
        var g = Icosphere(lod == 0 ? 2 : 1, White);
        Displace(g, p => Noise.Fractal(p * 2.2f + new Vector3(seed * 5.1f, 0, seed), seed + 41, 3) * 0.45f);
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            float foot = 1.15f - 0.35f * (p.Y + 0.5f);
            g.positions[i] = new Vector3(p.X * foot * 1.1f, p.Y * 2f, p.Z * foot);
        }
        return Flat(g, 0.55f, 0.09f, seed);
    }

    /// <summary>Six-sided prisms with pointed tips, fanned out from a base (the unit cone's space).</summary>
    private static MeshGeometry Crystal()
    {
        var prism = Profile((0f, -0.5f), (0.22f, -0.5f), (0.24f, 0.2f), (0f, 0.5f));
        var parts = new MeshGeometry[4];
        for (int i = 0; i < parts.Length; i++)
        {
            float s = i == 0 ? 1f : 0.55f + 0.12f * i;
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(0, 0.5f * s - 0.5f, 0)
                * (i == 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationZ(0.45f) * Matrix4x4.CreateRotationY(i * 2.1f));
            var shade = i == 0 ? White : new Vector4(0.85f, 0.95f, 1f, 1f);
            parts[i] = Transform(Lathe(prism, 6, shade), m);
        }
        return Flat(Merge(parts), 0.75f, 0.12f, 4);
    }

    /// <summary>The unit box with bevelled edges: a four-sided lathe turned a quarter, so every edge catches the light.</summary>
    private static MeshGeometry BevelBox()
    {
        // a four-sided lathe of radius r is a square of half side r / √2
        const float r = 0.7071f, b = 0.62f;
        var g = Lathe(Profile((0f, -0.5f), (b, -0.5f), (r, -0.42f), (r, 0.42f), (b, 0.5f), (0f, 0.5f)), 4, White);
        return Flat(Transform(g, Matrix4x4.CreateRotationY(MathF.PI / 4f)), 0.8f, 0.04f, 23);
    }

    /// <summary>A small branching coral in the cone's space: three four-sided spikes, cheap enough to scatter by the hundred.</summary>
    private static MeshGeometry Coral()
    {
        var spike = Profile((0f, -0.5f), (0.14f, -0.5f), (0.05f, 0.5f), (0f, 0.5f));
        var parts = new MeshGeometry[3];
        for (int i = 0; i < 3; i++)
        {
            float s = i == 0 ? 1f : 0.7f;
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(0, 0.5f * s - 0.5f, 0)
                * (i == 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationZ(i == 1 ? 0.5f : -0.45f) * Matrix4x4.CreateRotationY(i * 1.3f));
            parts[i] = Transform(Lathe(spike, 4, White), m);
        }
        return Flat(Merge(parts), 0.7f, 0.1f, 22);
    }

    // ---------- things on the floor ----------

    private static MeshGeometry Barrel()
    {
        var band = new Vector4(0.55f, 0.5f, 0.5f, 1f);
        var body = Lathe(Profile((0f, -0.5f), (0.44f, -0.5f), (0.5f, 0f), (0.44f, 0.5f), (0f, 0.5f)), 9, White);
        var bands = new MeshGeometry[2];
        for (int i = 0; i < 2; i++)
        {
            float y = i == 0 ? -0.3f : 0.3f;
            bands[i] = Lathe(Profile((0.485f, y - 0.05f), (0.485f, y + 0.05f)), 9, band);
        }
        return Flat(Merge(body, bands[0], bands[1]), 0.75f, 0.06f, 2);
    }

    /// <summary>The centre line and radii of a tube at n evenly spaced values of t from 0 to 1.</summary>
    private static (Vector3[] path, float[] radii) SamplePath(int n, Func<float, (Vector3 point, float radius)> at)
    {
        var path = new Vector3[n];
        var radii = new float[n];
        for (int i = 0; i < n; i++)
            (path[i], radii[i]) = at(i / (float)(n - 1));
        return (path, radii);
    }

    /// <summary>A tapering ribbon, 2 tall like the capsule, leaning and curling a little; the shader sways it.</summary>
    private static MeshGeometry Frond()
    {
        var (path, radii) = SamplePath(7, t => (new Vector3(0.12f * MathF.Sin(t * 3f), -1f + 2f * t, 0.15f * t * t),
            0.5f * (1f - t * 0.85f) * (0.6f + 0.4f * MathF.Sin(t * MathF.PI + 0.3f))));
        radii[^1] = 0.02f;
        return Flat(Tube(path, radii, 4, White, 0.18f), 0.65f, 0.08f, 6);
    }

    /// <summary>A ribbed half-shell, the unit sphere's upper half, 1 across.</summary>
    private static MeshGeometry Shell()
    {
        var g = Lathe(Profile((0.5f, 0f), (0.47f, 0.12f), (0.38f, 0.28f), (0.22f, 0.42f), (0f, 0.5f)), 20, White);
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            float a = MathF.Atan2(p.Z, p.X);
            float rib = 1f + 0.07f * MathF.Cos(a * 10f);
            g.positions[i] = new Vector3(p.X * rib, p.Y, p.Z * rib);
            g.colors[i] = MathF.Cos(a * 10f) > 0 ? White : new Vector4(0.88f, 0.85f, 0.87f, 1f);
        }
        return Flat(g, 0.8f, 0.03f, 8);
    }

    // ---------- the wreck (about 2.4 long, 0.9 wide; keel at y 0) ----------

    private static float HullHalfWidth(float z) => 0.45f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(z) / 1.2f, 3f)));

    private static MeshGeometry Hull(int lod)
    {
        int stations = lod == 0 ? 10 : 6, around = lod == 0 ? 6 : 4;
        var g = new MeshGeometry();
        var inner = new Vector4(0.7f, 0.7f, 0.7f, 1f);
        for (int side = 0; side < 2; side++)
        {
            int start = g.positions.Count;
            for (int s = 0; s <= stations; s++)
            {
                float z = -1.2f + 2.4f * s / stations;
                float w = HullHalfWidth(z) * (side == 0 ? 1f : 0.88f);
                float depth = 0.45f * (side == 0 ? 1f : 0.86f);
                float lift = 0.12f * MathF.Pow(MathF.Abs(z) / 1.2f, 2f);
                for (int k = 0; k <= around; k++)
                {
                    float a = MathF.PI * k / around;
                    // broken side: the port gunwale sags toward the stern
                    float top = 0.5f - (MathF.Cos(a) < 0 && z < 0 ? 0.18f * (-z / 1.2f) : 0f);
                    var p = new Vector3(-MathF.Cos(a) * w, top - MathF.Sin(a) * depth + lift + (side == 0 ? 0 : 0.06f), z);
                    var n = Vector3.Normalize(new Vector3(-MathF.Cos(a), -MathF.Sin(a), 0));
                    g.Vertex(p, side == 0 ? n : -n, side == 0 ? White : inner);
                }
            }
            for (int s = 0; s < stations; s++)
                for (int k = 0; k < around; k++)
                {
                    // a hole in the starboard side
                    if (side == 0 && s == stations * 2 / 3 && k == 1) continue;
                    int a = start + s * (around + 1) + k, b = a + 1, c = a + around + 1, d = c + 1;
                    g.Tri(a, b, c);
                    g.Tri(c, b, d);
                }
        }
        // the keel
        var keel = Transform(Box(new Vector3(0.1f, 0.12f, 2.2f), new Vector4(0.7f, 0.65f, 0.6f, 1f)), Matrix4x4.CreateTranslation(0, 0.06f, 0));
        return Flat(Merge(g, keel), 0.6f, 0.1f, 10);
    }

    /// <summary>Broken ribs standing above the open stern, and a few loose ones.</summary>
    private static MeshGeometry Ribs()
    {
        var parts = new List<MeshGeometry>();
        for (int i = 0; i < 4; i++)
        {
            float z = -0.9f + i * 0.3f;
            float w = HullHalfWidth(z) + 0.04f;
            float reach = 0.7f + 0.15f * (i % 2);
            var (path, radii) = SamplePath(4, t =>
            {
                float a = MathF.PI * reach * t;
                return (new Vector3(MathF.Cos(a) * w, 0.5f + MathF.Sin(a) * 0.35f - 0.45f + 0.45f * (1 - MathF.Sin(a)) * 0f, z), 0.045f);
            });
            parts.Add(Tube(path, radii, 4, White, 1f, Vector3.UnitZ));
        }
        return Flat(Merge([.. parts]), 0.7f, 0.1f, 12);
    }

    /// <summary>A mast snapped off halfway, jagged at the break.</summary>
    private static MeshGeometry Mast()
    {
        var g = Lathe(Profile((0f, 0f), (0.07f, 0f), (0.06f, 0.9f), (0.03f, 1.0f), (0f, 0.95f)), 6, White);
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            if (p.Y > 0.85f) g.positions[i] = p + new Vector3(0, (Noise.Hash(i * 13) - 0.5f) * 0.12f, 0);
        }
        var yard = Transform(Box(new Vector3(0.7f, 0.05f, 0.05f), White), Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.1f, 0.65f, 0));
        return Flat(Merge(g, yard), 0.7f, 0.08f, 13);
    }

    /// <summary>Deck planks lying askew across the hull.</summary>
    private static MeshGeometry Planks()
    {
        var parts = new MeshGeometry[5];
        for (int i = 0; i < parts.Length; i++)
        {
            float z = 0.15f + i * 0.17f;
            var m = Matrix4x4.CreateRotationY((Noise.Hash(i * 7) - 0.5f) * 0.3f) * Matrix4x4.CreateRotationZ((Noise.Hash(i * 5 + 1) - 0.5f) * 0.15f)
                * Matrix4x4.CreateTranslation(0, 0.42f + 0.02f * i, z);
            parts[i] = Transform(Box(new Vector3(0.8f - 0.05f * (i % 2), 0.04f, 0.15f), i % 2 == 0 ? White : new Vector4(0.85f, 0.85f, 0.85f, 1f)), m);
        }
        return Flat(Merge(parts), 0.9f, 0.1f, 14);
    }

    // ---------- the floor ----------

    /// <summary>The planet's ground, 1 across: smooth (the caustics and ripples give it its detail), finely cut.</summary>
    private static MeshGeometry Seafloor()
    {
        const int rings = 64;
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / rings;
            profile[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        profile[0].X = 0f;
        profile[rings].X = 0f;
        var g = SmoothLathe(profile, 96);
        // darker sand in soft patches
        for (int i = 0; i < g.positions.Count; i++)
        {
            float n = Noise.Fractal(g.positions[i] * 14f, 21, 3);
            float shade = Math.Clamp(0.92f + 0.35f * n, 0f, 1f);
            g.colors[i] = new Vector4(shade, shade * 0.98f, shade * 0.94f, 1f);
        }
        return g;
    }

    /// <summary>A lathe whose rings share vertices, with normals from the sphere's centre (smooth shading).</summary>
    private static MeshGeometry SmoothLathe(Vector2[] profile, int slices)
    {
        var g = new MeshGeometry();
        for (int p = 0; p < profile.Length; p++)
            for (int s = 0; s <= slices; s++)
            {
                float t = s * MathF.Tau / slices;
                var pos = new Vector3(profile[p].X * MathF.Cos(t), profile[p].Y, profile[p].X * MathF.Sin(t));
                g.Vertex(pos, Vector3.Normalize(pos), White);
            }
        for (int p = 0; p + 1 < profile.Length; p++)
            for (int s = 0; s < slices; s++)
            {
                int a = p * (slices + 1) + s, b = a + 1, c = a + slices + 1, d = c + 1;
                g.Tri(a, b, c);
                g.Tri(c, b, d);
            }
        return g;
    }

    // ---------- sites ----------

    /// <summary>A toothed wheel in the torus's space (1 across, lying flat).</summary>
    private static MeshGeometry Gear()
    {
        const int teeth = 10;
        var parts = new List<MeshGeometry> { Lathe(Profile((0.1f, -0.06f), (0.38f, -0.06f), (0.38f, 0.06f), (0.1f, 0.06f), (0.1f, -0.06f)), 20, White) };
        for (int i = 0; i < teeth; i++)
            parts.Add(Transform(Box(new Vector3(0.14f, 0.12f, 0.1f), White), Matrix4x4.CreateTranslation(0.43f, 0, 0) * Matrix4x4.CreateRotationY(i * MathF.Tau / teeth)));
        for (int i = 0; i < 3; i++)
            parts.Add(Transform(Box(new Vector3(0.6f, 0.06f, 0.06f), new Vector4(0.8f, 0.8f, 0.8f, 1f)), Matrix4x4.CreateRotationY(i * MathF.PI / 3f)));
        return Flat(Merge([.. parts]), 0.85f, 0.05f, 15);
    }

    /// <summary>A curling arm in the capsule's space: thick at the top, thin and curled at the tip.</summary>
    private static MeshGeometry Tentacle()
    {
        var (path, radii) = SamplePath(8, t =>
        {
            float curl = t * t * 2.2f;
            return (new Vector3(0, 1f - 1.7f * t + 0.25f * (1 - MathF.Cos(curl)), 0.35f * MathF.Sin(curl)), 0.48f * (1f - 0.8f * t));
        });
        return Flat(Tube(path, radii, 6, White), 0.7f, 0.05f, 16);
    }

    /// <summary>A coin standing on its edge in the cylinder's space laid flat (1 across): a raised rim and a stamped centre.</summary>
    private static MeshGeometry Coin() => Flat(Lathe(Profile((0f, -0.5f), (0.3f, -0.5f), (0.34f, -0.35f), (0.44f, -0.35f), (0.5f, -0.5f), (0.5f, 0.5f),
        (0.44f, 0.35f), (0.34f, 0.35f), (0.3f, 0.5f), (0f, 0.5f)), 12, White), 0.85f, 0.03f, 31);

    /// <summary>Three coins piled a little askew, the unit cylinder's space.</summary>
    private static MeshGeometry CoinStack()
    {
        var disc = Profile((0f, -0.16f), (0.46f, -0.16f), (0.5f, -0.1f), (0.5f, 0.1f), (0.46f, 0.16f), (0f, 0.16f));
        var parts = new MeshGeometry[3];
        for (int i = 0; i < 3; i++)
            parts[i] = Transform(Lathe(disc, 10, i == 1 ? new Vector4(0.9f, 0.9f, 0.85f, 1f) : White),
                Matrix4x4.CreateTranslation(0.05f * (i - 1) * (i % 2 == 0 ? 1 : -1), -0.33f + 0.33f * i, 0.04f * i));
        return Flat(Merge(parts), 0.8f, 0.04f, 32);
    }

    /// <summary>A bundle of notes in the unit box: four sheets a little askew and a paper band round the middle.</summary>
    private static MeshGeometry Notes()
    {
        var parts = new List<MeshGeometry>();
        for (int i = 0; i < 4; i++)
            parts.Add(Transform(Box(new Vector3(0.96f, 0.22f, 0.92f), i % 2 == 0 ? White : new Vector4(0.88f, 0.95f, 0.88f, 1f)),
                Matrix4x4.CreateRotationY((Noise.Hash(i * 3 + 5) - 0.5f) * 0.12f) * Matrix4x4.CreateTranslation(0, -0.375f + 0.25f * i, 0)));
        parts.Add(Box(new Vector3(0.22f, 1.04f, 0.98f), new Vector4(1f, 0.85f, 0.3f, 1f)));
        return Flat(Merge([.. parts]), 0.8f, 0.04f, 33);
    }

    /// <summary>The machine's output trough, the unit box: a floor and two low walls, open at the front.</summary>
    private static MeshGeometry Chute() => Flat(Merge(
        Box(new Vector3(1f, 0.3f, 1f), White),
        Transform(Box(new Vector3(0.12f, 1f, 1f), new Vector4(0.8f, 0.8f, 0.8f, 1f)), Matrix4x4.CreateTranslation(-0.44f, 0.35f, 0)),
        Transform(Box(new Vector3(0.12f, 1f, 1f), new Vector4(0.8f, 0.8f, 0.8f, 1f)), Matrix4x4.CreateTranslation(0.44f, 0.35f, 0))), 0.75f, 0.04f, 34);

    /// <summary>A round dial facing +Z with a needle, 1 across, on its centre.</summary>
    private static MeshGeometry Gauge()
    {
        var face = Transform(Lathe(Profile((0f, 0.06f), (0.4f, 0.06f), (0.5f, 0.02f), (0.5f, -0.06f), (0f, -0.06f)), 12, White), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        var bezel = Transform(Lathe(Profile((0.5f, -0.06f), (0.5f, 0.1f), (0.42f, 0.1f)), 12, new Vector4(0.6f, 0.55f, 0.45f, 1f)), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        var needle = Transform(Box(new Vector3(0.06f, 0.36f, 0.04f), new Vector4(0.8f, 0.15f, 0.1f, 1f)), Matrix4x4.CreateTranslation(0, 0.14f, 0) * Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(0, 0, 0.09f));
        return Flat(Merge(face, bezel, needle), 0.9f, 0.02f, 35);
    }

    /// <summary>A gate pillar in the unit box: three rough stone blocks stacked, each a little turned.</summary>
    private static MeshGeometry GatePost()
    {
        var parts = new MeshGeometry[3];
        for (int i = 0; i < 3; i++)
        {
            var block = Icosphere(1, i == 1 ? new Vector4(0.9f, 0.9f, 0.88f, 1f) : White);
            Displace(block, p => Noise.Fractal(p * 3f + new Vector3(i * 4.1f), 50 + i, 2) * 0.18f);
            // squared off: push the ball toward its bounding box
            for (int k = 0; k < block.positions.Count; k++)
            {
                var p = block.positions[k];
                block.positions[k] = new Vector3(Squash(p.X), Squash(p.Y), Squash(p.Z));
            }
            parts[i] = Transform(block, Matrix4x4.CreateScale(1.05f - 0.05f * i, 0.36f, 1.05f - 0.04f * i) * Matrix4x4.CreateRotationY(0.15f * (i - 1)) * Matrix4x4.CreateTranslation(0, -0.33f + 0.33f * i, 0));
        }
        return Flat(Merge(parts), 0.65f, 0.08f, 36);
    }

    private static float Squash(float v) => MathF.Sign(v) * MathF.Pow(MathF.Min(1f, MathF.Abs(v) * 2f), 0.55f) * 0.5f;

    /// <summary>The stone beam over the gate, the unit box: a squared, chipped slab with a keystone.</summary>
    private static MeshGeometry Lintel()
    {
        var beam = Icosphere(1, White);
        Displace(beam, p => Noise.Fractal(p * 2.5f, 61, 2) * 0.15f);
        for (int k = 0; k < beam.positions.Count; k++)
        {
            var p = beam.positions[k];
            beam.positions[k] = new Vector3(Squash(p.X), Squash(p.Y), Squash(p.Z));
        }
        var key = Transform(Box(new Vector3(0.14f, 1.2f, 1.08f), new Vector4(0.85f, 0.85f, 0.8f, 1f)), Matrix4x4.CreateTranslation(0, 0.05f, 0));
        return Flat(Merge(beam, key), 0.7f, 0.08f, 37);
    }

    /// <summary>One leaf of the gate's door, hinged at the origin and reaching 1.5 along +X, 3.2 tall: planks, two iron bands, a ring.</summary>
    private static MeshGeometry Door()
    {
        var parts = new List<MeshGeometry>();
        for (int i = 0; i < 5; i++)
        {
            float h = 3.2f - 0.12f * (i % 2) - (i == 4 ? 0.25f : 0f);
            parts.Add(Transform(Box(new Vector3(0.29f, h, 0.14f), i % 2 == 0 ? White : new Vector4(0.85f, 0.82f, 0.8f, 1f)), Matrix4x4.CreateTranslation(0.15f + 0.3f * i, h * 0.5f, 0)));
        }
        var iron = new Vector4(0.45f, 0.45f, 0.5f, 1f);
        foreach (float y in new[] { 0.7f, 2.4f })
            parts.Add(Transform(Box(new Vector3(1.5f, 0.16f, 0.2f), iron), Matrix4x4.CreateTranslation(0.75f, y, 0)));
        parts.Add(Transform(Box(new Vector3(0.16f, 2.2f, 0.18f), new Vector4(0.7f, 0.68f, 0.66f, 1f)), Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(0.75f, 1.55f, 0)));
        parts.Add(Transform(Lathe(Profile((0.12f, -0.03f), (0.12f, 0.03f), (0.07f, 0.03f), (0.07f, -0.03f), (0.12f, -0.03f)), 8, iron),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1.3f, 1.5f, 0.12f)));
        return Flat(Merge([.. parts]), 0.7f, 0.06f, 38);
    }

    /// <summary>A low wooden pallet, the unit box: three bearers under five deck boards.</summary>
    private static MeshGeometry Pallet()
    {
        var parts = new List<MeshGeometry>();
        for (int i = 0; i < 3; i++) parts.Add(Transform(Box(new Vector3(0.16f, 0.5f, 1f), new Vector4(0.8f, 0.8f, 0.8f, 1f)), Matrix4x4.CreateTranslation(-0.42f + 0.42f * i, -0.25f, 0)));
        for (int i = 0; i < 5; i++) parts.Add(Transform(Box(new Vector3(1f, 0.5f, 0.16f), White), Matrix4x4.CreateTranslation(0, 0.25f, -0.4f + 0.2f * i)));
        return Flat(Merge([.. parts]), 0.75f, 0.08f, 39);
    }

    /// <summary>An eye the unit sphere: white with a dark pupil toward +Z.</summary>
    private static MeshGeometry Eye()
    {
        var ball = Icosphere(1, White);
        for (int i = 0; i < ball.positions.Count; i++)
            if (ball.positions[i].Z > 0.36f) ball.colors[i] = new Vector4(0.08f, 0.08f, 0.12f, 1f);
        return Flat(ball, 0.9f, 0.02f, 40);
    }

    /// <summary>
    /// The shop's striped canopy in the stall's frame (3.4 wide, sloping down toward the customer at -Z, a scalloped
    /// valance at the front); parity 0 or 1 picks every other stripe, so each half takes its own cloth colour.
    /// </summary>
    private static MeshGeometry Awning(int parity)
    {
        const int stripes = 6;
        // the customer's side is -Z (sold goods land on that side of the counter)
        const float x0 = -1.7f, width = 3.4f / stripes, zBack = 0.95f, zFront = -1.65f, yBack = 3.2f, yFront = 2.75f, drop = 0.32f;
        var g = new MeshGeometry();
        for (int i = parity; i < stripes; i += 2)
        {
            float a = x0 + i * width, b = a + width;
            // the slope, seen from above and below
            Quad(g, new(a, yBack, zBack), new(b, yBack, zBack), new(b, yFront, zFront), new(a, yFront, zFront));
            // the valance: a strip hanging from the front edge, its foot rounded into a scallop
            const int cuts = 4;
            for (int k = 0; k < cuts; k++)
            {
                float u0 = k / (float)cuts, u1 = (k + 1) / (float)cuts;
                float f0 = drop + 0.1f * MathF.Sin(u0 * MathF.PI), f1 = drop + 0.1f * MathF.Sin(u1 * MathF.PI);
                float xa = a + width * u0, xb = a + width * u1;
                Quad(g, new(xa, yFront, zFront), new(xb, yFront, zFront), new(xb, yFront - f1, zFront - 0.02f), new(xa, yFront - f0, zFront - 0.02f));
            }
        }
        return Flat(g, 0.8f, 0.03f, 41);
    }

    /// <summary>A quad drawn from both sides (cloth has no inside).</summary>
    private static void Quad(MeshGeometry g, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int s = g.positions.Count;
        g.Vertex(a, n, White); g.Vertex(b, n, White); g.Vertex(c, n, White); g.Vertex(d, n, White);
        g.Tri(s, s + 1, s + 2); g.Tri(s, s + 2, s + 3);
        g.Tri(s, s + 2, s + 1); g.Tri(s, s + 3, s + 2);
    }

    // ---------- the diver (feet at the origin, facing +Z; limbs hang from their joint) ----------

    private static MeshGeometry Helmet()
    {
        var brass = White;
        var dome = Lathe(Profile((0.2f, -0.22f), (0.27f, -0.18f), (0.3f, -0.05f), (0.29f, 0.08f), (0.24f, 0.2f), (0.14f, 0.28f), (0f, 0.3f)), 12, brass);
        var collar = Lathe(Profile((0.33f, -0.3f), (0.34f, -0.24f), (0.3f, -0.2f), (0.2f, -0.2f)), 12, new Vector4(0.8f, 0.8f, 0.8f, 1f));
        var port = Transform(Lathe(Profile((0.17f, -0.03f), (0.17f, 0.03f), (0.13f, 0.05f)), 10, new Vector4(0.75f, 0.75f, 0.75f, 1f)),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.02f, 0.27f));
        var lamp = Transform(Lathe(Profile((0f, 0f), (0.05f, 0f), (0.05f, 0.06f), (0f, 0.07f)), 6, White), Matrix4x4.CreateTranslation(0, 0.29f, 0));
        return Flat(Merge(dome, collar, port, lamp), 0.75f, 0.04f, 17);
    }

    /// <summary>The round glass port at the front of the helmet.</summary>
    private static MeshGeometry Visor() => Flat(Transform(
        Lathe(Profile((0.14f, 0f), (0.11f, 0.03f), (0.05f, 0.045f), (0f, 0.05f)), 10, White),
        Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.02f, 0.29f)), 1f, 0.02f, 18);

    /// <summary>Boot and fin at the end of the leg (ankle 0.55 below the hip), dark against the suit.</summary>
    private static MeshGeometry Flipper()
    {
        var boot = Transform(Box(new Vector3(0.2f, 0.14f, 0.28f), Dark), Matrix4x4.CreateTranslation(0, -0.6f, 0.05f));
        var fin = new MeshGeometry();
        Vector3[] pts = { new(-0.1f, -0.64f, 0.15f), new(0.1f, -0.64f, 0.15f), new(0.2f, -0.66f, 0.6f), new(0f, -0.65f, 0.52f), new(-0.2f, -0.66f, 0.6f) };
        // both faces, a little apart
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int s = fin.positions.Count;
            foreach (var p in pts) fin.Vertex(p + n * 0.012f, n, Dark);
            fin.Tri(s, s + 1, s + 3); fin.Tri(s + 1, s + 2, s + 3); fin.Tri(s, s + 3, s + 4);
        }
        return Merge(boot, fin);
    }

    /// <summary>Gloves, boots and fins: a dark shade of the suit.</summary>
    private static readonly Vector4 Dark = new(0.28f, 0.28f, 0.32f, 1f);

    /// <summary>A tetrahedron 1 across: the cheapest speck of drifting matter.</summary>
    private static MeshGeometry Tetrahedron()
    {
        var g = new MeshGeometry();
        Vector3[] p = { new(0.5f, 0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f) };
        foreach (var v in p) g.Vertex(v * 0.6f, Vector3.Normalize(v), White);
        g.Tri(0, 1, 2); g.Tri(0, 3, 1); g.Tri(0, 2, 3); g.Tri(1, 3, 2);
        return g;
    }

    /// <summary>A light shaft: a 1 × 1 sheet facing Z, bright along its middle, fading to nothing at its sides and ends.</summary>
    private static MeshGeometry Shaft()
    {
        float[] xs = { -0.5f, 0f, 0.5f }, ys = { -0.5f, -0.2f, 0.25f, 0.5f };
        float[] ax = { 0f, 1f, 0f }, ay = { 0f, 0.8f, 1f, 0f };
        var g = new MeshGeometry();
        for (int j = 0; j < ys.Length; j++)
            for (int i = 0; i < xs.Length; i++)
                g.Vertex(new Vector3(xs[i], ys[j], 0), Vector3.UnitZ, new Vector4(1, 1, 1, ax[i] * ay[j]));
        for (int j = 0; j + 1 < ys.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                int a = j * xs.Length + i, b = a + 1, c = a + xs.Length, d = c + 1;
                g.Tri(a, b, c);
                g.Tri(c, b, d);
            }
        return g;
    }

    // ---------- the dome rings (in the centre's frame: up is the planet's normal there) ----------


    /// <summary>A surface point at arc distance s from the centre, raised h along the planet's normal there.</summary>
    private static Vector2 OnPlanet(float s, float h)
    {
        float r = WorldPlacement.PlanetRadius;
        float a = s / r;
        return new Vector2((r + h) * MathF.Sin(a), (r + h) * MathF.Cos(a) - r);
    }

    /// <summary>How high a dome rises over its middle, as a share of its radius: a bubble a little lower than a half-sphere.</summary>
    public const float DomeRise = 0.72f;

    /// <summary>The air dome: a see-through half-sphere over the ring's radius, its foot on the curved sand; vertex alpha
    /// falls toward the top, so it is faint overhead and the glass shader brightens it toward its silhouette.</summary>
    private static MeshGeometry DomeWall(float radius)
    {
        if (radius <= 0.5f) return Lathe([OnPlanet(0, 0), OnPlanet(0.4f, 0)], 8, White);
        const int steps = 12;
        float rise = radius * DomeRise;
        var profile = new Vector2[steps];
        var alpha = new float[steps];
        // the last ring stops short of the top; a fan closes it, so no triangle there collapses to a point
        for (int i = 0; i < steps; i++)
        {
            float a = i / (float)steps * MathF.PI * 0.5f;
            profile[i] = OnPlanet(radius * MathF.Cos(a), rise * MathF.Sin(a));
            alpha[i] = 1f - 0.8f * MathF.Sin(a);
        }
        int slices = Math.Clamp((int)(radius * 4f), 32, 96);
        var g = SmoothRing(profile, alpha, slices);
        var top = OnPlanet(0, rise);
        int pole = g.Vertex(new Vector3(0, top.Y, 0), Vector3.UnitY, new Vector4(1, 1, 1, 0.2f));
        int last = (steps - 1) * (slices + 1);
        for (int k = 0; k < slices; k++) g.Tri(last + k, pole, last + k + 1);
        return g;
    }

    /// <summary>A thin bright band where the wall meets the sand.</summary>
    private static MeshGeometry DomeRim(float radius)
    {
        var profile = new[] { OnPlanet(radius + 0.05f, 0.02f), OnPlanet(radius - 0.05f, 0.22f), OnPlanet(radius - 0.2f, 0.4f) };
        return Paint(SmoothRing(profile, [0.55f, 0.4f, 0f], Math.Clamp((int)(radius * 4f), 32, 96)), new Vector4(0.6f, 0.85f, 1f, 1f), keepAlpha: true);
    }

    /// <summary>The reach of the air on the sand: a soft band outside the wall, fading outward.</summary>
    private static MeshGeometry DomeHalo(float radius)
    {
        var profile = new[] { OnPlanet(radius + 1.8f, 0.06f), OnPlanet(radius + 0.4f, 0.06f), OnPlanet(radius - 0.3f, 0.06f), OnPlanet(radius - 1.2f, 0.06f) };
        return SmoothRing(profile, [0f, 0.8f, 0.7f, 0f], Math.Clamp((int)(radius * 4f), 32, 96));
    }

    /// <summary>A smooth lathe whose vertex alpha follows the profile (for glass and glows, drawn both sides).</summary>
    private static MeshGeometry SmoothRing(Vector2[] profile, float[] alpha, int slices)
    {
        var g = new MeshGeometry();
        for (int p = 0; p < profile.Length; p++)
        {
            var d = p + 1 < profile.Length ? profile[p + 1] - profile[p] : profile[p] - profile[p - 1];
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            for (int s = 0; s <= slices; s++)
            {
                float t = s * MathF.Tau / slices;
                float c = MathF.Cos(t), sn = MathF.Sin(t);
                g.Vertex(new Vector3(profile[p].X * c, profile[p].Y, profile[p].X * sn), new Vector3(n2.X * c, n2.Y, n2.X * sn), new Vector4(1, 1, 1, alpha[p]));
            }
        }
        for (int p = 0; p + 1 < profile.Length; p++)
            for (int s = 0; s < slices; s++)
            {
                int a = p * (slices + 1) + s, b = a + 1, c = a + slices + 1, d = c + 1;
                g.Tri(a, b, c);
                g.Tri(c, b, d);
            }
        return g;
    }
}
