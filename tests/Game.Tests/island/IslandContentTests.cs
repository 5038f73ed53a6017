/*
 * Checks the shipped island content twice: as it stands, and with one value broken. The first test
 * compares what IslandReader loads with the castle models and the ship's dock. The theory writes
 * an altered copy to a temporary folder and expects the reader to refuse it, so the shipped file
 * itself is not changed.
 */
using Core.Data;
using Game.Island;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Island;

public class IslandContentTests
{
    private static string Shipped => IslandReader.PathIn(ContentFixture.ContentPath);

    [Fact]
    public void The_shipped_island_has_both_scenes_with_models_and_walks_to_the_ship()
    {
        var data = IslandReader.Load(Shipped);
        var models = GameContent.Load(ContentFixture.ContentPath).CastleModels;
        foreach (var scene in new[] { SceneNames.MiniGame, SceneNames.MiniGameTutorial })
        {
            var island = data.Scene(scene);
            Assert.NotNull(island);
            // Some castle has to cost nothing, or a player without coins could not begin.
            Assert.Contains(island!.castles, c => c.purchase == MoneyCastle.PurchaseType.Default && c.cost == 0);
            foreach (var c in island.castles)
            {
                Assert.True(models.ContainsKey(c.model), $"{c.name}: no model {c.model}");
                // Every walk ends where the ship takes characters aboard.
                Assert.True(System.Numerics.Vector3.Distance(c.path[^1] with { Y = 0 }, data.shipDock with { Y = 0 }) < 2.6f, $"{c.name} does not reach the ship");
            }
        }
    }

    [Theory]
    [InlineData("\"MoneyCastle2\"", "\"Score\"", "fixed progress key")]
    [InlineData("\"MoneyCastle2\"", "\"MoneyCastle1\"", "used by another castle")]
    [InlineData("\"botsCount\": 15", "\"botsCount\": 0", "outside")]
    [InlineData("\"purchase\": \"Ad\"", "\"purchase\": \"Gift\"", "not one of")]
    [InlineData("\"passiveCoins\": { \"hours\": 1,", "\"passiveCoins\": { \"hours\": 0,", "longer than zero")]
    public void Bad_island_content_is_refused_naming_the_entry(string shipped, string broken, string problem)
    {
        var text = File.ReadAllText(Shipped);
        // Guards the test itself: without this text in the shipped file there would be nothing to
        // break.
        Assert.Contains(shipped, text);
        var file = Path.Combine(Directory.CreateTempSubdirectory("hk-island-content").FullName, IslandReader.FileName);
        File.WriteAllText(file, ReplaceFirst(text, shipped, broken));
        var e = Assert.Throws<ContentException>(() => IslandReader.Load(file));
        Assert.Equal(IslandReader.FileName, e.File);
        Assert.Contains(problem, e.Message);
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        // Changes the first occurrence and leaves later ones alone. A missing text would give -1
        // and make the slice throw, which the Contains check before the call rules out.
        int i = text.IndexOf(what, StringComparison.Ordinal);
        return text[..i] + with + text[(i + what.Length)..];
    }
}
