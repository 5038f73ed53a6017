using Core.Patterns;
using Game.Battle;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// What one member of a crowd and each of its pooled death effects hold in memory: a leader of the crowd
/// benchmark is built, and copies of its follower, splash and flash templates are made in thousands, the
/// managed heap measured around each batch.
/// Run with: dotnet run -c Release -- --crowd-memory
/// </summary>
public static class CrowdMemoryProbe
{
    private const int Copies = 4000;

    public static void Run()
    {
        var scene = new CrowdBattleScene(1);
        scene.Build();
        var leader = scene.Leaders[0];
        var keep = new List<object>(Copies);
        Measure("follower", keep, () => new SlavesPool(leader.characterSlave!).Get(default, System.Numerics.Quaternion.Identity));
        if (leader.ink is { } ink)
        {
            var pool = new ObjectPool<Ink>(ink);
            Measure("splash", keep, () => { pool.Fill(1); return pool; });
        }
        if (leader.blink is { } blink)
        {
            var pool = new ObjectPool<Blink>(blink);
            Measure("flash", keep, () => { pool.Fill(1); return pool; });
        }
        GC.KeepAlive(keep);
        scene.Dispose();
    }

    private static void Measure(string what, List<object> keep, Func<object> make)
    {
        keep.Clear();
        make();
        long before = Heap();
        for (int i = 0; i < Copies; i++) keep.Add(make());
        long after = Heap();
        Console.WriteLine($"{what}: {(after - before) / (double)Copies:F0} bytes each");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
