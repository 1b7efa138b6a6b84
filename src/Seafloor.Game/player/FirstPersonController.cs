using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Player;

/// <summary>The diver: walks on the sphere from the joystick, turns to and works on the nearest harvestable, dies and respawns.</summary>
public sealed class FirstPersonController : Component
{
    public AnimationStatesHolder? stateAnimations;
    public WorkWithAnim? working;
    public DragController? joystick;
    public float rotationSpeed = 10f;
    public float walkSpeed = 6f;
    /// <summary>How long the walk takes to follow the stick: with the stick let go the diver glides about
    /// speed × this far before it stands.</summary>
    public const float MoveSmoothing = 0.15f;
    public float life;
    public Transform? toRotate;
    /// <summary>
    /// Velocity in the diver's own frame, written by OnFrame and turned to world space in
    /// OnPhysicsStep.
    /// </summary>
    public Vector3 moveAmount;
    /// <summary>
    /// SmoothDamp's working state; it has to survive from frame to frame for the easing to work.
    /// </summary>
    public Vector3 smoothMoveVelocity;
    public Rigidbody? rb;
    public float Range;
    public bool IsCutting, IsMinning;
    public SceneObject? tools;
    public SceneObject? target;
    public VirtualCamera? targetCam;
    public SceneObject? nearestObj;
    public float shortestDistance;
    public float distanceObj;
    public bool die;
    public Vector3 playerStartPos;
    public Quaternion playerStartRot = Quaternion.Identity;
    public float _time;

    private readonly List<SceneObject> _found = new();
    private Action? _updateTarget;
    private Action? _afterDeath;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnStart()
    {
        // Stored once, so a respawn returns here however far the diver has gone.
        playerStartPos = rb != null ? rb.position : transform.position;
        playerStartRot = rb != null ? rb.rotation : transform.rotation;
        tools?.SetActive(false);
        _updateTarget ??= UpdateTarget;
        Repeat(0f, 0.5f, _updateTarget);
    }

    public bool isMoving() => joystick != null && joystick.directionTouch.Length() >= 0.1f;

    private float StickLength => joystick == null ? 0f : joystick.directionTouch.Length();

