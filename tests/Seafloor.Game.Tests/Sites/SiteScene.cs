using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Storage;
using Seafloor.Game.Scenes;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.Sites;

/// <summary>The real game scene with the diver placed by hand and the sites' task reports heard.</summary>
public sealed class SiteScene : IDisposable
{
    public readonly GameFixture f;
    public readonly List<string> reports = new();
    private readonly Action<string> _hear;

    public SiteScene(SaveStore? save = null, Action<GameFixture>? beforeLoad = null)
    {
        _hear = reports.Add;
        SiteTasks.reported += _hear;
        f = new GameFixture(save);
        beforeLoad?.Invoke(f);
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(2);
    }

    public SceneObject Diver => f.Scene.FindWithTag("Player")!;
    public T Site<T>(string name) where T : class => f.Scene.Find(name)!.GetComponent<T>()!;

    /// <summary>Stands the diver at a point given in the site's own frame.</summary>
    public void PutAt(SceneObject site, Vector3 local)
    {
        var rb = Diver.GetComponent<Rigidbody>()!;
        rb.position = site.transform.TransformPoint(local);
        rb.rotation = site.transform.rotation;
        rb.velocity = Vector3.Zero;
    }

    /// <summary>Far from every site, on the other side of the planet.</summary>
    public void PutAway()
    {
        var rb = Diver.GetComponent<Rigidbody>()!;
        rb.position = WorldPlacement.Position(100f, 0f);
        rb.rotation = WorldPlacement.Rotation(100f, 0f);
        rb.velocity = Vector3.Zero;
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = CameraBrain.Main(f.Host)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        SiteTasks.reported -= _hear;
        f.Dispose();
    }
}
