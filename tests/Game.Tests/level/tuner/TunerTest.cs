/*
 * Gives tuner tests a clean engine, a manager and a record of log lines, set up in the constructor
 * and undone in Dispose. Load assigns Config directly, so no SDK or start-up is involved.
 */
using System.Text.Json;
using Core.Managers;
using Hordekeep.Engine;
using VarnisSdk.Tuner;

namespace Hordekeep.GameTests.Level.Tuner;

/// <summary>A blank engine with one <see cref="TunerManager"/> and the log lines it writes.</summary>
public abstract class TunerTest : IDisposable
{
    protected readonly TunerManager Manager;
    protected readonly List<(LogLevel level, string text)> Lines = new();

    protected TunerTest()
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        // The event outlives the test, so Dispose has to detach this handler or later tests would
        // keep writing into this list.
        Log.MessageLogged += OnLog;
        Manager = new GameObject("Tuner").AddComponent<TunerManager>();
    }

    private void OnLog(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        GameLoop.ResetEngine();
        GC.SuppressFinalize(this);
    }

    /// <summary>A loaded configuration holding exactly these keys and values (values as JSON texts).</summary>
    protected static TunerConfig ConfigOf(params (string key, string json)[] values)
    {
        // The key is escaped but the value is pasted in raw, so it must be valid JSON: 3 for a
        // number, "\"x\"" for a string.
        var items = values.Select((v, i) =>
            $"{{\"id\":{i},\"key\":{JsonSerializer.Serialize(v.key)},\"value\":{v.json},\"description\":\"\",\"conditions\":[]}}");
        return TunerConfig.FromParametersJson("[" + string.Join(",", items) + "]");
    }

    protected void Load(params (string key, string json)[] values) => Manager.Config = ConfigOf(values);

    protected bool Logged(LogLevel level, string text) => Lines.Contains((level, text));

    protected int Errors => Lines.Count(l => l.level == LogLevel.Error);
}
