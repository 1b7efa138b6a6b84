using System.Numerics;

namespace Seafloor.Engine.Rendering;

/// <summary>
/// Primitive shapes, centred on their origin. At scale 1: sphere, box, cylinder and cone are 1 across and 1 tall;
/// a capsule is 1 across and 2 tall (like a capsule collider of radius 0.5 and height 2); a torus is 1 across with a
/// 0.1 tube; a plane is 1 × 1 facing +Y; a ring is a flat band from radius 0.4 to 0.5.
/// </summary>
public enum PrimitiveKind
{
    Sphere,
    Box,
    Cylinder,
    Cone,
    Capsule,
    Torus,
    Plane,
    Ring,
}

/// <summary>One primitive of a model, posed in the model's local space.</summary>
public sealed class ModelPart
{
    public string name;
    public PrimitiveKind kind;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
    public Material material;
    /// <summary>A named role the renderer may pose from animation ("tool", "armL", …); empty for static parts.</summary>
    public string role = "";
    /// <summary>A named mesh the renderer builds (a boulder, a hull, the diver's helmet …); the primitive stands in where a
    /// renderer has no such mesh, and still gives the part's size.</summary>
    public string shape = "";

    public ModelPart(string name, PrimitiveKind kind, Material material) { this.name = name; this.kind = kind; this.material = material; }
}

/// <summary>A composite model of primitives; shared by every renderer that shows it.</summary>
public sealed class Model
{
    public readonly string name;
    public readonly List<ModelPart> parts;

    public Model(string name) { this.name = name; parts = new(); }

    /// <summary>A model with room for its parts made at once (one of many parts, built at every level's build).</summary>
    public Model(string name, int parts) { this.name = name; this.parts = new(parts); }

    public ModelPart Add(string partName, PrimitiveKind kind, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null, string role = "", string shape = "")
    {
        var p = new ModelPart(partName, kind, material) { localPosition = position, localScale = scale, localRotation = rotation ?? Quaternion.Identity, role = role, shape = shape };
        parts.Add(p);
        return p;
    }

    public ModelPart? FindPart(string partName)
    {
        for (int i = 0; i < parts.Count; i++) if (parts[i].name == partName) return parts[i];
        return null;
    }
}
