namespace Seafloor.Engine.Rendering;

/// <summary>What a painter draws this frame: the enabled renderers and labels on active objects, one list per host.</summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextLabel> _labels = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<TextLabel> Labels => _labels;
    /// <summary>Modal screens open now: while one is, the world's labels are not drawn over it.</summary>
    public int ModalsOpen { get; private set; }

    internal void OpenModal() => ModalsOpen++;
    internal void CloseModal() => ModalsOpen = Math.Max(0, ModalsOpen - 1);

    internal void Add(MeshRenderer r) { if (!Contains(_renderers, r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => RemoveFromEnd(_renderers, r);
    internal void Add(TextLabel l) { if (!Contains(_labels, l)) _labels.Add(l); }
    internal void Remove(TextLabel l) => RemoveFromEnd(_labels, l);

    // flights come and go every few frames and sit at the end: look there first, by reference, keeping the order
    private static bool Contains<T>(List<T> list, T item) where T : class => IndexFromEnd(list, item) >= 0;

    private static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        int i = IndexFromEnd(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    private static int IndexFromEnd<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--) if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static RenderList Of(GameHost host)
    {
        var s = host.TryGetService<RenderList>();
        if (s == null) { s = new RenderList(); host.SetService(s); }
        return s;
    }
}
