/*
 * Checks how AppOptions.Load combines command-line switches with appsettings.json, and how
 * GameRunner.ParseTaps reads a tap list. The tests call both directly, without starting a run.
 */
using Hordekeep.App;

namespace Hordekeep.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Switches_values_and_settings_overrides_are_read()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        // The file sets only CollectorUrl and the command line only GeoUrl, so the last two
        // asserts show that both sources end up in the same Sdk settings.
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """{ "Sdk": { "CollectorUrl": "http://file" } }""");
        var o = AppOptions.Load(new[] { "--headless", "--frames", "12", "--seed", "7", "--data-dir", "/tmp/x", "--level-index", "3", "--Sdk:GeoUrl", "http://geo" }, dir);
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(3, o.LevelIndex);
        Assert.Equal("http://file", o.Sdk.CollectorUrl);
        Assert.Equal("http://geo", o.Sdk.GeoUrl);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames=-1")]
    [InlineData("--frames=lots")]
    public void Bad_options_are_refused_with_a_message(string arg)
    {
        // Any exception type passes; what counts is a message that can be shown.
        var e = Record.Exception(() => AppOptions.Load(new[] { arg }, Path.GetTempPath()));
        Assert.NotNull(e);
        Assert.False(string.IsNullOrWhiteSpace(e!.Message));
    }

    [Fact]
    public void Taps_parse_and_bad_taps_are_named()
    {
        var taps = GameRunner.ParseTaps("10:270,480; 20:1.5,2").ToList();
        Assert.Equal(2, taps.Count);
        Assert.Equal(20, taps[1].Frame);
        // ToList forces the enumeration inside the lambda, so the error is caught there even if
        // ParseTaps is lazy.
        var e = Assert.Throws<ArgumentException>(() => GameRunner.ParseTaps("10-270,480").ToList());
        Assert.Contains("10-270,480", e.Message);
    }
}
