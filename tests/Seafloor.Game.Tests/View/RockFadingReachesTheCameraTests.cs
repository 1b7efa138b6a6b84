using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.View;

namespace Seafloor.Game.Tests.View;

/// <summary>Rocks on the line from the real game camera to the diver, near and wide.</summary>
public class RockFadingReachesTheCameraTests
{
    private static MeshRenderer Rock(GameFixture f, string name, Vector3 at, Material solid)
    {
        var o = f.Scene.Create(name);
        o.layer = GameLayers.Wall;
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.material = solid;
        o.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_rock_between_the_camera_and_the_diver_fades_and_none_behind_the_diver(bool wide)
    {
        using var f = GameFixture.GameScene();
        var view = f.Scene.FindComponent<RayCastPlayer>()!;
        if (wide) f.Scene.FindComponent<ZoomInOut>()!.ButtonToggleZoom();
        f.headless.RunSeconds(4f);
        var cam = CameraBrain.Main(f.Host)!.transform.position;
        var diver = view.player!.position;
        float dist = Vector3.Distance(cam, diver);
        // the fault showed past 10 units: the camera stands further off than that
        Assert.True(dist > 13.6f, $"camera {dist} from the diver");
        var dir = Vector3.Normalize(diver - cam);
        var solid = view.matStone!;
        var near = Rock(f, "NearRock", cam + dir * 3f, solid);
        // past the old 10-unit reach, clear of the diver's own body
        var far = Rock(f, "FarRock", cam + dir * MathF.Max(10.5f, dist - 3f), solid);
        var behind = Rock(f, "BehindRock", diver + dir * 2.5f, solid);
        f.headless.RunSeconds(2.2f);
        Assert.Same(view.matTrasparentStone, near.material);
        Assert.Same(view.matTrasparentStone, far.material);
        Assert.Same(solid, behind.material);
    }
}
