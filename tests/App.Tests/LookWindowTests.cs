using Core.Data;
using Hordekeep.Engine;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Pictures of screens that once looked unfinished, checked for what a player sees first (no pixel-exact
/// comparison): the start prompt is a solid yellow pill on any ground, the island offer is a drawn island.
/// </summary>
public class LookWindowTests
{
    private readonly ITestOutputHelper _out;

    public LookWindowTests(ITestOutputHelper output) => _out = output;

    private static void NeedDisplay()
    {
        var why = WindowEndToEndTests.DisplayProblem();
        Assert.False(WindowEndToEndTests.InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
    }

    private static bool Near((byte r, byte g, byte b) p, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance;

    /// <summary>The share of pixels in a box of the picture close to a colour.</summary>
    private static double Share(PngImage png, int x0, int y0, int x1, int y1, int r, int g, int b)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                all++;
                if (Near(png.Pixel(x, y), r, g, b)) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_start_prompt_is_a_solid_yellow_pill_on_the_levels_ground(int levelIndex)
    {
        NeedDisplay();
        var dir = Directory.CreateTempSubdirectory("hk-start").FullName;
        var shot = Path.Combine(dir, "start.png");
        var (code, output) = WindowEndToEndTests.RunGame(dir, "--level-index", levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "90", "--screenshot", shot);
        _out.WriteLine($"picture: {shot}");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = PngImage.Load(shot);
        // "Tap to start" sits 220 to 350 units above the bottom of the 1920-unit canvas, in the middle.
        double s = png.Height / 1920.0;
        int top = png.Height - (int)(340 * s), bottom = png.Height - (int)(232 * s);
        int left = png.Width / 2 - (int)(200 * s), right = png.Width / 2 + (int)(200 * s);
        double yellow = Share(png, left, top, right, bottom, 0xFF, 0xC8, 0x3D);
        Assert.True(yellow > 0.5, $"only {yellow:P0} of the prompt is the theme's yellow: it is see-through or gone");
    }

    [SkippableFact]
    public void The_island_offer_shows_a_drawn_island_and_a_close_button()
    {
        NeedDisplay();
        var dir = Directory.CreateTempSubdirectory("hk-island-offer").FullName;
        using (var store = new PreferencesStore(Path.Combine(dir, PlayerPrefs.DefaultFileName)))
        {
            var bought = JsonUtility.ToJson(new CastleSaveModel { Purchased = true });
            store.SetString("TutorialMoneyCastle1", bought);
            store.SetString("TutorialMoneyCastle2", bought);
            store.SetString(ProgressKeys.PlayerName, "Ada");
            store.SetString(ProgressKeys.PlayerCountry, "France");
            store.Save();
        }
        var shot = Path.Combine(dir, "offer.png");
        var (code, output) = WindowEndToEndTests.RunGame(dir, "--scene", "Mini_Game_Tutorial", "--frames", "150", "--screenshot", shot);
        _out.WriteLine($"picture: {shot}");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = PngImage.Load(shot);
        int w = png.Width, h = png.Height;
        // The picture well of the panel: sea, sand and grass all there.
        int x0 = w / 5, x1 = w * 4 / 5, y0 = h / 3, y1 = h * 4 / 7;
        Assert.True(Share(png, x0, y0, x1, y1, 0x38, 0xBD, 0xF8) > 0.1, "no sea");
        Assert.True(Share(png, x0, y0, x1, y1, 0xFD, 0xE6, 0x8A) > 0.03, "no sand");
        Assert.True(Share(png, x0, y0, x1, y1, 0x4A, 0xDE, 0x80) > 0.03, "no grass");
        // The close button's yellow disc at the panel's top right corner.
        Assert.True(Share(png, w * 3 / 4, h / 5, w - 10, h / 3, 0xFF, 0xC8, 0x3D) > 0.05, "no close button at the corner");
    }
}
