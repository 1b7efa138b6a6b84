namespace Seafloor.Engine.Rendering;

/// <summary>How light meets a surface, beyond its colour.</summary>
public enum Surface
{
    /// <summary>Lit by the scene's light.</summary>
    Lit,
    /// <summary>See-through glass: fainter facing the eye, brighter toward its silhouette; drawn after opaque surfaces.</summary>
    Glass,
    /// <summary>Unlit light added on top.</summary>
    Glow,
}

/// <summary>What a surface looks like. Shared between renderers; swap a renderer's material to change its look.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    /// <summary>Drawn after opaque surfaces, back to front, blended by colour alpha.</summary>
    public bool transparent;
    /// <summary>Added light, 0..1 per channel.</summary>
    public Color emission = Color.Black;
    public Surface surface = Surface.Lit;

    public Material(string name, Color color, bool transparent = false)
    {
        this.name = name; this.color = color; this.transparent = transparent;
    }

    public Material Clone(string? newName = null) => new(newName ?? name, color, transparent) { emission = emission, surface = surface };

    public override string ToString() => name;
}
