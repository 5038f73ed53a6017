using System.Net;
using Hordekeep.PublisherServices.Api;
using Hordekeep.PublisherServices.Faults;
using Hordekeep.PublisherServices.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Hordekeep.PublisherServices;

/// <summary>Starts the local publisher service on the loopback interface.</summary>
public static class PublisherServer
{
    /// <summary>True for an address on the loopback interface (127.0.0.0/8, ::1 or localhost).</summary>
    public static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"), UriKind.Absolute, out var uri))
        {
            return false;
        }

        // Uri.Host keeps the brackets of an IPv6 address, and "[::1]" has to become "::1" before
        // it is compared or parsed.
        var host = uri.Host.Trim('[', ']');
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ||
               (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    public static async Task<RunningPublisherServer> StartAsync(PublisherServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be from 0 to 65535.");
        }

        if (!string.IsNullOrEmpty(options.AdminKey) && string.Equals(options.AdminKey, options.Key, StringComparison.Ordinal))
        {
            throw new ArgumentException("the admin key must differ from the SDK key, which every copy of the game carries", nameof(options));
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(PublisherServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start (a port in use) reaches the caller as an exception, which the program reports in one line;
        // the host's own record of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // Only the loopback endpoint below: addresses from the environment (ASPNETCORE_URLS, DOTNET_URLS,
        // ASPNETCORE_HTTP_PORTS, Kestrel__Endpoints__...) are not taken, and what was bound is checked after start.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [WebHostDefaults.ServerUrlsKey] = string.Empty,
            ["http_ports"] = string.Empty,
            ["https_ports"] = string.Empty,
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });
        builder.Services.AddSingleton(new BearerKeyCheck(options.Key));
        builder.Services.AddSingleton(_ => new PublisherStore(options.DatabasePath));
        builder.Services.AddSingleton<FaultPlan>();
        LabServices.Add(builder.Services, options);

        var app = builder.Build();
        try
        {
            // Opens the store (and seeds it from the file), so a file that is no database fails here, named.
            app.Services.GetRequiredService<PublisherStore>();
            app.UseMiddleware<FaultInjection>();
            ApiEndpoints.Map(app, options);
            AdminEndpoints.Map(app);
            LabServices.Map(app, options);
            OverviewPage.Map(app);
        }
        catch (SqliteException e)
        {
            await app.DisposeAsync();
            throw new ServiceStartException($"database {options.DatabasePath ?? "(scratch file)"} cannot be used: {e.Message}", e);
        }

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
        var outside = addresses.FirstOrDefault(a => !IsLoopback(a));
        if (outside is not null || addresses.Count == 0)
        {
            await app.StopAsync(CancellationToken.None);
            await app.DisposeAsync();
            throw new NonLoopbackBindingException(outside is null
                ? "the service bound no address"
                : $"the service bound {outside}, which is not a loopback address; it listens on loopback only (bound: {string.Join(", ", addresses)})");
        }

        return new RunningPublisherServer(app, addresses[0].TrimEnd('/'), addresses);
    }
}
