/*
 * Measures a preferences store kept on disk: a save after 1 or 100 changed keys, and a read of two
 * values. Setup fills and saves the store in a temporary folder with a unique name, and cleanup
 * disposes of the store before it deletes that folder.
 */
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Core;

/// <summary>The game saves right after each write, so one changed key per save is the common case.</summary>
[Config(typeof(InProcessShortConfig))]
public class PreferencesBenchmarks
{
    private string _dir = "";
    private PreferencesStore _store = null!;
    private int _n;

    [Params(1, 100)]
    public int ChangedKeys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "hk-bench-" + Guid.NewGuid().ToString("N"));
        Log.Console = false;
        _store = new PreferencesStore(Path.Combine(_dir, "prefs.db"));
        for (int i = 0; i < 500; i++) _store.SetString("key" + i, "value" + i);
        _store.SetInt("readInt", 7);
        _store.SetString("readText", "seven");
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public bool SaveChanged()
    {
        // Counts up so that each call writes a value the keys did not hold before; a repeated
        // number would leave nothing changed to save.
        _n++;
        for (int i = 0; i < ChangedKeys; i++) _store.SetInt("key" + i, _n);
        return _store.Save();
    }

    [Benchmark]
    public int Read() => _store.GetInt("readInt") + _store.GetString("readText").Length;
}
