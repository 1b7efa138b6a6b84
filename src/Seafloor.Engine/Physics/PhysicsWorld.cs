namespace Seafloor.Engine.Physics;

/// <summary>The host's physics world; steps bodies and raises trigger and contact calls.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) { _host = host; }

    public GameHost Host => _host;

    internal void Step(float dt) { }

    internal void Clear() { }
}
