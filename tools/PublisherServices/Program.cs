using Hordekeep.PublisherServices;
using Microsoft.Extensions.Configuration;

var switches = new Dictionary<string, string>
{
    ["--urls"] = "Urls",
    ["--key"] = "Key",
    ["--admin-key"] = "AdminKey",
    ["--config-file"] = "ConfigFile",
    ["--db"] = "Database",
    ["--geo-country"] = "GeoCountryCode",
    ["--geo-city"] = "GeoCity",
};

IConfiguration settings;
try
{
    settings = new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "publisher-settings.json"), optional: true)
        .AddEnvironmentVariables("PUBLISHER_")
        .AddCommandLine(args, switches)
        .Build();
}
catch (FormatException e)
{
    return Fail(e.Message);
}

var key = settings["Key"];
if (string.IsNullOrEmpty(key))
{
    return Fail("no key set: pass --key KEY or set PUBLISHER_Key");
}

var adminKey = NullIfEmpty(settings["AdminKey"]);
if (adminKey == key)
{
    return Fail("the admin key must differ from the SDK key, which every copy of the game carries");
}

var urls = settings["Urls"] ?? "http://127.0.0.1:5080";
if (!Uri.TryCreate(urls, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp ||
    url.Host is not ("127.0.0.1" or "localhost") || url.AbsolutePath != "/")
{
    return Fail($"the service listens on loopback only: give --urls as http://127.0.0.1:PORT, not {urls}");
}

var options = new PublisherServerOptions
{
    Key = key,
    AdminKey = adminKey,
    Port = url.Port,
    ConfigFile = NullIfEmpty(settings["ConfigFile"]),
    DatabasePath = NullIfEmpty(settings["Database"]),
    GeoCountryCode = settings["GeoCountryCode"] ?? "DE",
    GeoCity = settings["GeoCity"] ?? "Berlin",
    MinimumLogLevel = LogLevel.Information,
};

RunningPublisherServer server;
try
{
    server = await PublisherServer.StartAsync(options);
}
catch (IOException e)
{
    return Fail($"cannot listen on port {options.Port}: {e.Message}");
}
catch (NonLoopbackBindingException e)
{
    return Fail(e.Message);
}

Console.WriteLine($"Publisher services listening on {server.BaseUrl} (bound: {string.Join(", ", server.BoundAddresses)})");
Console.WriteLine($"  collector base URL: {server.CollectorUrl}");
Console.WriteLine($"  config base URL:    {server.ConfigUrl} (the SDK adds {Hordekeep.PublisherServices.Api.ServicePaths.ConfigBase})");
Console.WriteLine($"  geo URL:            {server.GeoUrl}");
Console.WriteLine($"  config file:        {options.ConfigFile ?? "(none set)"}");
Console.WriteLine($"  editor:             {server.BaseUrl}/config ({(adminKey is null ? "read only: set --admin-key to edit" : "edits need the admin key")}); results: {server.BaseUrl}/results");
Console.WriteLine($"  database:           {options.DatabasePath ?? "(a scratch file removed at exit: set --db FILE to keep it)"}");
await server.WaitForShutdownAsync();
await server.StopAsync();
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine("publisher services: " + message);
    return 2;
}

static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
