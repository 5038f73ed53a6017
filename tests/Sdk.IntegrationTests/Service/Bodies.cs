/*
 * Builds JSON request bodies from text pieces for tests that post to the service directly. Each
 * method takes the inner part as a parameter, so a test can replace that part and keep the rest
 * valid.
 */
namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>Well-formed request bodies, as the SDK would send them, to break one member at a time.</summary>
public static class Bodies
{
    /// <summary>
    /// Bare members without braces, so they can be joined with others inside one object.
    /// </summary>
    public const string DefaultArgs = """
        "platform":"android","idfa":"","idfv":"dev-1","idfm":"inst-1","appsflyer_uid":""
        """;

    public static string Events(string events = """[{"event_name":"level_started","event_params":{"level":3},"event_time_ms":1700000000000}]""") =>
        "{" + DefaultArgs + "," + """
        "app_version":"1.2.0","os_version":"11","events":
        """ + events + "}";

    public const string DeviceMembers = """
        "__app_version__":"1.2.0","__device_type__":"phone","__device_vendor__":"Acme","__device_country__":"DE",
        "__device_locale__":"de","__os_version__":"11","__geo_city__":null,"__geo_country__":null
        """;

    public static string UserProperties(string members = "\"__last_session__\":1700000000000," + DeviceMembers) =>
        "{" + DefaultArgs + ",\"user_properties\":{" + members + "}}";

    /// <summary>
    /// Does not use DefaultArgs, because this body has no platform or appsflyer_uid member.
    /// </summary>
    public static string Variants(string variants = """[{"experiment_id":10,"variant_id":2}]""") =>
        """{"idfa":"","idfv":"dev-1","idfm":"inst-1","variants":""" + variants + "}";
}
