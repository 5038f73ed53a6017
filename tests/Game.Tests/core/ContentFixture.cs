using Core.Data;
using Game.Scenes;

namespace Hordekeep.GameTests.CoreTests;

/// <summary>Finds the shipped content folder from the test's output folder.</summary>
internal static class ContentFixture
{
    private static ContentSet? _shipped;

    public static string ContentPath { get; } = Find();

    /// <summary>The shipped content as the app reads it at start (read once: tests only read it).</summary>
    public static ContentSet Set => _shipped ??= ContentSet.Load(ContentPath);

    public static GameContent Shipped => Set.Game;

    /// <summary>The run's database as a scene builder makes it: the shipped content and the worn items.</summary>
    public static Core.Managers.Database NewDatabase(string name = "Database")
    {
        var database = new Hordekeep.Engine.GameObject(name).AddComponent<Core.Managers.Database>();
        database.Use(Shipped);
        database.RestoreWorn();
        return database;
    }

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
