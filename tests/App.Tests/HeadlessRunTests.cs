using System.Text.Json.Nodes;

namespace Hordekeep.App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_boots_to_the_menu_and_writes_its_report()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "report.json");
        var code = Program.Main(new[] { "--headless", "--frames", "240", "--seed", "1", "--data-dir", dir, "--report", report });
        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Menu", (string?)json["scene"]);
        Assert.Equal(240, (int)json["frames"]!);
        Assert.Equal(4.0, (double)json["gameSeconds"]!, 2);
        Assert.True(json.ContainsKey("realSeconds"));
        Assert.True((int)json["bootFrames"]! > 0);
        Assert.True(File.Exists(Path.Combine(dir, "hordekeep.log")));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_clear_exit_code()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        Assert.Equal(3, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--scene", "Nowhere" }));
    }

    [Fact]
    public void Damaged_content_stops_the_start_with_a_message_naming_the_file()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var content = Path.Combine(dir, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, "data", "castles.json"), "{ not json");
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--content-dir", content }); }
        finally { Console.SetError(old); }
        Assert.Equal(3, code);
        Assert.Contains("castles.json", errors.ToString());
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to), true);
    }
}
