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
        model.Add("ground", PrimitiveKind.Sphere, sand, Vector3.Zero, new Vector3(2f * r));
        // darker patches: flattened discs just above the sand at fixed places
        var rnd = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            float d = 3f + (float)rnd.NextDouble() * 60f;
            float b = (float)rnd.NextDouble() * 360f;
            float size = 2f + (float)rnd.NextDouble() * 4f;
            model.Add("patch" + i, PrimitiveKind.Sphere, sandDark, WorldPlacement.Position(d, b, -0.05f),
                new Vector3(size, 0.2f, size * (0.7f + 0.3f * (float)rnd.NextDouble())), WorldPlacement.Rotation(d, b));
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
