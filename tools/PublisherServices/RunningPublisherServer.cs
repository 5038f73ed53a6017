using Hordekeep.PublisherServices.Api;
using Hordekeep.PublisherServices.Faults;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices;

/// <summary>A started service: where it listens, what it stored, its fault plan, and how to stop it.</summary>
public sealed class RunningPublisherServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningPublisherServer(WebApplication app, string baseUrl, IReadOnlyList<string> boundAddresses)
    {
        _app = app;
        BaseUrl = baseUrl;
        BoundAddresses = boundAddresses;
        Store = app.Services.GetRequiredService<PublisherStore>();
        Faults = app.Services.GetRequiredService<FaultPlan>();
    }

    /// <summary>Scheme, loopback address and bound port, without a trailing slash; the collector's base URL.</summary>
    public string BaseUrl { get; }

    /// <summary>Every address the service bound, all of them on loopback (checked at start).</summary>
    public IReadOnlyList<string> BoundAddresses { get; }

    /// <summary>The config service's scheme and host, as the SDK's setting wants it (the SDK adds "/api/v1.0").</summary>
    public string ConfigUrl => BaseUrl;

    public string CollectorUrl => BaseUrl;

    public string GeoUrl => BaseUrl + ServicePaths.Geo;

    public PublisherStore Store { get; }

    public FaultPlan Faults { get; }

    /// <summary>Completes when the service is asked to stop (Ctrl+C, SIGTERM or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
