using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Benchmarks.Core;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// The simulation step of a crowded battle (over 2,000 followers fighting over castles), without drawing.
/// <see cref="Frame"/> is one 1/60 s frame (0 or 1 fixed steps of 0.02 s); <see cref="FrameWithFixedStep"/>
/// a 0.02 s frame, which always runs exactly one. The per-frame medians, split by whether the frame ran a
/// fixed step, are printed at the end of the run.
/// </summary>
[Config(typeof(InProcessShortConfig))]
[MedianColumn]
public class CrowdBattleBenchmark
{
    private CrowdBattleScene _scene = null!;
    private readonly FrameTimes _withStep = new();
    private readonly FrameTimes _withoutStep = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = new CrowdBattleScene();
        _scene.Build();
        // Into the thick of it: fights, waves and respawns under way.
        for (int i = 0; i < 300; i++)
        {
            GameLoop.Tick(CrowdBattleScene.Frame);
            _scene.Drive();
            _scene.Rearm();
        }
        Console.WriteLine($"// crowd: {_scene.Followers()} followers, {_scene.InFormation()} in formation");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// crowd: {_scene.Followers()} followers, {_scene.InFormation()} in formation at the end");
        Console.WriteLine($"// crowd: 1/60 frames with a fixed step: median {_withStep.Median():F3} ms over {_withStep.Count}");
        Console.WriteLine($"// crowd: 1/60 frames without a fixed step: median {_withoutStep.Median():F3} ms over {_withoutStep.Count}");
        _scene.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame()
    {
        float fixedBefore = Time.fixedTime;
        long start = Stopwatch.GetTimestamp();
        GameLoop.Tick(CrowdBattleScene.Frame);
        long end = Stopwatch.GetTimestamp();
        (Time.fixedTime != fixedBefore ? _withStep : _withoutStep).Add(end - start);
        _scene.Drive();
        _scene.Rearm();
    }

    [Benchmark]
    public void FrameWithFixedStep()
    {
        GameLoop.Tick(Time.fixedDeltaTime);
        _scene.Drive();
        _scene.Rearm();
    }

    /// <summary>Frame times in a fixed ring, so recording them allocates nothing.</summary>
    private sealed class FrameTimes
    {
        private readonly long[] _ticks = new long[1 << 16];
        private int _next;
        public int Count { get; private set; }

        public void Add(long ticks)
        {
            _ticks[_next] = ticks;
            _next = (_next + 1) & (_ticks.Length - 1);
            if (Count < _ticks.Length) Count++;
        }

        public double Median()
        {
            if (Count == 0) return double.NaN;
            var copy = _ticks[..Count];
            Array.Sort(copy);
            return copy[Count / 2] * 1000.0 / Stopwatch.Frequency;
        }
    }
}
