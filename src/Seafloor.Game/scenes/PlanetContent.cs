using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The planet: a sand sphere of radius 40 with darker patches, its gravity and its solid collider.</summary>
public static class PlanetContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var planet = scene.Create("Planet");
        planet.tag = "Planet";
        planet.layer = GameLayers.Planet;
        var r = WorldPlacement.PlanetRadius;
        var model = new Model("Planet");
        var (sand, sandDark) = SandOf(ctx.level.index);
        model.Add("ground", PrimitiveKind.Sphere, sand, Vector3.Zero, new Vector3(2f * r), shape: "seafloor");
        // darker patches: flattened discs just above the sand at fixed places
        var rnd = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // the floor's own shading draws the patches now; the draws keep the random sequence of the pebbles below

            float d = 3f + (float)rnd.NextDouble() * 60f;
            float b = (float)rnd.NextDouble() * 360f;
            float size = 2f + (float)rnd.NextDouble() * 4f;
            float squash = 0.7f + 0.3f * (float)rnd.NextDouble();
            // pebbles and small coral dot the sand where the darker patches lie
            var up = WorldPlacement.Rotation(d, b);
            for (int k = 0; k < 4; k++)
            {
                float a = k * 1.7f + i;
                var at = WorldPlacement.Position(d + MathF.Cos(a) * size * 0.4f / MathF.Max(1f, d * 0.05f), b + MathF.Sin(a) * size * 6f / MathF.Max(3f, d), -0.02f);
                bool coral = (i + k) % 5 == 0;
                float s = coral ? 0.35f + 0.1f * k : 0.16f + 0.06f * ((i + k) % 3);
                model.Add("pebble" + i + "_" + k, coral ? PrimitiveKind.Cone : PrimitiveKind.Sphere, coral ? Look.Coral : sandDark, at,
                    new Vector3(s, s * (coral ? 1.4f : 0.6f * squash), s), up, shape: coral ? "coral" : "pebble");
            }
        }
        planet.AddComponent<MeshRenderer>().model = model;
        planet.AddComponent<GravityAttractor>().gravity = -9.8f;
        planet.AddComponent<SphereCollider>().radius = r;
        ctx.planet = planet;
    }

    private static readonly (Material, Material)[] Sands = BuildSands();

    // the first floor keeps the shared sand materials; each other floor has its own pair, made once
    private static (Material, Material)[] BuildSands()
    {
        var all = new (Material, Material)[LevelCatalogue.Count];
        all[0] = (Look.Sand, Look.SandDark);
        for (int i = 1; i < all.Length; i++)
        {
            var look = LevelCatalogue.Floors[i].look;
            all[i] = (new Material("Sand" + (i + 1), look.sand), new Material("SandDark" + (i + 1), look.sandDark));
        }
        return all;
    }

    public static (Material sand, Material dark) SandOf(int floorIndex) => Sands[LevelManager.ValidIndex(floorIndex, Sands.Length)];
}
