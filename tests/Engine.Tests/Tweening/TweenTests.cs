/*
 * Checks single tweens: timing, easing, loops, delays, lookup for killing, pausing, and the
 * properties they can drive. A test starts tweens, advances the engine with Frames at sixty frames
 * per second, and compares the driven value with the one worked out from the elapsed time.
 * Mid-flight checks use a rounded comparison, while end values are compared exactly, because a
 * finished tween must land on its end and not merely near it. Time.timeScale and the log event are
 * shared engine state that some tests use.
 */
using System.Collections;
using System.Numerics;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.Tweening;

public class TweenTests : EngineTest
{
    private static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    [Fact]
    public void A_move_reaches_its_end_on_time_then_completes_once_and_is_forgotten()
    {
        var t = NewTransform();
        int completes = 0, kills = 0, starts = 0;
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);

        Frames(30);
        Assert.Equal(5f, t.position.X, 1);
        Assert.True(tween.IsPlaying());
        // 61 frames in all, one more than the 60 that fill the second, so completion does not hang
        // on rounding of the summed frame times.
        Frames(31);
        Assert.Equal(10f, t.position.X);
        // Normal completion also runs the kill callback, once, and drops the tween from the active
        // count.
        Assert.Equal((1, 1, 1), (starts, completes, kills));
        Assert.False(tween.IsActive());
        Assert.Equal(0, Tweens.activeCount);
    }

    /// <summary>
    /// Points where the curves have simple exact values. OutSine at 1/3 is sin(30°) = 0.5;
    /// OutBounce first touches 1 at 1/2.75; InBounce is its mirror, 1 - OutBounce(1 - t), and so
    /// gives 0 at the mirrored point.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseSamples => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.5f, 0.5f },
        { Ease.OutSine, 1f / 3f, 0.5f },
        { Ease.OutBounce, 1f / 2.75f, 1f },
        { Ease.InBounce, 1f - 1f / 2.75f, 0f },
    };

    [Theory]
    [MemberData(nameof(EaseSamples))]
    public void Ease_curves_take_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_back_and_elastic_overshoot()
    {
        // Goes through the enum itself, so a newly added ease is checked at both ends without
        // touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
        }
        // Back and elastic curves leave the 0 to 1 range on purpose between their ends, so values
        // driven by them can pass their start or end for a while.
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Restart_loops_replay_yoyo_loops_come_back_and_endless_loops_never_complete()
    {
        var a = NewTransform("a");
        int steps = 0;
        a.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        Frames(45); // 0.75 s: half-way through the second loop
        Assert.Equal(0.5f, a.localPosition.X, 1);
        Assert.Equal(1, steps);
        // 105 frames are 1.75 s, past the 1.5 s of three loops. The step callback also runs for
        // the last loop, which gives 3, and the object rests at the end value.
        Frames(60);
        Assert.Equal((1f, 3), (a.localPosition.X, steps));

        var b = NewTransform("b");
        // The two yoyo loops are one trip out and one back, so the tween completes at its start
        // value, 0.
        b.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(45);
        Assert.Equal(0.5f, b.localPosition.X, 1); // on the way back
        Frames(30);
        Assert.Equal(0f, b.localPosition.X);

        var c = NewTransform("c");
        int completes = 0;
        var endless = c.TweenScale(2f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // Ten seconds of 0.1 s loops, about a hundred, without a completion. Only the explicit
        // Complete call ends the tween, and it still runs OnComplete.
        Frames(600);
        Assert.True(endless.IsPlaying());
        Assert.Equal(0, completes);
        endless.Complete();
        Assert.Equal((1, false), (completes, endless.IsActive()));
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_is_over()
    {
        var t = NewTransform();
        t.TweenMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Frames(15);
        Assert.Equal(Vector3.Zero, t.position);
        t.position = new Vector3(6, 0, 0); // moved by something else during the delay
        // Half-way through the move from 6 to 10 gives 8. Had the start been read when the tween
        // was created, the result would be 5.
        Frames(30); // 0.25 s into the tween
        Assert.Equal(8f, t.position.X, 1);
    }

    [Fact]
    public void Kill_finds_tweens_by_id_target_or_tag_and_can_complete_them()
    {
        var t = NewTransform();
        var g = NewTransform("g");
        var completed = new List<string>();
        t.TweenMove(new Vector3(1, 0, 0), 1f).SetId("move").OnComplete(() => completed.Add("move"));
        t.TweenScale(3f, 1f).OnComplete(() => completed.Add("scale"));
        g.TweenMove(new Vector3(5, 0, 0), 1f).SetTag(96).OnComplete(() => completed.Add("tagged"));
        Frames(5);

        // Kill returns how many tweens it ended. Without complete the object stays where it is and
        // OnComplete is not run; with complete: true it jumps to the end value and the callback
        // runs.
        Assert.Equal(1, Tweens.Kill("move"));
        Assert.Equal(1, Tweens.Kill(96, complete: true));
        Assert.Equal(new Vector3(5, 0, 0), g.position);
        Assert.Equal(new[] { "tagged" }, completed);
        Assert.True(Tweens.IsTweening(t));

        // Only the scale is left on t, since its move was killed by id above. That is why the
        // count is 1 and the next Kill finds nothing.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(3), t.localScale);
        Assert.Equal(new[] { "tagged", "scale" }, completed);
        Assert.Equal(0, Tweens.Kill(t));
        // Longer than the move's one second, so a move that was still running would have reached 1
        // by now.
        Frames(70);
        Assert.True(t.position.X < 1f); // the killed move stays where it was
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var paused = NewTransform("paused");
        var popup = NewTransform("popup");
        Time.timeScale = 0f;
        paused.TweenScale(0f, 0.5f);
        popup.TweenScale(0f, 0.5f).SetUpdate(unscaled: true);
        // 0.67 s of real time is enough for a 0.5 s tween, but scaled time has not advanced at
        // all, so the first tween has not moved.
        Frames(40);
        Assert.Equal(Vector3.One, paused.localScale);
        Assert.Equal(Vector3.Zero, popup.localScale);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var go = new GameObject("coin");
        bool completed = false;
        var errors = new List<string>();
        // Info messages are passed over; a warning or error logged because the target is gone
        // would fail the test.
        Log.MessageLogged += (level, m) => { if (level != LogLevel.Info) errors.Add(m); };
        var tween = go.transform.TweenMove(new Vector3(5, 5, 5), 1f).OnComplete(() => completed = true);
        Frames(10);
        EngineObject.Destroy(go);
        // Runs well past the tween's one second, so that a late completion callback would show up.
        Frames(100);
        Assert.False(tween.IsActive());
        Assert.False(completed);
        Assert.Empty(errors);
    }

    [Fact]
    public void Pause_play_and_restart_control_a_tween()
    {
        var t = NewTransform();
        // Without SetAutoKill(false) the tween would be dropped on completion and could not be
        // restarted below.
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Frames(30);
        tween.Pause();
        float at = t.localPosition.X;
        Frames(30);
        Assert.Equal(at, t.localPosition.X);
        // Play takes the target and returns how many tweens it resumed. The 30 paused frames do
        // not count: 30 + 40 running frames pass the 60 needed.
        Assert.Equal(1, Tweens.Play(t));
        Frames(40);
        Assert.Equal(10f, t.localPosition.X);
        Assert.True(tween.IsComplete() && tween.IsActive()); // kept alive for a restart

        tween.Restart();
        // Restart writes the start value straight away, before any frame runs. 15 frames later the
        // linear move is a quarter done, at 2.5.
        Assert.Equal(0f, t.localPosition.X);
        Frames(15);
        Assert.Equal(2.5f, t.localPosition.X, 1);
    }

    private sealed class Waiter : MonoBehaviour
    {
        public bool Done;
        public Tween? Tween;
        /// <summary>
        /// Starts the tween and hands its wait to the coroutine runner; Done is set only when the
        /// routine is resumed after completion.
        /// </summary>
        public IEnumerator Run()
        {
            Tween = transform.TweenScale(2f, 0.5f);
            yield return Tween.WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        // 0.33 s is short of the 0.5 s tween, and 40 frames (0.67 s) are past it, which also
        // leaves time for the routine to resume.
        Frames(20);
        Assert.False(w.Done);
        Frames(20);
        Assert.True(w.Done);
        Assert.Equal(new Vector3(2), w.transform.localScale);
    }

    [Fact]
    public void Value_tweens_cover_floats_vectors_colours_and_relative_ends()
    {
        float f = 1;
        var v2 = Vector2.Zero;
        var col = Color.white;
        Tweens.To(() => f, x => f = x, 3f, 0.2f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(4, 2), 0.2f).SetRelative();
        Tweens.To(() => col, x => col = x, Color.red.WithAlpha(0), 0.2f);
        // Starts away from the origin so that a relative end can be told from an absolute one: (1,
        // 1, 1) + (0, 2, 0) = (1, 3, 1).
        var rel = NewTransform();
        rel.position = new Vector3(1, 1, 1);
        rel.TweenMove(new Vector3(0, 2, 0), 0.2f).SetRelative();
        Frames(20);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(4, 2), v2);
        Assert.Equal(new Color(1, 0, 0, 0), col);
        Assert.Equal(new Vector3(1, 3, 1), rel.position);
        // A negative duration is refused when the tween is created, not when it first updates.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => f, x => f = x, 1f, -1f));
    }

    [Fact]
    public void UI_and_material_tweens_change_only_what_they_name()
    {
        var go = new GameObject("img", ui: true);
        var image = go.AddComponent<Image>();
        // Three different colour channels, so a fade that wrote more than alpha would be noticed.
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = go.AddComponent<CanvasGroup>();
        var mat = new Material(Color.blue);
        var rt = (RectTransform)go.transform;

        image.TweenFade(0f, 0.2f);
        group.TweenFade(0.5f, 0.2f);
        mat.TweenColor(Color.green, 0.2f);
        rt.TweenAnchorPos(new Vector2(30, 40), 0.2f);
        image.type = ImageType.Filled;
        // The fill tween starts from the current amount, so it is set to 0 first to give the tween
        // a distance to cover.
        image.fillAmount = 0;
        image.TweenFill(1f, 0.2f);
        Frames(20);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.color);
        Assert.Equal(0.5f, group.alpha);
        Assert.Equal(Color.green, mat.color);
        Assert.Equal(new Vector2(30, 40), rt.anchoredPosition);
        Assert.Equal(1f, image.fillAmount);
        // The sum is 1 only if KillTweens returns 0, that is, if the finished colour tween is no
        // longer held for the material.
        Assert.Equal(1, mat.KillTweens() + 1);
    }

    [Fact]
    public void A_jump_arcs_to_its_power_once_per_jump()
    {
        var one = NewTransform("one");
        one.TweenJump(new Vector3(10, 0, 0), jumpPower: 20, jumpCount: 1, 1f).SetEase(Ease.Linear);
        var two = NewTransform("two");
        two.TweenLocalJump(new Vector3(10, 0, 0), jumpPower: 5, jumpCount: 2, 1f).SetEase(Ease.Linear);
        // At 0.25 s the two-jump tween is in the middle of its first 0.5 s hop, at full height 5.
        // At 0.5 s it touches down, while the single jump is at its peak of 20 and half-way along
        // X.
        Frames(15);
        Assert.Equal(5f, two.localPosition.Y, 0); // top of the first of two jumps
        Frames(15);
        Assert.Equal(20f, one.position.Y, 0);
        Assert.Equal(5f, one.position.X, 0);
        Assert.Equal(0f, two.localPosition.Y, 0); // between the two jumps
        Frames(31);
        Assert.Equal(new Vector3(10, 0, 0), one.position);
    }
}
