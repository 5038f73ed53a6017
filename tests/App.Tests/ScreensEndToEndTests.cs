using System.Text.Json.Nodes;
using Hordekeep.Engine;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Plays a level to a win in a window under the (virtual) X screen with the autopilot answering every
/// panel and popup, back to the menu, and looks at the picture taken of each screen it met.
/// </summary>
public class ScreensEndToEndTests
{
    private readonly ITestOutputHelper _out;

    public ScreensEndToEndTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void A_won_level_goes_through_its_panels_and_popups_back_to_the_menu_and_each_screen_is_drawn()
    {
        var why = WindowEndToEndTests.DisplayProblem();
        Assert.False(why is not null && WindowEndToEndTests.InCi, $"CI is set but {why}");
        Skip.If(why is not null, why);

        var dir = Directory.CreateTempSubdirectory("hk-screens").FullName;
        // A player three levels in with a skin about to fill: the win brings the standings and the skin offer.
        // The next level is the short first one, so the run stays within the time a window test may take.
        using (var store = new PreferencesStore(Path.Combine(dir, PlayerPrefs.DefaultFileName)))
        {
            store.SetInt("levelNum", 3);
            store.SetInt("levelIndex", 0);
            store.SetInt("SkinClassicProgrss", 75);
            store.SetInt("SkinFarmerProgrss", 75);
            store.SetInt("Score", 400);
            store.Save();
        }
        var shots = Path.Combine(dir, "screens");
        var report = Path.Combine(dir, "report.json");
        var (code, output) = WindowEndToEndTests.RunGame(dir, "--seed", "2", "--press-start", "--autopilot", "--screens-dir", shots, "--report", report);
        _out.WriteLine(output);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");

        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Menu", (string?)json["scene"]);
        Assert.Equal("Win", (string?)json["result"]);
        var screens = json["screens"]!.AsArray().Select(s => (string)s!).ToList();
        _out.WriteLine("screens: " + string.Join(", ", screens));
        Assert.Equal("NameSelector", screens[0]);
        Assert.Contains("WinPanel", screens);
        Assert.Contains("Leaderboard", screens);
        Assert.Contains("SkinUnlockPanel", screens);
        // The menu greets the player with today's calendar, before the level and again on the way back; the run
        // ends back in the menu, on the last calendar, whose picture is taken as it stands.
        Assert.Equal("DailyPanel", screens[1]);
        Assert.Equal("DailyPanel", screens[^1]);
        // The plain claim banked the reward on top of the balance.
        Assert.True((int)json["coins"]! > 400, $"the balance at exit is {json["coins"]}");

        var pictures = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(screens.Count, pictures.Count);
        PngImage? previous = null;
        foreach (var file in pictures)
        {
            var png = PngImage.Load(file);
            Assert.True(png.ColourCounts().Count >= 24, $"{Path.GetFileName(file)} is nearly blank");
            if (previous is not null)
                Assert.True(previous.ChangedShare(png, 3) > 0.03, $"{Path.GetFileName(file)} looks like the picture before it");
            previous = png;
        }
    }
}
