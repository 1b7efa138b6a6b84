namespace Seafloor.Engine.Rendering;

/// <summary>What a painter draws this frame: the enabled renderers and labels on active objects, one list per host.</summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextLabel> _labels = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<TextLabel> Labels => _labels;

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(TextLabel l) { if (!_labels.Contains(l)) _labels.Add(l); }
    internal void Remove(TextLabel l) => _labels.Remove(l);

    public static RenderList Of(GameHost host)
    {
        var s = host.TryGetService<RenderList>();
        if (s == null) { s = new RenderList(); host.SetService(s); }
        return s;
    }
}
