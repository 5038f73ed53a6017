using Hordekeep.Engine;
using VarnisSdk.Tuner;

namespace Core.Managers;

public partial class TunerManager
{
    /// <summary>
    /// Starts the config client once per run: fetch (one-hour cache), activate, keep the result. The end is
    /// announced whether or not it worked; a failure is logged after the announcement.
    /// </summary>
    public async Task Initialize()
    {
        if (!isEnabled) return;
        try
        {
            Tuner.Initialize();
            await Tuner.FetchConfig(3600);
            Config = await Tuner.Activate();
            RaiseInitializationEnd();
        }
        catch (Exception e)
        {
            RaiseInitializationEnd();
            Log.Error($"TunerManager initialization failed: {e.Message}");
        }
    }
}
