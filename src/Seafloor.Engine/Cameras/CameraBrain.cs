using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Cameras;

/// <summary>On the object tagged "MainCamera": shows the active virtual camera of highest priority and blends changes.</summary>
public sealed class CameraBrain : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Seconds a change of shot takes.</summary>
    public float blendTime = 1f;

    public VirtualCamera? ActiveCamera { get; internal set; }
    public bool IsBlending { get; internal set; }

    /// <summary>The shown pose and lens this frame.</summary>
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;
    public float fieldOfView { get; internal set; } = 60f;
    public float nearClip { get; internal set; } = 0.1f;
    public float farClip { get; internal set; } = 200f;

    private bool _everShown;
    private float _blendElapsed;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;

    protected internal override void OnCreate() => CameraStage.Of(Host);

    protected internal override void OnRemove()
    {
        var stage = Host.GetStage<CameraStage>();
        if (stage != null && stage.brain == this) stage.brain = null;
    }

    /// <summary>The brain on the object tagged "MainCamera" (cached until it is removed).</summary>
    public static CameraBrain? Main(GameHost host) => Main(host, CameraStage.Of(host));

    internal static CameraBrain? Main(GameHost host, CameraStage stage)
    {
        var b = stage.brain;
        if (b != null && !b.sceneObject.IsRemoved && b.sceneObject.tag == MainCameraTag) return b;
        stage.brain = host.Scene.FindWithTag(MainCameraTag)?.GetComponent<CameraBrain>();
        return stage.brain;
    }

    internal void Step(float deltaTime, CameraStage stage)
    {
        var live = stage.PickLive();
        if (live == null)
        {
            // nothing to show: hold the last picture
            ActiveCamera = null;
            IsBlending = false;
            return;
        }

        if (live != ActiveCamera)
        {
            if (_everShown && blendTime > 0f)
            {
                _fromPosition = transform.position;
                _fromRotation = transform.rotation;
                _fromFov = fieldOfView;
                _blendElapsed = 0f;
                IsBlending = true;
            }
            else IsBlending = false;
            ActiveCamera = live;
            _everShown = true;
        }

        var pos = live.shotPosition;
        var rot = live.shotRotation;
        float fov = live.fieldOfView;
        if (IsBlending)
        {
            _blendElapsed += deltaTime;
            if (_blendElapsed >= blendTime - 1e-4f) IsBlending = false;
            else
            {
                float t = _blendElapsed / blendTime;
                t = t * t * (3f - 2f * t);
                pos = Vector3.Lerp(_fromPosition, pos, t);
                rot = Quaternion.Slerp(_fromRotation, rot, t);
                fov = _fromFov + (fov - _fromFov) * t;
            }
        }

        transform.SetPositionAndRotation(pos, rot);
        fieldOfView = fov;
        nearClip = live.nearClip;
        farClip = live.farClip;
    }

    // labels and aims ask many times a frame: the lens and the turned-back rotation are kept while their inputs stay
    private float _focalFov = float.NaN, _focal;
    private int _focalW, _focalH;
    private Quaternion _inverseOf, _inverse;
    private bool _inverseKept;

    /// <summary>Pixels from the image centre to its top edge, over the tangent of half the field of view.</summary>
    private float FocalPixels(out float cx, out float cy)
    {
        var host = Host;
        int sw = host.ScreenWidth, sh = host.ScreenHeight;
        float w = MathF.Max(1, sw), h = MathF.Max(1, sh);
        cx = w * 0.5f;
        cy = h * 0.5f;
        float fov = MathX.Clamp(fieldOfView, 1f, 179f);
        if (fov == _focalFov && sw == _focalW && sh == _focalH) return _focal;
        _focal = cy / MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        _focalFov = fov;
        _focalW = sw;
        _focalH = sh;
        return _focal;
    }

    private Quaternion InverseRotation()
    {
        var q = transform.rotation;
        // to the bit, so a kept inverse is the one this rotation gives
        if (_inverseKept && SameBits(q, _inverseOf)) return _inverse;
        _inverseOf = q;
        _inverse = Quaternion.Inverse(q);
        _inverseKept = true;
        return _inverse;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>A ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float f = FocalPixels(out float cx, out float cy);
        var local = new Vector3((screenPoint.X - cx) / f, (cy - screenPoint.Y) / f, 1f);
        return new Ray(transform.position, Vector3.Transform(local, transform.rotation));
    }

    /// <summary>Screen pixels (origin top left) and, in z, the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float f = FocalPixels(out float cx, out float cy);
        var local = Vector3.Transform(world - transform.position, InverseRotation());
        float z = local.Z;
        float div = MathF.Abs(z) < 1e-6f ? MathF.CopySign(1e-6f, z) : z;
        return new Vector3(cx + local.X / div * f, cy - local.Y / div * f, z);
    }
}
