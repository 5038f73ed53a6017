/*
 * Runs the daily reward panel from waiting for a name to a paid claim, with PlayerPrefs on a
 * temporary file. Panel builds the component by hand and sets the player's name and day, and the
 * host must then run some frames before the panel offers anything. A claim takes two presses,
 * first claimButton and then rewardClaimButton. OnDisk reads the file through a separate store, so
 * it shows whether a claim was saved and not merely set in memory.
 */
using Core.Data;
using Core.Managers;
using Game.UI.Daily;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.UI.Daily;

public sealed class DailyManagerTests : HubTest
{
    /// <summary>
    /// Position n - 1 holds the reward of day n, so the onDay values in the tests pick from this
    /// list: day 3 is the skin, day 5 the hat and day 6 the bonus level.
    /// </summary>
    private static readonly DailyFrameType[] Week =
    [
        DailyFrameType.Money, DailyFrameType.FreeSlavesUpgrade, DailyFrameType.Skin, DailyFrameType.FreeCoinsUpgrade,
        DailyFrameType.Hat, DailyFrameType.BonusLevel, DailyFrameType.Vip,
    ];

    /// <summary>
    /// The name is unique for each test instance, so no test reads another's progress.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"hk-daily-{Guid.NewGuid():N}.db");

    public DailyManagerTests()
    {
        PlayerPrefs.Open(_file);
        // BonusA is the only bonus level in either list, which makes the scene loaded on day 6
        // predictable.
        LevelManagerSettings.SetDefault(new LevelManagerSettings
        {
            levels = ["L0"],
            bonusLevels = [new LevelObject { LevelName = "BonusA" }],
            newBonusLevels = [new LevelObject { LevelName = "BonusA" }],
        });
        SceneManager.Register("BonusA", _ => { });
    }

    public override void Dispose()
    {
        // The default is shared static state and would otherwise reach the tests that run
        // afterwards.
        LevelManagerSettings.SetDefault(null);
        base.Dispose();
        File.Delete(_file);
    }

