/*
 * Builds the planet as one object with mesh, gravity and a sphere collider, and stores it in the
 * context for the builders that run later.
 */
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
        // The collider takes its radius from WorldPlacement, which also positions the
        // harvestables, so a change there moves the ground and what stands on it together.
        var r = WorldPlacement.PlanetRadius;
        var (sand, sandDark) = Look.SandOf(ctx.level.index);
        planet.AddComponent<MeshRenderer>().model = WorldModels.Planet(sand, sandDark);
        planet.AddComponent<GravityAttractor>().gravity = -9.8f;
        planet.AddComponent<SphereCollider>().radius = r;
        ctx.planet = planet;
    }
}
