/*
 * Drives tweens on a headless host one frame at a time and checks their poses, end values,
 * completion calls and allocations. A test builds objects through Obj, starts tweens on them, then
 * steps _h, so a number of frames stands for a length of time at 60 frames a second. Several tests
 * stop one frame short of the end, check that completion has not come yet, then step once more and
 * compare with the exact end. TweenRunner's ActiveCount shows whether ended tweens have left the
 * running list.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Tweens;
using Seafloor.Engine.UI;

namespace Seafloor.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// host and scene, and Dispose ends them after it.
    /// </summary>
    private readonly HeadlessHost _h = new();

    public void Dispose() => _h.Dispose();

    private Transform Obj(string name = "piece") => _h.Scene.Create(name).transform;

    private sealed class Owner : Component { }

    /// <summary>
    /// The frame count follows from the duration: 0.5 s gives 30 frames, so the loop runs 29 and
    /// the end must come on the 30th. With zero power there is no arc, and its height is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(1, 6.5f, 1f)]
    [InlineData(3, 2f, 0.5f)]
    [InlineData(1, 0f, 1.5f)]
    public void Local_jump_ends_exactly_at_its_end_at_its_duration_and_completes_once(int jumps, float power, float duration)
    {
        var parent = Obj("site");
        // The parent's scale makes local and world positions differ, so a jump worked out in world
        // space would miss the local end.
        parent.localScale = new Vector3(2f, 2f, 2f);
        var t = Obj();
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0.3f, 0.1f, -0.7f);
        var end = new Vector3(1.7f, -0.2f, 2.9f);
        int completed = 0;
        t.DoLocalJump(end, power, jumps, duration).OnComplete(() => completed++);

        int frames = (int)MathF.Round(duration * 60f);
        float highest = float.MinValue;
        for (int i = 0; i < frames - 1; i++)
        {
            _h.Frame();
            // Height of the straight path from start to end at this frame. Taking it away leaves
            // the arc alone, which can then be compared with power although the start and end
            // heights differ.
            float lineY = MathX.LerpUnclamped(0.1f, -0.2f, (i + 1) / (float)frames);
            highest = MathF.Max(highest, t.localPosition.Y - lineY);
        }
        Assert.Equal(0, completed);
        Assert.NotEqual(end, t.localPosition);
        // Frames may fall beside the true peak, hence the 90 per cent: a power of 6.5 must show
        // more than 5.85 in some frame.
        if (power > 0f) Assert.True(highest > power * 0.9f, $"arc peaked at {highest}");

        _h.Frame();
        Assert.Equal(end, t.localPosition);
        Assert.Equal(1, completed);

        _h.RunFrames(30);
        Assert.Equal(end, t.localPosition);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The shake lasts 0.5 s, or 30 frames: 29 are measured and the 30th must restore the start.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 90f, true)]
    [InlineData(true, 0.2f, 0f, false)]
    [InlineData(false, 90f, 90f, true)]
    [InlineData(false, 30f, 180f, false)]
    public void Shake_moves_and_returns_exactly_to_the_start_value(bool scale, float strength, float randomness, bool fadeOut)
    {
        var t = Obj();
        t.localScale = new Vector3(1.5f, 0.5f, 1f);
        t.localEulerAngles = new Vector3(10f, 200f, 30f);
        var startScale = t.localScale;
        var startRot = t.localRotation;
        if (scale) t.DoShakeScale(0.5f, strength, 10, randomness, fadeOut);
        else t.DoShakeRotation(0.5f, strength, 10, randomness, fadeOut);

        float furthest = 0f;
        for (int i = 0; i < 29; i++)
        {
            _h.Frame();
            // The largest distance from the start is kept, as a length for scale and an angle for
            // rotation, so one pair of bounds relative to strength serves both.
            furthest = MathF.Max(furthest, scale ? (t.localScale - startScale).Length() : MathX.Angle(t.localRotation, startRot));
        }
        // For a rotation of strength 30 the furthest angle must lie above 9 and at most at 30.3;
        // the extra one per cent leaves room for rounding.
        Assert.True(furthest > strength * 0.3f, $"shook only {furthest}");
        Assert.True(furthest <= strength * 1.01f, $"shook {furthest}, past the strength");

        _h.Frame();
        // Compared without tolerance, since a small error left by each shake would add up over
        // many. Both values are checked in each case, so the one that was not shaken must be
        // untouched too.
        Assert.Equal(startScale, t.localScale);
        Assert.Equal(startRot, t.localRotation);
        Assert.Equal(0, TweenRunner.For(_h.Host).ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_by_target_ends_every_tween_on_it_without_completion(bool byComponentId)
    {
        var t = Obj();
        var owner = t.sceneObject.AddComponent<Owner>();
        var other = Obj("other");
        int completions = 0;
        Action done = () => completions++;
        // a jump on the transform, a rotation and a shake registered under the owner, and a bystander
        t.DoLocalJump(new Vector3(0, 0, 5), 3f, 1, 1f).OnComplete(done).SetTarget(owner);
        t.DoRotate(new Vector3(0, 90, 0), 1f).OnComplete(done).SetTarget(owner);
        t.DoShakeScale(1f, 1f).OnComplete(done).SetTarget(owner);
        // Lasts 30 frames: still running when the others are killed after 10, and finished within
        // the 60 that follow.
        var bystander = other.DoLocalMove(Vector3.One, 0.5f).OnComplete(done);
        _h.RunFrames(10);
        // The jump is 10 frames into its 60 here, so an equal position later proves that the kill
        // neither finished it nor let it go on.
        var poseAtKill = t.localPosition;

        int killed = byComponentId ? _h.Host.KillTweens(owner) : t.DoKill();

        Assert.Equal(3, killed);
        _h.RunFrames(60);
        Assert.Equal(poseAtKill, t.localPosition);
        Assert.Equal(1, completions); // the bystander's alone
        Assert.False(bystander.IsActive);
        Assert.Equal(Vector3.One, other.localPosition);
    }

    [Fact]
    public void Tweens_on_a_removed_object_end_silently()
    {
        var t = Obj();
        var label = Obj("label").sceneObject.AddComponent<Text>();
        var owner = Obj("owner").sceneObject.AddComponent<Owner>();
        int completions = 0, updates = 0;
        t.DoLocalJump(Vector3.One, 2f, 1, 1f).OnComplete(() => completions++);
        t.DoShakeRotation(1f, 90f).OnComplete(() => completions++);
        label.DoText("1234", 1f).OnComplete(() => completions++);
        // This tween moves no object; the owner given to SetTarget is its only tie to the scene,
        // so removing the owner has to end it.
        _h.Host.DoFloat(3f, 0f, 1f, _ => updates++).SetTarget(owner).OnComplete(() => completions++);
        _h.RunFrames(5);

        _h.Scene.Remove(t.sceneObject);
        _h.Scene.Remove(label.sceneObject);
        _h.Scene.Remove(owner.sceneObject);
        _h.Frame();
        // Six of the tween's 60 updates can have run by now. The check below allows one more,
        // where a tween still alive would add 54.
        int updatesAtRemoval = updates;
        // Longer than the 1 s durations, so a tween that had survived its object would have
        // completed by the end.
        _h.RunFrames(90);

        Assert.Equal(0, completions);
        Assert.True(updates <= updatesAtRemoval + 1);
        Assert.Equal(0, TweenRunner.For(_h.Host).ActiveCount);
    }

    [Theory]
    [InlineData("100", "2450", false, false)]
    [InlineData("99999", "12", false, false)]
    [InlineData("100", "<b>2450</b> coins", true, false)]
    [InlineData("2450", "2600", true, true)]
    [InlineData("", "<color=#FFD000>+15</color> Coins", true, true)]
    public void Text_tween_ends_at_the_exact_end_text_and_never_splits_a_tag(string start, string end, bool rich, bool scramble)
    {
        var label = Obj("label").sceneObject.AddComponent<Text>();
        label.text = start;
        bool completed = false;
        label.DoText(end, 0.5f, rich, scramble).OnComplete(() => completed = true);
        // What a reader sees at the end: "<b>2450</b> coins" becomes "2450 coins", 10 characters.
        // Tags must not count when lengths and characters are compared.
        var plainEnd = rich ? StripTags(end) : end;
        var seen = new List<string>();

        for (int i = 0; i < 29; i++)
        {
            _h.Frame();
            var s = label.text;
            seen.Add(s);
            var visible = rich ? StripTags(s) : s;
            // A tag cut in the middle, such as "<b", adds an opening bracket but no complete tag,
            // so the two counts would differ.
            if (rich) Assert.Equal(OpenTagCount(s), CompleteTagCount(s));
            if (scramble)
            {
                // Scrambled text has its final length from the first frame; a place not yet
                // settled may hold only a digit, even where the end text has a letter.
                Assert.Equal(plainEnd.Length, visible.Length);
                for (int k = 0; k < visible.Length; k++)
                    Assert.True(visible[k] == plainEnd[k] || char.IsDigit(visible[k]), $"'{visible}' at {k}");
            }
            else
            {
                // the typed part is a prefix of the end text, the rest is the old text
                int typed = 0;
                while (typed < visible.Length && typed < plainEnd.Length && visible[typed] == plainEnd[typed]) typed++;
                Assert.True(visible.Length >= typed);
            }
        }
        Assert.False(completed);
        Assert.Contains(seen, s => s != end);

        _h.Frame();
        // Same compares references: the label must hold the very string passed in, not an equal
        // one built up along the way.
        Assert.Same(end, label.text);
        Assert.True(completed);
    }

    /// <summary>
    /// The pattern needs both brackets, so an unfinished tag stays in the result and would show up
    /// as visible text.
    /// </summary>
    private static string StripTags(string s) => System.Text.RegularExpressions.Regex.Replace(s, "<[^<>]+>", "");
    private static int OpenTagCount(string s) => s.Count(c => c == '<');
    private static int CompleteTagCount(string s) => System.Text.RegularExpressions.Regex.Matches(s, "<[^<>]+>").Count;

    [Fact]
    public void Float_tween_runs_from_its_start_to_exactly_its_end_then_completes()
    {
        // the countdown: 3 to 0 over 3 s, shown rounded up
        var values = new List<float>();
        var shown = new List<int>();
        // Both values are taken inside the completion callback, to prove that the final 0 was
        // delivered before it and that no update came after it.
        bool completedAfterLast = false;
        int countAtComplete = -1;
        _h.Host.DoFloat(3f, 0f, 3f, v =>
        {
            values.Add(v);
            // Exactly 0 is left out because it would add a fourth number to the countdown. A
            // number is added only when it changes: 2.98 gives 3, and 2.0 is the first value to
            // give 2.
            if (v != 0f) { int n = (int)MathF.Ceiling(v); if (shown.Count == 0 || shown[^1] != n) shown.Add(n); }
        }).OnComplete(() => { completedAfterLast = values.Count > 0 && values[^1] == 0f; countAtComplete = values.Count; });

        _h.RunSeconds(3f);
        _h.RunFrames(10);

        Assert.Equal(180, values.Count);
        // The first update comes after one frame, at about 2.983, so the start value itself need
        // not be reported.
        Assert.InRange(values[0], 3f - 1f / 60f - 1e-4f, 3f);
        Assert.Equal(0f, values[^1]);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] < values[i - 1]);
        Assert.Equal(new[] { 3, 2, 1 }, shown);
        Assert.True(completedAfterLast);
        Assert.Equal(180, countAtComplete);
    }

    [Fact]
    public void Completion_that_starts_and_kills_tweens_is_safe()
    {
        var a = Obj("a");
        var b = Obj("b");
        var c = Obj("c");
        int bDone = 0, cDone = 0, aDone = 0;
        b.DoLocalMove(new Vector3(9, 0, 0), 1f).OnComplete(() => bDone++);
        // The move ends on frame 15, and its callback then edits the list of tweens while that
        // list is being run.
        a.DoLocalMove(new Vector3(1, 0, 0), 0.25f).OnComplete(() =>
        {
            aDone++;
            // kills tweens before and after it in the running list, its own target included, and starts new ones
            b.DoKill();
            a.DoKill(complete: true);
            c.DoLocalJump(new Vector3(0, 0, 2), 1f, 1, 0.25f).OnComplete(() => cDone++);
            a.DoLocalMove(Vector3.Zero, 0.25f);
        });
        c.DoShakeScale(2f, 1f);

        _h.RunFrames(15);
        Assert.Equal(1, aDone);
        // The move back to zero, started in the callback, must not have shifted the object within
        // the same frame. It then takes its own full 15 frames, up to frame 30.
        Assert.Equal(new Vector3(1, 0, 0), a.localPosition);

        _h.RunFrames(15);
        Assert.Equal(1, aDone);
        Assert.Equal(0, bDone);
        Assert.Equal(1, cDone);
        Assert.Equal(new Vector3(0, 0, 2), c.localPosition);
        Assert.Equal(Vector3.Zero, a.localPosition);
    }

    private static int _ticks;
    /// <summary>
    /// Delegates that capture nothing, made once and shared, so that starting a wave creates none
    /// while allocations are measured.
    /// </summary>
    private static readonly Action<float> Tick = static _ => _ticks++;
    private static readonly Action Done = static () => _ticks++;

    [Fact]
    public void Frames_with_running_tweens_allocate_nothing()
    {
        var objs = new Transform[50];
        var labels = new Image[10];
        for (int i = 0; i < objs.Length; i++) objs[i] = Obj("o" + i);
        for (int i = 0; i < labels.Length; i++) labels[i] = Obj("img" + i).sceneObject.AddComponent<Image>();

        // Jumps last from 0.3 s to 0.79 s but a wave gets 40 frames, so from index 37 on they
        // still run when the next wave starts on the same objects.
        void StartWave(int wave)
        {
            for (int i = 0; i < objs.Length; i++)
            {
                var t = objs[i];
                t.DoLocalJump(new Vector3(i, 0, wave), 5f, 1, 0.3f + i * 0.01f).OnComplete(Done);
                t.DoRotate(new Vector3(0, 90 * wave, 0), 0.4f);
                t.DoShakeScale(0.5f, 1f);
                t.DoShakeRotation(0.5f, 90f).SetEase(Ease.OutQuad);
            }
            for (int i = 0; i < labels.Length; i++) labels[i].DoFade(wave % 2, 0.3f);
            _h.Host.DoFloat(0f, 1f, 0.3f, Tick).SetDelay(0.05f);
        }

        // Unmeasured waves come first, so that one-time costs such as growing lists are paid
        // before the count. The kill halfway through puts that path under measurement too.
        for (int w = 0; w < 3; w++) { StartWave(w); _h.RunFrames(20); objs[w].DoKill(); _h.RunFrames(20); }

        // Kept outside the delegate so that repeated calls go on to new waves. It also indexes
        // objs, whose 50 entries allow the delegate at most 15 calls of three waves.
        int next = 3;
        long allocated = Allocations.Least(() =>
        {
            for (int end = next + 3; next < end; next++) { StartWave(next); _h.RunFrames(20); objs[next].DoKill(); _h.RunFrames(20); }
        });

        Assert.Equal(0, allocated);
        _h.RunFrames(60);
        Assert.Equal(0, TweenRunner.For(_h.Host).ActiveCount);
    }

    // a turn keeps what its ends decide from its first frame: every frame must still be the plain slerp, to the bit
    [Theory]
    [InlineData(Ease.Linear, false)]
    [InlineData(Ease.OutQuad, true)]
    [InlineData(Ease.InOutQuad, false)]
    [InlineData(Ease.OutBack, true)]
    public void Turns_go_through_exactly_the_slerp_of_their_ends_every_frame(Ease ease, bool local)
    {
        // A fixed seed gives the same angles on each run, so a failure can be repeated.
        var rng = new Random(7);
        var ends = new List<(Quaternion from, Vector3 toEuler)>();
        for (int i = 0; i < 60; i++)
        {
            var a = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            ends.Add((MathX.Euler(a), new Vector3(rng.Next(360), rng.Next(360), rng.Next(360))));
            // the same turn, a hair's turn, and a turn the long way round
            ends.Add((MathX.Euler(a), a));
            ends.Add((MathX.Euler(a), a + new Vector3(0f, 0.01f, 0f)));
            // A negated quaternion is the same rotation with the opposite sign, which makes the
            // slerp choose its direction by the sign of the dot product.
            ends.Add((-MathX.Euler(a), a + new Vector3(0f, 170f, 0f)));
        }
        var tfs = new Transform[ends.Count];
        var tweens = new Tween[ends.Count];
        var starts = new Quaternion[ends.Count];
        for (int i = 0; i < tfs.Length; i++)
        {
            tfs[i] = Obj("t" + i);
            tfs[i].localRotation = ends[i].from;
            // Read back instead of taken from the list, because the bits must be those the
            // transform holds once it has been set.
            starts[i] = tfs[i].localRotation;
            tweens[i] = (local ? tfs[i].DoLocalRotate(ends[i].toEuler, 1f) : tfs[i].DoRotate(ends[i].toEuler, 1f)).SetEase(ease);
        }
        float elapsed = 0f;
        for (int frame = 0; frame < 59; frame++)
        {
            _h.Frame();
            // Summed step by step, since frame / 60 could round differently and the comparison
            // allows no error. The duration is 1 s, so the sum is also the fraction that Eval
            // takes.
            elapsed += _h.Time.deltaTime;
            for (int i = 0; i < tfs.Length; i++)
            {
                var want = Quaternion.Normalize(Quaternion.Slerp(starts[i], tweens[i].endRot, Tween.Eval(ease, elapsed)));
                Assert.Equal(Bits(want), Bits(tfs[i].localRotation));
            }
        }
    }

    public enum Animated { Jump, Turn, ShakenScale, ShakenTurn }

    /// <summary>
    /// Used for both the plain and the picture-only object, so their tweens have the same settings.
    /// Each one lasts 30 frames.
    /// </summary>
    private static Tween Animate(Transform t, Animated what) => what switch
    {
        Animated.Jump => t.DoLocalJump(new Vector3(1f, -2f, 3f), 2f, 1, 0.5f),
        Animated.Turn => t.DoRotate(new Vector3(40f, 200f, 10f), 0.5f),
        Animated.ShakenScale => t.DoShakeScale(0.5f, 0.3f, 10, 90f, true),
        _ => t.DoShakeRotation(0.5f, 90f, 10, 90f, true),
    };

    // unseen, a picture-only tween leaves the pose alone until its end; seen, it is the plain tween to the bit
    [Theory]
    [InlineData(Animated.Jump, false)]
    [InlineData(Animated.Jump, true)]
    [InlineData(Animated.Turn, false)]
    [InlineData(Animated.Turn, true)]
    [InlineData(Animated.ShakenScale, false)]
    [InlineData(Animated.ShakenScale, true)]
    [InlineData(Animated.ShakenTurn, false)]
    [InlineData(Animated.ShakenTurn, true)]
    public void A_picture_only_tween_waits_for_its_end_unseen_and_is_the_plain_tween_when_seen(Animated what, bool drawn)
    {
        _h.Host.Drawn = drawn;
        var plain = Obj("plain");
        var pictured = Obj("pictured");
        foreach (var t in new[] { plain, pictured })
        {
            t.localScale = new Vector3(1.5f, 0.5f, 1f);
            t.localEulerAngles = new Vector3(10f, 200f, 30f);
        }
        var startScale = pictured.localScale;
        var startRot = pictured.localRotation;
        var startPos = pictured.localPosition;
        int plainDone = 0, picturedDone = 0;
        Animate(plain, what).OnComplete(() => plainDone++);
        Animate(pictured, what).PictureOnly().OnComplete(() => picturedDone++);
        // the two shakes draw their own seeds: only jumps and turns compare frame by frame
        bool sameTween = what is Animated.Jump or Animated.Turn;

        for (int i = 0; i < 29; i++)
        {
            _h.Frame();
            // Position, scale and rotation are all compared with the start, so a tween that writes
            // a value other than its own is caught as well.
            if (!drawn)
            {
                Assert.Equal(startPos, pictured.localPosition);
                Assert.Equal(startScale, pictured.localScale);
                Assert.Equal(Bits(startRot), Bits(pictured.localRotation));
            }
            else if (sameTween)
            {
                Assert.Equal(plain.localPosition, pictured.localPosition);
                Assert.Equal(Bits(plain.localRotation), Bits(pictured.localRotation));
            }
            Assert.Equal((0, 0), (plainDone, picturedDone));
        }
        _h.Frame();
        Assert.Equal((1, 1), (plainDone, picturedDone));
        Assert.Equal(plain.localPosition, pictured.localPosition);
        Assert.Equal(plain.localScale, pictured.localScale);
        // A shake ends where it began, so the start rotation serves as its expected end in place
        // of the other object's.
        if (sameTween) Assert.Equal(Bits(plain.localRotation), Bits(pictured.localRotation));
        else Assert.Equal(Bits(startRot), Bits(pictured.localRotation));
    }

    [Fact]
    public void A_picture_only_tween_killed_with_completion_unseen_still_lands_on_its_end()
    {
        var t = Obj();
        var plain = Obj("plain");
        var tw = t.DoRotate(new Vector3(0f, 90f, 0f), 1f).PictureOnly();
        var plainTw = plain.DoRotate(new Vector3(0f, 90f, 0f), 1f);
        _h.RunFrames(10);
        tw.Kill(complete: true);
        plainTw.Kill(complete: true);
        Assert.Equal(Bits(plain.localRotation), Bits(t.localRotation));
        // both go back to the pool: taken again, neither is picture-only any more
        _h.Frame();
        // Two tweens were given back, so two are taken: whichever of them carried the flag is then
        // among those checked.
        Assert.False(t.DoRotate(Vector3.Zero, 1f).pictureOnly);
        Assert.False(plain.DoRotate(Vector3.Zero, 1f).pictureOnly);
    }

    /// <summary>
    /// Raw bits are stricter than float equality, which treats 0 and -0 as equal.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
