/*
 * Starts the service inside the test process, in a temporary directory of its own, and offers
 * helpers for sending requests to it. StartAsync is the way in: it writes the config file, starts
 * the server and only then builds the fixture around its address. Tests reach the store through
 * Server, and DisposeAsync must run at the end to stop the server and remove the directory.
 */
using System.Net.Http.Headers;
using System.Text;
using Hordekeep.PublisherServices;

namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>A service on a random loopback port with its own config file, and a client that holds the key.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    /// <summary>
    /// Exactly 32 letters and digits, the form the service's --key option demands.
    /// </summary>
    public const string Key = "K3yForTests0123456789abcdefGHIJK";

    private ServiceFixture(RunningPublisherServer server, string directory)
    {
        Server = server;
        Directory = directory;
        // The client has no default Authorization header. Requests made directly on it, such as
        // page loads, go out without a key; Request adds it one by one.
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public RunningPublisherServer Server { get; }

    /// <summary>
    /// Hides the System.IO class of the same name within this type, which is why that class is
    /// written out in full below.
    /// </summary>
    public string Directory { get; }

    public string ConfigFile => Path.Combine(Directory, "config.json");

    public HttpClient Http { get; }

    /// <summary>
    /// With configText null no config file is written, though its path is still handed to the
    /// server.
    /// </summary>
    public static async Task<ServiceFixture> StartAsync(string? configText = null, long maxRequestBodyBytes = 30_000_000)
    {
        var directory = Path.Combine(Path.GetTempPath(), "pubsvc-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        var configFile = Path.Combine(directory, "config.json");
        if (configText is not null)
        {
            await File.WriteAllTextAsync(configFile, configText);
        }

        var server = await PublisherServer.StartAsync(new PublisherServerOptions
        {
            Key = Key,
            ConfigFile = configFile,
            DatabasePath = Path.Combine(directory, "received.db"),
            MaxRequestBodyBytes = maxRequestBodyBytes,
        });
        return new ServiceFixture(server, directory);
    }

    /// <summary>
    /// A null key sends no Authorization header and a null json no content. The caller owns the
    /// request and disposes it.
    /// </summary>
    public HttpRequestMessage Request(HttpMethod method, string path, string? json = null, string? key = Key)
    {
        var request = new HttpRequestMessage(method, path);
        if (key is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }

        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        return request;
    }

    public Task<HttpResponseMessage> PostAsync(string path, string json, string? key = Key) => SendAsync(HttpMethod.Post, path, json, key);

    public Task<HttpResponseMessage> GetAsync(string path, string? key = Key) => SendAsync(HttpMethod.Get, path, null, key);

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? json, string? key)
    {
        using var request = Request(method, path, json, key);
        // The await keeps the request alive until the answer is in; returning the task directly
        // would dispose it while sending. The caller disposes the response.
        return await Http.SendAsync(request);
    }

    public async Task SetFaultsAsync(string planJson)
    {
        using var response = await PostAsync("/admin/faults", planJson);
        // Stops the test at a refused plan, before later assertions fail for want of the fault.
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        // The server must stop before the directory goes, because its database lies there. A
        // delete that fails with IOException is ignored so that leftovers don't fail a test.
        Http.Dispose();
        await Server.StopAsync();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
