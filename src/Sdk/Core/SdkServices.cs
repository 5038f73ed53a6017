/*
 * Holds the services that the rest of the SDK reads through static properties. Defaults are in
 * place before Apply is called, and Apply then replaces them from the options, using a default for
 * each service left null. Code that reads a property at each use sees the new service at once,
 * while objects that captured one earlier keep the old one.
 */
namespace VarnisSdk.Core;

/// <summary>The platform services in force, shared by every part of the SDK.</summary>
internal static class SdkServices
{
    /// <summary>
    /// Created once and reused by later Apply calls, so that default clients share one connection
    /// pool.
    /// </summary>
    private static HttpMessageHandler? _defaultHandler;

    public static IKeyValueStore Store { get; private set; } = new InMemoryKeyValueStore();

    public static SdkLog Log { get; } = new();

    public static IDeviceInfo DeviceInfo { get; private set; } = new DeviceInfo();

    public static IAdvertisingIdService AdvertisingIdService { get; private set; } = new NoAdvertisingIdService();

    public static TimeProvider Time { get; private set; } = TimeProvider.System;

    public static HttpMessageHandler HttpHandler { get; private set; } = DefaultHandler();

    public static ISdkRandom Random { get; private set; } = new SystemSdkRandom();

    public static VarnisOptions Options { get; private set; } = new();

    public static void Apply(VarnisOptions options)
    {
        Options = options;
        // Without a store in the options, each Apply starts with an empty one.
        Store = options.Store ?? new InMemoryKeyValueStore();
        // The SdkLog object stays and only its target changes, so a Secret set earlier goes on
        // being masked.
        Log.Target = options.Log ?? new ConsoleSdkLog();
        DeviceInfo = options.DeviceInfo ?? new DeviceInfo();
        AdvertisingIdService = options.AdvertisingIdService ?? new NoAdvertisingIdService();
        Time = options.TimeProvider ?? TimeProvider.System;
        HttpHandler = options.HttpHandler ?? DefaultHandler();
        Random = options.Random ?? new SystemSdkRandom();
    }

    public static long NowMs() => Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static HttpMessageHandler DefaultHandler() => _defaultHandler ??= new SocketsHttpHandler();
}
