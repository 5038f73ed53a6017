using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Benchmarks.Core;
using Hordekeep.Benchmarks.Crowd.Anchor;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// The simulation step of a crowded battle (<see cref="Pairs"/> pairs of leaders at the 500 cap: 1,000
/// followers a pair, fighting over castles), without drawing. <see cref="Frame"/> is one 1/60 s frame
/// (0 or 1 fixed steps of 0.02 s); <see cref="FrameWithFixedStep"/> a 0.02 s frame, which always runs
/// exactly one. The per-frame medians (split by whether the frame ran a fixed step) and the cost per
/// follower are printed at the end of each case, so one run shows how the cost scales. <see cref="Anchor"/>
/// is the tight loop doing the core of the same frame, and the ratio column holds the frame to it; the crowd
/// probe (<c>--crowd-probe</c>) prints the same comparison measured in turns.
/// </summary>
[Config(typeof(InProcessShortConfig))]
[MedianColumn]
public class CrowdBattleBenchmark
{
    [Params(2, 8, 16, 32)]
    public int Pairs { get; set; } = 2;

    private CrowdBattleScene _scene = null!;
    private CrowdAnchor? _anchor;
    private readonly FrameTimes _withStep = new();
    private readonly FrameTimes _withoutStep = new();

    [GlobalSetup(Targets = new[] { nameof(Frame), nameof(FrameWithFixedStep) })]
    public void Setup()
    {
        _withStep.Clear();
        _withoutStep.Clear();
        _scene = new CrowdBattleScene(Pairs);
        _scene.Build();
        // Into the thick of it: fights, waves and respawns under way, and the runtime done compiling the
        // hot code in its final form before the harness measures.
        CrowdWarmUp.Run(_scene);
        Console.WriteLine($"// crowd: {_scene.Followers()} followers, {_scene.InFormation()} in formation");
    }

    /// <summary>The same battle as a tight loop over struct arrays: the yardstick the frame is held to.</summary>
    [GlobalSetup(Target = nameof(Anchor))]
    public void SetupAnchor()
    {
        _anchor = new CrowdAnchor(Pairs);
        CrowdWarmUp.Run(_anchor.Tick);
        Console.WriteLine($"// anchor: {_anchor.Followers()} followers");
    }

    [Benchmark]
    public void Anchor() => _anchor!.Tick();

    [GlobalCleanup(Target = nameof(Anchor))]
    public void CleanupAnchor() => _anchor = null;

    [GlobalCleanup(Targets = new[] { nameof(Frame), nameof(FrameWithFixedStep) })]
    public void Cleanup()
    {
        int followers = _scene.Followers();
        Console.WriteLine($"// crowd: {followers} followers, {_scene.InFormation()} in formation at the end");
        Print("frames with a fixed step", _withStep, followers);
        Print("frames without a fixed step", _withoutStep, followers);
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
        long start = Stopwatch.GetTimestamp();
        GameLoop.Tick(Time.fixedDeltaTime);
        _withStep.Add(Stopwatch.GetTimestamp() - start);
        _scene.Drive();
        _scene.Rearm();
    }

    // A case that ran no frame of a kind says so instead of printing a median of nothing.
    private void Print(string what, FrameTimes times, int followers)
    {
        if (times.Count == 0) return;
        double ms = times.Median();
        Console.WriteLine($"// crowd {Pairs * 1000}: {what}: median {ms:F3} ms over the last {Math.Max(1, times.Count / 2)} of {times.Count}, {ms * 1e6 / Math.Max(1, followers):F0} ns per follower");
    }

    /// <summary>Frame times in a fixed ring, so recording them allocates nothing.</summary>
    private sealed class FrameTimes
    {
        private readonly long[] _ticks = new long[1 << 16];
        private int _next;
        public int Count { get; private set; }

        public void Clear() => _next = Count = 0;

        public void Add(long ticks)
        {
            _ticks[_next] = ticks;
            _next = (_next + 1) & (_ticks.Length - 1);
            if (Count < _ticks.Length) Count++;
        }

        /// <summary>
        /// The median of the later half of the frames: the harness's pilot and warm-up frames come first,
        /// and in the first case of a run some of them still run code the runtime has not optimised yet.
        /// </summary>
        public double Median()
        {
            if (Count == 0) return double.NaN;
            int n = Math.Max(1, Count / 2);
            var copy = new long[n];
            for (int i = 0; i < n; i++) copy[i] = _ticks[(_next - n + i + _ticks.Length) & (_ticks.Length - 1)];
            Array.Sort(copy);
            return copy[n / 2] * 1000.0 / Stopwatch.Frequency;
        }
    }
}
