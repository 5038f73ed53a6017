using Hordekeep.PublisherServices.Config;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices;

/// <summary>The studio's side of the service: the configuration's versions and their editor, and the experiments' results.</summary>
public static class LabServices
{
    public static void Add(IServiceCollection services, PublisherServerOptions options)
    {
        services.AddSingleton(s => new ConfigStore(s.GetRequiredService<PublisherStore>()));
        services.AddSingleton(new AdminKeyCheck(options.AdminKey));
        services.AddSingleton(s => new ConfigFeed(
            s.GetRequiredService<ConfigStore>(), options.ConfigFile, s.GetRequiredService<ILoggerFactory>().CreateLogger("PublisherServices")));
    }

    public static void Map(WebApplication app, PublisherServerOptions options)
    {
        // The file seeds the store at start, so the page shows it before the first device asks.
        app.Services.GetRequiredService<ConfigFeed>().NewestAsync(CancellationToken.None).GetAwaiter().GetResult();
        ConfigEndpoints.Map(app, options);
        ConfigPage.Map(app);
        Experiments.ResultsPage.Map(app);
    }
}
