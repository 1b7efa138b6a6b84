using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Cameras;

/// <summary>A shot: its own pose (or following a target with an offset), a field of view and a priority.</summary>
/// <remarks>
/// Among equal priorities the camera activated last is shown. Raising a camera's priority counts as activating it
/// again, so a shot pushed up to a shared priority wins the tie; lowering it keeps its place.
/// </remarks>
public sealed class VirtualCamera : Component
{
    private int _priority = 10;

    public int Priority
    {
        get => _priority;
        set
        {
            if (value > _priority && isActiveAndEnabled) activationStamp = CameraStage.Of(Host).NextStamp();
            _priority = value;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>When set, the camera sits at Follow's pose plus offset (in Follow's own frame when followInTargetFrame).</summary>
    public Transform? Follow;
    /// <summary>When set, the camera aims at this target.</summary>
    public Transform? LookAt;
    public Vector3 offset = new(0, 12, -9);
    public bool followInTargetFrame = true;
    /// <summary>Seconds the follow lags behind; 0 follows rigidly.</summary>
    public float damping;
    /// <summary>Seconds the turn lags behind the wanted aim; 0 turns at once.</summary>
    public float turnDamping;
    /// <summary>Degrees a second the shot may turn at most while following; 0 for no limit.</summary>
    public float maxTurnSpeed;
    public float nearClip = 0.1f;
    public float farClip = 200f;

    /// <summary>Order of activation, so the last activated wins among equal priorities.</summary>
    public long activationStamp { get; internal set; }

    /// <summary>The pose this shot wants this frame (after follow and aim).</summary>
    public Vector3 shotPosition { get; internal set; }
    public Quaternion shotRotation { get; internal set; } = Quaternion.Identity;

    private Vector3 _dampVelocity;
    private bool _snap = true;
    private Transform? _lastFollow;

    protected internal override void OnEnable()
    {
        var stage = CameraStage.Of(Host);
        activationStamp = stage.NextStamp();
        _snap = true;
        stage.Register(this);
        UpdateShot(0f);
    }

    protected internal override void OnDisable() => CameraStage.Of(Host).Unregister(this);

    // the inputs of the last shot that changed nothing (the same shot, no move): the same inputs again change nothing
    private bool _still;
    private Transform? _stillFollow, _stillLook;
    private int _stillFollowVersion, _stillLookVersion, _stillOwnVersion;
    private float _stillDt, _stillDamping, _stillTurnDamping, _stillMaxTurn;
    private Vector3 _stillOffset;
    private bool _stillInFrame;

    private bool Lags => damping > 0f || turnDamping > 0f || maxTurnSpeed > 0f;

    private bool SameAsStill(float deltaTime)
    {
        var follow = Follow;
        var look = LookAt;
        return _still && !_snap && follow == _lastFollow && follow == _stillFollow && look == _stillLook
            && (follow == null || follow.version == _stillFollowVersion)
            && (look == null || look.version == _stillLookVersion)
            && transform.version == _stillOwnVersion
            && offset == _stillOffset && followInTargetFrame == _stillInFrame
            && damping == _stillDamping && turnDamping == _stillTurnDamping && maxTurnSpeed == _stillMaxTurn
            && (!Lags || deltaTime == _stillDt);
    }

    /// <summary>Works out this frame's shot. With a follow target the camera object itself is moved to the shot.</summary>
    internal void UpdateShot(float deltaTime)
    {
        if (SameAsStill(deltaTime)) return;
        _still = false;
        var ownVersion = transform.version;
        var lastPos = shotPosition;
        var lastRot = shotRotation;
        var lastVelocity = _dampVelocity;
        bool wasSnap = _snap;
        Shoot(deltaTime);
        if (wasSnap || transform.version != ownVersion || shotPosition != lastPos || shotRotation != lastRot || _dampVelocity != lastVelocity) return;
        _still = true;
        _stillFollow = Follow;
        _stillLook = LookAt;
        _stillFollowVersion = Follow?.version ?? 0;
        _stillLookVersion = LookAt?.version ?? 0;
        _stillOwnVersion = ownVersion;
        _stillDt = deltaTime;
        _stillOffset = offset;
        _stillInFrame = followInTargetFrame;
        _stillDamping = damping;
        _stillTurnDamping = turnDamping;
        _stillMaxTurn = maxTurnSpeed;
    }

    private void Shoot(float deltaTime)
    {
        Vector3 pos;
        Quaternion rot;
        var follow = Follow;
        // a new target is taken up at once, not swept to
        if (follow != _lastFollow) { _snap = true; _lastFollow = follow; }
        if (follow != null)
        {
            var desired = followInTargetFrame
                ? follow.position + Vector3.Transform(offset, follow.rotation)
                : follow.position + offset;
            if (damping > 0f && !_snap)
                pos = MathX.SmoothDamp(shotPosition, desired, ref _dampVelocity, damping, deltaTime);
            else
            {
                pos = desired;
                _dampVelocity = Vector3.Zero;
            }
            rot = followInTargetFrame ? follow.rotation : transform.rotation;
        }
        else
        {
            pos = transform.position;
            rot = transform.rotation;
        }

        var look = LookAt;
        if (look != null)
        {
            // on the round sea floor "up" is the diver's own up, not the world's
            var up = follow != null && followInTargetFrame ? follow.up : MathX.Up;
            var dir = look.position - pos;
            if (dir.LengthSquared() > 1e-10f) rot = MathX.LookRotation(dir, up);
        }

        if (!_snap && deltaTime > 0f && (turnDamping > 0f || maxTurnSpeed > 0f))
        {
            var from = shotRotation;
            var to = turnDamping > 0f ? MathX.Slerp(from, rot, 1f - MathF.Exp(-deltaTime / turnDamping)) : rot;
            rot = maxTurnSpeed > 0f ? MathX.RotateTowards(from, to, maxTurnSpeed * deltaTime) : to;
        }

        _snap = false;
        shotPosition = pos;
        shotRotation = rot;
        if (follow != null || look != null) transform.SetPositionAndRotation(pos, rot);
    }
}
