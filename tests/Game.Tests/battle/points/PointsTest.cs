using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.Battle.Points;

/// <summary>A blank engine, a headless host and a fixed random stream for each test.</summary>
public abstract class PointsTest
{
    protected readonly HeadlessHost Host;

    protected PointsTest()
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        Engine.Random.InitState(1234);
        Host = new HeadlessHost();
    }
}
