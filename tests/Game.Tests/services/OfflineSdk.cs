using System.Net;
using VarnisSdk.Core;

namespace Hordekeep.GameTests.Services;

/// <summary>
/// The publisher SDK on an in-memory store. The network is off (every request refused) unless
/// <see cref="ConfigDocument"/> is set, in which case the config service answers with it and everything else
/// with an empty object. <see cref="Shift"/> moves the SDK's clock.
/// </summary>
public sealed class OfflineSdk : IDisposable
{
    public const string Key = "Gm3Key0Gm3Key0Gm3Key0Gm3Key0Gm3K";

    public readonly InMemoryKeyValueStore Store = new();
    public readonly VarnisOptions Options;
    public int Requests;
    public int ConfigRequests;
    public string? ConfigDocument;
    public TimeSpan Shift;

    public OfflineSdk()
    {
        Varnis.ResetServices();
        Options = new VarnisOptions
        {
            Store = Store,
            Log = new EngineLog(),
            DeviceInfo = new DeviceInfo { DeviceUniqueIdentifier = "device-1" },
            HttpHandler = new Refusing(this),
            TimeProvider = new ShiftedTime(this),
            CollectorBaseUrl = "https://collector.test",
            ConfigBaseUrl = "https://config.test",
            GeoUrl = "https://geo.test/json",
        };
    }

    public void Dispose() => Varnis.ResetServices();

    /// <summary>A cached config document holding these parameters (values as JSON texts).</summary>
    public static string Document(params (string key, string json)[] values) =>
        "{\"remote_config\":{\"parameters\":" + Parameters(values) + ",\"conditions\":[]},\"experiments\":[]}";

    /// <summary>A parameter array holding these keys and values (values as JSON texts).</summary>
    public static string Parameters(params (string key, string json)[] values) => "[" + string.Join(",", values.Select((v, i) =>
        $"{{\"id\":{i},\"key\":{System.Text.Json.JsonSerializer.Serialize(v.key)},\"value\":{v.json},\"description\":\"\",\"conditions\":[]}}")) + "]";

    /// <summary>Forgets the SDK's static state but keeps its store, as a new start of the app would.</summary>
    public void Restart() => Varnis.ResetServices();

    private sealed class ShiftedTime(OfflineSdk owner) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + owner.Shift;
    }

    private sealed class EngineLog : ISdkLog
    {
        public void Info(string message) => Hordekeep.Engine.Log.Info(message);
        public void Warning(string message) => Hordekeep.Engine.Log.Warning(message);
        public void Error(string message) => Hordekeep.Engine.Log.Error(message);
    }

    private sealed class Refusing(OfflineSdk owner) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref owner.Requests);
            bool config = request.RequestUri!.AbsolutePath.EndsWith("/config", StringComparison.Ordinal);
            if (config) Interlocked.Increment(ref owner.ConfigRequests);
            if (owner.ConfigDocument is not { } document)
                throw new HttpRequestException("Connection refused", null, HttpStatusCode.ServiceUnavailable);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent(config ? document : "{}", System.Text.Encoding.UTF8, "application/json"),
            });
        }
    }
}
