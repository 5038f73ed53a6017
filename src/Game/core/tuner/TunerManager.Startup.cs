using Hordekeep.Engine;
using VarnisSdk.Tuner;

namespace Core.Managers;

public partial class TunerManager
{
    /// <summary>
    /// Starts the config client once per run: fetch (one-hour cache), activate, keep the result. The end is
    /// announced whether or not it worked; a failure is then passed on to the start-up chain, which logs it,
    /// so the listeners run before the error is written.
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
        catch (Exception)
        {
            RaiseInitializationEnd();
            throw;
        }
    }

    /// <summary>
    /// Takes the configuration a recorded run had (a replay plays without fetching): on or off as it was, and its
    /// start-up's end announced when that run's ended, so the ad pacing is tuned as it was.
    /// </summary>
    public void Adopt(bool enabled, TunerConfig? config)
    {
        isEnabled = enabled;
        Config = config;
        // A recorded run that had no configuration has already said so: its replay answers the same fallbacks quietly.
        _carried = true;
        if (enabled) RaiseInitializationEnd();
    }
}
