/*
 * Runs a timeline by holding tweens and callbacks at start times and moving each child to its own
 * local time. The placing methods only record entries and stretch the total length; nothing plays
 * until the base class's GotoTime calls RenderAt, which settles any loops passed over and hands
 * one timeline time to RenderTime. RenderTime compares that time with the last one rendered, so
 * the direction of travel decides the order of entries and which callbacks fire. Entries stay in
 * the order they were added, not sorted by time.
 */
namespace Hordekeep.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> alongside the last placed tween, <see cref="Insert"/> at a given time. A tween
/// inside a sequence starts (takes its start values) when the timeline reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Holds either a tween or a callback; RenderTime tests the callback first.
    /// </summary>
    private struct Entry
    {
        public float at;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Entry> _entries = new();
    private float _duration;
    /// <summary>
    /// Start of the last placed tween, which Join reuses; callbacks and appended intervals leave it
    /// alone.
    /// </summary>
    private float _lastPlacedAt;
    /// <summary>
    /// Starts below zero so that a callback at time 0 passes the strict "at &gt; prev" test on the
    /// first render.
    /// </summary>
    private float _lastTime = -1f;

    internal Sequence() => ease = Ease.Linear;

    public override float duration => _duration;

    public Sequence Append(Tween tween)
    {
        Place(_duration, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Place(_lastPlacedAt, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        Place(MathF.Max(0f, atPosition), tween);
        return this;
    }

    /// <summary>
    /// Adds no entry, only length: after a 2 s tween, an interval of 1 makes the next Append start
    /// at 3.
    /// </summary>
    public Sequence AppendInterval(float interval)
    {
        _duration += MathF.Max(0f, interval);
        return this;
    }

    /// <summary>Shifts everything placed so far later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        interval = MathF.Max(0f, interval);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.at += interval;
            // The list returns a copy of the struct, so the shifted entry must be written back.
            _entries[i] = e;
        }
        _duration += interval;
        _lastPlacedAt += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isStarted) Log.Warning("A callback was added to a sequence that already started");
        atPosition = MathF.Max(0f, atPosition);
        _entries.Add(new Entry { at = atPosition, callback = callback });
        _duration = MathF.Max(_duration, atPosition);
        return this;
    }

    private void Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("The tween is already in a sequence", nameof(tween));
        // Climbs the parent chain, since a cycle would make rendering recurse without end.
        for (var p = parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, tween)) throw new ArgumentException("A sequence cannot contain one of its parents", nameof(tween));
        if (tween.isKilled) { Log.Warning("A killed tween was not added to the sequence"); return; }
        if (isStarted) Log.Warning("A tween was added to a sequence that already started");
        // Must come before fullDuration is read below, which is infinite for endless loops.
        if (tween.loops < 0)
        {
            Log.Warning("Endless loops inside a sequence play once");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.isPlaying = true;
        _entries.Add(new Entry { at = at, tween = tween });
        _lastPlacedAt = at;
        // The length is taken once, here, so a later change to the child's delay or loops does not
        // move the end.
        _duration = MathF.Max(_duration, at + tween.fullDuration);
    }

    internal override void Startup() { }

    internal override void RenderAt(float within, int loopIndex, int previousLoop)
    {
        // Finish every loop passed over, so callbacks and end values are not skipped.
        for (int l = previousLoop; l < loopIndex; l++)
        {
            // With a duration of 2, going from loop 0 to 0.5 s into loop 1 renders 2, rewinds if
            // restarting, then renders 0.5.
            RenderTime(IsBackwards(l) ? 0f : _duration);
            if (loopType == LoopType.Restart) RewindChildren();
        }
        RenderTime(IsBackwards(loopIndex) ? _duration - within : within);
    }

    internal override void RewindRender() => RewindChildren();

    private void RewindChildren()
    {
        // Backwards, so the earliest tween of a shared property leaves its start value.
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].tween is { isStarted: true } t && !t.isKilled) t.Rewind();
        // Lets callbacks, including one at 0, fire again on the next pass.
        _lastTime = -1f;
    }

    private void RenderTime(float time)
    {
        float prev = _lastTime;
        _lastTime = time;
        var entries = _entries;
        if (time >= prev)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.callback is not null)
                {
                    // The range excludes prev and includes time, so stepping 0.9, 1.0, 1.1 fires a
                    // callback at 1.0 once.
                    if (e.at > prev && e.at <= time) Fire(e.callback);
                }
                else if (e.tween is { isKilled: false } t && time >= e.at)
                {
                    float local = MathF.Min(time - e.at, t.fullDuration);
                    // A finished child stays clamped at its full duration and is skipped, so its
                    // onUpdate stops firing.
                    if (!t.isStarted || local != t.position) t.GotoTime(local);
                }
                // A callback may have killed this sequence, so the remaining entries must not run.
                if (isKilled) return;
            }
        }
        else
        {
            // Reverse order lets the earliest entry write a shared property last.
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.callback is not null)
                {
                    if (e.at > time && e.at <= prev) Fire(e.callback);
                }
                else if (e.tween is { isKilled: false, isStarted: true } t)
                {
                    float local = Math.Clamp(time - e.at, 0f, t.fullDuration);
                    if (local != t.position) t.GotoTime(local);
                }
                if (isKilled) return;
            }
        }
    }
}
