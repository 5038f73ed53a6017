using System.Globalization;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// The level editor in a real window: place a castle from the palette and save, then press Play, start the level,
/// and come back to the editor at its result. Each step is a run of the game over the same copy of the content, with
/// a picture at its end.
/// </summary>
public class EditorWindowTests
{
    private const string Level = "Level_Edit";
    private readonly ITestOutputHelper _out;

    public EditorWindowTests(ITestOutputHelper output) => _out = output;

    // On the 540 × 960 window the canvas (1080 × 1920) is drawn at half size.
    private static readonly (int x, int y) CastleCell = (66, 172), Save = (64, 43), Play = (400, 43), Field = (270, 560);

    private static string Taps(params (int frame, (int x, int y) at)[] taps) =>
        string.Join(";", taps.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.frame}:{t.at.x},{t.at.y}")));

    private string Step(string content, string shots, string name, int frames, string taps)
    {
        var data = Directory.CreateTempSubdirectory("hk-editor-data").FullName;
        var shot = Path.Combine(shots, name + ".png");
        var (code, output) = WindowEndToEndTests.RunGame(data, "--edit", Level, "--content-dir", content, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--seed", "3", "--screenshot", shot, "--Sdk:Enabled", "false", "--taps", taps);
        Assert.True(code == 0, $"step {name}: the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"step {name}: no screenshot");
        _out.WriteLine($"{name}: {shot}");
        return shot;
    }

    [Fact]
    public void Place_a_castle_save_play_and_come_back_each_step_drawn()
    {
        if (WindowEndToEndTests.DisplayProblem() is { } why)
        {
            Assert.False(WindowEndToEndTests.InCi, $"CI is set but {why}");
            _out.WriteLine($"SKIPPED: {why}");
            return;
        }
        var content = Directory.CreateTempSubdirectory("hk-editor-content").FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(shipped, content, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(shipped, content, StringComparison.Ordinal));
        // A level without rivals: it is won as soon as it starts, so Play comes back at once.
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "data", "level_template.json")))!.AsObject();
        level["name"] = Level;
        level["leaders"]!.AsArray().RemoveAt(1);
        foreach (var c in level["castles"]!.AsArray())
            if ((string?)c!["startOwner"] == "red") c.AsObject().Remove("startOwner");
        var path = Path.Combine(content, "scenes", Level + ".json");
        File.WriteAllText(path, level.ToJsonString());
        var shots = Directory.CreateTempSubdirectory("hk-editor-shots").FullName;

        var pictures = new List<string> { Step(content, shots, "1-placed-and-saved", 90, Taps((20, CastleCell), (40, Field), (60, Save))) };
        var saved = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Contains(saved["castles"]!.AsArray(), c => (string?)c!["name"] == "Castle_1");
        Assert.True(File.Exists(path + ".bak"));

        pictures.Add(Step(content, shots, "2-playing", 100, Taps((20, Play), (80, Field))));
        pictures.Add(Step(content, shots, "3-back-in-the-editor", 330, Taps((20, Play), (80, Field))));

        PngImage? previous = null;
        foreach (var p in pictures)
        {
            var png = PngImage.Load(p);
            var counts = png.ColourCounts();
            Assert.True(counts.Count >= 24, $"{p}: only {counts.Count} distinct colours");
            if (previous is not null) Assert.True(previous.ChangedShare(png, 2) > 0.002, $"{p} looks like the step before it");
            previous = png;
        }
    }
}
