using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tweens;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

internal enum TweenKind
{
    LocalJump,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    ShakeScale,
    ShakeRotation,
    Fade,
    Text,
    Float,
}

/// <summary>A running tween (pooled: don't keep the handle after it completes or is killed).</summary>
public sealed partial class Tween
{
    private const float EndEpsilon = 1e-5f;

    /// <summary>What KillTweens(target) matches: the transform, image or label by default, or an id set with SetTarget.</summary>
    public object? target { get; internal set; }
    public bool IsActive { get; internal set; }

    internal TweenKind kind;
    // the animated thing; KillTweens matches it as well as an id, so an id never hides a tween from its transform
    internal object? subject;
    internal Transform? tf;
    internal Image? image;
    internal Text? label;
    // the object of whichever of the three is set, read every frame to see whether it went
    internal SceneObject? subjectObject;
    internal Action<float>? onUpdate;
    internal Action? onComplete;
    internal Ease ease;
    internal float duration, elapsed, delayLeft;
    internal bool begun;
    // only the picture reads what it animates: with nothing drawn its pose waits for its end
    internal bool pictureOnly;

    // per-kind values, kept in the pooled object so a tween allocates nothing
    internal Vector3 startVec, endVec;
    internal Quaternion startRot, endRot;
    internal float power, strength, randomness, from, to;
    internal int count;
    internal bool fadeOut;
    internal uint seed;
    internal Vector3 shakeAxis;
    // the two points of the current shake segment, kept until the segment changes
    private int _shakeSeg = -1;
    private Vector3 _shakeA, _shakeB;
    // the parts of a turn's slerp that only its ends decide, worked out once when it begins
    private float _omega, _invSinOmega, _sign;
    private bool _nearlySame, _slerpReady;

    public Tween OnComplete(Action onComplete)
    {
        this.onComplete = onComplete;
        return this;
    }

    public Tween SetTarget(object id)
    {
        target = id;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        this.ease = ease;
        return this;
    }

    /// <summary>Only the picture reads what this tween animates (a flying piece's turn or wobble): while nothing
    /// draws it keeps its time and completion and leaves the pose as it is until its end.</summary>
    public Tween PictureOnly()
    {
        pictureOnly = true;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delayLeft = seconds > 0f && !float.IsNaN(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>Stops it; with complete the end value is applied and the completion runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            IsActive = false;
            return;
        }
        if (SubjectGone()) { IsActive = false; return; }
        if (!begun) Begin();
        Apply(1f);
        Finish();
    }

    internal bool Matches(object t) => ReferenceEquals(target, t) || ReferenceEquals(subject, t);

    internal void Reset()
    {
        target = null; subject = null; tf = null; image = null; label = null; subjectObject = null;
        onUpdate = null; onComplete = null;
        ease = Ease.Linear;
        duration = elapsed = delayLeft = 0f;
        begun = false;
        pictureOnly = false;
        startVec = endVec = default;
        startRot = endRot = Quaternion.Identity;
        power = strength = randomness = from = to = 0f;
        count = 0; fadeOut = false; seed = 0; shakeAxis = default; _shakeSeg = -1;
        _omega = _invSinOmega = 0f; _sign = 1f; _nearlySame = false; _slerpReady = false;
        textStart = textEnd = null; textRich = textScramble = false; textShown = -1; textVisible = 0;
        IsActive = false;
    }

    /// <summary>The animated object was removed (or the component id's object was): the tween ends silently.</summary>
    internal bool SubjectGone()
    {
        // at most one of tf, image and label is set, and it is the subject
        if (subjectObject != null && subjectObject.IsRemoved) return true;
        // the target is mostly the animated thing itself, just looked at: spare the checks by type every frame
        if (ReferenceEquals(target, subject)) return false;
        return target switch
        {
            Component c => c.sceneObject != null && c.sceneObject.IsRemoved,
            SceneObject o => o.IsRemoved,
            Transform t => t.sceneObject.IsRemoved,
            _ => false,
        };
    }

