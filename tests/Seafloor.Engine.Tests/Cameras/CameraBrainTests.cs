/*
 * Checks how the camera brain chooses a virtual camera, blends between shots, follows and aims at
 * targets, and finds the main camera. Tests build a brain with MakeBrain and shots with MakeShot,
 * run frames on the headless host, then read the picture from the brain. The choice is made while
 * a frame runs, so a changed priority or active state shows only after the next one. The first
 * shot is a cut and later changes blend, so tests of blending run frames on one shot before adding
 * another. The allocation test instead calls the camera stage directly.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The tag is what lets CameraBrain.Main find this brain.
    /// </summary>
    private CameraBrain MakeBrain()
    {
        var o = _h.Scene.Create("Main Camera");
        o.tag = "MainCamera";
        return o.AddComponent<CameraBrain>();
    }

    private VirtualCamera MakeShot(string name, Vector3 at, int priority, float fov = 60f)
    {
        var o = _h.Scene.Create(name);
        o.transform.position = at;
        var c = o.AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.fieldOfView = fov;
        return c;
    }

    /// <summary>
    /// Changes a camera's priority from inside a running frame, which a test cannot do between
    /// frames. It acts on one frame number only, and -1 keeps it idle until a test sets it.
    /// </summary>
    private sealed class RaisePriorityOnFrame : Component
    {
        public VirtualCamera? cam;
        public int frame = -1;
        public int to;
        protected internal override void OnFrame()
        {
            if (cam != null && Time.frameCount == frame) cam.Priority = to;
        }
    }

    /// <summary>
    /// The lower shot is made first, so the result comes from priority and not from order. Position
    /// and field of view must match the shot exactly after one frame, with no blend from the
    /// brain's own starting place.
    /// </summary>
    [Fact]
    public void Highest_priority_is_shown_and_the_first_shot_is_a_cut()
    {
        var brain = MakeBrain();
        MakeShot("low", new Vector3(1, 0, 0), 5);
        var high = MakeShot("high", new Vector3(0, 3, 0), 10, fov: 45f);
        _h.RunFrames(1);
        Assert.Same(high, brain.ActiveCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 3, 0), brain.position);
        Assert.Equal(45f, brain.fieldOfView);
    }

    [Fact]
    public void Equal_priorities_show_the_last_activated()
    {
        var brain = MakeBrain();
        var a = MakeShot("a", new Vector3(1, 0, 0), 10);
        var b = MakeShot("b", new Vector3(2, 0, 0), 10);
        _h.RunFrames(1);
        Assert.Same(b, brain.ActiveCamera);

        // Switching a off and on makes it the last activated, which moves it ahead of b at the
        // same priority.
        a.sceneObject.SetActive(false);
        a.sceneObject.SetActive(true);
        _h.RunFrames(1);
        Assert.Same(a, brain.ActiveCamera);

        // a disabled component no longer counts, even on an active object
        a.enabled = false;
        _h.RunFrames(1);
        Assert.Same(b, brain.ActiveCamera);
    }

    [Fact]
    public void Priority_raised_during_a_frame_is_shown_that_frame()
    {
        var brain = MakeBrain();
        var main = MakeShot("main", Vector3.Zero, 5);
        var close = MakeShot("close", new Vector3(0, 0, 4), 1);
        var driver = _h.Scene.Create("driver").AddComponent<RaisePriorityOnFrame>();
        _h.RunFrames(2);
        Assert.Same(main, brain.ActiveCamera);

        driver.cam = close;
        driver.to = 10;
        // The frame count goes up by one for the next frame, so the priority changes during that
        // frame's OnFrame calls. Seeing close straight afterwards shows that the brain chooses
        // after those calls.
        driver.frame = _h.Time.frameCount + 1;
        _h.RunFrames(1);
        Assert.Same(close, brain.ActiveCamera);

        // raised to a shared priority it wins the tie: raising counts as activating
        close.Priority = 1;
        _h.RunFrames(1);
        Assert.Same(main, brain.ActiveCamera);
        close.Priority = 5;
        _h.RunFrames(1);
        Assert.Same(close, brain.ActiveCamera);
    }

    [Fact]
    public void A_change_of_shot_blends_over_about_a_second()
    {
        var brain = MakeBrain();
        var main = MakeShot("main", new Vector3(0, 0, 0), 5, fov: 60f);
        // Main has to be on screen first; otherwise the new shot would be the first one and cut in
        // without a blend.
        _h.RunFrames(2);
        var shot = MakeShot("shot", new Vector3(10, 0, 0), 10, fov: 90f);
        shot.transform.rotation = MathX.Euler(0, 90, 0);
        // Switching the old shot off must not break the blend that starts from it.
        main.sceneObject.SetActive(false);

        _h.RunSeconds(0.5f);
        Assert.Same(shot, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        // Halfway in time, but the ranges are wide so that the curve of the blend is left open. An
        // even blend would give 5 here, a field of view of 75 and 45 degrees still to turn.
        Assert.InRange(brain.position.X, 2f, 8f);
        Assert.InRange(brain.fieldOfView, 65f, 85f);
        Assert.InRange(MathX.Angle(brain.rotation, shot.shotRotation), 10f, 80f);

        _h.RunSeconds(0.5f);
        Assert.False(brain.IsBlending);
        // Exact equality: once the blend is over, no remainder of the old shot may be left.
        Assert.Equal(new Vector3(10, 0, 0), brain.position);
        Assert.Equal(90f, brain.fieldOfView);
        Assert.True(MathX.Angle(brain.rotation, shot.shotRotation) < 0.01f);
    }

    [Fact]
    public void Blend_ends_on_a_moving_shot()
    {
        var brain = MakeBrain();
        MakeShot("main", Vector3.Zero, 5);
        _h.RunFrames(1);
        var shot = MakeShot("shot", new Vector3(0, 0, 10), 10);
        // 70 frames last longer than the blend of about a second. The shot moves 0.1 on each, so a
        // blend towards the place where it stood at the start would end up to 7 units off.
        for (int i = 0; i < 70; i++)
        {
            shot.transform.position += new Vector3(0.1f, 0, 0);
            _h.RunFrames(1);
        }
        Assert.False(brain.IsBlending);
        Assert.Equal(shot.transform.position, brain.position);
    }

    [Fact]
    public void Follows_in_the_targets_frame_and_aims_with_its_up()
    {
        var brain = MakeBrain();
        // a diver standing on the side of the round floor: its up is world +X
        var diver = _h.Scene.Create("diver");
        diver.transform.position = new Vector3(20, 0, 0);
        // Forward is world +Z and up is world +X, so the offset's height of 12 goes along X and
        // its -9 along Z: (20 + 12, 0, -9).
        diver.transform.rotation = MathX.LookRotation(new Vector3(0, 0, 1), new Vector3(1, 0, 0));
        var cam = MakeShot("follow", Vector3.Zero, 10);
        cam.Follow = diver.transform;
        cam.LookAt = diver.transform;
        cam.offset = new Vector3(0, 12, -9);
        _h.RunFrames(1);

        var expected = new Vector3(32, 0, -9);
        Assert.True(Vector3.Distance(expected, brain.position) < 1e-3f, $"{brain.position}");
        var fwd = Vector3.Transform(MathX.Forward, brain.rotation);
        var up = Vector3.Transform(MathX.Up, brain.rotation);
        Assert.True(Vector3.Dot(fwd, Vector3.Normalize(diver.transform.position - expected)) > 0.9999f);
        // The camera looks down at a slant, so its up can't match the diver's fully. The view
        // direction is (-0.8, 0, 0.6), which leaves an up of (0.6, 0, 0.8) and a dot product of
        // 0.6.
        Assert.True(Vector3.Dot(up, diver.transform.up) > 0.5f);
        // the diver appears at the centre of the picture
        var s = brain.WorldToScreenPoint(diver.transform.position);
        Assert.True(Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(640, 360)) < 0.01f);

        // The same offset is now added along the world axes, giving (20, 12, -9), and up turns
        // back to world up.
        cam.followInTargetFrame = false;
        _h.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(20, 12, -9), brain.position) < 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Transform(MathX.Up, brain.rotation), MathX.Up) > 0.5f);
    }

    [Fact]
    public void Main_finds_the_tagged_brain_and_forgets_it_on_removal()
    {
        Assert.Null(CameraBrain.Main(_h.Host));
        var brain = MakeBrain();
        Assert.Same(brain, CameraBrain.Main(_h.Host));
        // Removal is checked after a frame has run. The old brain must then be gone from the
        // lookup, and one made later must be found in its place.
        _h.Scene.Remove(brain.sceneObject);
        _h.RunFrames(1);
        Assert.Null(CameraBrain.Main(_h.Host));
        var again = MakeBrain();
        Assert.Same(again, CameraBrain.Main(_h.Host));
    }

    [Fact]
    public void No_active_shot_holds_the_picture()
    {
        var brain = MakeBrain();
        var only = MakeShot("only", new Vector3(3, 4, 5), 10);
        _h.RunFrames(1);
        only.sceneObject.SetActive(false);
        // With no shot left, ActiveCamera becomes null while the brain stays where the last shot
        // put it.
        _h.RunFrames(3);
        Assert.Null(brain.ActiveCamera);
        Assert.Equal(new Vector3(3, 4, 5), brain.position);
    }

    [Fact]
    public void Damped_follow_lags_then_arrives()
    {
        var brain = MakeBrain();
        var target = _h.Scene.Create("target");
        var cam = MakeShot("follow", Vector3.Zero, 10);
        cam.Follow = target.transform;
        cam.offset = new Vector3(0, 0, -5);
        cam.damping = 0.3f;
        _h.RunFrames(2);
        // Damping must not apply to the first placement: the camera starts exactly at the offset
        // rather than drifting in from elsewhere.
        Assert.Equal(new Vector3(0, 0, -5), brain.position);
        target.transform.position = new Vector3(10, 0, 0);
        _h.RunFrames(1);
        // One frame after the jump the camera has begun to move but is still well short of 10.
        Assert.InRange(brain.position.X, 0.01f, 9f);
        // 4 s are more than thirteen times the damping value, enough for the lag to shrink below
        // the 0.01 allowed.
        _h.RunSeconds(4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -5), brain.position) < 0.01f);
    }

    [Fact]
    public void Camera_stage_allocates_nothing_per_frame()
    {
        var brain = MakeBrain();
        var target = _h.Scene.Create("target");
        var a = MakeShot("a", Vector3.Zero, 5);
        a.Follow = target.transform;
        a.LookAt = target.transform;
        a.damping = 0.2f;
        var b = MakeShot("b", new Vector3(5, 5, 5), 10);
        b.LookAt = target.transform;
        var stage = CameraStage.Of(_h.Host);
        // Lets start-up work and first-time allocations happen before counting begins.
        _h.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            target.transform.position = new Vector3(i * 0.01f, 0, 0);
            // Runs at i = 0, 50, 100 and 150, moving b between 10 and 1 around a's 5, so both
            // choosing a shot and starting a blend fall within the count.
            if (i % 50 == 0) b.Priority = b.Priority == 10 ? 1 : 10; // swaps shot, starts a blend
            // Calls only the camera stage, so allocations by the rest of a frame are not counted.
            stage.Run(_h.Host);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.NotNull(brain.ActiveCamera);
    }
}
