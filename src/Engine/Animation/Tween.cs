namespace Hordekeep.Engine.Tweening;

/// <summary>
/// A timed change (a <see cref="Tweener"/>) or a timeline of them (a <see cref="Sequence"/>). Created
/// playing; advanced once per frame after LateUpdate; killed (and forgotten) when complete, unless told
/// otherwise. A tween whose target object was destroyed stops without a word.
/// </summary>
public abstract class Tween
{
    internal object? id, tag, target;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool unscaled;
    internal bool autoKill = true;
    internal float timeScale = 1f;
    internal Ease ease = Tweens.defaultEase;
    internal Func<float, float>? customEase;
    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    internal Sequence? parent;
    internal bool isPlaying = true, isStarted, isComplete, isKilled;
    /// <summary>Time since the start, delay included.</summary>
    internal float position;
    private int _loopIndex;
    private TweenWait? _wait;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float duration { get; }

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>Seconds played so far, delay included.</summary>
    public float elapsed => position;

    public object? Id => id;
    public object? Target => target;

    /// <summary>Not killed yet.</summary>
    public bool IsActive() => !isKilled;
    public bool IsPlaying() => !isKilled && isPlaying && !isComplete;
    public bool IsComplete() => isComplete;

    public void Pause() => isPlaying = false;

    public void Play()
    {
        if (!isKilled) isPlaying = true;
    }

    /// <summary>Back to the start (delay included) and playing.</summary>
    public void Restart()
    {
        if (isKilled) return;
        Rewind();
        isPlaying = true;
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), runs OnComplete and, with auto-kill, kills the tween.</summary>
    public void Complete()
    {
        if (isKilled || isComplete) return;
        if (loops < 0)
        {
            if (!isStarted) GotoTime(delay);
            if (isKilled) return;
            RenderLoopEnd(_loopIndex);
            isComplete = true;
            Fire(onComplete);
        }
        else
        {
            GotoTime(fullDuration);
        }
        if (autoKill && parent is null) Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (isKilled) return;
        if (complete)
        {
            bool keep = autoKill;
            autoKill = false;
            Complete();
            autoKill = keep;
        }
        isKilled = true;
        isPlaying = false;
        Fire(onKill);
    }

    /// <summary>A routine can yield this to wait until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => _wait ??= new TweenWait(this);

    internal bool TargetDestroyed => target is EngineObject eo && eo.destroyed;

    /// <summary>Puts the tween at <paramref name="t"/> seconds from its start (delay included).</summary>
    internal void GotoTime(float t)
    {
        if (isKilled) return;
        position = t;
        if (t < delay)
        {
            if (isStarted) { RewindRender(); _loopIndex = 0; }
            isComplete = false;
            return;
        }
        if (!isStarted)
        {
            isStarted = true;
            Startup();
            Fire(onStart);
            if (isKilled) return;
        }
        float d = duration;
        float local = t - delay;
        int index;
        float within;
        if (d <= 0f)
        {
            index = loops < 0 ? 0 : Math.Max(0, loops - 1);
            within = 0f;
        }
        else
        {
            index = (int)MathF.Floor(local / d);
            within = local - index * d;
            if (loops >= 0 && index >= loops) { index = loops - 1; within = d; }
        }
        int previous = _loopIndex;
        RenderAt(within, index, previous);
        _loopIndex = index;
        if (isKilled) return;
        for (int i = previous; i < index; i++) Fire(onStepComplete);
        Fire(onUpdate);
        bool done = loops >= 0 && local >= d * loops;
        if (done && !isComplete)
        {
            isComplete = true;
            Fire(onStepComplete);
            Fire(onComplete);
        }
        else if (!done) isComplete = false;
    }

    internal void Rewind()
    {
        if (isStarted) RewindRender();
        _loopIndex = 0;
        position = 0f;
        isComplete = false;
    }

    /// <summary>Shows the start again, without callbacks.</summary>
    internal abstract void RewindRender();

    /// <summary>Takes the start values, the first time the tween plays after its delay.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween <paramref name="within"/> seconds into loop <paramref name="loopIndex"/> (coming from <paramref name="previousLoop"/>).</summary>
    internal abstract void RenderAt(float within, int loopIndex, int previousLoop);

    private void RenderLoopEnd(int loopIndex) => RenderAt(duration, loopIndex, loopIndex);

    internal bool IsBackwards(int loopIndex) => loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    internal float Shape(float p) => customEase is { } f ? f(p) : EaseCurves.Evaluate(ease, p);

    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback"); }
    }

    internal bool Matches(object key) =>
        ReferenceEquals(target, key) || (id is not null && id.Equals(key)) || (tag is not null && tag.Equals(key));
}
