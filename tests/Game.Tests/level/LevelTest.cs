using Game.Level;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

/// <summary>A blank engine with the shipped content, the game's scenes registered and a fixed seed.</summary>
public abstract class LevelTest : CoreTest
{
    private readonly string _platform;
    private readonly string _content;

    protected LevelTest()
    {
        _platform = Application.platform;
        _content = Application.contentPath;
        Application.platform = "desktop";
        Application.contentPath = ContentFixture.ContentPath;
        Hordekeep.Engine.Random.InitState(11);
        GameScenes.Register(ContentFixture.Set, new GameServices());
    }

    public override void Dispose()
    {
        base.Dispose();
        Application.platform = _platform;
        Application.contentPath = _content;
    }

    /// <summary>Loads <paramref name="scene"/> and runs until its level flow is set up.</summary>
    protected GameplayManager Load(string scene)
    {
        SceneManager.LoadSceneImmediate(scene);
        Assert.True(Host.RunUntil(() => GameplayManager.Instance is { } g && g.IsInitialized(), 30), "the level did not initialise");
        return GameplayManager.Instance!;
    }
}
