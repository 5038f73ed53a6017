using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Loglark;
using VarnisSdk.Tuner;

namespace Hordekeep.SdkProbe;

/// <summary>One run of the probe on its loop: start the SDK as the game does, hand over the records, wait, report.</summary>
public sealed class ProbeRun(ProbeArguments arguments, SqliteKeyValueStore store, Func<bool> stopRequested) : IDisposable
{
    private const string DeviceIdKey = "probe/device-id";

    // An upload whose answer never arrives would be sent again by the next run although the collector has it.
    private static readonly TimeSpan InFlightGrace = TimeSpan.FromSeconds(15);

    private readonly CountingHandler _http = new();

    /// <summary>The last line the probe prints, and the exit code.</summary>
    public async Task<(JsonObject Report, int ExitCode)> RunAsync()
    {
        Varnis.Configure(new VarnisOptions
        {
            Store = store,
            Log = new StderrSdkLog(),
            HttpHandler = _http,
            DeviceInfo = new DeviceInfo
            {
                AppVersion = "1.0.0",
                DeviceUniqueIdentifier = DeviceId(),
                Manufacturer = "probe",
                OSVersion = Environment.OSVersion.Version.ToString(),
                LocaleLanguage = "en",
                LocaleCountry = "US",
            },
            CollectorBaseUrl = arguments.CollectorUrl,
            ConfigBaseUrl = arguments.ConfigUrl ?? "",
            GeoUrl = arguments.GeoUrl,
        });

        var report = new JsonObject();
        var exitCode = 0;
        await Varnis.Initialize(arguments.Key);
        if (!Varnis.IsInitialized)
        {
            return (Failure(report, "the SDK did not initialise"), 4);
        }

        if (arguments.Resolve)
        {
            try
            {
                Tuner.Initialize();
                await Tuner.FetchConfig(3600);
                var config = await Tuner.Activate();
                var resolved = new JsonObject();
                foreach (var key in config.Keys)
                {
                    resolved[key] = JsonNode.Parse(config.GetValue(key).Value.GetRawText());
                }

                report["resolved"] = resolved;
            }
            catch (Exception e)
            {
                // Like the game, a failed configuration does not stop the tracker from starting.
                report["resolved"] = null;
                Failure(report, "cannot resolve the configuration: " + e.Message);
                exitCode = 3;
            }
        }

        Loglark.Initialize();
        if (!Loglark.IsUploading)
        {
            return (Failure(report, "the event tracker did not start"), 4);
        }

        for (var i = 0; i < arguments.Actions.Count && !stopRequested(); i++)
        {
            var action = arguments.Actions[i];
            if (action.IsEvent)
            {
                try
                {
                    Loglark.TrackEvent(action.Name, action.Value as JsonObject);
                }
                catch (ArgumentException)
                {
                    // Refused at the call and logged by the tracker; the run goes on with the next action.
                }
            }
            else
            {
                Loglark.SetUserProperty(action.Name, action.Value?.DeepClone());
            }

            if (arguments.Echo)
            {
                Console.WriteLine($"tracked {i} {action.Name}");
            }

            if (arguments.SpacingMs > 0)
            {
                await Task.Delay(arguments.SpacingMs);
            }
        }

        var deadline = DateTime.UtcNow.AddSeconds(arguments.WaitSeconds);
        while ((Loglark.QueuedEventsCount > 0 || Loglark.QueuedUserPropsCount > 0) && DateTime.UtcNow < deadline && !stopRequested())
        {
            await Task.Delay(50);
        }

        // No new cycle from here on; one in flight is waited for, so its answer is not lost to the exit.
        Loglark.StopDataCollecting();
        var grace = DateTime.UtcNow + InFlightGrace;
        while (_http.InFlight > 0 && DateTime.UtcNow < grace)
        {
            await Task.Delay(20);
        }

        // Let the continuation of the last answer (which removes the records it carried) run before the flush.
        await Task.Delay(50);
        Varnis.Flush();
        report["queued_events"] = new JsonArray(LoglarkStorage.Events.Select(p => (JsonNode)new JsonObject
        {
            ["key"] = p.Key,
            ["name"] = p.Value.Name,
            ["params"] = p.Value.Params?.DeepClone(),
            ["timestamp"] = p.Value.Timestamp,
        }).ToArray());
        report["queued_user_props"] = new JsonArray(LoglarkStorage.UserProps.Select(p => (JsonNode)new JsonObject
        {
            ["key"] = p.Key,
            ["name"] = p.Value.Name,
            ["value"] = p.Value.Value?.DeepClone(),
        }).ToArray());
        return (report, exitCode);
    }

    private static JsonObject Failure(JsonObject report, string message)
    {
        Console.Error.WriteLine("sdk probe: " + message);
        report["error"] = message;
        return report;
    }

    /// <summary>The device's own id stands in for the engine's device identifier: stable per data folder.</summary>
    private string DeviceId()
    {
        var id = store.GetString(DeviceIdKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            store.SetString(DeviceIdKey, id);
            store.Save();
        }

        return id;
    }

    public static string Serialize(JsonObject report) => report.ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    public void Dispose() => _http.Dispose();
}
