namespace Seafloor.Engine.Rendering;

/// <summary>Draws a primitive (scaled by the transform) or a composite model with a material.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind mesh = PrimitiveKind.Box;
    /// <summary>A named mesh drawn instead of the primitive where the renderer has it (see <see cref="ModelPart.shape"/>).</summary>
    public string shape = "";
    /// <summary>When set, drawn instead of the single primitive; parts keep their own materials unless overrideMaterial.</summary>
    public Model? model;
    public Material material = DefaultMaterial;
    /// <summary>Draw every part of the model with <see cref="material"/> (used for fading).</summary>
    public bool overrideMaterial;
    public bool castShadows = true;

    public static readonly Material DefaultMaterial = new("Default", Color.White);

    /// <summary>The material a part is drawn with.</summary>
    public Material MaterialFor(ModelPart part) => overrideMaterial ? material : part.material;

    protected internal override void OnEnable() => RenderList.Of(Host).Add(this);
    protected internal override void OnDisable() => RenderList.Of(Host).Remove(this);
}
