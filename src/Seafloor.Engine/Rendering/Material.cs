namespace Seafloor.Engine.Rendering;

/// <summary>What a surface looks like. Shared between renderers; swap a renderer's material to change its look.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    /// <summary>Drawn after opaque surfaces, back to front, blended by colour alpha.</summary>
    public bool transparent;
    /// <summary>Added light, 0..1 per channel.</summary>
    public Color emission = Color.Black;

    public Material(string name, Color color, bool transparent = false)
    {
        this.name = name; this.color = color; this.transparent = transparent;
    }

    public Material Clone(string? newName = null) => new(newName ?? name, color, transparent) { emission = emission };

    public override string ToString() => name;
}
