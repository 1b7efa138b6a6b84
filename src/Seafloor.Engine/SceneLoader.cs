namespace Seafloor.Engine;

/// <summary>A background scene load: progress runs 0 to 0.9 while loading, then the scene is swapped in and it is done.</summary>
public sealed class SceneLoadOperation
{
    internal int framesLeft;
    public int buildIndex { get; internal set; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false, the load holds at 0.9 and the scene is not swapped in.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Scenes by build index. A load takes effect at the end of the frame it was asked in.</summary>
public sealed class SceneLoader
{
    private readonly GameHost _host;
    private readonly Dictionary<int, (string name, Action<Scene> build)> _scenes = new();
    private int _pendingImmediate = -1;
    private SceneLoadOperation? _pendingAsync;

    /// <summary>Frames a background load takes before it reaches 0.9.</summary>
    public int BackgroundFrames { get; set; } = 3;

    internal SceneLoader(GameHost host) { _host = host; }

    public void Register(int buildIndex, string name, Action<Scene> build) => _scenes[buildIndex] = (name, build);

    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        _pendingImmediate = buildIndex;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        var op = new SceneLoadOperation { buildIndex = buildIndex, framesLeft = Math.Max(1, BackgroundFrames) };
        _pendingAsync = op;
        return op;
    }

    /// <summary>Builds the scene now, replacing the current one (used at start-up and by pending loads).</summary>
    public void LoadNow(int buildIndex)
    {
        var (name, build) = _scenes[buildIndex];
        var scene = _host.Scene;
        scene.Clear();
        scene.buildIndex = buildIndex;
        scene.sceneName = name;
        _host.OnSceneCleared();
        scene.BeginBuild();
        try { build(scene); }
        finally { scene.EndBuild(); }
        _host.Physics.SceneBuilt();
    }

    internal void EndOfFrame()
    {
        if (_pendingImmediate >= 0)
        {
            int i = _pendingImmediate;
            _pendingImmediate = -1;
            _pendingAsync = null;
            LoadNow(i);
            return;
        }
        var op = _pendingAsync;
        if (op == null) return;
        if (op.framesLeft > 0)
        {
            op.framesLeft--;
            op.progress = 0.9f * (1f - op.framesLeft / (float)Math.Max(1, BackgroundFrames));
            return;
        }
        op.progress = 0.9f;
        if (!op.allowSceneActivation) return;
        _pendingAsync = null;
        LoadNow(op.buildIndex);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }
}
