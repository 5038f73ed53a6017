using Core.Managers;
using Mono.Cecil;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Layers;

/// <summary>
/// The layers of src/Game point one way: core (content, data, progress) → battle → level rules → screens, with the
/// services beside them (used by the level rules and the screens, using only core). The test reads every type
/// reference of the Game assembly and fails on a lower layer that uses a higher one.
/// </summary>
public sealed class LayerTests
{
    [Fact]
    public void No_lower_layer_uses_a_higher_one()
    {
        var root = SourceRoot();
        var map = new LayerMap(root);
        var assembly = typeof(GameManager).Assembly.Location;
        using var module = ModuleDefinition.ReadModule(assembly);

        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        int checkedPairs = 0;
        foreach (var (user, used) in LayerMap.References(module))
        {
            var from = map.LayerOf(user);
            var to = map.LayerOf(used);
            if (from is null || to is null) continue;
            checkedPairs++;
            if (from == to || LayerMap.MayUse[from].Contains(to)) continue;
            wrong.Add($"{from} → {to}: {user.FullName} uses {used.FullName}");
        }

        Assert.True(checkedPairs > 500, $"only {checkedPairs} references were read; the map of types to folders is broken");
        Assert.True(wrong.Count == 0, "a lower layer uses a higher one:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_map_places_types_by_their_folder()
    {
        Assert.Equal("core", LayerMap.LayerOfFile("core/data/Wallet.cs"));
        Assert.Equal("battle", LayerMap.LayerOfFile("battle/crowd/Slave.cs"));
        Assert.Equal("screens", LayerMap.LayerOfFile("ui/theme/UIKit.cs"));
        Assert.Null(LayerMap.LayerOfFile("Game.csproj"));
        var map = new LayerMap(SourceRoot());
        using var module = ModuleDefinition.ReadModule(typeof(GameManager).Assembly.Location);
        Assert.Equal("core", map.LayerOf(module.GetType("Core.Data.Wallet")));
        Assert.Equal("battle", map.LayerOf(module.GetType("Game.Battle.Character")));
        Assert.Equal("core", map.LayerOf(module.GetType("Core.Patterns.SingleInstance`1")));
        // The level's hub keeps the namespace of the managers but sits with the level rules it ties together.
        Assert.Equal("level", map.LayerOf(module.GetType("Core.Managers.GameManager")));
    }

    private static string SourceRoot() => Path.Combine(Path.GetDirectoryName(ContentFixture.ContentPath)!, "src", "Game");
}
