/*
 * Turns player input into motion while the game is playing: a joystick walks and turns a
 * character, and a pointer knocks objects loose or drags one sideways. IdlePlayerController copies
 * the stick direction each frame, then either idles or moves, turns and pins the character to its
 * height. RayController does one of two jobs according to ControlState, both by casting a ray from
 * the camera. Dragging moves the object in toDrag, which needs a DragObject on it, because that
 * component records the start pose whose height and depth are kept.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Player;

namespace Seafloor.Game.Toolkit;

/// <summary>Walks and turns a character on flat ground from the joystick while playing.</summary>
public sealed class IdlePlayerController : Component
{
    public AnimationStatesHolder? stateAnimations;
    public DragController? DragObject;
    public LevelBounds? boundLevel;
    public Transform? rotatingObject;
    public float YPosAtStart;
    public float speedPlayer = 7f;
    public float rotationSpeed = 4f;
    public float Touch_Dir_X, Touch_Dir_Y;
    public float Touch_Dir_Rot_X, Touch_Dir_Rot_Y;
    public bool isDragging;

    protected override void OnFrame()
    {
        if (!UiManager.IsPlaying || DragObject == null) return;
        var dir = DragObject.directionTouch;
        Touch_Dir_X = dir.X;
        Touch_Dir_Y = dir.Y;
        // a purely sideways stick counts as idle
        if (dir.Y == 0f)
        {
            isDragging = false;
            stateAnimations?.SetIdleAnimation();
            return;
        }
        // Written only while moving, so these keep the last walking direction when the stick goes
        // idle.
        Touch_Dir_Rot_X = dir.X;
        Touch_Dir_Rot_Y = dir.Y;
        isDragging = true;
        // The signed angle makes a yaw of 358 count as -2, within tolerance. A turn of 5 degrees
        // or more is undone here, as the heading is shown on rotatingObject instead.
        float yaw = MathX.DeltaAngle(0f, transform.localEulerAngles.Y);
        if (yaw >= 5f || yaw <= -5f) transform.localRotation = Quaternion.Identity;
        stateAnimations?.SetRunAnimation();

        float dt = Time.deltaTime;
        float s = speedPlayer * dt;
        if (rotatingObject != null)
        {
            // The factors dt and s appear on both sides and cancel, leaving the ratio of the two
            // speeds. With speeds 4 and 7, a stick at (1, 1) gives atan2(4, 7), about 29.7 degrees
            // rather than 45.
            float heading = MathF.Atan2(Touch_Dir_Rot_X * rotationSpeed * dt * s, Touch_Dir_Rot_Y * speedPlayer * dt * s) * MathX.Rad2Deg;
            rotatingObject.rotation = MathX.Euler(0f, heading, 0f);
            // Adds to the heading just set and does not build up, since the rotation is written
            // anew each moving frame.
            rotatingObject.Rotate(new Vector3(0f, Touch_Dir_Rot_X * rotationSpeed * dt, 0f));
        }
        transform.Translate(new Vector3(dir.X * s, 0f, dir.Y * s));
        var p = transform.position;
        // Puts the height back after each move, so the character stays level whatever Translate
        // did to Y.
        transform.position = new Vector3(p.X, YPosAtStart, p.Z);
    }
}

/// <summary>
/// Chosen by RayController each frame; None matches no case there, so the pointer does nothing.
/// </summary>
public enum StateOfcasting
{
    None = 0,
    HitAction = 1,
    DragAction = 2,
}

/// <summary>Knocks "Spike" objects loose with a click, or drags a grabbed object sideways under the pointer.</summary>
public sealed class RayController : Component
{
    private const string SpikeTag = "Spike";
    private static readonly Vector3 Knock = new(-12f, 0f, 12f);

    public CameraBrain? mainCamera;
    public LayerMask selectedLayer;
    private Vector3 mousePos;
    private RaycastHit hit;
    public Transform? toDrag;
    private readonly RaycastHit[] raycastHits = new RaycastHit[1];
    // set by the scene builder
    internal StateOfcasting ControlState;

    protected override void OnFrame()
    {
        if (!UiManager.IsPlaying) return;
        switch (ControlState)
        {
            case StateOfcasting.HitAction: HitActionMain(); break;
            case StateOfcasting.DragAction: DragActionMain(); break;
        }
    }

    private void TakePointer()
    {
        var p = Input.mousePosition;
        mousePos = new Vector3(p.X, p.Y, 0f);
    }

    private void HitActionMain()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        TakePointer();
        Click();
    }

    private void Click()
    {
        if (mainCamera == null) return;
        var ray = mainCamera.ScreenPointToRay(new Vector2(mousePos.X, mousePos.Y));
        if (!Physics.Raycast(ray.origin, ray.direction, float.PositiveInfinity, ~0, out hit)) return;
        // The ray tests all layers, so a hit on something without the tag ends the click.
        if (!hit.collider.CompareTag(SpikeTag)) return;
        var t = hit.collider.transform;
        t.SetParent(null, true);
        // Remembered even when the object has no Rigidbody; only the push is skipped then.
        toDrag = t;
        var body = t.sceneObject.GetComponent<Rigidbody>();
        if (body == null) return;
        // Constraints go first, because frozen axes would hold the body against the impulse.
        body.constraints = RigidbodyConstraints.None;
        body.AddForce(Knock, ForceMode.Impulse);
    }

    private void DragActionMain()
    {
        if (Input.GetMouseButtonDown(0)) TakePointer();
        if (!Input.GetMouseButton(0) || toDrag == null || mainCamera == null) return;
        var pointer = Input.mousePosition;
        // A pointer outside the window is ignored, while the edges themselves still count.
        if (pointer.X < 0f || pointer.Y < 0f || pointer.X > Host.ScreenWidth || pointer.Y > Host.ScreenHeight) return;
        var ray = mainCamera.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray.origin, ray.direction, float.PositiveInfinity, selectedLayer.value, out raycastHits[0])) return;
        var marker = toDrag.sceneObject.GetComponent<DragObject>();
        if (marker == null) return;
        // Only X follows the pointer; height and depth come from the recorded start pose.
        var goal = new Vector3(raycastHits[0].point.X, marker.startPos.Y, marker.startPos.Z);
        // Covers part of the remaining distance each frame: 0.16 of it at 0.02 s, so from 0 toward
        // 10 the first step is 1.6. The clamp stops frames longer than 0.125 s from overshooting.
        float k = MathX.Clamp01(Time.deltaTime * 8f);
        var from = toDrag.position;
        toDrag.position = from + (goal - from) * k;
    }
}

/// <summary>Marks a draggable object's start pose.</summary>
public sealed class DragObject : Component
{
    public Transform? _MyObject;
    public Vector3 startPos;
    public float ZDist;

    protected override void OnStart()
    {
        // Taken once at start, so later moves do not change the height and depth that dragging
        // returns to.
        startPos = (_MyObject ?? transform).position;
        ZDist = CameraBrain.Main(Host)?.nearClip ?? 0f;
    }
}
