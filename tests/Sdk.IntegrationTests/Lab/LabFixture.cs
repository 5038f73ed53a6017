/*
 * Starts a real service on a fresh temporary directory and wraps the HTTP calls the tests make to
 * it. StartAsync writes the configuration file, then starts the server, which seeds its store from
 * that file. RestartAsync swaps in a new server and client on the same directory, and DisposeAsync
 * stops the server before deleting it. The helpers use the current Http client, so they keep
 * working after a restart.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices;

namespace Hordekeep.Sdk.IntegrationTests.Lab;

/// <summary>A service with an admin key, a configuration file and a kept database, restartable on the same files.</summary>
public sealed class LabFixture : IAsyncDisposable
{
    /// <summary>
    /// 32 letters and digits, the form the balance tool demands of its --key argument.
    /// </summary>
    public const string SdkKey = "K3yForTests0123456789abcdefGHIJK";
    /// <summary>
    /// Has to differ from SdkKey, because the service refuses to start when both are the same.
    /// </summary>
    public const string AdminKey = "Adm1nKeyForTests-not-the-sdk-key";

    /// <summary>
    /// An empty but valid document: all three lists have to be present, even with nothing in them.
    /// </summary>
    public const string Minimal = """{"remote_config":{"parameters":[],"conditions":[]},"experiments":[]}""";

    private LabFixture(RunningPublisherServer server, string directory)
    {
        Server = server;
        Directory = directory;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    /// <summary>
    /// Replaced by RestartAsync, as is Http, so a reference taken before a restart points to the
    /// stopped server.
    /// </summary>
    public RunningPublisherServer Server { get; private set; }

    public string Directory { get; }

    public string ConfigFile => Path.Combine(Directory, "config.json");

    public HttpClient Http { get; private set; }

    public static async Task<LabFixture> StartAsync(string? configText = Minimal, long maxConfigBytes = 1_000_000)
    {
        var directory = Path.Combine(Path.GetTempPath(), "pubsvc-lab-" + Guid.NewGuid().ToString("N"));
        // Written in full because the Directory property hides the type of that name inside this
        // class.
        System.IO.Directory.CreateDirectory(directory);
        // With null the service is still given the path, but finds no file there.
        if (configText is not null)
        {
            await File.WriteAllTextAsync(Path.Combine(directory, "config.json"), configText);
        }

        return new LabFixture(await StartServer(directory, maxConfigBytes), directory);
    }

    /// <summary>Stops the service and starts it again on the same database and configuration file.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        // The old server has to stop before the new one opens the same database file.
        await Server.StopAsync();
        Server = await StartServer(Directory, 1_000_000);
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    public static string Sample => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sample-config.json"));

    /// <summary>A save request's body: the document edited from <paramref name="baseVersion"/>.</summary>
    public static string SaveBody(long baseVersion, string document, string comment = "") =>
        new JsonObject { ["base_version"] = baseVersion, ["comment"] = comment, ["document"] = JsonNode.Parse(document) }.ToJsonString();

    /// <summary>
    /// Leaving out adminKey sends the valid key, while passing null sends no header. The answer
    /// must be JSON for error statuses too, as it is parsed before the caller sees the status.
    /// </summary>
    public async Task<(int Status, JsonElement Body)> PostAsync(string path, string json, string? adminKey = AdminKey, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default, so the service gets
        // exactly the type the caller asked for.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        if (adminKey is not null)
        {
            request.Headers.Add("X-Admin-Key", adminKey);
        }

        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// Throws on an error status, so callers need not check one. The clone doesn't depend on the
    /// parsed document it came from.
    /// </summary>
    public async Task<JsonElement> GetJsonAsync(string path) =>
        JsonDocument.Parse(await Http.GetStringAsync(path)).RootElement.Clone();

    /// <summary>The config endpoint's answer, as a device gets it.</summary>
    public async Task<(int Status, string Body, string? Version)> ConfigAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1.0/config");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", SdkKey);
        using var response = await Http.SendAsync(request);
        // The version is null when the header is missing, and the body is returned for errors as
        // well.
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(),
            response.Headers.TryGetValues("X-Config-Version", out var v) ? v.Single() : null);
    }

    /// <summary>
    /// The list holds one element per stored version, so its length shows whether a request saved
    /// anything.
    /// </summary>
    public async Task<int> VersionCountAsync() => (await GetJsonAsync("/configs")).GetArrayLength();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        // A file still in use must not fail a test that has passed, so the directory may stay
        // behind in the temp folder.
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Shared by start and restart, so both use the same keys and file names; the directory alone
    /// decides which store is opened.
    /// </summary>
    private static Task<RunningPublisherServer> StartServer(string directory, long maxConfigBytes) =>
        PublisherServer.StartAsync(new PublisherServerOptions
        {
            Key = SdkKey,
            AdminKey = AdminKey,
            ConfigFile = Path.Combine(directory, "config.json"),
            DatabasePath = Path.Combine(directory, "service.db"),
            MaxConfigBytes = maxConfigBytes,
        });
}
