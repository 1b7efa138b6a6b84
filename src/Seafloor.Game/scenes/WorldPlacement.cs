using Seafloor.Engine.Rendering;
using Seafloor.Engine;
using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>Places things on the planet by (d, b): d along the surface from the north pole, b the bearing from +Z towards +X.</summary>
public static class WorldPlacement
{
    public const float PlanetRadius = 40f;

    /// <summary>The surface normal at (d, b).</summary>
    public static Vector3 Normal(float d, float bearingDeg)
    {
        float theta = d / PlanetRadius;
        float b = bearingDeg * MathX.Deg2Rad;
        var h = new Vector3(MathF.Sin(b), 0f, MathF.Cos(b));
        return Vector3.Normalize(MathX.Up * MathF.Cos(theta) + h * MathF.Sin(theta));
    }

    /// <summary>The point at (d, b), lifted height units above the surface.</summary>
    public static Vector3 Position(float d, float bearingDeg, float height = 0f) =>
        Normal(d, bearingDeg) * (PlanetRadius + height);

    /// <summary>Upright on the surface, facing the start point (at the start point itself: facing +Z).</summary>
    public static Quaternion Rotation(float d, float bearingDeg)
    {
        var n = Normal(d, bearingDeg);
        if (d < 1e-4f) return MathX.LookRotation(MathX.Forward, n);
        float theta = d / PlanetRadius;
        float b = bearingDeg * MathX.Deg2Rad;
        var h = new Vector3(MathF.Sin(b), 0f, MathF.Cos(b));
        // the surface tangent pointing back along the great circle to the pole
        var toStart = MathX.Up * MathF.Sin(theta) - h * MathF.Cos(theta);
        return MathX.LookRotation(toStart, n);
    }

    /// <summary>Upright at (d, b), facing along the given world direction projected on the tangent plane.</summary>
    public static Quaternion RotationFacing(float d, float bearingDeg, Vector3 worldForward)
    {
        var n = Normal(d, bearingDeg);
        var f = MathX.ProjectOnPlane(worldForward, n);
        if (f.LengthSquared() < 1e-8f) return Rotation(d, bearingDeg);
        return MathX.LookRotation(f, n);
    }

    /// <summary>A new object standing at (d, b) on the planet, under parent.</summary>
    public static SceneObject Place(Scene scene, Transform parent, string name, (float d, float b) at)
    {
        var o = scene.Create(name, parent);
        o.transform.SetPositionAndRotation(Position(at.d, at.b), Rotation(at.d, at.b));
        return o;
    }

    /// <summary>A world-space label at a local point; faceCamera turns it to the camera every frame (off when its parent already does).</summary>
    public static TextLabel Label(Scene scene, Transform parent, string name, Vector3 local, float size, Color color, bool faceCamera)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = local;
        var l = o.AddComponent<TextLabel>();
        l.size = size;
        l.color = color;
        if (faceCamera) o.AddComponent<Seafloor.Game.View.lookAt>();
        return l;
    }

    /// <summary>The flat upgrade button on the sand at a local point: on the button layer, its volume a trigger so the diver
    /// walks over it and a tap or the key still finds it.</summary>
    public static Sites.MachinUpgradeButton UpgradePin(Scene scene, Transform parent, string name, Vector3 local, Model model)
    {
        var o = scene.Create(name, parent);
        o.transform.localPosition = local;
        o.layer = GameLayers.Button;
        o.AddComponent<MeshRenderer>().model = model;
        var hit = o.AddComponent<SphereCollider>();
        hit.isTrigger = true;
        hit.radius = 0.85f;
        hit.center = new Vector3(0, 0.3f, 0);
        return o.AddComponent<Sites.MachinUpgradeButton>();
    }

    /// <summary>A rock of the wall layer (the camera fades it when it stands in the way; the diver cannot walk through it),
    /// placed in its parent's frame; variant picks its boulder.</summary>
    public static SceneObject WallRock(Scene scene, Transform parent, string name, Vector3 local, Quaternion rotation, Vector3 scale, int variant)
    {
        var o = scene.Create(name, parent);
        o.layer = GameLayers.Wall;
        o.transform.localPosition = local;
        o.transform.localRotation = rotation;
        o.transform.localScale = scale;
        SiteModels.DressWallRock(o.AddComponent<MeshRenderer>(), variant);
        var col = o.AddComponent<CapsuleCollider>();
        col.radius = 0.5f;
        col.height = 2f;
        return o;
    }
}
