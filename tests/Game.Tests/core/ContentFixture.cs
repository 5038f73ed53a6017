using Core.Data;

namespace Hordekeep.GameTests.CoreTests;

/// <summary>Finds the shipped content folder from the test's output folder.</summary>
internal static class ContentFixture
{
    private static GameContent? _shipped;

    public static string ContentPath { get; } = Find();

    public static GameContent Shipped => _shipped ??= GameContent.Load(ContentPath);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "data", GameContent.CastlesFile))) return candidate;
        }
        throw new DirectoryNotFoundException("content/data not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of the shipped content in a fresh temporary folder.</summary>
    public static string CopyToTemp()
    {
        var root = Path.Combine(Path.GetTempPath(), "hk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        foreach (var f in new[] { GameContent.CastlesFile, GameContent.SkinsFile, GameContent.HatsFile, BattleTemplates.File })
            File.Copy(Path.Combine(ContentPath, "data", f), Path.Combine(root, "data", f));
        return root;
    }
}
