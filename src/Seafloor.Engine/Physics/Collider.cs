using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>Base of the collider shapes; solid unless isTrigger. Switching it off ends its contacts without a left call.</summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    public bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    // world bookkeeping, owned by PhysicsWorld
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal int serial;
    internal Rigidbody? body;
    internal ShapeData shape;
    internal int shapeVersion = int.MinValue;
    internal bool shapeDirty = true;
    private protected void ShapeChanged() { shapeDirty = true; world?.QueueShape(this); }
    // waiting in its world's list of shapes to refresh
    internal bool queued;
    internal int queryStamp;
    internal CellRange cells;
    internal HookedComponents hooked;

    // a collider built hidden (a ring not yet risen) has its shape list before it first shows
    internal override void ReadyAtBuild() => transform.shapes ??= new List<Collider>(1);
    internal override void GiveBackLists() => hooked.GiveBack();
    // moved since its cells were last placed; they follow before the grid is next read
    internal bool cellsStale;
    // kept for a body's collider between steps
    internal Neighbourhood? near;

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => world != null ? world.BodyOf(this) : sceneObject.GetComponentInParent<Rigidbody>();

    public SceneObject gameObject => sceneObject;

    /// <summary>World-space bounds as of the last physics step or query.</summary>
    public Vector3 boundsMin => shape.min;
    public Vector3 boundsMax => shape.max;

    internal bool Registered => world != null;

    protected internal override void OnEnable() => Physics.AddCollider(this);
    protected internal override void OnDisable() => world?.RemoveCollider(this);
    protected internal override void OnRemove() => world?.RemoveCollider(this);

    /// <summary>Recomputes the world shape when the transform or a shape field changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        var t = transform;
        int v = t.version;
        if (v == shapeVersion && !shapeDirty) return false;
        shapeVersion = v;
        shapeDirty = false;
        ComputeShape(t, ref shape);
        return true;
    }

    private protected abstract void ComputeShape(Transform t, ref ShapeData s);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override void ComputeShape(Transform t, ref ShapeData s)
    {
        var sc = t.lossyScale;
        var c = t.TransformPoint(center);
        float r = MathF.Max(0f, _radius) * MaxAbs(MaxAbs(sc.X, sc.Y), sc.Z);
        ShapeData.SetRound(ref s, c, c, r);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override void ComputeShape(Transform t, ref ShapeData s)
    {
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        ShapeData.SetBox(ref s, t.TransformPoint(center), t.rotation, half);
    }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>Total height, caps included.</summary>
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction must be 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(Transform t, ref ShapeData s)
    {
        var sc = t.lossyScale;
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case 0: axis = Vector3.UnitX; along = MathF.Abs(sc.X); across = MaxAbs(sc.Y, sc.Z); break;
            case 2: axis = Vector3.UnitZ; along = MathF.Abs(sc.Z); across = MaxAbs(sc.X, sc.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(sc.Y); across = MaxAbs(sc.X, sc.Z); break;
        }
        float r = MathF.Max(0f, _radius) * across;
        float halfCore = MathF.Max(0f, MathF.Max(0f, _height) * along * 0.5f - r);
        var c = t.TransformPoint(center);
        var w = Vector3.Transform(axis, t.rotation) * halfCore;
        ShapeData.SetRound(ref s, c - w, c + w, r);
    }
}
