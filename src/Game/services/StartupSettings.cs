using VarnisSdk.Core;

namespace Game.Services;

/// <summary>What the start-up manager needs from the build: the SDK keys and the SDK's platform.</summary>
public sealed class StartupSettings
{
    public string AndroidKey { get; init; } = "";
    public string IosKey { get; init; } = "";
    public VarnisOptions? SdkOptions { get; init; }
    public bool SdkEnabled { get; init; } = true;
    public bool EnableLogging { get; init; } = true;
}
