/*
 * Looks up scene objects by tag or name on every call and places the player by setting position,
 * rotation and velocity together. The world origin serves as the planet's centre, so a point's
 * normalized position is its up direction.
 */
using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.World;

/// <summary>Helpers shared by the world tests: placing the diver and finding the world's sites.</summary>
internal static class WorldTestKit
{
    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing component comes back as null
    /// and fails only where the test uses it.
    /// </summary>
    public static FirstPersonController Diver(GameFixture f) => f.Scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
    public static CheckCoverage Air(GameFixture f) => f.Scene.FindWithTag("Player")!.GetComponent<CheckCoverage>()!;
    public static CenterPoint Dome(GameFixture f, string name) => f.Scene.Find(name)!.GetComponent<CenterPoint>()!;
    public static GateBreak Gate(GameFixture f) => f.Scene.Find("Gate1")!.GetComponent<GateBreak>()!;
    public static HelperMain Helper(GameFixture f) => f.Scene.Find("npc1")!.GetComponent<HelperMain>()!;
    public static RenderSettings Look(GameFixture f) => RenderSettings.Of(f.Host);

    /// <summary>Puts the diver standing at a world point, upright on the planet.</summary>
    public static void Teleport(GameFixture f, System.Numerics.Vector3 at)
    {
        var d = Diver(f);
        // The point must not be the origin, since normalizing a zero vector gives NaN.
        var up = System.Numerics.Vector3.Normalize(at);
        var fwd = Engine.Maths.MathX.ProjectOnPlane(Engine.Maths.MathX.Forward, up);
        // Within about 0.6 degrees of the Forward axis the projection is shorter than 0.01, too
        // short for a heading, so Right replaces it.
        if (fwd.LengthSquared() < 1e-4f) fwd = Engine.Maths.MathX.ProjectOnPlane(Engine.Maths.MathX.Right, up);
        var rot = Engine.Maths.MathX.LookRotation(fwd, up);
        d.rb!.position = at;
        d.rb.rotation = rot;
        // Clears earlier motion so it doesn't carry the diver off the new spot.
        d.rb.velocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>Onto a dome's delivery pad.</summary>
    public static void ToPad(GameFixture f, CenterPoint cp) =>
        Teleport(f, System.Numerics.Vector3.Normalize(cp.centerPoint!.position) * (WorldPlacement.PlanetRadius + 0.05f));

    public static void Teleport(GameFixture f, float d, float b) => Teleport(f, WorldPlacement.Position(d, b, 0.05f));

    /// <summary>
    /// Lifts 0.05 outward: radius 100 becomes 100.05.
    /// </summary>
    public static void Teleport(GameFixture f, Transform t) => Teleport(f, t.position + System.Numerics.Vector3.Normalize(t.position) * 0.05f);
}
