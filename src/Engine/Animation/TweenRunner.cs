namespace Hordekeep.Engine.Tweening;

/// <summary>Advances every live tween once per frame.</summary>
internal static class TweenRunner
{
    internal static void Tick(float deltaTime, float unscaledDeltaTime) { }

    internal static void Reset() { }
}
