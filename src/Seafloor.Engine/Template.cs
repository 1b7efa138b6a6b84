namespace Seafloor.Engine;

/// <summary>A named builder of a fresh, detached object tree; spawning builds it, places it and creates its components.</summary>
public sealed class Template
{
    public readonly string name;
    private readonly Func<SceneObject> _build;

    /// <summary>Trees of this template parked for reuse outlive a scene load. Only for a template made once for the
    /// process whose trees hold nothing of a scene once parked, so a reloaded scene takes them instead of building.</summary>
    public bool parkedAcrossLoads;

    public Template(string name, Func<SceneObject> build)
    {
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public SceneObject Build()
    {
        var o = _build();
        if (o == null) throw new InvalidOperationException($"template '{name}' built nothing");
        return o;
    }

    public override string ToString() => name;
}
