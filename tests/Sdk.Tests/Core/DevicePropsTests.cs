/*
 * Checks the device properties the SDK gathers while it initialises: their names, order and
 * values, and which source wins or what remains when one is missing. Each test builds a harness
 * that stands in for the platform, the HTTP layer, the store and the log, adjusts it, and only
 * then calls InitializeVarnis, since the values are gathered during that call. Results are read
 * through Varnis.DeviceProps.
 */
using System.Text.RegularExpressions;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Core.DeviceProperties;

namespace Hordekeep.Sdk.Tests.Core;

public class DevicePropsTests
{
    /// <summary>
    /// An 800 by 480 screen has a diagonal of about 933 pixels: 7.8 inches at 120 dpi, a tablet,
    /// but 3.9 at 240, a phone. The first and last rows measure about 9.4 and 30 inches and are
    /// still expected to be phones.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 160f, "phone")]
    [InlineData(800, 480, 120f, "tablet")]
    [InlineData(800, 480, 240f, "phone")]
    [InlineData(480, 800, 120f, "tablet")]
    [InlineData(1600, 2560, 100f, "phone")]
    public void DeviceTypeMeasuresOnlyEightHundredPixelScreens(int w, int h, float dpi, string expected)
    {
        Assert.Equal(expected, EnvironmentPropsProvider.DeviceTypeFor(w, h, dpi));
    }

    [Fact]
    public void CollectsEveryPropertyInOrderAndReportsAndroid()
    {
        using var h = new SdkHarness();
        h.InitializeVarnis();
        var props = Varnis.DeviceProps.GetPropsDictionary();

        // Compared as a sequence, so a changed order fails as well as a missing name.
        Assert.Equal(
            new[] { "app_version", "device_type", "device_vendor", "os", "os_version", "idfa", "idfv", "idfm", "afid", "device_country", "device_locale", "geo_city", "geo_country" },
            props.Keys);
        Assert.Equal("1.4.2", props["app_version"]);
        Assert.Equal("phone", props["device_type"]);
        Assert.Equal("Acme", props["device_vendor"]);
        Assert.Equal("android", props["os"]);
        Assert.Equal("11", props["os_version"]);
        Assert.Equal("ad-id-1", props["idfa"]);
        Assert.Equal("device-uid-1", props["idfv"]);
        Assert.Equal("", props["afid"]);
        Assert.Equal("US", props["device_country"]);
        Assert.Equal("en", props["device_locale"]);
        Assert.Equal("Berlin", props["geo_city"]);
        Assert.Equal("DE", props["geo_country"]);
        // Single also proves that initialising sent one request only.
        Assert.Equal(SdkHarness.GeoUrl, h.Http.Requests.Single().Url);

        // The getter may be set after initialising and is asked on later calls; a null from it
        // reads as an empty string.
        Varnis.SetAttributionIdGetter(() => "af-7");
        Assert.Equal("af-7", Varnis.DeviceProps.GetAttributionId());
        Varnis.SetAttributionIdGetter(() => null);
        Assert.Equal("", Varnis.DeviceProps.GetAttributionId());
    }

    [Fact]
    public void InstallIdIsGeneratedOnceAndReadBackOnTheNextStart()
    {
        // Shared by both harnesses, so the second one acts as the next start of the app on the
        // same device.
        var store = new InMemoryKeyValueStore();
        string first;
        using (var h = new SdkHarness(store: store))
        {
            h.InitializeVarnis();
            first = Varnis.DeviceProps.GetIDFM();
            Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), first);
            Assert.Equal(first, h.Stored("DP_IDS/IDFM"));
        }

        using (var h = new SdkHarness(store: store))
        {
            h.InitializeVarnis();
            Assert.Equal(first, Varnis.DeviceProps.GetIDFM());
        }
    }

    [Fact]
    public void MissingAdIdAndFailedGeoLeaveEmptyValuesAndAreLoggedAsInfo()
    {
        using var h = new SdkHarness(adId: new NoAdvertisingIdService());
        // The answer lacks the city, so the city stays null while the country is still taken.
        h.Http.Respond(_ => FakeHttpHandler.Json("""{"countryCode":"FR"}"""));
        h.InitializeVarnis();

        Assert.Equal("", Varnis.DeviceProps.GetIDFA());
        Assert.Contains(h.Log.Infos, m => m.Contains("Advertising id service is not available"));
        Assert.Null(Varnis.DeviceProps.GetCity());
        Assert.Equal("FR", Varnis.DeviceProps.GetCountry());
        Assert.True(Varnis.IsInitialized);
    }

    [Fact]
    public void StoredAdIdWins()
    {
        using var h = new SdkHarness();
        // Stored before initialising, so it must win over the id the harness's advertising service
        // would give.
        Storage.SetString("DP_IDS/IDFA", "stored-ad");
        // The failed lookup must leave the country null and be logged as info, without stopping
        // initialisation.
        h.Http.Responder = _ => FakeHttpHandler.Fail("offline");
        h.InitializeVarnis();
        Assert.Equal("stored-ad", Varnis.DeviceProps.GetIDFA());
        Assert.Null(Varnis.DeviceProps.GetCountry());
        Assert.Contains(h.Log.Infos, m => m.Contains("offline"));
    }
}
