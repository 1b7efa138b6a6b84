using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

/// <summary>Writes the trigger and contact calls its object gets into a shared log, as "object: call other".</summary>
public sealed class ContactLog : Component
{
    private void Write(string what, Collider other) => Host.TryGetService<List<string>>()?.Add($"{name}: {what} {other.name}");

    public Contact lastContact;

    protected internal override void OnTriggerEntered(Collider other) => Write("enter", other);
    protected internal override void OnTriggerStaying(Collider other) => Write("stay", other);
    protected internal override void OnTriggerLeft(Collider other) => Write("left", other);
    protected internal override void OnContactBegan(Contact contact)
    {
        lastContact = contact;
        Write("contact", contact.otherCollider);
    }
}

/// <summary>Pulls its body towards a centre every physics step and stands it upright, as the game's planet gravity does.</summary>
public sealed class RadialPull : Component
{
    public Vector3 centre;
    public float gravity = -9.8f;
    public Rigidbody rb = null!;

    protected internal override void OnCreate() => rb = GetComponent<Rigidbody>()!;

    protected internal override void OnPhysicsStep()
    {
        var n = MathX.SafeNormalize(rb.position - centre);
        rb.AddForce(n * gravity);
        rb.rotation = MathX.FromToRotation(transform.up, n) * rb.rotation;
    }
}

/// <summary>Walks its body along the surface towards a world direction with MovePosition, as the diver does.</summary>
public sealed class SurfaceWalker : Component
{
    public Vector3 centre;
    public Vector3 heading = Vector3.UnitZ;
    public float speed = 5f;
    public Rigidbody rb = null!;

    protected internal override void OnCreate() => rb = GetComponent<Rigidbody>()!;

    protected internal override void OnPhysicsStep()
    {
        var n = MathX.SafeNormalize(rb.position - centre);
        var dir = MathX.SafeNormalize(MathX.ProjectOnPlane(heading, n));
        rb.MovePosition(rb.position + dir * speed * Time.deltaTime);
    }
}

public static class PhysicsScene
{
    /// <summary>A host stepping physics once per frame, with the call log as a service.</summary>
    public static HeadlessHost Make(out List<string> log)
    {
        var h = new HeadlessHost { FrameTime = 0.02f };
        h.Time.fixedDeltaTime = 0.02f;
        log = new List<string>();
        h.Host.SetService(log);
        return h;
    }

    public static SphereCollider Sphere(this HeadlessHost h, string name, Vector3 pos, float radius, bool trigger = false)
    {
        var o = h.Scene.Create(name);
        o.transform.position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(this HeadlessHost h, string name, Vector3 pos, Vector3 size, bool trigger = false, Quaternion? rot = null)
    {
        var o = h.Scene.Create(name);
        o.transform.SetPositionAndRotation(pos, rot ?? Quaternion.Identity);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(this HeadlessHost h, string name, Vector3 pos, float radius, float height, int direction = 1, bool trigger = false)
    {
        var o = h.Scene.Create(name);
        o.transform.position = pos;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A body without engine gravity whose sphere collider sits on the body's object, or on a child of it.</summary>
    public static Rigidbody Body(this HeadlessHost h, string name, Vector3 pos, Vector3 velocity, bool colliderOnChild = false, float radius = 0.5f)
    {
        var o = h.Scene.Create(name);
        o.transform.position = pos;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        o.AddComponent<ContactLog>();
        var holder = colliderOnChild ? h.Scene.Create(name + "Shape", o.transform) : o;
        holder.AddComponent<SphereCollider>().radius = radius;
        if (colliderOnChild) holder.AddComponent<ContactLog>();
        return rb;
    }

    public static int Count(this List<string> log, string line)
    {
        int n = 0;
        foreach (var l in log) if (l == line) n++;
        return n;
    }
}
