using System.Text.Json.Nodes;
using Hordekeep.Engine;
using System.Globalization;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Plays the hub in the real window as a player would, one app run per screen over the same saved progress:
/// menu → shop (a coin roulette puts on a new skin) → menu → castle menu (an upgrade) → menu → daily reward
/// (claimed). Each run taps its way in from the menu and saves a picture; every picture must be a real
/// screen and differ from the one before.
/// </summary>
public class HubEndToEndTests
{
    // Screen points of the 540 × 960 window.
    private const string Later = "505,180";
    private const string ShopEntry = "71,212";
    private const string CastleEntry = "468,212";
    private const string ShopRoulette = "147,887";
    private const string CastleCoinsUpgrade = "150,842";
    private const string Claim = "270,722";
    private const string Collect = "270,620";

    private readonly ITestOutputHelper _out;

    public HubEndToEndTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Menu_shop_menu_castle_menu_daily_each_screen_drawn_and_each_different()
    {
        if (WindowEndToEndTests.DisplayProblem() is { } why)
        {
            Assert.False(WindowEndToEndTests.InCi, $"CI is set but {why}");
            _out.WriteLine($"SKIPPED: {why}");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("hk-hub-e2e").FullName;
        Seed(dir);

        var shots = new List<(string name, string path)>();
        string Step(string name, int frames, string expectedScene, params string[] taps)
        {
            var shot = Path.Combine(dir, $"{shots.Count + 1}-{name}.png");
            var report = Path.Combine(dir, $"{name}.json");
            var args = new List<string> { "--scene", "Menu", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--screenshot", shot, "--report", report };
            if (taps.Length > 0) args.AddRange(["--taps", string.Join(";", taps)]);
            var (code, output) = WindowEndToEndTests.RunGame(dir, args.ToArray());
            Assert.True(code == 0, $"{name}: the game exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), $"{name}: no screenshot was written");
            var scene = (string?)JsonNode.Parse(File.ReadAllText(report))!["scene"];
            Assert.True(scene == expectedScene, $"{name}: ended in \"{scene}\", not \"{expectedScene}\"");
            shots.Add((name, shot));
            _out.WriteLine($"{name}: {shot}");
            return shot;
        }

        Step("menu", 90, "Menu", $"40:{Later}");
        Step("shop", 330, "Shop", $"40:{Later}", $"70:{ShopEntry}", $"120:{ShopRoulette}");
        Step("menu-wearing-the-prize", 90, "Menu", $"40:{Later}");
        Step("castle-menu", 200, "CastleMenu", $"40:{Later}", $"70:{CastleEntry}", $"130:{CastleCoinsUpgrade}");
        Step("menu-bigger-castle", 90, "Menu", $"40:{Later}");
        Step("daily", 130, "Menu", $"50:{Claim}", $"90:{Collect}");

        using (var store = new PreferencesStore(Path.Combine(dir, PlayerPrefs.DefaultFileName)))
        {
            Assert.True(store.GetString("Skin").Length > 0, "the shop put nothing on");
            Assert.Equal(1, store.GetInt("CastleUpgradeLevel"));
            Assert.Equal(2, store.GetInt("CurrentDay"));
            Assert.Equal(5000 - 1000 - 1000 + 100, store.GetInt("Score"));
        }

        PngImage? previous = null;
        foreach (var (name, path) in shots)
        {
            var png = PngImage.Load(path);
            AssertDrawn(name, png);
            if (previous is not null) Assert.True(previous.ChangedShare(png, 3) > 0.02, $"{name} looks like the screen before it");
            previous = png;
        }
    }

    /// <summary>A player who has chosen a name, finished the castle tutorial and has some coins.</summary>
    private static void Seed(string dir)
    {
        using var store = new PreferencesStore(Path.Combine(dir, PlayerPrefs.DefaultFileName));
        store.SetString("PlayerName", "Ada");
        store.SetString("PlayerCountry", "France");
        store.SetInt("IsTutorialComplete", 1);
        store.SetInt("levelNum", 3);
        store.SetInt("Score", 5000);
        store.Save();
    }

    private static void AssertDrawn(string name, PngImage png)
    {
        var counts = png.ColourCounts();
        int total = counts.Values.Sum();
        Assert.True(counts.Count >= 24, $"{name}: only {counts.Count} distinct colours, nearly blank");
        Assert.True(counts.Values.Max() < total * 0.8, $"{name}: one colour covers most of the picture");
    }
}
