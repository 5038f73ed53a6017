/*
 * Starts the publisher services from the command line and runs until shutdown. The switches are
 * checked first, then the settings are merged and checked one by one, and only then is the server
 * started and its addresses printed. A fault handled on the way goes through Fail, which writes to
 * standard error and gives the exit code.
 */
using Hordekeep.PublisherServices;
using Microsoft.Extensions.Configuration;

// Exit code of a database or configuration file that cannot be used (2 is a bad option or setting).
const int fileFault = 3;

// Used twice, for the check below and for the mapping in AddCommandLine, so a new switch needs
// just an entry here. The check is case-sensitive: --Key is refused.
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

// The framework's command line takes any --name as a setting; only the switches above are this service's.
for (int i = 0; i < args.Length; i++)
{
    var arg = args[i];
    var name = arg.Split('=', 2)[0];
    if (!arg.StartsWith("--", StringComparison.Ordinal))
    {
        return Fail($"unexpected argument \"{arg}\": every setting is a switch (--key KEY, --urls URL, ...)");
    }

    if (!switches.ContainsKey(name))
    {
        return Fail($"unknown option {name} (known: {string.Join(", ", switches.Keys)})");
    }

    // The increment runs only without "=", and steps over the value: "--db x.db" takes two
    // arguments, "--db=x.db" one, and a final "--db" fails.
    if (!arg.Contains('=', StringComparison.Ordinal) && ++i >= args.Length)
    {
        return Fail($"{name} needs a value");
    }
}

IConfiguration settings;
try
{
    // Later sources win: the environment overrides the file, and the command line overrides both.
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

// The same form the game's settings and its SDK take; the key itself is never echoed.
if (key.Length != 32 || !key.All(char.IsAsciiLetterOrDigit))
{
    return Fail("--key must be 32 letters and digits, as the game's SDK key is");
}

// An empty admin key counts as none. The SDK key is not empty by now, so a null can't equal it.
var adminKey = NullIfEmpty(settings["AdminKey"]);
if (adminKey == key)
{
    return Fail("the admin key must differ from the SDK key, which every copy of the game carries");
}

var urls = settings["Urls"] ?? "http://127.0.0.1:5080";
// Only the port is used further on, so a path is refused rather than silently dropped. Without a
// port, http means 80.
if (!Uri.TryCreate(urls, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp ||
    url.Host is not ("127.0.0.1" or "localhost") || url.AbsolutePath != "/")
{
    return Fail($"the service listens on loopback only: give --urls as http://127.0.0.1:PORT, not {urls}");
}

// An empty file or database setting counts as unset, but the geo defaults replace only a missing
// value, so an empty one is kept.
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

// Asked before the start, so an unusable configuration file ends with code 3 and no server has to
// be taken down.
if (options.ConfigFile is not null && Hordekeep.PublisherServices.Config.ConfigFeed.StartFault(options.ConfigFile) is { } configFault)
{
    return Fail(configFault, fileFault);
}

RunningPublisherServer server;
try
{
    // The kind of exception decides the exit code: ServiceStartException gives 3, while a port
    // that can't be opened or a non-loopback binding gives 2.
    server = await PublisherServer.StartAsync(options);
}
catch (ServiceStartException e)
{
    return Fail(e.Message, fileFault);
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
// Tells whether an admin key is set, without printing it.
Console.WriteLine($"  editor:             {server.BaseUrl}/config ({(adminKey is null ? "read only: set --admin-key to edit" : "edits need the admin key")}); results: {server.BaseUrl}/results");
Console.WriteLine($"  database:           {options.DatabasePath ?? "(a scratch file removed at exit: set --db FILE to keep it)"}");
await server.WaitForShutdownAsync();
await server.StopAsync();
return 0;

// Exit codes: 2 a bad option or setting, 3 a database or configuration file that cannot be used.
static int Fail(string message, int code = 2)
{
    // Does not end the process itself: the caller must return the code.
    Console.Error.WriteLine("publisher services: " + message);
    return code;
}

static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
