using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Game.Autoplay;

public enum Act
{
    /// <summary>Hands off: nothing to do right now (a shot is playing, the game is loading).</summary>
    Wait,
    /// <summary>Hold the stick towards a world point until within reach of it.</summary>
    Walk,
    /// <summary>Let go of the stick and stand.</summary>
    Stand,
    /// <summary>Press a UI element at the centre of its rect.</summary>
    Press,
    /// <summary>Tap the screen where a world button shows.</summary>
    Tap,
}

/// <summary>One decision: what the finger should do until the next one.</summary>
public struct Intent
{
    public Act act;
    public Vector3 target;
    public float reach;
    public SceneObject? ui;
    public string why;

    public static Intent Wait(string why) => new() { act = Act.Wait, why = why };
    public static Intent Stand(string why) => new() { act = Act.Stand, why = why };
    public static Intent Walk(Vector3 target, float reach, string why) => new() { act = Act.Walk, target = target, reach = reach, why = why };
    public static Intent Press(SceneObject ui, string why) => new() { act = Act.Press, ui = ui, why = why };
    public static Intent Tap(Vector3 world, string why) => new() { act = Act.Tap, target = world, why = why };
}