    /// <summary>The animated object or the id belongs to the tree under root.</summary>
    internal bool Within(SceneObject root)
    {
        if (tf != null && Under(tf.sceneObject, root)) return true;
        if (image != null && Under(image.sceneObject, root)) return true;
        if (label != null && Under(label.sceneObject, root)) return true;
        return target switch
        {
            Component c => c.sceneObject != null && Under(c.sceneObject, root),
            SceneObject o => Under(o, root),
            Transform t => Under(t.sceneObject, root),
            _ => false,
        };
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == root) return true;
        return false;
    }

    /// <summary>Reads the start values (at creation, and again when a delay ends).</summary>
    internal void Begin()
    {
        begun = true;
        switch (kind)
        {
            case TweenKind.LocalJump:
            case TweenKind.LocalMove:
                startVec = tf!.localPosition;
                break;
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
                startVec = tf!.localScale;
                break;
            case TweenKind.Rotate:
                startRot = tf!.rotation;
                _slerpReady = false;
                break;
            case TweenKind.LocalRotate:
                startRot = tf!.localRotation;
                _slerpReady = false;
                break;
            case TweenKind.ShakeRotation:
                startRot = tf!.localRotation;
                break;
            case TweenKind.Fade:
                from = image!.color.a;
                break;
            case TweenKind.Text:
                BeginText();
                break;
        }
    }

    /// <summary>Moves the tween on by dt seconds; unseen, a picture-only tween applies only its end.</summary>
    internal void Advance(float dt, bool seen)
    {
        if (SubjectGone()) { IsActive = false; return; }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
            Begin();
        }
        elapsed += dt;
        if (duration <= 0f || elapsed >= duration - EndEpsilon)
        {
            Apply(1f);
            if (IsActive) Finish();
            return;
        }
        if (seen || !pictureOnly) Apply(elapsed / duration);
    }

    private void Finish()
    {
        IsActive = false;
        var done = onComplete;
        onComplete = null;
        done?.Invoke();
    }

    private void Apply(float p)
    {
        bool end = p >= 1f;
        float e = end ? 1f : Eval(ease, p);
        switch (kind)
        {
            case TweenKind.LocalJump:
            {
                if (end) { tf!.localPosition = endVec; break; }
                var pos = startVec + (endVec - startVec) * e;
                // arcs run on raw time so every jump is the same length whatever the ease
                float u = p * count;
                float f = u - MathF.Floor(u);
                pos.Y += power * 4f * f * (1f - f);
                tf!.localPosition = pos;
                break;
            }
            case TweenKind.LocalMove:
                tf!.localPosition = end ? endVec : startVec + (endVec - startVec) * e;
                break;
            case TweenKind.Scale:
                tf!.localScale = end ? endVec : startVec + (endVec - startVec) * e;
                break;
            case TweenKind.Rotate:
                tf!.rotation = end ? endRot : Slerp(e);
                break;
            case TweenKind.LocalRotate:
                tf!.localRotation = end ? endRot : Slerp(e);
                break;
            case TweenKind.ShakeScale:
                tf!.localScale = end ? startVec : startVec + ShakeOffset(p);
                break;
            case TweenKind.ShakeRotation:
                tf!.localRotation = end ? startRot : startRot * MathX.Euler(ShakeOffset(p));
                break;
            case TweenKind.Fade:
            {
                var c = image!.color;
                c.a = end ? to : from + (to - from) * e;
                image.color = c;
                break;
            }
            case TweenKind.Text:
                ApplyText(p, end);
                break;
            case TweenKind.Float:
                onUpdate?.Invoke(end ? to : from + (to - from) * e);
                break;
        }
    }

    // ---------- turns ----------

    // from the ends alone, so it waits for the first frame that turns (an unseen picture-only turn never does)
    private void BeginSlerp()
    {
        const float SlerpEpsilon = 1e-6f;
        _slerpReady = true;
        float cosOmega = Quaternion.Dot(startRot, endRot);
        _sign = 1f;
        if (cosOmega < 0f) { cosOmega = -cosOmega; _sign = -1f; }
        _nearlySame = cosOmega > 1f - SlerpEpsilon;
        if (_nearlySame) return;
        _omega = MathF.Acos(cosOmega);
        _invSinOmega = 1 / MathF.Sin(_omega);
    }

    /// <summary>Quaternion.Slerp(startRot, endRot, amount) to the bit, without its arc cosine and sine of the whole arc every frame.</summary>
    private Quaternion Slerp(float amount)
    {
        if (!_slerpReady) BeginSlerp();
        float s1, s2;
        if (_nearlySame)
        {
            s1 = 1f - amount;
            s2 = amount * _sign;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * _omega) * _invSinOmega;
            s2 = MathF.Sin(amount * _omega) * _invSinOmega * _sign;
        }
        return (startRot * s1) + (endRot * s2);
    }

    // ---------- shakes ----------

    /// <summary>
    /// The shake walks through count points (the first and last at rest), one every 1/vibrato seconds, each roughly
    /// opposite the last and turned by up to randomness degrees; points are hashed from the seed, so nothing is stored.
    /// </summary>
    private Vector3 ShakeOffset(float p)
    {
        float u = p * count;
        int k = (int)u;
        float f = u - k;
        f = f * f * (3f - 2f * f);
        if (k != _shakeSeg)
        {
            _shakeA = k == _shakeSeg + 1 ? _shakeB : ShakePoint(k);
            _shakeB = ShakePoint(k + 1);
            _shakeSeg = k;
        }
        return Vector3.Lerp(_shakeA, _shakeB, f);
    }

    private Vector3 ShakePoint(int k)
    {
        if (k <= 0 || k >= count) return Vector3.Zero;
        float amp = fadeOut ? strength * (1f - k / (float)count) : strength;
        var dir = (k & 1) == 0 ? shakeAxis : -shakeAxis;
        if (randomness > 0f)
        {
            uint h = Hash(seed ^ ((uint)k * 0x9E3779B9u));
            var axis = MathX.SafeNormalize(Vector3.Cross(dir, UnitFromHash(h)));
            if (axis != Vector3.Zero)
            {
                float angle = (ToUnit(Hash(h + 7u)) * 2f - 1f) * randomness * MathX.Deg2Rad;
                dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle));
            }
        }
        return dir * amp;
    }

    internal static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352du;
        x ^= x >> 15; x *= 0x846ca68bu;
        x ^= x >> 16;
        return x;
    }

    private static float ToUnit(uint h) => (h >> 8) / 16777215f;

    internal static Vector3 UnitFromHash(uint h)
    {
        // a point on the sphere from two hashed numbers
        float z = ToUnit(h) * 2f - 1f;
        float a = ToUnit(Hash(h ^ 0x5bd1e995u)) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // ---------- easing ----------

    internal static float Eval(Ease ease, float p) => ease switch
    {
        Ease.OutQuad => 1f - (1f - p) * (1f - p),
        Ease.InOutQuad => p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(p - 1f, 3f) + 1.70158f * MathF.Pow(p - 1f, 2f),
        _ => p,
    };
}
