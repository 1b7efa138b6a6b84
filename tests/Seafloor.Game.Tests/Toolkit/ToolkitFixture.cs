using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;

namespace Seafloor.Game.Tests.Toolkit;

/// <summary>A headless host with a small scene of its own; physics runs at its normal step.</summary>
public sealed class ToolkitFixture : IDisposable
{
    public readonly HeadlessHost host = new();

    public Scene Scene => host.Scene;

    public T Add<T>(string name = "Obj", Transform? parent = null) where T : Component, new() =>
        Scene.Create(name, parent).AddComponent<T>();

    public SceneObject Obj(string name, Vector3 position, Transform? parent = null)
    {
        var o = Scene.Create(name, parent);
        o.transform.position = position;
        return o;
    }

    public void Frames(int n) => host.RunFrames(n);

    public void Dispose() => host.Dispose();
}

/// <summary>A component that only runs the routines a test hands it.</summary>
public sealed class RoutineRunner : Component
{
}

public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
