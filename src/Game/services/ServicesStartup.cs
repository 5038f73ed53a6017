using Hordekeep.Engine;
using VarnisSdk.Core;

namespace Game.Services;

/// <summary>The publisher SDK at the end of a run (the chain at start is the start-up manager's).</summary>
public static class ServicesStartup
{
    /// <summary>Writes the SDK's pending changes (called when the app quits normally).</summary>
    public static void Flush()
    {
        try { Varnis.Flush(); }
        catch (Exception e) { Log.Error($"Flushing the SDK failed: {e.Message}"); }
    }
}
