/*
 * Resets the engine's shared state around each test: the constructor clears it before it creates
 * Host, and Dispose closes the store and resets again for the next test.
 */
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.CoreTests;

/// <summary>A blank engine, an empty in-memory progress store and the log lines of the test.</summary>
public abstract class CoreTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel level, string text)> Logged = new();

    protected CoreTest()
    {
        GameLoop.ResetEngine();
        SceneManager.ClearRegistry();
        Log.Console = false;
        Physics.reuseCollisionCallbacks = true;
        PlayerPrefs.Close();
        Log.MessageLogged += OnLog;
        Host = new HeadlessHost();
    }

    private void OnLog(LogLevel level, string text) => Logged.Add((level, text));

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(l => l.level == level).Select(l => l.text);

    public virtual void Dispose()
    {
        // The event is static and outlives the test, so a handler left attached would go on
        // filling a finished test's list.
        Log.MessageLogged -= OnLog;
        PlayerPrefs.Close();
        GameLoop.ResetEngine();
    }
}
