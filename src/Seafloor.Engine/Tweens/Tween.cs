using System.Numerics;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tweens;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

/// <summary>A running tween (pooled: don't keep the handle after it completes or is killed).</summary>
public sealed class Tween
{
    /// <summary>What KillTweens(target) matches: the transform, image or label by default, or an id set with SetTarget.</summary>
    public object? target { get; internal set; }
    public bool IsActive { get; internal set; }

    public Tween OnComplete(Action onComplete) => throw new NotImplementedException();
    public Tween SetTarget(object id) => throw new NotImplementedException();
    public Tween SetEase(Ease ease) => throw new NotImplementedException();
    public Tween SetDelay(float seconds) => throw new NotImplementedException();
    /// <summary>Stops it; with complete the end value is applied and the completion runs.</summary>
    public void Kill(bool complete = false) => throw new NotImplementedException();
}

/// <summary>The tween operations the game uses. Scaled time, advanced once a frame by the host's tween stage.</summary>
public static class TweenExtensions
{
    /// <summary>Jumps in local space to endValue along numJumps arcs of height jumpPower over duration.</summary>
    public static Tween DoLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) => throw new NotImplementedException();

    /// <summary>Rotates (world) to Euler angles in degrees, the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();
    public static Tween DoLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();

    public static Tween DoLocalMove(this Transform t, Vector3 endValue, float duration) => throw new NotImplementedException();
    public static Tween DoScale(this Transform t, Vector3 endValue, float duration) => throw new NotImplementedException();

    /// <summary>Shakes the local scale around its start value and returns to it.</summary>
    public static Tween DoShakeScale(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) => throw new NotImplementedException();

    /// <summary>Shakes the local rotation (degrees) around its start value and returns to it.</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) => throw new NotImplementedException();

    public static Tween DoFade(this Image image, float endAlpha, float duration) => throw new NotImplementedException();

    /// <summary>Types the label's text towards endValue; with scramble the not-yet-typed digits show random numerals.</summary>
    public static Tween DoText(this Text label, string endValue, float duration, bool richText = true, bool scramble = false) => throw new NotImplementedException();

    /// <summary>Runs a float from one value to another, calling onUpdate every frame with the value.</summary>
    public static Tween DoFloat(this GameHost host, float from, float to, float duration, Action<float> onUpdate) => throw new NotImplementedException();

    /// <summary>Ends every running tween whose target is target (no completion); returns how many.</summary>
    public static int KillTweens(this GameHost host, object target, bool complete = false) => throw new NotImplementedException();

    /// <summary>Shortcut: kill the tweens on this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => throw new NotImplementedException();
}
