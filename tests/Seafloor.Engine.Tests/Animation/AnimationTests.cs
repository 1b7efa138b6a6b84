/*
 * Exercises clip playback, legacy effects and particle effects by stepping a headless host frame
 * by frame. xUnit builds a new instance for each test case, so each gets its own host in _h, which
 * Dispose releases afterwards. A test sets up components on a scene object, runs a frame so that
 * they start, changes something, runs a known number of frames and compares the result with time
 * worked out by hand. The buffer tests also depend on state kept per thread outside the host, so
 * they measure changes in the waiting count rather than absolute numbers. The drawn and undrawn
 * comparison steps two more hosts side by side and finds each one's template through _tplOf.
 */
using System.Numerics;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public void Dispose() => _h.Dispose();

    private SceneObject Obj(string name = "diver") => _h.Scene.Create(name);

    /// <summary>
    /// Expected counts come from the time that really passed on the host clock, multiplied by the
    /// speed. At speed 2 for about 2.1 s the 1 s clip plays 4.2 times: four ends and four strikes,
    /// as 0.2 is short of the strike at 0.25. A single frame of 2.5 s must still fire the events of
    /// the passes it skips over: three strikes and two ends.
    /// </summary>
    [Theory]
    // speed (0 = never set), frame time, seconds run
    [InlineData(0f, 1f / 60f, 2.1f)]
    [InlineData(2f, 1f / 60f, 2.1f)]
    [InlineData(0.5f, 1f / 60f, 4.1f)]
    [InlineData(1f, 2.5f, 2.5f)]
    public void Clip_events_fire_once_per_pass_at_their_time_scaled_by_speed(float speed, float frameTime, float seconds)
    {
        var anim = Obj().AddComponent<AnimationController>();
        var strikes = new List<float>();
        var ends = new List<float>();
        var clip = new AnimationClip("work", 1f, loop: true)
            .AddEvent(0.25f, () => strikes.Add(_h.Time.time))
            .AddEvent(1f, () => ends.Add(_h.Time.time));
        anim.AddState(1, clip);
        anim.AddState(0, new AnimationClip("idle", 1f));
        if (speed > 0f) anim.SetFloat("Speed", speed);
        // A speed that was never set has to play like 1, so the zero row computes with 1 here
        // while leaving the parameter untouched above.
        float s = speed > 0f ? speed : 1f;
        _h.Frame(); // starts the component
        anim.SetInteger("State", 1);
        // Taken after the state is set and before any frame runs, so the whole of the new clip's
        // play is measured from zero.
        float started = _h.Time.time;

        _h.FrameTime = frameTime;
        _h.RunSeconds(seconds);

        float clipSeconds = (_h.Time.time - started) * s;
        // The small addition keeps a sum that rounding left just under a whole number from losing
        // a pass.
        int passes = (int)MathF.Floor(clipSeconds + 1e-4f);
        // One strike for each full pass, and one more if the unfinished pass has reached 0.25.
        Assert.Equal(passes + (clipSeconds - passes >= 0.25f ? 1 : 0), strikes.Count);
        Assert.Equal(passes, ends.Count);
        if (frameTime < 0.1f)
        {
            // Strike i is due (i + 0.25) / s seconds after the start, and can be noticed up to one
            // frame late. At speed 2 the second one is due at 1.25 / 2 = 0.625 s.
            for (int i = 0; i < strikes.Count; i++)
                Assert.InRange(strikes[i] - started, (i + 0.25f) / s, (i + 0.25f) / s + frameTime + 1e-4f);
        }
        // The clip is 1 s long, so normalizedTime equals the clip seconds played, and it goes on
        // past 1 for a looping clip instead of wrapping.
        Assert.Equal(clipSeconds, anim.normalizedTime, 3);
    }

    // the speed parameter's place is kept between frames: every way it can change must still set the pace
    // (frames of 0.25 s over a 100 s clip; 1.25 s of play before the change, 1 s after it)
    [Theory]
    [InlineData("set after playing", 3f)]
    [InlineData("written as an integer", 2f)]
    [InlineData("another parameter added first", 1f)]
    [InlineData("renamed to an unset parameter", 1f)]
    [InlineData("renamed to a set parameter", 0.5f)]
    [InlineData("renamed by an equal string", 1.5f)]
    public void Playback_follows_the_speed_parameter_however_it_changes(string how, float speedAfter)
    {
        _h.FrameTime = 0.25f;
        var anim = Obj().AddComponent<AnimationController>();
        anim.AddState(0, new AnimationClip("long", 100f));
        anim.SetFloat("Pace", 0.5f);
        // This case needs the parameter in place before playback begins, so that the later rename
        // meets a name already in use.
        if (how == "renamed by an equal string") anim.SetFloat("Speed", 1.5f);
        _h.Frame(); // starts the component
        _h.RunFrames(4);
        float before = anim.normalizedTime;
        switch (how)
        {
            case "set after playing": anim.SetFloat("Speed", 3f); break;
            // An integer write under the same name must also set the pace, here to 2.
            case "written as an integer": anim.SetInteger("Speed", 2); break;
            // Speed is still unset at this point, so adding an unrelated parameter must leave the
            // pace at 1 and not let 7 be taken for it.
            case "another parameter added first": anim.SetFloat("Other", 7f); break;
            case "renamed to an unset parameter": anim.speedParameter = "Tempo"; break;
            case "renamed to a set parameter": anim.speedParameter = "Pace"; break;
            // Makes a separate string object with the same characters, so a check by reference
            // would see a new name although the parameter is the same one.
            case "renamed by an equal string": anim.speedParameter = new string("Speed".AsSpan()); break;
        }
        _h.RunFrames(4);
        float sBefore = how == "renamed by an equal string" ? 1.5f : 1f;
        // the frame that starts it plays too: 5 frames before the change
        Assert.Equal(sBefore * 1.25f / 100f, before, 5);
        // Progress adds up across the change and is not restarted by it. Renaming to Pace gives
        // (1.25 + 0.5) / 100 = 0.0175.
        Assert.Equal((sBefore * 1.25f + speedAfter) / 100f, anim.normalizedTime, 5);
    }

    /// <summary>
    /// Follows one controller through a switch, a repeated state, a pause and a state without a
    /// clip. The frame counts assume the host's default step is about a sixtieth of a second.
    /// </summary>
    [Fact]
    public void Changing_the_state_switches_and_restarts_the_clip_and_disabled_holds()
    {
        var anim = Obj().AddComponent<AnimationController>();
        var idle = new AnimationClip("idle", 2f);
        var walk = new AnimationClip("walk", 1f);
        int hits = 0;
        var work = new AnimationClip("work", 1f).AddEvent(0.5f, () => hits++);
        anim.AddState(0, idle);
        anim.AddState(1, walk);
        anim.AddState(2, work);
        // State 0 is in force before any frame has run or any state has been set.
        Assert.Same(idle, anim.currentClip);

        _h.RunFrames(30);
        anim.SetInteger("State", 1);
        Assert.Same(walk, anim.currentClip);
        Assert.Equal(0f, anim.normalizedTime);
        _h.RunFrames(15);
        anim.SetInteger("State", 1); // same value: no restart
        _h.RunFrames(45);
        // 15 + 45 frames make up the full second of the walk clip. Had the repeated value
        // restarted it, only 45 frames, or 0.75, would show.
        Assert.Equal(1f, anim.normalizedTime, 2);

        anim.SetInteger("State", 2);
        _h.RunFrames(15);
        // Disabled at about 0.25 s, short of the event at 0.5 s. The 120 frames that follow would
        // pass it if time still ran.
        anim.enabled = false;
        float held = anim.normalizedTime;
        _h.RunFrames(120);
        Assert.Equal(held, anim.normalizedTime);
        Assert.Equal(0, hits);
        anim.enabled = true;
        // 20 more frames on top of the 15 reach about 0.58 s, so the event fires only if play
        // resumes from where it was held.
        _h.RunFrames(20);
        Assert.Equal(1, hits);

        // A state with no clip leaves nothing to play, but the number is still stored, and the
        // frames after it must run without failing.
        anim.SetInteger("State", 7); // no clip for it
        Assert.Null(anim.currentClip);
        _h.RunFrames(5);
        Assert.Equal(7, anim.GetInteger("State"));
        // Speed was never written in this test, so reading it gives 1 and not 0.
        Assert.Equal(1f, anim.GetFloat("Speed"));
    }

    /// <summary>
    /// One frame of 0.5 s covers both events. The one at 0.1 s goes back to state 0, so the one at
    /// 0.2 s belongs to a clip that is no longer current and must be dropped, even though its time
    /// has passed.
    /// </summary>
    [Fact]
    public void An_event_that_switches_the_clip_stops_the_old_clips_events_this_frame()
    {
        var anim = Obj().AddComponent<AnimationController>();
        int late = 0;
        var strike = new AnimationClip("strike", 1f, loop: false)
            .AddEvent(0.1f, () => anim.SetInteger("State", 0))
            .AddEvent(0.2f, () => late++);
        anim.AddState(0, new AnimationClip("idle", 1f));
        anim.AddState(1, strike);
        _h.Frame();
        anim.SetInteger("State", 1);
        _h.FrameTime = 0.5f;
        _h.Frame();
        Assert.Equal(0, late);
        Assert.Equal("idle", anim.currentClip!.name);
    }

    /// <summary>
    /// Each effect runs twice on the same object: the first round ends by itself, the second is cut
    /// short by Stop. Both must put scale, rotation and alpha back exactly, and a second Play must
    /// work after a natural end.
    /// </summary>
    [Theory]
    [InlineData(LegacyEffect.Bump)]
    [InlineData(LegacyEffect.PopIn)]
    [InlineData(LegacyEffect.Sway)]
    [InlineData(LegacyEffect.Blink)]
    public void Legacy_animation_plays_for_its_clip_and_ends_or_stops_at_rest(LegacyEffect effect)
    {
        var o = Obj("coin counter");
        var image = o.AddComponent<Image>();
        // Alpha, scale and rotation all start away from their usual defaults, so an effect that
        // resets to 1 or to no rotation, rather than to what it found, fails.
        image.color = image.color.WithAlpha(0.8f);
        o.transform.localScale = new Vector3(2f, 2f, 2f);
        o.transform.localEulerAngles = new Vector3(0, 30, 0);
        var anim = o.AddComponent<LegacyAnimation>();
        anim.effect = effect;
        anim.clip = new AnimationClip("fx", 0.5f, false);
        var restScale = o.transform.localScale;
        var restRot = o.transform.localRotation;
        _h.Frame();

        for (int round = 0; round < 2; round++)
        {
            anim.Play();
            Assert.True(anim.isPlaying);
            bool moved = false;
            for (int i = 0; i < 15; i++)
            {
                _h.Frame();
                // An effect may work on scale, rotation or alpha alone, so a change in one of them
                // is enough.
                moved |= o.transform.localScale != restScale || o.transform.localRotation != restRot || image.color.a != 0.8f;
            }
            Assert.True(moved);
            Assert.True(anim.isPlaying);
            // 15 + 20 frames are about 0.58 s, past the end of the 0.5 s clip.
            if (round == 0) _h.RunFrames(20);
            else anim.Stop();
            Assert.False(anim.isPlaying);
            Assert.Equal(restScale, o.transform.localScale);
            Assert.Equal(restRot, o.transform.localRotation);
            Assert.Equal(0.8f, image.color.a);
        }
    }

    /// <summary>
    /// Follows the waiting count as buffers move between effects: removing a adds one, starting c
    /// takes it away again. The effects keep their five particles throughout, because a 10 s
    /// lifetime far outlasts the few frames run here.
    /// </summary>
    [Fact]
    public void A_removed_effects_buffer_serves_the_next_effect_of_its_size_and_no_two_live_effects_share_one()
    {
        const int size = 37; // a size of this test's own: the kept buffers are per thread
        ParticleEffect Make(string name)
        {
            var fx = Obj(name).AddComponent<ParticleEffect>();
            // The size must be set before the first frame, because by the end of that frame the
            // effect has taken a buffer of this size.
            fx.maxParticles = size;
            fx.burstCount = 5;
            fx.startLifetime = 10f;
            return fx;
        }
        var a = Make("a");
        var b = Make("b");
        _h.Frame();
        // Counted after a and b have taken theirs, so later changes come only from the steps
        // below.
        int waiting = ParticleBuffers.Waiting(size);
        a.Play();
        b.Play();

        _h.Scene.Remove(a.sceneObject);
        _h.Frame();
        Assert.Equal(waiting + 1, ParticleBuffers.Waiting(size));
        Assert.Equal(0, a.particleCount);

        var c = Make("c");
        _h.Frame();
        Assert.Equal(waiting, ParticleBuffers.Waiting(size)); // taken, not made
        // Read before c plays, so that a write by c into the buffer b is using would show as a
        // difference.
        var first = b.LiveParticles[0];
        c.Play();
        Assert.Equal(5, c.particleCount);
        Assert.Equal(5, b.particleCount);
        Assert.Equal(first, b.LiveParticles[0]); // c writes into a buffer of its own

        // a buffer handed back twice is kept once
        var spare = new Particle[size];
        ParticleBuffers.Return(spare);
        ParticleBuffers.Return(spare);
        Assert.Equal(waiting + 1, ParticleBuffers.Waiting(size));
        Assert.Same(spare, ParticleBuffers.Rent(size));
        // If the double return had been kept twice, this second rent would hand the same array to
        // two owners.
        Assert.NotSame(spare, ParticleBuffers.Rent(size));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_built_hidden_has_its_buffer_when_the_build_ends_and_gives_it_back_when_removed_unshown(bool showFirst)
    {
        const int size = 41; // a size of this test's own: the kept buffers are per thread
        // Makes sure at least one buffer is waiting, so that taking one shows as a drop in the
        // count.
        ParticleBuffers.Return(new Particle[size]);
        int waiting = ParticleBuffers.Waiting(size);
        _h.Scene.BeginBuild();
        var o = Obj("site");
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        fx.maxParticles = size;
        fx.burstCount = 4;
        fx.playOnEnable = true;
        _h.Scene.EndBuild();
        Assert.Equal(waiting - 1, ParticleBuffers.Waiting(size)); // taken with the scene, not at the first show

        if (showFirst)
        {
            o.SetActive(true);
            _h.Frame();
            Assert.Equal(4, fx.particleCount);
            // Showing the object must use the buffer taken at the end of the build and not take a
            // second one.
            Assert.Equal(waiting - 1, ParticleBuffers.Waiting(size));
        }
        _h.Scene.Remove(o);
        _h.Frame();
        Assert.Equal(waiting, ParticleBuffers.Waiting(size));
    }

    /// <summary>
    /// Runs one effect from burst to finish, with steering on the way. Emission lasts 0.5 s and a
    /// particle lives 0.4 s, so all are gone by about 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Particle_effect_finishes_then_hides_or_removes_its_object(bool hide, bool remove)
    {
        var o = Obj("blast");
        var fx = o.AddComponent<ParticleEffect>();
        fx.burstCount = 30;
        fx.maxParticles = 20;
        fx.ratePerSecond = 30f;
        fx.duration = 0.5f;
        fx.startLifetime = 0.4f;
        fx.gravity = new Vector3(0, -9.8f, 0);
        fx.hideWhenFinished = hide;
        fx.removeWhenFinished = remove;
        // the particles' motion is what a window shows
        _h.Host.Drawn = true;
        _h.Frame();
        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(20, fx.particleCount); // the pool caps the burst

        // Larger than the pool of 20 on purpose: only the first n entries are filled, so the
        // checks below stop at n.
        var buffer = new Particle[64];
        _h.RunFrames(12);
        int n = fx.GetParticles(buffer);
        Assert.Equal(fx.particleCount, n);
        Assert.All(buffer.AsSpan(0, n).ToArray(), p => Assert.True(p.remainingLifetime > 0f && p.velocity.Y < 3f + 0.01f));

        // steering writes velocities back: every particle then heads for the target
        var target = new Vector3(0, 10, 0);
        for (int i = 0; i < n; i++) buffer[i].velocity = Vector3.Normalize(target - buffer[i].position) * 20f;
        fx.SetParticles(buffer, n);
        // About 0.2 s have passed, half of a particle's life, so entry 0 is the same particle
        // before and after the next frame.
        var before = buffer[0].position;
        _h.Frame();
        fx.GetParticles(buffer);
        Assert.True(Vector3.Distance(buffer[0].position, target) < Vector3.Distance(before, target));

        Assert.True(fx.isPlaying);
        _h.RunSeconds(1f);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
        // A removed object is inactive too, so either setting ends with it inactive, but only
        // removeWhenFinished marks it removed.
        Assert.Equal(hide || remove, !o.ActiveInHierarchy);
        Assert.Equal(remove, o.IsRemoved);
    }

    // burst, rate per second, pool, lifetime, duration, loop (stopped at frames 90 and 200), finished: hide, remove, recycle at frame 150
    [Theory]
    [InlineData(30, 0f, 20, 0.4f, 0.5f, false, "hide")]
    [InlineData(5, 45f, 64, 0.35f, 0.7f, false, "recycle")]
    [InlineData(8, 30f, 12, 0.3f, 0.4f, true, "remove")]
    [InlineData(0, 12f, 64, 0.55f, 0.3f, true, "recycle")]
    [InlineData(3, 0f, 64, 0f, 0.2f, false, "hide")]
    // lives a whole number of frames long: rounding of each particle's own countdown decides its last frame
    [InlineData(10, 60f, 64, 0.5f, 0.25f, false, "hide")]
    [InlineData(4, 20f, 64, 1f, 0.5f, true, "recycle")]
    public void An_undrawn_effect_plays_counts_and_finishes_on_the_same_frames_as_a_drawn_one(
        int burst, float rate, int pool, float lifetime, float duration, bool loop, string finished)
    {
        // Equal seeds give both hosts the same random draws, so a difference can only come from
        // one being drawn.
        using var drawn = new HeadlessHost(seed: 3);
        using var unseen = new HeadlessHost(seed: 3);
        drawn.Host.Drawn = true;
        var a = Effect(drawn);
        var b = Effect(unseen);
        bool sawParticles = false;
        for (int frame = 0; frame < 240; frame++)
        {
            // A looping effect does not end by itself, so without these stops the check after the
            // loop could not hold.
            if (frame is 90 or 200) { a.Stop(); b.Stop(); }
            // a second play from the pool: the first is taken again only if it has finished, in both alike
            if (frame == 150 && finished == "recycle")
            {
                var spawnA = drawn.Scene.Spawn(_tplOf[drawn], Vector3.Zero, Quaternion.Identity);
                var spawnB = unseen.Scene.Spawn(_tplOf[unseen], Vector3.Zero, Quaternion.Identity);
                // The hosts have separate objects, so what is compared is the decision: both reuse
                // the first object, or both make a new one.
                Assert.Equal(spawnA == a.sceneObject, spawnB == b.sceneObject);
                a = spawnA.GetComponent<ParticleEffect>()!;
                b = spawnB.GetComponent<ParticleEffect>()!;
            }
            drawn.Frame();
            unseen.Frame();
            // Compared on every frame, so finishing even one frame apart fails.
            var state = (a.isPlaying, a.isEmitting, a.particleCount, a.sceneObject.ActiveInHierarchy, a.sceneObject.IsRemoved);
            Assert.Equal(state, (b.isPlaying, b.isEmitting, b.particleCount, b.sceneObject.ActiveInHierarchy, b.sceneObject.IsRemoved));
            sawParticles |= a.particleCount > 0;
        }
        Assert.False(a.isPlaying);
        // The row with lifetime 0 must never show a particle; every other row must show some.
        Assert.Equal(lifetime > 0f, sawParticles);

        ParticleEffect Effect(HeadlessHost h)
        {
            ParticleEffect Make(SceneObject o)
            {
                var fx = o.AddComponent<ParticleEffect>();
                fx.burstCount = burst;
                fx.ratePerSecond = rate;
                fx.maxParticles = pool;
                fx.startLifetime = lifetime;
                fx.duration = duration;
                fx.loop = loop;
                // A reused object has to play again each time it is spawned, so recycled effects
                // play on enable and the others on start.
                fx.playOnEnable = finished == "recycle";
                fx.playOnStart = finished != "recycle";
                fx.gravity = new Vector3(0, -9.8f, 0);
                fx.hideWhenFinished = finished == "hide";
                fx.removeWhenFinished = finished != "hide";
                return fx;
            }
            if (finished != "recycle") return Make(h.Scene.Create("fx"));
            var tpl = new Template("fx", () => { var o = new SceneObject("fx"); Make(o); return o; });
            // Kept so that the second spawn, at frame 150, draws from the same template and can
            // get the finished object back.
            _tplOf[h] = tpl;
            return h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        }
    }

    /// <summary>
    /// No scene and no frame are involved, so Play itself has to get a buffer and emit the burst at
    /// once.
    /// </summary>
    [Fact]
    public void An_effect_played_before_its_object_is_in_a_scene_plays_its_burst()
    {
        var fx = new SceneObject("loose").AddComponent<ParticleEffect>();
        fx.burstCount = 5;
        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(5, fx.particleCount);
    }

    /// <summary>
    /// Filled only in the recycle rows. Looking up a host in another row would throw, which is why
    /// the second spawn tests for recycle first.
    /// </summary>
    private readonly Dictionary<HeadlessHost, Template> _tplOf = new();
}
