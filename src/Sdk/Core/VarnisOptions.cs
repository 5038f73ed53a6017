namespace VarnisSdk.Core;

/// <summary>The platform services and build settings the SDK runs on. Anything left unset gets a neutral default.</summary>
public sealed class VarnisOptions
{
    public IKeyValueStore? Store { get; init; }

    public ISdkLog? Log { get; init; }

    public IDeviceInfo? DeviceInfo { get; init; }

    public IAdvertisingIdService? AdvertisingIdService { get; init; }

    public TimeProvider? TimeProvider { get; init; }

    /// <summary>The handler every web request of the SDK goes through; it is not disposed by the SDK.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    public ISdkRandom? Random { get; init; }

    /// <summary>The event collector's scheme and host, for example https://collector.example.</summary>
    public string CollectorBaseUrl { get; init; } = string.Empty;

    /// <summary>The config service's scheme and host; the API path is added by the SDK.</summary>
    public string ConfigBaseUrl { get; init; } = string.Empty;

    /// <summary>The IP-geolocation endpoint, answering a plain GET with "countryCode" and "city".</summary>
    public string GeoUrl { get; init; } = string.Empty;

    /// <summary>Most events (and, separately, user-property changes) kept queued; when full the oldest go.</summary>
    public int QueueMaxRecords { get; init; } = 50_000;

    /// <summary>Most bytes of stored record text each upload queue keeps; when full the oldest go.</summary>
    public long QueueMaxBytes { get; init; } = 32_000_000;

    /// <summary>How long the geo look-up may take before the SDK goes on without it (milliseconds).</summary>
    public int GeoTimeoutMs { get; init; } = 5_000;

    /// <summary>How long a config request may take before the cached document is used (milliseconds).</summary>
    public int ConfigTimeoutMs { get; init; } = 10_000;

    /// <summary>How long an upload to the collector may take before it counts as failed (milliseconds).</summary>
    public int CollectorTimeoutMs { get; init; } = 30_000;

    /// <summary>Largest config document accepted; a larger one is refused and the cached one kept.</summary>
    public long ConfigMaxBytes { get; init; } = 4_000_000;

    /// <summary>Most records one upload request carries.</summary>
    public int UploadBatchMaxCount { get; init; } = 1_000;

    /// <summary>Most bytes of stored record text one upload request carries (at least one record always goes).</summary>
    public long UploadBatchMaxBytes { get; init; } = 1_000_000;
}
