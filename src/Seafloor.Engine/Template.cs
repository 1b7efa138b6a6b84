namespace Seafloor.Engine;

/// <summary>A named builder of a fresh, detached object tree; spawning builds it, places it and creates its components.</summary>
public sealed class Template
{
    public readonly string name;
    private readonly Func<SceneObject> _build;

    /// <summary>Trees of this template parked for reuse outlive a scene load. Only for a template made once for the
    /// process whose trees hold nothing of a scene once parked, so a reloaded scene takes them instead of building.</summary>
    public bool parkedAcrossLoads;

    private readonly Action<SceneObject>? _dress;

    /// <summary>The template whose pool this one's trees park in: itself, or the one it was made to share with.</summary>
    public Template Pool { get; }

    public Template(string name, Func<SceneObject> build)
    {
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
        Pool = this;
    }

    /// <summary>A template whose trees share the pool of another: trees built alike and told apart by their looks, so
    /// one pool serves all of them. A tree taken from the pool is dressed as this template's before it comes back.</summary>
    /// <remarks>With no template to share with, it starts a pool of its own that others may share.</remarks>
    public Template(string name, Func<SceneObject> build, Template? sharesPoolOf, Action<SceneObject> dress) : this(name, build)
    {
        Pool = sharesPoolOf?.Pool ?? this;
        _dress = dress ?? throw new ArgumentNullException(nameof(dress));
        parkedAcrossLoads = Pool.parkedAcrossLoads;
    }

    /// <summary>A tree of another template of the same pool made to look like one of this.</summary>
    internal void Dress(SceneObject tree)
    {
        tree.name = name;
        _dress?.Invoke(tree);
    }

    public SceneObject Build()
    {
        var o = _build();
        if (o == null) throw new InvalidOperationException($"template '{name}' built nothing");
        return o;
    }

    public override string ToString() => name;
}
