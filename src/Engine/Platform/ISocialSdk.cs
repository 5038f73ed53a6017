namespace Hordekeep.Engine.Platform;

/// <summary>A social network's app-events SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is ready.</summary>
    void Initialize(Action? onInitialized);
    void ActivateApp();
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>>? parameters);
}
