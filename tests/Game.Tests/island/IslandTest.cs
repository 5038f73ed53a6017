using System.Numerics;
using Core.Data;
using Game.Island;
using Hordekeep.Engine;
using Hordekeep.Tests.Support;
using Hordekeep.GameTests.Level;

namespace Hordekeep.GameTests.Island;

/// <summary>
/// The island scenes in the headless host with the shipped content, a clock the test moves, and steps
/// that tap the island where the player would.
/// </summary>
public abstract class IslandTest : LevelTest
{
    protected readonly ManualClock Clock = new();
    private readonly TimeProvider _previousClock;

    protected IslandTest()
    {
        _previousClock = IslandClock.Source;
        IslandClock.Source = Clock;
    }

    public override void Dispose()
    {
        IslandClock.Source = _previousClock;
        base.Dispose();
    }

    protected MoneyGameManager Manager => MoneyGameManager.Instance ?? throw new InvalidOperationException("no island is loaded");

    protected Ship Ship => Manager.ship!;

    protected MoneyCastle Castle(string name) => Manager.moneyCastles.Single(c => c.name == name);

    /// <summary>Loads an island scene and runs until its castles have read their records.</summary>
    protected MoneyGameManager Enter(string scene = SceneNames.MiniGame)
    {
        SceneManager.LoadSceneImmediate(scene);
        Host.Run(3);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        return Manager;
    }

    protected static readonly Vector3 CastleTapHeight = new(0f, 1.5f, 0f);
    protected static readonly Vector3 ShipTapHeight = new(0f, 0.8f, 0f);

    protected SceneSteps Steps() => new(Host);

    /// <summary>The screen point (pixels) of <paramref name="world"/>.</summary>
    protected static Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.main ?? throw new InvalidOperationException("no camera");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses and releases on the screen point of <paramref name="world"/>, then lets the frame run.</summary>
    protected void TapAt(Vector3 world) => Steps().Tap("tap", ScreenOf(world));

    protected void TapCastle(string name) => TapAt(Castle(name).transform.position + CastleTapHeight);

    protected void TapShip() => TapAt(Ship.transform.position + ShipTapHeight);

    protected void RunUntil(string what, Func<bool> condition, int maxFrames = 1200) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"within {maxFrames} frames: {what}");

    protected static int Score
    {
        get => PlayerPrefs.GetInt(Names.Score);
        set => PlayerPrefs.SetInt(Names.Score, value);
    }
}
