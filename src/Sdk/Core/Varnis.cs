using VarnisSdk.Core.DeviceProperties;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Core;

/// <summary>The SDK's entry: one initialisation per run with the SDK key, then device and user properties for the modules.</summary>
public static class Varnis
{
    private static bool _isInitialized;
    private static bool _initializationInProgress;
    private static string _token = string.Empty;
    private static DeviceProps _deviceProps = new();
    private static UserProps _userProps = new();


    public static bool IsInitialized => _isInitialized;

    public static string Token => _token;

    public static DeviceProps DeviceProps => _deviceProps;

    public static UserProps UserProps => _userProps;

    /// <summary>Wires the platform services and settings. Call before <see cref="Initialize(string)"/>.</summary>
    public static void Configure(VarnisOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SdkServices.Apply(options);
    }

    /// <summary>Wires the platform services and settings, then initialises.</summary>
    public static Task Initialize(string token, VarnisOptions options)
    {
        Configure(options);
        return Initialize(token);
    }

    public static async Task Initialize(string token)
    {
        if (_isInitialized)
        {
            SdkServices.Log.Warning("SDK already initialized");
            return;
        }

        if (_initializationInProgress)
        {
            SdkServices.Log.Warning("Initialization already in progress");
            return;
        }

        _initializationInProgress = true;
        _token = token ?? string.Empty;
        SdkServices.Log.Secret = _token;
        _userProps.Initialize();
        await _deviceProps.Initialize();
        _isInitialized = true;
        _initializationInProgress = false;
    }

    public static void SetAttributionIdGetter(Func<string?>? getter) => _deviceProps.SetAttributionIdGetter(getter);

    /// <summary>
    /// Writes every delayed change now and flushes the store. The app calls it when it quits or is paused,
    /// so that nothing waiting in a debouncer is lost.
    /// </summary>
    public static void Flush()
    {
        UserPropsStorage.Flush();
        Loglark.LoglarkStorage.Flush();
        Tuner.TunerStorage.Flush();
        SdkServices.Store.Save();
    }

    /// <summary>
    /// For an app about to exit: writes every delayed change, gives the event tracker one last upload of what is
    /// queued (at most <paramref name="uploadTimeout"/>), then writes again so that what was delivered is not sent twice.
    /// True when nothing stayed queued.
    /// </summary>
    public static async Task<bool> FlushAndUpload(TimeSpan uploadTimeout)
    {
        Flush();
        var empty = await Loglark.Loglark.UploadBeforeExit(uploadTimeout);
        Flush();
        return empty;
    }

    /// <summary>Forgets every static state of the SDK and its modules (tests and tools); pending writes are dropped.</summary>
    public static void ResetServices()
    {
        _isInitialized = false;
        _initializationInProgress = false;
        _token = string.Empty;
        _deviceProps = new DeviceProps();
        _userProps = new UserProps();
        UserPropsStorage.Reset();
        Loglark.LoglarkStorage.Reset();
        Tuner.TunerStorage.Reset();
        Loglark.Loglark.Reset();
        Tuner.Tuner.Reset();
        SdkServices.Log.Secret = null;
        SdkServices.Apply(new VarnisOptions());
    }
}
