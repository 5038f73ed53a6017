using Core.Managers;
using Hordekeep.Engine;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Game.Services;

/// <summary>
/// The chain of services started with the app: the SDK core, the remote settings, then the event tracker.
/// Each step is awaited; a failed step is logged and the chain goes on. Nothing in the game waits for it.
/// </summary>
public static class ServicesStartup
{
    public static async Task Run(string sdkKey, VarnisOptions options)
    {
        try { await Varnis.Initialize(sdkKey, options); }
        catch (Exception e) { Log.Error($"Varnis initialization failed: {e.Message}"); }

        try
        {
            if (TunerManager.Instance is { } tuner) await tuner.Initialize();
        }
        catch (Exception e) { Log.Error($"Remote settings start-up failed: {e.Message}"); }

        try { Loglark.Initialize(); }
        catch (Exception e) { Log.Error($"Loglark initialization failed: {e.Message}"); }
    }

    /// <summary>Writes the SDK's pending changes (called when the app quits normally).</summary>
    public static void Flush()
    {
        try { Varnis.Flush(); }
        catch (Exception e) { Log.Error($"Flushing the SDK failed: {e.Message}"); }
    }
}
