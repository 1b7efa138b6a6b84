using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Input;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// Plays the game through its own input. At step 1 of each frame, after the platform has polled the real devices,
/// it looks at the scene, decides every <see cref="decisionInterval"/> seconds, and writes the pointer as a finger
/// would. A real key press, button press or stick push hands control back for good.
/// </summary>
public sealed class AutoplayDriver : IFrameHook
{
    public float decisionInterval = 0.15f;

    private readonly GameHost _host;
    private readonly IFrameHook? _inner;
    private readonly SceneView _view;
    private readonly Planner _planner;
    private readonly PointerHand _hand = new();
    private Intent _intent = Intent.Wait("start");
    private float _nextDecision;
    private Vector3 _lastPos;
    private Vector3 _lastGoal;
    private float _progressAt;
    private float _bestDistance = float.PositiveInfinity;
    private Vector3 _detour;
    private float _detourUntil = -1f;
    private int _detourSide = 1;
    private int _detourTries;

    public AutoplayDriver(GameHost host, IFrameHook? inner = null)
    {
        _host = host;
        _inner = inner;
        _view = new SceneView(host);
        _planner = new Planner(_view);
    }

    /// <summary>Puts a driver in front of the host's frame hook (the window's input, or none headless).</summary>
    public static AutoplayDriver Attach(GameHost host)
    {
        var d = new AutoplayDriver(host, host.FrameHook);
        host.FrameHook = d;
        return d;
    }

    /// <summary>False once a person took over (or <see cref="Stop"/> was called).</summary>
    public bool Active { get; private set; } = true;

    public SceneView View => _view;
    public Planner Planner => _planner;
    public Intent Current => _intent;
    public int Decisions { get; private set; }

    /// <summary>Hands control back: lets go of the pointer and writes nothing more.</summary>
    public void Stop()
    {
        if (!Active) return;
        Active = false;
        _hand.Release(_host.Input);
        _hand.Reset();
    }

    public void PollInput(GameHost host)
    {
        _inner?.PollInput(host);
        if (!Active) return;
        // with a window behind us the raw state now holds the person's devices; anything held there is theirs
        if (_inner != null && host.Input.AnyRawHeld())
        {
            Active = false;
            _hand.Reset();
            return;
        }
        try { Step(host); }
        catch (Exception e) { host.ReportError(e); }
    }

    public void Draw(GameHost host) => _inner?.Draw(host);

    private void Step(GameHost host)
    {
        var input = host.Input;
        float now = host.Time.unscaledTime;
        if (_hand.StepTap(input)) return;
        if (now >= _nextDecision)
        {
            _nextDecision = now + decisionInterval;
            _intent = _planner.Decide(now);
            Decisions++;
            if (_intent.act == Act.Press && _intent.ui != null)
            {
                var r = UiRect.RectOf(_intent.ui, host.ScreenWidth, host.ScreenHeight);
                _hand.Tap(r.center);
                _nextDecision = now + 0.35f; // let the panel answer before looking again
                _hand.StepTap(input);
                return;
            }
            if (_intent.act == Act.Tap)
            {
                if (TryScreenPoint(_intent.target, out var p)) { _hand.Tap(p); _nextDecision = now + 0.5f; _hand.StepTap(input); }
                return;
            }
        }
        switch (_intent.act)
        {
            case Act.Walk: Steer(input, now); break;
            case Act.Stand:
            case Act.Wait:
                if (_hand.IsDragging) _hand.Release(input);
                break;
        }
    }

    // ---------- walking ----------

    private void Steer(InputState input, float now)
    {
        var v = _view;
        if (!v.HasPlayer || v.stick == null) return;
        var pos = v.PlayerPos;
        var goal = now < _detourUntil ? _detour : _intent.target;
        float dist = Planner.Surface(pos, _intent.target);
        if (dist <= _intent.reach)
        {
            if (_hand.IsDragging) _hand.Release(input);
            _bestDistance = float.PositiveInfinity;
            return;
        }
        // no progress over a while: something solid is in the way, go round it
        if (Vector3.DistanceSquared(_intent.target, _lastGoal) > 0.25f) { _lastGoal = _intent.target; _bestDistance = dist; _progressAt = now; _detourTries = 0; }
        if (dist < _bestDistance - 0.5f) { _bestDistance = dist; _progressAt = now; }
        else if (now - _progressAt > 0.8f && dist <= _intent.reach + 1f)
        {
            // held up right beside the goal by something solid: this is as close as it gets
            if (_hand.IsDragging) _hand.Release(input);
            return;
        }
        else if (now - _progressAt > 1.2f && now >= _detourUntil)
        {
            var up0 = Vector3.Normalize(pos);
            var fwd = Planner.Tangent(_intent.target - pos, up0);
            if (fwd.LengthSquared() > 1e-4f)
            {
                // each failed try goes wider; the side changes every second try
                _detourTries++;
                if (_detourTries % 2 == 0) _detourSide = -_detourSide;
                float wide = 2.5f + 1.5f * Math.Min(_detourTries, 6);
                var side = Vector3.Normalize(Vector3.Cross(up0, fwd)) * _detourSide;
                _detour = pos + side * wide - Vector3.Normalize(fwd) * 1.5f;
                _detourUntil = now + 0.5f + wide / 5f;
            }
            _progressAt = now;
            _bestDistance = dist;
        }
        _lastPos = pos;
        var stickDir = StickDirection(pos, goal);
        if (stickDir == Vector2.Zero) return;
        var anchor = PlayAnchor();
        _hand.Walk(input, anchor, v.stick.lastPosition, stickDir);
    }

    /// <summary>The stick direction that walks from pos towards goal: as seen on screen under the follow camera, else in the diver's own frame.</summary>
    private Vector2 StickDirection(Vector3 pos, Vector3 goal)
    {
        var player = _view.player!;
        var up = Vector3.Normalize(pos);
        var t = Planner.Tangent(goal - pos, up);
        if (t.LengthSquared() < 1e-6f) return Vector2.Zero;
        t = Vector3.Normalize(t);
        var brain = CameraBrain.Main(_host);
        if (brain != null && !brain.IsBlending && brain.ActiveCamera != null && brain.ActiveCamera.sceneObject.name == "MainFollowCam")
        {
            var a = brain.WorldToScreenPoint(pos);
            var b = brain.WorldToScreenPoint(pos + t * 2f);
            if (a.Z > 0.5f && b.Z > 0.5f)
            {
                var d = new Vector2(b.X - a.X, a.Y - b.Y);
                if (d.LengthSquared() > 1e-4f) return Vector2.Normalize(d);
            }
        }
        // the stick steers in the diver's frame: up is its forward
        var local = player.transform.InverseTransformDirection(t);
        var s = new Vector2(local.X, local.Z);
        return s.LengthSquared() > 1e-6f ? Vector2.Normalize(s) : Vector2.Zero;
    }

    /// <summary>A point of the play area clear of the panels: a little below the centre of the screen.</summary>
    private Vector2 PlayAnchor() => new(_host.ScreenWidth * 0.55f, _host.ScreenHeight * 0.62f);

    private bool TryScreenPoint(Vector3 world, out Vector2 screen)
    {
        screen = default;
        var brain = CameraBrain.Main(_host);
        if (brain == null) return false;
        var p = brain.WorldToScreenPoint(world);
        if (p.Z <= 0.1f || p.X < 0 || p.Y < 0 || p.X > _host.ScreenWidth || p.Y > _host.ScreenHeight) return false;
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