    /// <summary>
    /// Fills in the fields before returning, so they are set when the caller runs the first frame.
    /// It overwrites the stored name and day, so a test that needs other values must change them
    /// after this call.
    /// </summary>
    private static DailyManager Panel(int onDay = 1)
    {
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "Ada");
        PlayerPrefs.SetInt(ProgressKeys.CurrentDay, onDay);
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.CreateElement("Daily", canvas.transform);
        var daily = panel.gameObject.AddComponent<DailyManager>();
        for (int i = 0; i < DailyCalendar.Days; i++)
            daily.dailyFrames.Add(UIFactory.CreateElement($"Day {i + 1}", panel).gameObject.AddComponent<DailyFrame>());
        daily.rewards = Week.ToList();
        daily.claimButton = UIFactory.CreateButton("Claim", panel, "Claim", Color.white);
        daily.rewardClaimButton = UIFactory.CreateButton("Take", panel, "Take", Color.white);
        daily.levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        return daily;
    }

    /// <summary>What a second look at the file sees: only what was saved.</summary>
    private int OnDisk(string key)
    {
        using var store = new PreferencesStore(_file);
        // The -1 tells a key that was never saved from a stored zero.
        return store.GetInt(key, -1);
    }

    [Fact]
    public void The_panel_waits_for_a_name_then_offers_today_and_a_money_claim_is_saved_whole_before_the_coins_fly()
    {
        var daily = Panel();
        // Panel has just stored a name, so it is removed again before the first frame runs.
        PlayerPrefs.DeleteKey(ProgressKeys.PlayerName);
        Host.Run(10);
        Assert.Equal(DailyPanelState.WaitingForName, daily.State);

        PlayerPrefs.SetString(ProgressKeys.PlayerName, "Ada");
        Host.Run(25);
        Assert.Equal(DailyPanelState.Shown, daily.State);
        Assert.Equal(
            [DailyFrameCollectType.Current, .. Enumerable.Repeat(DailyFrameCollectType.NotCollected, 6)],
            daily.dailyFrames.Select(f => f.CollectType));

        daily.claimButton!.Press();
        daily.rewardClaimButton!.Press();
        // Forces the button back on for a second press. The reward must still be paid once: 100
        // coins and day 2, not 200 and day 3.
        daily.rewardClaimButton.interactable = true;
        daily.rewardClaimButton.Press();
        // No frame has run since the presses, so the save belongs to the claim itself and does not
        // wait for the coin animation.
        Assert.Equal(100, OnDisk(ProgressKeys.Score));
        Assert.Equal(2, OnDisk(ProgressKeys.CurrentDay));
        Assert.Equal(Clock.Local.Date.AddDays(1), DailyCalendar.ClaimDate(Clock.Local));

        Host.Run(150);
        Assert.Equal(DailyPanelState.Claimed, daily.State);
        Assert.False(daily.gameObject.activeSelf);
        // The animation is over and the score is unchanged, so the flying coins add nothing of
        // their own.
        Assert.Equal(100, Score);
    }

    [Fact]
    public void A_claimed_day_hides_the_panel_until_the_next_midnight_even_with_the_clock_set_back()
    {
        DailyCalendar.WriteClaim(1, Clock.Local);
        PlayerPrefs.Save();
        // The next claim date was set from the later clock, so it now lies more than three days
        // ahead and the panel has to stay hidden.
        Clock.Local = Clock.Local.AddDays(-3);
        var daily = Panel(onDay: 2);
        Host.Run(30);
        Assert.Equal(DailyPanelState.Hidden, daily.State);
        Assert.Equal(2, daily.currentDay);
    }

    [Fact]
    public void Item_days_give_the_item_and_put_it_on_at_once()
    {
        Clock.Local = Clock.Local.Date.AddHours(12);
        var daily = Panel(onDay: 3);
        Host.Run(30);
        // Looked up before the claim, because the granted skin is open afterwards and this query
        // would then skip it.
        var skin = Database.GetSkins().First(s => !s.IsVip && !s.IsOpen());
        daily.claimButton!.Press();
        daily.rewardClaimButton!.Press();

        Assert.True(skin.IsOpen());
        Assert.Equal(skin.name, PlayerPrefs.GetString(ProgressKeys.Skin));
        Assert.Same(skin.Skin, Database.playerSkin);
        Assert.Equal(4, OnDisk(ProgressKeys.CurrentDay));
    }

    [Theory]
    [InlineData(2, ProgressKeys.FreeSlavesBoost)]
    [InlineData(4, ProgressKeys.FreeCoinsBoost)]
    public void Upgrade_days_make_the_next_menu_upgrade_free(int day, string key)
    {
        var daily = Panel(day);
        Host.Run(30);
        daily.claimButton!.Press();
        daily.rewardClaimButton!.Press();
        Assert.True(Progress.GetBool(key, false));
    }

    [Fact]
    public void An_item_day_with_nothing_left_to_give_becomes_a_coins_day()
    {
        // Opening the VIP hats is enough to leave the hat day without a reward, so day 5 turns
        // into coins.
        foreach (var hat in Database.GetHats().Where(h => h.IsVip)) hat.Open();
        var daily = Panel(onDay: 5);
        Host.Run(30);
        Assert.Equal(DailyFrameType.Money, daily.dailyFrames[4].GetFrameType());
        // The change is made per day: the Vip frame of day 7 keeps its type.
        Assert.Equal(DailyFrameType.Vip, daily.dailyFrames[6].GetFrameType());

        daily.claimButton!.Press();
        daily.rewardClaimButton!.Press();
        Assert.Equal(100, OnDisk(ProgressKeys.Score));
    }

    [Fact]
    public void A_bonus_level_day_steps_the_calendar_and_then_loads_the_level()
    {
        var daily = Panel(onDay: 6);
        Host.Run(30);
        daily.claimButton!.Press();
        daily.rewardClaimButton!.Press();
        Host.Run(2);
        Assert.Equal("BonusA", SceneManager.GetActiveScene().name);
        // The day is stored although the claim leaves the scene, so returning from the bonus level
        // does not offer day 6 again.
        Assert.Equal(7, OnDisk(ProgressKeys.CurrentDay));
    }
}
