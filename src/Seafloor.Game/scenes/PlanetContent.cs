using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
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
        model.Add("ground", PrimitiveKind.Sphere, Look.Sand, Vector3.Zero, new Vector3(2f * r));
        // darker patches: flattened discs just above the sand at fixed places
        var rnd = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            float d = 3f + (float)rnd.NextDouble() * 60f;
            float b = (float)rnd.NextDouble() * 360f;
            float size = 2f + (float)rnd.NextDouble() * 4f;
            model.Add("patch" + i, PrimitiveKind.Sphere, Look.SandDark, WorldPlacement.Position(d, b, -0.05f),
                new Vector3(size, 0.2f, size * (0.7f + 0.3f * (float)rnd.NextDouble())), WorldPlacement.Rotation(d, b));
        }
        planet.AddComponent<MeshRenderer>().model = model;
        planet.AddComponent<GravityAttractor>().gravity = -9.8f;
        planet.AddComponent<SphereCollider>().radius = r;
        ctx.planet = planet;
    }
}
