using Core.Data;
using Game.Island;

namespace Game.Scenes;

/// <summary>
/// The content the scene builders are handed: the game's castles, skins, hats, templates and cannons, and the
/// island. The app reads it once at start (so damaged content stops the start, naming the file and the entry) and
/// gives it to <see cref="Game.Services.GameScenes.Register"/>; tests and benchmarks read theirs the same way.
/// </summary>
public sealed class ContentSet
{
    public required GameContent Game { get; init; }
    public required IslandData Island { get; init; }

    /// <summary>Reads every file the scene builders use from <paramref name="contentPath"/>.</summary>
    public static ContentSet Load(string contentPath) => new()
    {
        Game = GameContent.Load(contentPath),
        Island = IslandReader.Load(IslandReader.PathIn(contentPath)),
    };
}
