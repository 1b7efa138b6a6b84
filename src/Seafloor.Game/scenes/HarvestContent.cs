using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>Boats, sea weed, rocks and barrel wrecks that the diver breaks.</summary>
public static class HarvestContent
{
    public static readonly (float d, float b)[] BoatsA = { (4.5f, 15), (5.5f, 50), (6, 85), (5.5f, 340) };
    public static readonly (float d, float b)[] SeaWeeds = { (4, 160), (5, 190), (6, 215), (6, 165), (4.5f, 240) };
    public static readonly (float d, float b)[] Rocks = { (11, 110), (12, 130), (13, 150), (11.5f, 140) };
    public static readonly (float d, float b)[] BarrelWrecks = { (15, 20), (16.5f, 40), (18, 60) };

    /// <summary>How a harvestable of a kind is built: its tag, model, size, seconds to grow back and collider's radius.</summary>
    public readonly record struct KindLook(string tag, Model model, float scale, float regrow, float radius);

    public static KindLook LookOf(CollectableTypes kind) => kind switch
    {
        CollectableTypes.Wood => new("Boat", Look.Boat, 2f, 15f, 1.2f),
        CollectableTypes.SeaWeed => new("Plant", Look.SeaWeedPlant, 1.5f, 15f, 0.5f),
        CollectableTypes.Barrel => new("Boat", Look.BarrelWreck, 2f, 25f, 1f),
        CollectableTypes.Diamond => new("Plant", WorldModels.CrystalCluster, 1.5f, 30f, 0.7f),
        _ => new("Plant", Look.RockPile, 2f, 20f, 0.9f),
    };

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var root = scene.Create("Harvestables");
        foreach (var g in ctx.level.table.harvest)
            for (int i = 0; i < g.places.Length; i++)
            {
                var td = Harvestable(scene, root.transform, g.name + (i + 1), g.kind, g.places[i]);
                if (g.closeUps) td.targetCamera = CloseUp(scene, root.transform, td, g.places[i]);
            }
    }

    /// <summary>A harvestable of a kind, built as that kind's look says.</summary>
    public static TakeDamage Harvestable(Scene scene, Transform parent, string name, CollectableTypes kind, (float d, float b) at)
    {
        var k = LookOf(kind);
        return Harvestable(scene, parent, name, k.tag, kind, k.model, at, k.scale, k.regrow, k.radius);
    }

    /// <summary>One harvestable: three stages of the same model, a solid collider object and a hit effect.</summary>
    public static TakeDamage Harvestable(Scene scene, Transform parent, string name, string tag, CollectableTypes kind, Model model,
        (float d, float b) at, float scale, float regrow, float colliderRadius)
    {
        var o = scene.Create(name, parent);
        o.tag = tag;
        o.layer = GameLayers.Harvestable;
        // a fixed twist per object so rows of the same model do not look copied
        int h = 0;
        // Hashes the name by hand because string.GetHashCode can differ from run to run in .NET.
        // The low byte gives 0 to 255, times 1.4 is 0 to 357: "Rock1" ends in 76 and so turns by
        // 106.4.
        foreach (char c in name) h = h * 31 + c;
        var twist = Engine.Maths.MathX.Euler(0, (h & 0xff) * 1.4f, 0);
        o.transform.SetPositionAndRotation(WorldPlacement.Position(at.d, at.b), WorldPlacement.Rotation(at.d, at.b) * twist);
        o.transform.localScale = new Vector3(scale);

        var td = o.AddComponent<TakeDamage>();
        td.collectableTypes = kind;
        td.customTag = tag;
        td.time = regrow;
        // Only the large stage starts shown. A stage's scale multiplies with the object's own, so
        // a rock at 2 has its small stage at 0.5 * 2 = 1.
        td.Lerge = Stage(scene, o, "Large", model, 1f, true);
        td.Medium = Stage(scene, o, "Medium", model, 0.75f, false);
        td.Small = Stage(scene, o, "Small", model, 0.5f, false);

        var col = scene.Create("Collider", o.transform);
        var sphere = col.AddComponent<SphereCollider>();
        sphere.radius = colliderRadius;
        // Raised by 0.6 of the radius, the sphere still reaches 0.4 of it below the object's
        // origin, which leaves no gap at the sand.
        sphere.center = new Vector3(0, colliderRadius * 0.6f, 0);
        td._collider = col;

        var blast = scene.Create("Blast", o.transform);
        blast.transform.localPosition = new Vector3(0, 0.6f, 0);
        Effects.Blast.AddTo(blast, Look.ColorOf(kind));
        blast.SetActive(false);
        // added while hidden, so it first plays with the first hit
        var puff = scene.Create("SandPuff", blast.transform);
        puff.transform.localPosition = new Vector3(0, -0.5f, 0);
        Effects.SandPuff.AddTo(puff);
        td.blastPart = blast;
        return td;
    }

    private static SceneObject Stage(Scene scene, SceneObject owner, string name, Model model, float s, bool shown)
    {
        var st = scene.Create(name, owner.transform);
        st.transform.localScale = new Vector3(s);
        st.AddComponent<MeshRenderer>().model = model;
        st.SetActive(shown);
        return st;
    }

    /// <summary>A shot from between the boat and the start point, looking at the boat; waits at priority 1.</summary>
    private static VirtualCamera CloseUp(Scene scene, Transform parent, TakeDamage boat, (float d, float b) at)
    {
        var o = scene.Create(boat.name + "Cam", parent);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = 1;
        // about as far as the follow view, so standing at work brings no planks filling the screen
        cam.fieldOfView = 60f;
        cam.LookAt = boat.transform;
        cam.Follow = null;
        var n = WorldPlacement.Normal(at.d, at.b);
        var toStart = Vector3.Transform(Engine.Maths.MathX.Forward, WorldPlacement.Rotation(at.d, at.b));
        o.transform.position = boat.transform.position + n * 11f + toStart * 8.5f;
        o.transform.rotation = Engine.Maths.MathX.LookRotation(boat.transform.position - o.transform.position, n);
        return cam;
    }
}
