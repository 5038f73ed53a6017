namespace Hordekeep.Engine.Tweening;

/// <summary>Keeps a routine waiting while its tween is alive and not complete.</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    private readonly Tween _tween;

    internal TweenWait(Tween tween) => _tween = tween;

    public override bool keepWaiting => !_tween.isKilled && !_tween.isComplete;
}
