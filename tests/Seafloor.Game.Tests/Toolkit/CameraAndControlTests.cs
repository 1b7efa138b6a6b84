/*
 * Tests three toolkit behaviours: a camera rig that follows groups of targets, a character walked
 * by a stick, and a sign turned along the line from the camera. Where game state matters it is
 * held by a UiManager added to the fixture, and the tests set its stGame to let the rig and the
 * character act or rest. Each test sets plain inputs, runs frames and reads the transforms, so an
 * input has no visible result until a frame has run.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class FollowCameraTests : IDisposable
{
    private readonly ToolkitFixture f = new();
    private readonly UiManager ui;

    public FollowCameraTests()
    {
        ui = f.Add<UiManager>("UiManager");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The single entry answers to the rig's starting camera state. What moves is willMoveThis, not
    /// the rig itself, so tests read the position of cam.
    /// </summary>
    private (MtCameraSys rig, VirtualCamera cam, Transform target) Rig(Vector3 offset)
    {
        var rig = f.Add<MtCameraSys>("Rig");
        var cam = f.Add<VirtualCamera>("Cam");
        var target = f.Obj("Target", new Vector3(0, 0, 0)).transform;
        rig.willMoveThis = cam;
        rig.cameraProperties.Add(new CameraPropertiesStateWise(new List<Transform> { target }, offset));
        return (rig, cam, target);
    }

    [Fact]
    public void Follows_one_target_plus_offset_and_rests_on_the_goal_without_overshooting()
    {
        ui.stGame = GameState.Play;
        var offset = new Vector3(0, 5, -8);
        var (_, cam, target) = Rig(offset);
        f.Frames(1);
        target.position = new Vector3(10, 0, 4);
        var goal = target.position + offset;
        var start = Vector3.Zero;
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            f.Frames(1);
            var p = cam.transform.position;
            // The dot product turns negative once the camera passes the plane through the goal at
            // right angles to the line from start, which catches an overshoot; the distance check
            // below it also forbids a step away from the goal.
            Assert.True(Vector3.Dot(goal - p, goal - start) >= -1e-4f, $"overshot at frame {i}: {p}");
            float d = Vector3.Distance(p, goal);
            Assert.True(d <= lastDistance + 1e-5f);
            lastDistance = d;
        }
        Near.Equal(goal, cam.transform.position, 1e-3f);
    }

    [Theory]
    [InlineData(GameState.Splash, true)]
    [InlineData(GameState.BeforePlay, false)]
    [InlineData(GameState.Play, true)]
    [InlineData(GameState.Closed, true)]
    [InlineData(GameState.Win, false)]
    [InlineData(GameState.Loss, false)]
    public void Moves_only_in_splash_play_and_closed(GameState state, bool moves)
    {
        ui.stGame = state;
        // With no offset the goal is (5, 0, 0), so a camera still exactly at the origin has not
        // been moved at all.
        var (_, cam, target) = Rig(Vector3.Zero);
        target.position = new Vector3(5, 0, 0);
        f.Frames(10);
        Assert.Equal(moves, cam.transform.position != Vector3.Zero);
    }

    [Fact]
    public void Resumes_when_play_starts_and_switches_group_with_the_state()
    {
        ui.stGame = GameState.BeforePlay;
        var (rig, cam, target) = Rig(Vector3.Zero);
        target.position = new Vector3(5, 0, 0);
        f.Frames(10);
        Assert.Equal(Vector3.Zero, cam.transform.position);
        ui.stGame = GameState.Play;
        f.host.RunSeconds(5);
        Near.Equal(new Vector3(5, 0, 0), cam.transform.position, 1e-3f);

        // AngelCamera picks this second entry. The goal is the middle of the group plus the
        // offset: (-4, 2, 0) and (0, 6, 8) give (-2, 4, 4), and the offset lifts that to (-2, 5,
        // 4).
        var a = f.Obj("A", new Vector3(-4, 2, 0)).transform;
        var b = f.Obj("B", new Vector3(0, 6, 8)).transform;
        rig.cameraProperties.Add(new CameraPropertiesStateWise(new List<Transform> { a, b }, new Vector3(0, 1, 0)));
        rig.stateOfCamera = CameraState.AngelCamera;
        f.host.RunSeconds(5);
        Near.Equal(new Vector3(-2, 5, 4), cam.transform.position, 1e-3f);
    }

    [Fact]
    public void An_empty_group_or_a_state_without_an_entry_leaves_the_camera()
    {
        ui.stGame = GameState.Play;
        // The offset of (1, 1, 1) matters: if an empty group counted as a centre at the origin,
        // the camera would leave (3, 3, 3) for it.
        var (rig, cam, _) = Rig(Vector3.One);
        rig.cameraProperties[0].targets.Clear();
        cam.transform.position = new Vector3(3, 3, 3);
        f.Frames(5);
        Assert.Equal(new Vector3(3, 3, 3), cam.transform.position);
        rig.stateOfCamera = CameraState.DevilCamera;
        f.Frames(5);
        Assert.Equal(new Vector3(3, 3, 3), cam.transform.position);
    }
}

public class IdlePlayerControllerTests : IDisposable
{
    private readonly ToolkitFixture f = new();
    private readonly UiManager ui;
    private readonly IdlePlayerController ctl;
    private readonly DragController stick;
    private readonly AnimationStatesHolder anims;
    private readonly AnimationController animator;

    public IdlePlayerControllerTests()
    {
        ui = f.Add<UiManager>("UiManager");
        ui.stGame = GameState.Play;
        stick = f.Add<DragController>("Stick");
        var character = f.Scene.Create("Character");
        animator = character.AddComponent<AnimationController>();
        anims = character.AddComponent<AnimationStatesHolder>();
        anims.MainAnimator = animator;
        // The idle states all share 1 and the run states all share 2, so the tests need not know
        // which variant the controller picks.
        anims.AnimationStates = new AnimatorStateIndex { idleState = 1, idleState2 = 1, idleState3 = 1, runState = 2, runState2 = 2, runState3 = 2 };
        ctl = character.AddComponent<IdlePlayerController>();
        ctl.DragObject = stick;
        ctl.stateAnimations = anims;
        // The visual is a child of the character: walking moves the parent, while the heading
        // turns this child.
        ctl.rotatingObject = f.Scene.Create("Visual", character.transform).transform;
        ctl.YPosAtStart = 0.5f;
        f.Frames(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Sideways input alone is still recorded in Touch_Dir_X, but it neither moves the character
    /// nor changes the animation.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    public void A_stick_without_forward_part_leaves_the_character_idle(float x, float y)
    {
        var before = ctl.transform.position;
        stick.directionTouch = new Vector2(x, y);
        f.Frames(30);
        Assert.False(ctl.isDragging);
        Assert.Equal(1, animator.GetInteger("State"));
        Assert.Equal(before, ctl.transform.position);
        Assert.Equal(x, ctl.Touch_Dir_X);
    }

    [Fact]
    public void Walks_speed_times_the_stick_per_second_in_its_own_axes_at_its_height()
    {
        stick.directionTouch = new Vector2(0.6f, 0.8f);
        // Sixty frames make one second, so 7 units per second times (0.6, 0.8) gives x 4.2 and z
        // 5.6, while y goes to YPosAtStart.
        f.Frames(60);
        Assert.True(ctl.isDragging);
        Assert.Equal(2, animator.GetInteger("State"));
        Near.Equal(new Vector3(7 * 0.6f, 0.5f, 7 * 0.8f), ctl.transform.position, 1e-3f);
        Assert.Equal(0.6f, ctl.Touch_Dir_Rot_X);
        // the visual faces atan2(0.6 × 4, 0.8 × 7) plus this frame's extra turn
        float heading = MathF.Atan2(0.6f * 4f, 0.8f * 7f) * 180f / MathF.PI + 0.6f * 4f / 60f;
        // About 23.20 + 0.04 = 23.24 degrees, compared to two decimals.
        Assert.Equal(heading, ctl.rotatingObject!.eulerAngles.Y, 2);
    }

    /// <summary>
    /// The size of the turn counts, not its sign: -4 reads back as 356 and stays, while -5, which
    /// is 355 on the full circle, is reset to 0 just like 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(-4f, 356f)]
    [InlineData(5f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(90f, 0f)]
    public void Its_own_turn_of_five_degrees_or_more_is_undone_when_it_walks(float yaw, float expected)
    {
        ctl.transform.localEulerAngles = new Vector3(0, yaw, 0);
        stick.directionTouch = new Vector2(0f, 1f);
        f.Frames(1);
        Assert.Equal(expected, ctl.transform.localEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(GameState.BeforePlay)]
    [InlineData(GameState.Win)]
    public void Outside_play_it_does_nothing(GameState state)
    {
        // The stick is pushed fully forward, yet Touch_Dir_Y stays 0 and the starting height is
        // not applied, so outside play the input does not even reach the controller's fields.
        ui.stGame = state;
        stick.directionTouch = new Vector2(0f, 1f);
        f.Frames(30);
        Assert.False(ctl.isDragging);
        Assert.Equal(Vector3.Zero, ctl.transform.position);
        Assert.Equal(0f, ctl.Touch_Dir_Y);
    }
}

public class LookToCameraTests : IDisposable
{
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Faces_along_the_line_from_the_level_camera()
    {
        // The camera is reached through the manager's ThisLevel and that level's cameraMain, and
        // the component turns myTransform, not its own object.
        var levels = f.Add<Seafloor.Game.Shell.LevelManager>("Levels");
        var level = f.Add<Seafloor.Game.Shell.LevelProperties>("Level");
        var rig = f.Add<MtCameraSys>("Rig");
        rig.transform.position = new Vector3(0, 10, -10);
        level.cameraMain = rig;
        levels.ThisLevel = level;
        var look = f.Add<LookToCamera>("Label");
        look.myTransform = f.Obj("Sign", new Vector3(0, 0, 0)).transform;
        f.Frames(1);
        Assert.Same(rig.transform, look.gameCameraTransform);
        // Forward is sign minus camera: (0, 0, 0) - (0, 10, -10) = (0, -10, 10), so the sign
        // points away from the camera.
        Near.Equal(Vector3.Normalize(new Vector3(0, -10, 10)), look.myTransform.forward, 1e-4f);

        look.myTransform.position = new Vector3(10, 10, -10);
        f.Frames(1);
        Near.Equal(new Vector3(1, 0, 0), look.myTransform.forward, 1e-4f);

        // on the camera itself it keeps its last turn
        look.myTransform.position = rig.transform.position;
        f.Frames(1);
        Near.Equal(new Vector3(1, 0, 0), look.myTransform.forward, 1e-4f);
    }

    /// <summary>
    /// There is no level manager here, so the camera reference stays null and the rotation has to
    /// come through three frames untouched.
    /// </summary>
    [Fact]
    public void Without_a_level_camera_it_stays_as_it_is()
    {
        var look = f.Add<LookToCamera>("Label");
        look.myTransform = f.Obj("Sign", Vector3.One).transform;
        var before = look.myTransform.rotation;
        f.Frames(3);
        Assert.Null(look.gameCameraTransform);
        Assert.Equal(before, look.myTransform.rotation);
    }
}
