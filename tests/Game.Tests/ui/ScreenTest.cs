using System.Numerics;
using Core.Managers;
using Game.Level;
using Game.Services;
using Hordekeep.Engine.Platform;
using Hordekeep.GameTests.Services;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.Level;

namespace Hordekeep.GameTests.UI;

/// <summary>A level scene with its screens, driven by taps on the real buttons; records the screens that open.</summary>
public abstract class ScreenTest : LevelTest
{
    protected readonly List<string> Shown = new();
    protected GameplayManager Level = null!;
    protected UIManager Screens = null!;
    protected UIHandler Hud => Screens.controller!.handler!;

    protected readonly RecordingAnalytics Analytics = new();

    protected ScreenTest()
    {
        PlatformServices.Reset();
        Analytics.Install();
        UIScreens.Shown += Record;
    }

    private void Record(string name) => Shown.Add(name);

    public override void Dispose()
    {
        UIScreens.Shown -= Record;
        base.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>The names of the events the analytics back-ends heard.</summary>
    protected IEnumerable<string> Events() => Analytics.To(RecordingAnalytics.Mobile).Select(c => c.Name);

    /// <summary>The parameter <paramref name="key"/> of the last <paramref name="name"/> event, as text.</summary>
    protected string? Sent(string name, string key) =>
        Analytics.To(RecordingAnalytics.Mobile).Last(c => c.Name == name).Params?.FirstOrDefault(p => p.Key == key).Value?.ToString();

    /// <summary>Loads <paramref name="scene"/> as the player's <paramref name="levelNumber"/>-th level and taps to start it.</summary>
    protected void Play(string scene = "Level_1", int levelNumber = 3)
    {
        PlayerPrefs.SetInt("levelNum", levelNumber);
        Level = Load(scene);
        Screens = (UIManager)Level.screen!;
        // The remote reward entry is read one frame and one physics step after start.
        Host.Run(3);
        Host.Schedule(new Tap(Host.Frames + 1, new Vector2(270, 600)));
        Host.Run(3);
        Assert.Equal(GameState.InGame, GameManager.Instance!.GetState());
    }

    /// <summary>The ad and analytics managers over a desktop ad network that fills every request (or none).</summary>
    protected void Ads(bool loaded)
    {
        PlatformServices.AdMediation = new DesktopAdMediation(new AdMediationSettings { FillRate = loaded ? 1 : 0, AutoClose = true });
        new GameServices().EnsureCreated();
        Host.Run(loaded ? 2 : 120);
        if (loaded) Until(() => ADManager.Instance!.IsRewardAdReady(), "a rewarded video has loaded");
    }

    /// <summary>Runs until a rewarded video that is showing has paid and closed.</summary>
    protected void WatchAd() => Until(() => !ADManager.IsAdShowing, "the video has closed", 1200);

    protected void Result(GameState state)
    {
        GameManager.Instance!.ChangeState(state);
        Host.Run(1);
    }

    /// <summary>Taps the centre of <paramref name="target"/> as the player would, once it has fully appeared.</summary>
    protected void Tap(Component? target)
    {
        Assert.NotNull(target);
        if (!Host.RunUntil(() => FullyShown(target!.transform), 300))
        {
            var chain = new List<string>();
            for (var x = target!.transform; x is not null; x = x.parent)
                chain.Add($"{x.name} active={x.gameObject.activeSelf} scale={x.localScale} alpha={x.GetComponent<CanvasGroup>()?.alpha}");
            Assert.Fail($"{target.name} never appeared: " + string.Join(" / ", chain));
        }
        var centre = CanvasSpace.ToScreen(((RectTransform)target!.transform).GetCanvasRect().center);
        Host.Schedule(new Tap(Host.Frames + 1, centre));
        Host.Run(3);
    }

    /// <summary>Active, at full size and opaque all the way up to the canvas.</summary>
    protected static bool FullyShown(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return false;
        for (var x = t; x is not null; x = x.parent)
        {
            if (x.localScale.X < 0.99f || x.localScale.Y < 0.99f) return false;
            if (x.GetComponent<CanvasGroup>() is { } g && g.alpha < 0.99f) return false;
        }
        return true;
    }

    /// <summary>Runs until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="frames"/>.</summary>
    protected void Until(Func<bool> condition, string what, int frames = 600) =>
        Assert.True(Host.RunUntil(condition, frames), $"timed out waiting until {what}");
}
