using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Input;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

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
    private double _nextDecision;
    private Vector3 _lastPos;
    private Vector3 _lastGoal;
    private double _progressAt;
    private float _bestDistance = float.PositiveInfinity;
    private Vector3 _detour;
    private double _detourUntil = -1.0;
    private int _detourSide = 1;
    private int _detourTries;
    private double _aheadUntil;
    private float _aheadTurn;
    private float _aheadSide = 1f;
    private SceneObject? _breaking;
    private double _breakUntil = -1.0, _breakAgainAt = -1.0;
    private Vector3 _breakGoal;
    private double _deadDragSince = -1.0;

    /// <summary>Longest stand to break a harvestable in the way: two strikes, with a margin.</summary>
    public const float BreakSeconds = 5f;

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
        double now = host.Time.unscaledTimeAsDouble;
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

    private void Steer(InputState input, double now)
    {
        var v = _view;
        if (!v.HasPlayer || v.stick == null) return;
        var pos = v.PlayerPos;
        var goal = now < _detourUntil ? _detour : _intent.target;
        float dist = Ground.Surface(pos, _intent.target);
        // let go as far before the goal as the diver glides once the stick is released: a fast diver would
        // otherwise skid past a shell, a pad or out of the shop again
        if (dist <= _intent.reach + Glide(v))
        {
            if (_hand.IsDragging) _hand.Release(input);
            _bestDistance = float.PositiveInfinity;
            return;
        }
        if (Breaking(now))
        {
            if (_hand.IsDragging) _hand.Release(input);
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
        else if (now - _progressAt > 3f && now >= _detourUntil && StartBreaking(pos, now))
        {
            if (_hand.IsDragging) _hand.Release(input);
            _progressAt = now + BreakSeconds;
            return;
        }
        else if (now - _progressAt > 3f && now >= _detourUntil)
        {
            // the way round was not found by looking ahead: step aside, a little wider each try, sides alternating
            var up0 = Vector3.Normalize(pos);
            var fwd = Ground.Tangent(_intent.target - pos, up0);
            if (fwd.LengthSquared() > 1e-4f)
            {
                _detourTries++;
                if (_detourTries % 2 == 0) _detourSide = -_detourSide;
                float wide = 2f + Math.Min(_detourTries, 4);
                var side = Vector3.Normalize(Vector3.Cross(up0, fwd)) * _detourSide;
                _detour = pos + side * wide - Vector3.Normalize(fwd) * 1f;
                _detourUntil = now + 0.4f + wide / 5f;
            }
            _progressAt = now;
            _bestDistance = dist;
        }
        // a drag the stick never took (pressed while a panel stood over it, say) walks nobody: lift the finger
        // and press again, as a player would
        if (!_hand.IsDragging || v.stick.isDragging) _deadDragSince = -1f;
        else if (_deadDragSince < 0f) _deadDragSince = now;
        else if (now - _deadDragSince > 0.3f)
        {
            _hand.Release(input);
            _deadDragSince = -1f;
            return;
        }
        goal = Ahead(pos, Route(pos, goal), now);
        _lastPos = pos;
        var stickDir = StickDirection(pos, goal);
        if (stickDir == Vector2.Zero) return;
        var anchor = PlayAnchor();
        _hand.Walk(input, anchor, v.stick.lastPosition, stickDir);
    }

    private static float Glide(SceneView v) =>
        v.controller == null ? 0f : v.controller.moveAmount.Length() * Player.FirstPersonController.MoveSmoothing;

    /// <summary>The stick direction that walks from pos towards goal: as seen on screen under the follow camera, else in the diver's own frame.</summary>
    private Vector2 StickDirection(Vector3 pos, Vector3 goal)
    {
        var player = _view.player!;
        var up = Vector3.Normalize(pos);
        var t = Ground.Tangent(goal - pos, up);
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

    /// <summary>Into or out of the walled area through its opening: first to the near side of the gate, then through.</summary>
    private Vector3 Route(Vector3 pos, Vector3 goal)
    {
        if (!_view.GateWay(out var outside, out var inside, out var c, out float r)) return goal;
        bool here = Vector3.Distance(pos, c) < r;
        bool there = Vector3.Distance(goal, c) < r;
        if (here == there) return goal;
        var near = here ? inside : outside;
        var far = here ? outside : inside;
        // lined up with the opening: walk through it
        if (Ground.Surface(pos, near) < 1.2f || Vector3.Distance(pos, far) < Vector3.Distance(near, far)) return far;
        return near;
    }

    /// <summary>
    /// Held up with a whole harvestable in reach on the way and room in the bag: stand, as a player would, so the
    /// diver breaks it. Harvestables left whole by strikes on a full bag can wall in a pocket no detour gets out of.
    /// </summary>
    private bool StartBreaking(Vector3 pos, double now)
    {
        var v = _view;
        var target = v.controller?.target;
        if (now < _breakAgainAt || target == null || !Whole(target) || v.BagFree <= 0) return false;
        // out of the air the stand costs life the way back may need
        if (!v.Covered && v.Life < v.MaxLife * 0.5f) return false;
        var up = Vector3.Normalize(pos);
        var fwd = Ground.Tangent(_intent.target - pos, up);
        var to = Ground.Tangent(target.transform.position - pos, up);
        if (Vector3.Dot(fwd, to) <= 0f) return false;
        _breaking = target;
        _breakGoal = _intent.target;
        _breakUntil = now + BreakSeconds;
        _breakAgainAt = _breakUntil + 3f;
        return true;
    }

    /// <summary>Still standing to break the one in the way: until it breaks, the bag shows full or the time is up.</summary>
    private bool Breaking(double now)
    {
        if (_breaking == null) return false;
        // a new goal (back to the air, say) ends it at once
        if (now < _breakUntil && Vector3.DistanceSquared(_intent.target, _breakGoal) < 0.25f && Whole(_breaking)
            && _view.BagFree > 0 && _view.controller?.target == _breaking) return true;
        _breaking = null;
        return false;
    }

    private static bool Whole(SceneObject o) => o.ActiveInHierarchy && o.tag != "Untagged";

    // solid things a diver walks into: everything but itself, the ground, flying items and trigger volumes
    private const int SolidMask = ~((1 << GameLayers.Player) | (1 << GameLayers.Planet) | (1 << GameLayers.Collectable) | (1 << GameLayers.Trigger));
    private const float LookAhead = 2.5f;
    private static readonly float[] Turns = { 0f, 30f, 60f, 90f, 120f, 150f };

    /// <summary>
    /// Where to walk to get towards goal: straight on while the way looks clear, else the smallest turn that does,
    /// keeping to the side it turned to last so that it walks round an obstacle instead of dithering before it.
    /// </summary>
    private Vector3 Ahead(Vector3 pos, Vector3 goal, double now)
    {
        // straight on and not time to look again: nothing to work out
        if (now < _aheadUntil && _aheadTurn == 0f) return goal;
        var up = Vector3.Normalize(pos);
        var t = Ground.Tangent(goal - pos, up);
        float dist = t.Length();
        if (dist < 1e-3f) return goal;
        t /= dist;
        if (now >= _aheadUntil)
        {
            _aheadUntil = now + 0.2f;
            _aheadTurn = 0f;
            float look = MathF.Min(LookAhead, dist);
            for (int i = 0; i < Turns.Length; i++)
            {
                if (TryTurn(pos, up, t, Turns[i] * _aheadSide, look, dist)) break;
                if (i > 0 && TryTurn(pos, up, t, -Turns[i] * _aheadSide, look, dist)) { _aheadSide = -_aheadSide; break; }
                _aheadTurn = 180f;
            }
        }
        if (_aheadTurn == 0f) return goal;
        var dir = Vector3.Transform(t, Quaternion.CreateFromAxisAngle(up, _aheadTurn * MathF.PI / 180f));
        return pos + dir * 2f;
    }

    private bool TryTurn(Vector3 pos, Vector3 up, Vector3 t, float turn, float look, float dist)
    {
        var dir = turn == 0f ? t : Vector3.Transform(t, Quaternion.CreateFromAxisAngle(up, turn * MathF.PI / 180f));
        if (!Clear(pos, up, dir, look, dist)) return false;
        _aheadTurn = turn;
        return true;
    }

    /// <summary>Three rays at knee height, the diver's width apart; a hit at the goal itself does not count.</summary>
    private bool Clear(Vector3 pos, Vector3 up, Vector3 dir, float look, float dist)
    {
        var physics = _host.Physics;
        var side = Vector3.Cross(up, dir) * 0.45f;
        var o = pos + up * 0.5f;
        for (int k = -1; k <= 1; k++)
        {
            if (physics.Raycast(o + side * k, dir, look, SolidMask, out var hit) && hit.distance < dist - 1.5f) return false;
        }
        return true;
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
