/*
 * Runs the game in a window with a fixed seed and the autopilot, then judges the run by its exit
 * code, the label counts in its JSON report and the range of colours in its screenshot.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Plays the two most crowded levels in the window until their leaders meet and keeps the pictures: the report
/// counts the overhead labels that still covered each other, frame by frame, and there must be none.
/// </summary>
public class LabelWindowTests
{
    private readonly ITestOutputHelper _out;

    public LabelWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableTheory]
    [InlineData(9)]
    [InlineData(12)]
    public void Mid_fight_no_overhead_label_covers_another(int levelIndex)
    {
        var why = WindowEndToEndTests.DisplayProblem();
        // Without a display the test fails in CI; elsewhere the next line throws the skip and
        // nothing below it runs.
        Assert.False(WindowEndToEndTests.InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
        var dir = Directory.CreateTempSubdirectory("hk-labels").FullName;
        var shot = Path.Combine(dir, $"level-{levelIndex}.png");
        var report = Path.Combine(dir, "report.json");
        var (code, output) = WindowEndToEndTests.RunGame(dir, "--level-index", levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--autopilot", "--frames", "2100", "--screenshot", shot, "--report", report);
        _out.WriteLine($"picture: {shot}");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var overlaps = JsonNode.Parse(File.ReadAllText(report))!["labelOverlaps"]!.AsObject();
        _out.WriteLine(overlaps.ToJsonString());
        // Guards the zero below: a run that hardly laid out any labels would also report no
        // overlaps, so over 1000 of the 2100 frames must count.
        Assert.True((long)overlaps["frames"]! > 1000, "the labels were laid out in most frames of the fight");
        Assert.Equal(0, (int)overlaps["mostPairs"]!);

        var png = PngImage.Load(shot);
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Keeps the top four bits of each channel as a 12-bit key, so near shades count
                // once: (255, 200, 61) becomes 0xFC3.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        Assert.True(colours.Count >= 24, $"only {colours.Count} distinct colours: the fight is not drawn");
    }
}
