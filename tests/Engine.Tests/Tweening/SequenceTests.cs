/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline, and how they loop,
 * rewind, play back and get killed. The tests build a timeline, step the engine with Frames and
 * then read transforms, counters or a log filled by callbacks. Sixty frames make one second, so a
 * count such as 31 steps just past a half-second boundary where something must already have
 * finished. Vec3Comparer serves the one vector check that falls in mid-motion.
 */
using System.Numerics;
using Hordekeep.Engine.Tweening;

namespace Hordekeep.Engine.Tests.Tweening;

public class SequenceTests : EngineTest
{
    [Fact]
    public void Append_join_insert_and_intervals_lay_out_the_timeline()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var log = new List<string>();
        // PrependInterval shifts all that was added before it by 0.5 s, so the times in the log
        // labels are those before the shift. Final layout: a and b 0.5 to 1.0, insert at 0.75,
        // callback at 1.5, c 1.5 to 2.0, hence a duration of 2.
        var seq = Tweens.Sequence()
            .Append(a.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("a")))
            .Join(b.TweenScale(2f, 0.5f).OnStart(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("cb@1"))
            .Append(c.TweenLocalMove(new Vector3(0, 1, 0), 0.5f).OnStart(() => log.Add("c")))
            .Insert(0.25f, Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnStart(() => log.Add("insert@0.25")))
            .PrependInterval(0.5f)
            .OnComplete(() => log.Add("done"));

        Assert.Equal(2f, seq.duration, 4);
        Frames(30); // 0.5 s: the prepended interval is over
        Assert.Equal(new[] { "a", "b" }, log);
        // 48 frames are 0.8 s, so a is 0.3 s into its 0.5 s move: 0.6 of the way.
        Frames(18); // 0.8 s
        Assert.Equal(0.6f, a.localPosition.X, 1);
        Assert.Equal(new[] { "a", "b", "insert@0.25" }, log);
        Frames(43); // just past 1.5 s
        Assert.Equal(new[] { "a", "b", "insert@0.25", "cb@1", "c" }, log);
        Assert.True(c.localPosition.Y < 0.1f);
        Frames(31);
        Assert.Equal(new Vector3(0, 1, 0), c.localPosition);
        Assert.Equal("done", log[^1]);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_tween_in_a_sequence_takes_its_start_value_when_reached()
    {
        var t = new GameObject("t").transform;
        // Both moves are built while t is at the origin. If the second took its start then, X
        // would be back at 5 half-way through it; it stays at 10 because the start is read when
        // the first move has ended.
        Tweens.Sequence()
            .Append(t.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(10, 10, 0), 0.5f).SetEase(Ease.Linear));
        Frames(45);
        Assert.Equal(new Vector3(10, 5, 0), t.localPosition, new Vec3Comparer(0.2f));
        Frames(20);
        Assert.Equal(new Vector3(10, 10, 0), t.localPosition);
    }

    [Fact]
    public void Looping_sequences_replay_their_callbacks_and_restart_from_the_first_start()
    {
        var t = new GameObject("t").transform;
        int ticks = 0;
        var seq = Tweens.Sequence()
            .Append(t.TweenLocalMove(new Vector3(10, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(10, 10, 0), 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => ticks++)
            .SetLoops(3);
        // A loop lasts 0.5 s, so this is 0.05 s into the second one: X is about 2 and Y is 0. The
        // callback is next due at 0.6 s, which keeps ticks at 1.
        Frames(33); // 0.55 s: just into the second loop, before its callback
        Assert.Equal(1, ticks);
        Assert.True(t.localPosition.Y < 1f && t.localPosition.X < 3f, $"restarted from the start, at {t.localPosition}");
        Frames(60);
        Assert.Equal(3, ticks);
        Assert.Equal(new Vector3(10, 10, 0), t.localPosition);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Restarting_a_sequence_rewinds_every_tween_and_replays_its_callbacks()
    {
        var go = new GameObject("popup", ui: true);
        var image = go.AddComponent<Hordekeep.Engine.UI.Image>();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(go.transform.TweenScale(0.5f, 0.25f))
            .AppendCallback(() => calls++)
            .Append(image.TweenFade(0f, 0.25f));
        Frames(24);
        Assert.Equal(1, calls);
        // At 0.4 s the scale has finished and the fade is part-way. Restart must put back both
        // start values at once, as no frame runs before the check.
        seq.Restart();
        Assert.Equal((Vector3.One, 1f), (go.transform.localScale, image.color.a));
        Frames(40);
        Assert.Equal((new Vector3(0.5f), 0f, 2), (go.transform.localScale, image.color.a, calls));

        // The finished sequence no longer counts. The two kills are this sequence, tied to go by
        // SetTarget, and the colour tween on go's Image; the nested scale is not counted on its
        // own.
        Tweens.Sequence().Append(go.transform.TweenScale(2f, 1f)).SetTarget(go);
        image.TweenColor(Color.red, 1f);
        Assert.Equal(2, go.KillTweens());
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var t = new GameObject("t").transform;
        Tweens.Sequence()
            .Append(t.TweenScale(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .SetLoops(2, LoopType.Yoyo);
        // 0.5 s is one whole forward pass, interval included. The second pass plays in reverse and
        // ends at 1.0 s with the scale back at one.
        Frames(30);
        Assert.Equal(new Vector3(2), t.localScale);
        Frames(31);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Delayed_calls_run_once_on_scaled_or_real_time()
    {
        int scaled = 0, real = 0;
        Tweens.DelayedCall(0.3f, () => scaled++);
        Tweens.DelayedCall(0.3f, () => real++, unscaled: true);
        Time.timeScale = 0;
        Frames(30);
        Assert.Equal((0, 1), (scaled, real));
        Time.timeScale = 1;
        Frames(30);
        Assert.Equal((1, 1), (scaled, real));
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_bad_nesting_is_refused()
    {
        var t = new GameObject("t").transform;
        var inner = t.TweenScale(5f, 1f);
        var seq = Tweens.Sequence().Append(inner).SetId("popup");
        Frames(10);
        // Only the sequence carries the id, so the count is 1, yet the nested scale stops with it.
        Assert.Equal(1, Tweens.Kill("popup"));
        var at = t.localScale;
        Frames(60);
        Assert.Equal(at, t.localScale);

        var s1 = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => s1.Append(s1));
        // inner has already been nested in the killed sequence, and a tween cannot be handed to a
        // second one.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        var s2 = Tweens.Sequence();
        s1.Append(s2);
        // s2 is already inside s1, so this would close a cycle.
        Assert.Throws<ArgumentException>(() => s2.Append(s1));
        Assert.False(seq.IsActive());
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance gives no usable hash, since two near vectors could hash
        /// differently; a constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
