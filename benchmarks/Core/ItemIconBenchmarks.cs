/*
 * Times the drawing of an item's unlock and lock pictures, once for the last skin and once for the
 * first castle skin, with the game content loaded in the setup and so kept out of the timing.
 */
using BenchmarkDotNet.Attributes;
using Core.Data;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Core;

/// <summary>Shop pictures are drawn on first use: the cost of one item's two pictures.</summary>
[Config(typeof(InProcessShortConfig))]
public class ItemIconBenchmarks
{
    private GameContent _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the build output folder until a parent holds the castles file; past the root
        // dir is null, and the load falls back to content under the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "data", GameContent.CastlesFile))) dir = dir.Parent;
        _content = GameContent.Load(Path.Combine(dir?.FullName ?? ".", "content"));
    }

    [Benchmark]
    public Sprite SkinPictures() => Draw(_content.Skins[^1]);

    [Benchmark]
    public Sprite CastlePictures() => Draw(_content.CastleSkins[0]);

    private static Sprite Draw(SkinObject item)
    {
        ItemIcons.MakeUnlockSprite(item);
        return ItemIcons.MakeLockSprite(item);
    }
}
