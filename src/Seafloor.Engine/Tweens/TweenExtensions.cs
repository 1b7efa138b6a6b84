using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tweens;

/// <summary>The tween operations the game uses. Scaled time, advanced once a frame by the host's tween stage.</summary>
public static class TweenExtensions
{
    private static GameHost HostOf(SceneObject o) => o.Scene?.Host ?? GameHost.Current;

    private static Tween Start(Transform t, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = TweenRunner.For(HostOf(t.sceneObject)).Rent(kind, t, duration);
        tw.tf = t;
        tw.subjectObject = t.sceneObject;
        return tw;
    }

    /// <summary>Jumps in local space to endValue along numJumps arcs of height jumpPower over duration.</summary>
    public static Tween DoLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        var tw = Start(t, TweenKind.LocalJump, duration);
        tw.endVec = endValue;
        tw.power = float.IsFinite(jumpPower) ? jumpPower : 0f;
        tw.count = Math.Max(1, numJumps);
        tw.Begin();
        return tw;
    }

    /// <summary>Rotates (world) to Euler angles in degrees, the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var tw = Start(t, TweenKind.Rotate, duration);
        tw.endRot = MathX.Euler(eulerDegrees);
        tw.Begin();
        return tw;
    }

    public static Tween DoLocalRotate(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var tw = Start(t, TweenKind.LocalRotate, duration);
        tw.endRot = MathX.Euler(eulerDegrees);
        tw.Begin();
        return tw;
    }

    public static Tween DoLocalMove(this Transform t, Vector3 endValue, float duration)
    {
        var tw = Start(t, TweenKind.LocalMove, duration);
        tw.endVec = endValue;
        tw.Begin();
        return tw;
    }

    public static Tween DoScale(this Transform t, Vector3 endValue, float duration)
    {
        var tw = Start(t, TweenKind.Scale, duration);
        tw.endVec = endValue;
        tw.Begin();
        return tw;
    }

    /// <summary>Shakes the local scale around its start value and returns to it.</summary>
    public static Tween DoShakeScale(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(Start(t, TweenKind.ShakeScale, duration), strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (degrees) around its start value and returns to it.</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(Start(t, TweenKind.ShakeRotation, duration), strength, vibrato, randomness, fadeOut);

    private static Tween Shake(Tween tw, float strength, int vibrato, float randomness, bool fadeOut)
    {
        tw.strength = float.IsFinite(strength) ? strength : 0f;
        // vibrato is shakes per second; at least one out-and-back
        tw.count = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * tw.duration));
        tw.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        tw.fadeOut = fadeOut;
        tw.shakeAxis = Tween.UnitFromHash(tw.seed);
        tw.Begin();
        return tw;
    }

    public static Tween DoFade(this Image image, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        var tw = TweenRunner.For(HostOf(image.sceneObject)).Rent(TweenKind.Fade, image, duration);
        tw.image = image;
        tw.subjectObject = image.sceneObject;
        tw.to = endAlpha;
        tw.Begin();
        return tw;
    }

    /// <summary>Types the label's text towards endValue; with scramble the not-yet-typed characters show random numerals.</summary>
    public static Tween DoText(this Text label, string endValue, float duration, bool richText = true, bool scramble = false)
    {
        ArgumentNullException.ThrowIfNull(label);
        var tw = TweenRunner.For(HostOf(label.sceneObject)).Rent(TweenKind.Text, label, duration);
        tw.label = label;
        tw.subjectObject = label.sceneObject;
        tw.textEnd = endValue ?? "";
        tw.textRich = richText;
        tw.textScramble = scramble;
        tw.Begin();
        return tw;
    }

    /// <summary>Runs a float from one value to another, calling onUpdate every frame with the value (to, exactly, last).</summary>
    public static Tween DoFloat(this GameHost host, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onUpdate);
        var runner = TweenRunner.For(host);
        var tw = runner.Rent(TweenKind.Float, runner, duration);
        // no animated object: only an id set with SetTarget (or Kill on the handle) stops it early
        tw.subject = null;
        tw.target = null;
        tw.from = from;
        tw.to = to;
        tw.onUpdate = onUpdate;
        tw.Begin();
        return tw;
    }

    /// <summary>Ends every running tween whose target is target (no completion unless asked); returns how many.</summary>
    public static int KillTweens(this GameHost host, object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (target == null) return 0;
        return host.GetStage<TweenRunner>()?.Kill(target, complete) ?? 0;
    }

    /// <summary>Shortcut: kill the tweens on this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        return HostOf(t.sceneObject).KillTweens(t, complete);
    }
}
