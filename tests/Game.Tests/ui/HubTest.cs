using Core.Data;
using Core.Managers;
using Game.Services;
using Game.UI.Daily;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using Hordekeep.GameTests.CoreTests;
using Hordekeep.GameTests.Services;

namespace Hordekeep.GameTests.UI;

/// <summary>A blank engine with the shipped content in a database, a level manager and a clock the test moves.</summary>
public abstract class HubTest : CoreTest
{
    protected readonly FakeClock Clock = new(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
    protected readonly Database Database;

    protected readonly RecordingAnalytics Analytics = new();
    private readonly string _contentPath;

    protected HubTest()
    {
        PlatformServices.Reset();
        Analytics.Install();
        DailyClock.Provider = Clock;
        _contentPath = Application.contentPath;
        Application.contentPath = ContentFixture.ContentPath;
        Database = ContentFixture.NewDatabase();
    }

    protected static int Score
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Score);
        set => PlayerPrefs.SetInt(ProgressKeys.Score, value);
    }

    protected SkinObject Item(string name) =>
        Database.GetSkins().Concat(Database.GetHats()).Concat(Database.GetCastlesSkins()).First(i => i.name == name);

    /// <summary>
    /// The ad and analytics managers over a desktop ad network that fills every request (or none); with a
    /// filling network this waits until a rewarded video is loaded.
    /// </summary>
    protected void Services(bool adsFill = true)
    {
        PlatformServices.AdMediation = new DesktopAdMediation(new AdMediationSettings { FillRate = adsFill ? 1 : 0, AutoClose = true });
        new GameServices().EnsureCreated();
        Host.Run(adsFill ? 2 : 200);
        if (adsFill) Assert.True(Host.RunUntil(() => ADManager.Instance!.IsRewardAdReady(), 600), "no rewarded video loaded");
    }

    /// <summary>Runs until a rewarded video that is showing has paid and closed.</summary>
    protected void WatchAd() => Assert.True(Host.RunUntil(() => !ADManager.IsAdShowing, 1200), "the video did not close");

    /// <summary>The events the analytics back-ends heard, with their parameters as text.</summary>
    protected IEnumerable<string> Events(string? name = null) => Analytics.To(RecordingAnalytics.Mobile)
        .Where(c => name is null || c.Name == name)
        .Select(c => string.Join(" ", new[] { c.Name }.Concat(c.Params?.Select(p => $"{p.Key}={p.Value}") ?? [])));

    /// <summary>A remote-settings manager answering with these values (JSON texts).</summary>
    protected static TunerManager Remote(params (string key, string json)[] values)
    {
        var tuner = new GameObject("Tuner").AddComponent<TunerManager>();
        var items = string.Join(",", values.Select((v, i) =>
            $"{{\"id\":{i + 1},\"key\":\"{v.key}\",\"value\":{v.json},\"description\":\"\",\"conditions\":[]}}"));
        tuner.Config = VarnisSdk.Tuner.TunerConfig.FromParametersJson($"[{items}]");
        return tuner;
    }

    public override void Dispose()
    {
        DailyClock.Provider = TimeProvider.System;
        Application.contentPath = _contentPath;
        base.Dispose();
        PlatformServices.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A local wall clock that only moves when told.</summary>
public sealed class FakeClock(DateTime local) : TimeProvider
{
    public DateTime Local { get; set; } = local;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Local).ToUniversalTime());
}
