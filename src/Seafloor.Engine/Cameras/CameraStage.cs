namespace Seafloor.Engine.Cameras;

/// <summary>Step 8 of the frame: every live shot is worked out, then the main camera brain picks and blends.</summary>
public sealed class CameraStage : IFrameStage
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _stamp;
    internal CameraBrain? brain;

    public FramePhase Phase => FramePhase.Cameras;

    /// <summary>Enabled virtual cameras on active objects, in activation order.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal long NextStamp() => ++_stamp;

    internal void Register(VirtualCamera cam)
    {
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);

    public void Run(GameHost host)
    {
        float dt = host.Time.deltaTime;
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].UpdateShot(dt);
        // the stage is at hand: no search of the host's stages for it every frame
        var b = CameraBrain.Main(host, this);
        if (b != null && b.isActiveAndEnabled) b.Step(dt, this);
    }

    /// <summary>The highest priority; among equals the one activated last.</summary>
    internal VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.activationStamp > best.activationStamp))
                best = c;
        }
        return best;
    }

    public void SceneCleared(GameHost host)
    {
        if (brain != null && brain.sceneObject.IsRemoved) brain = null;
        _cameras.RemoveAll(static c => c.sceneObject.IsRemoved);
    }

    public static CameraStage Of(GameHost host)
    {
        var s = host.GetStage<CameraStage>();
        if (s == null) { s = new CameraStage(); host.AddStage(s); }
        return s;
    }
}
