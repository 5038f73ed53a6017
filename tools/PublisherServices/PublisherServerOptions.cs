namespace Hordekeep.PublisherServices;

/// <summary>Settings of one running publisher service.</summary>
public sealed class PublisherServerOptions
{
    /// <summary>The SDK key every authorised request carries as its bearer token.</summary>
    public string Key { get; set; } = "";

    /// <summary>Loopback port to bind; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>The configuration document served by the config endpoint, re-read on every request.</summary>
    public string? ConfigFile { get; set; }

    /// <summary>SQLite file holding what arrived; none keeps it in a scratch file removed when the service stops.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>The key editors send in the X-Admin-Key header to change the configuration; none turns editing off. Never the SDK key.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Largest configuration a save may carry; a document every device downloads and stores should stay small.</summary>
    public long MaxConfigBytes { get; set; } = 1_000_000;

    public string GeoCountryCode { get; set; } = "DE";

    public string? GeoCity { get; set; } = "Berlin";

    /// <summary>Largest request body accepted; a larger one is answered 413, as a real collector would.</summary>
    public long MaxRequestBodyBytes { get; set; } = 30_000_000;

    /// <summary>Framework log level; requests are logged by path only, never with their headers.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;
}
