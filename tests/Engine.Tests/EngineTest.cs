using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Engine.Tests;

/// <summary>Gives each test a blank engine and a headless host at 60 frames per second.</summary>
public abstract class EngineTest
{
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        Host = new HeadlessHost();
    }

    protected void Frames(int n) => Host.Run(n);
}
