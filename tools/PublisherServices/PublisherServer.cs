using System.Net;
using Hordekeep.PublisherServices.Api;
using Hordekeep.PublisherServices.Faults;
using Hordekeep.PublisherServices.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Hordekeep.PublisherServices;

/// <summary>Starts the local publisher service on the loopback interface.</summary>
public static class PublisherServer
{
    public static async Task<RunningPublisherServer> StartAsync(PublisherServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be from 0 to 65535.");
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
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton(new BearerKeyCheck(options.Key));
        builder.Services.AddSingleton(_ => new PublisherStore(options.DatabasePath));
        builder.Services.AddSingleton<FaultPlan>();

        var app = builder.Build();
        app.UseMiddleware<FaultInjection>();
        ApiEndpoints.Map(app, options);
        AdminEndpoints.Map(app);
        app.MapGet("/", (PublisherStore store) => Results.Content(OverviewPage.Render(store), "text/html; charset=utf-8"));

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new RunningPublisherServer(app, address.TrimEnd('/'));
    }
}
