namespace Hordekeep.Engine.Platform;

/// <summary>Desktop stand-in for the social SDK: initialises at once, counts activations, logs app events to its file.</summary>
public sealed class DesktopSocialSdk(JsonLinesFile? file = null) : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int AppEvents { get; private set; }

    public void Initialize(Action? onInitialized)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void ActivateApp()
    {
        if (IsInitialized) Activations++;
    }

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (!IsInitialized) return;
        AppEvents++;
        file?.Write(eventName, parameters);
    }
}
