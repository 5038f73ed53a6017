using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Loglark;

/// <summary>The wire layer to the event collector: one POST per batch of events or user-property changes.</summary>
public sealed class LoglarkApi
{
    public const string EventsPath = "/collector/event";
    public const string UserPropsPath = "/collector/user-property";

    /// <summary>The device members appended to every user-property batch; a queued change may not use these names.</summary>
    public static readonly IReadOnlyList<string> ReservedUserPropertyNames = new[]
    {
        "__app_version__", "__device_type__", "__device_vendor__", "__device_country__",
        "__device_locale__", "__os_version__", "__geo_city__", "__geo_country__",
    };

    private readonly JsonWebRequestWrapper _requestWrapper;

    public LoglarkApi(string token)
    {
        _requestWrapper = new JsonWebRequestWrapper()
            .SetBaseUrl(ApiBaseUrl)
            .SetTimeout(TimeSpan.FromMilliseconds(SdkServices.Options.CollectorTimeoutMs))
            .SetMaxAnswerBytes(1_000_000)
            .AddHeader("Authorization", "Bearer " + token);
    }

    /// <summary>The collector's scheme and host, from the build settings.</summary>
    public static string ApiBaseUrl => SdkServices.Options.CollectorBaseUrl;

    /// <summary>
    /// Case matters: "__OS_VERSION__" passes, and so does "__last_session__", which
    /// Loglark.Initialize queues itself.
    /// </summary>
    public static bool IsReservedName(string name) => ReservedUserPropertyNames.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// Builds a new object per call, since BuildUserPropsBody adds its own member to the result.
    /// Values must be non-null strings, because BuildEventsBody dereferences each one and reads it
    /// as a string.
    /// </summary>
    public JsonObject GetDefaultArgs()
    {
        var device = Varnis.DeviceProps;
        return new JsonObject
        {
            ["platform"] = device.GetOS(),
            ["idfa"] = device.GetIDFA(),
            ["idfv"] = device.GetIDFV(),
            ["idfm"] = device.GetIDFM(),
            ["appsflyer_uid"] = device.GetAttributionId(),
        };
    }

    public async Task TryCollectEvents(IReadOnlyList<EventData> events)
    {
        var body = BuildEventsBody(events);
        await _requestWrapper.PostRaw(EventsPath, body);
    }

    public async Task TryCollectUserProps(IReadOnlyList<UserPropData> userProps)
    {
        var body = BuildUserPropsBody(userProps);
        await _requestWrapper.Post(UserPropsPath, body);
    }

    internal byte[] BuildEventsBody(IReadOnlyList<EventData> events)
    {
        var device = Varnis.DeviceProps;
        // The size is only a starting guess, 1,536 bytes for 10 events; the buffer grows when
        // needed.
        var buffer = new ArrayBufferWriter<byte>(256 + (events.Count * 128));
        // Disposing the writer flushes it into the buffer, so the bytes may be read only after
        // this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in GetDefaultArgs())
            {
                writer.WriteString(name, value!.GetValue<string>());
            }

            writer.WriteString("app_version", device.GetAppVersion());
            writer.WriteString("os_version", device.GetOSVersion());
            writer.WriteStartArray("events");
            foreach (var e in events)
            {
                writer.WriteStartObject();
                writer.WriteString("event_name", e.Name);
                writer.WritePropertyName("event_params");
                if (e.Params is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    e.Params.WriteTo(writer);
                }

                writer.WriteNumber("event_time_ms", e.Timestamp);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    internal JsonObject BuildUserPropsBody(IReadOnlyList<UserPropData> userProps)
    {
        var device = Varnis.DeviceProps;
        var properties = new JsonObject();
        foreach (var change in userProps)
        {
            if (IsReservedName(change.Name))
            {
                // Thrown before any request. Upload would report a failure and keep the batch, so
                // the same records would fail again next cycle; SetUserProperty therefore refuses
                // such names before queueing.
                throw new InvalidOperationException($"User property name {change.Name} is reserved");
            }

            // Batches run oldest first, so the latest change wins: level=1 then level=2 sends 2.
            // The clone is needed because a JsonNode can have only one parent.
            properties[change.Name] = change.Value?.DeepClone();
        }

        properties["__app_version__"] = device.GetAppVersion();
        properties["__device_type__"] = device.GetDeviceType();
        properties["__device_vendor__"] = device.GetDeviceVendor();
        properties["__device_country__"] = device.GetDeviceCountryCode();
        properties["__device_locale__"] = device.GetDeviceLocaleCode();
        properties["__os_version__"] = device.GetOSVersion();
        properties["__geo_city__"] = device.GetCity();
        properties["__geo_country__"] = device.GetCountry();

        var body = GetDefaultArgs();
        body["user_properties"] = properties;
        return body;
    }
}
