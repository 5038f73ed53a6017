using Core.Data;
using Core.Managers;
using Game.UI.Daily;
using Hordekeep.Engine;
using Hordekeep.Game.Tests.Core;

namespace Hordekeep.Game.Tests.UI;

/// <summary>A blank engine with the shipped content in a database, a level manager and a clock the test moves.</summary>
public abstract class HubTest : CoreTest
{
    protected readonly FakeClock Clock = new(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
    protected readonly Database Database;

    protected HubTest()
    {
        DailyClock.Provider = Clock;
        GameContent.Current = ContentFixture.Shipped;
        Database = new GameObject("Database").AddComponent<Database>();
    }

    protected static int Score
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Score);
        set => PlayerPrefs.SetInt(ProgressKeys.Score, value);
    }

    protected SkinObject Item(string name) =>
        Database.GetSkins().Concat(Database.GetHats()).Concat(Database.GetCastlesSkins()).First(i => i.name == name);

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
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A local wall clock that only moves when told.</summary>
public sealed class FakeClock(DateTime local) : TimeProvider
{
    public DateTime Local { get; set; } = local;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Local).ToUniversalTime());
}