    protected override void OnFrame()
    {
        if (!UiManager.IsPlaying) return;
        float dt = Time.deltaTime;
        float stick = StickLength;
        var dir = joystick?.directionTouch ?? Vector2.Zero;

        // 1. turn: the model alone turns (nothing hangs off it that play reads), so only for a view that draws it
        if (toRotate != null && Host.Drawn)
        {
            if (target != null && stick < 0.1f)
            {
                // face the target as seen in the diver's own frame, on its tangent plane
                var local = transform.InverseTransformDirection(target.transform.position - transform.position);
                local.Y = 0f;
                if (local.LengthSquared() > 1e-8f)
                    toRotate.localRotation = MathX.Slerp(toRotate.localRotation, MathX.LookRotation(local, MathX.Up), rotationSpeed * dt);
            }
            else if (stick >= 0.1f)
            {
                toRotate.localRotation = MathX.Slerp(toRotate.localRotation, MathX.LookRotation(new Vector3(dir.X, 0f, dir.Y), MathX.Up), rotationSpeed * dt);
            }
        }

        // 2. move
        var want = new Vector3(dir.X, 0f, dir.Y);
        float wl = want.Length();
        want = wl > 0.00001f ? want / wl * walkSpeed : Vector3.Zero;
        moveAmount = MathX.SmoothDamp(moveAmount, want, ref smoothMoveVelocity, MoveSmoothing, dt);

        // 3. animate
        if (die)
        {
            stateAnimations?.SetDieAnimation();
        }
        else
        {
            bool tool;
            if (stick >= 0.1f) { stateAnimations?.SetRunAnimation(); tool = false; }
            else if (target != null) { stateAnimations?.SetIdleCutAnimation(); tool = true; }
            else { stateAnimations?.SetIdleAnimation(); tool = false; }
            if (tools != null && tools.activeSelf != tool) tools.SetActive(tool);

            // 4. camera
            // a close-up only while standing at work: walking past a boat with a key held keeps the view, and with it
            // which way the key leads on screen
            if (targetCam != null) targetCam.Priority = target != null && stick < 0.1f ? 10 : 1;

            // 5. hand the target to the hit handler
            if (target != null && working != null) working.target = target;

            // 6. idle timer
            var tuto = InventoryManager.instance?.tutorial;
            if (stick >= 0.1f)
            {
                _time = 0f;
                tuto?.StopTutoBlink();
            }
            else
            {
                _time += dt;
                float wait = GameManager.instance?.waitTimeForTuto ?? 7f;
                if (_time >= wait)
                {
                    _time = 0f;
                    tuto?.StartTutoBlink();
                }
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        rb.MovePosition(rb.position + transform.TransformDirection(moveAmount) * Time.fixedDeltaTime);
    }

    /// <summary>
    /// Finds the nearest boat or plant. Both loops share shortestDistance, so a boat at 4 loses to
    /// a plant at 3, and a boat wins a tie because the comparison is strict. The two flags follow
    /// the current best and are only settled by the range check.
    /// </summary>
    public void UpdateTarget()
    {
        var pos = transform.position;
        nearestObj = null;
        shortestDistance = float.PositiveInfinity;
        _found.Clear();
        Scene.FindAllWithTag("Boat", _found);
        for (int i = 0; i < _found.Count; i++)
        {
            distanceObj = Vector3.Distance(pos, _found[i].transform.position);
            if (distanceObj < shortestDistance) { shortestDistance = distanceObj; nearestObj = _found[i]; IsCutting = true; IsMinning = false; }
        }
        _found.Clear();
        Scene.FindAllWithTag("Plant", _found);
        for (int i = 0; i < _found.Count; i++)
        {
            distanceObj = Vector3.Distance(pos, _found[i].transform.position);
            if (distanceObj < shortestDistance) { shortestDistance = distanceObj; nearestObj = _found[i]; IsCutting = false; IsMinning = true; }
        }
        if (nearestObj != null && shortestDistance <= Range)
        {
            target = nearestObj;
            var cam = nearestObj.GetComponent<TakeDamage>()?.targetCamera;
            // a target without a close-up must not bring back the last target's shot of something far away
            if (cam != targetCam && targetCam != null) targetCam.Priority = 1;
            targetCam = cam;
        }
        else
        {
            // targetCam is kept here, because OnFrame still needs it to lower the priority to 1
            // once target is null.
            target = null;
            IsCutting = IsMinning = false;
        }
    }

    /// <summary>
    /// Each call schedules its own AfterDeath, so CheckCoverage tests die before calling.
    /// </summary>
    public void Die()
    {
        die = true;
        var drag = UiManager.Instance?.dragController ?? joystick;
        if (drag != null)
        {
            // A disabled stick ignores drags and keeps its last direction, so without this reset
            // the dead diver would go on walking.
            drag.directionTouch = Vector2.Zero;
            drag.enabled = false;
        }
        _afterDeath ??= AfterDeath;
        Extensions.Wait(this, GameManager.instance?.respawnTime ?? 2f, _afterDeath);
    }

    private void AfterDeath()
    {
        InventoryManager.instance?.RemoveAllInventory();
        ReSpawnPlayer();
    }

    public void ReSpawnPlayer()
    {
        var drag = UiManager.Instance?.dragController ?? joystick;
        if (drag != null) drag.enabled = true;
        if (rb != null)
        {
            rb.position = playerStartPos;
            rb.rotation = playerStartRot;
            // Clears leftover speed, which would otherwise carry the diver away from the start
            // position.
            rb.velocity = Vector3.Zero;
        }
        else transform.SetPositionAndRotation(playerStartPos, playerStartRot);
        // From here CheckCoverage may call Die again, and does so if air is still zero and the
        // diver is not covered, so the start position has to lie inside an unlocked dome.
        die = false;
    }
}
