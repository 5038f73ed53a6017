/*
 * Checks the button that fills over an hour and then pays a fixed amount. How full it is follows
 * from a stored start time and the manual clock, so the tests jump by hours. Claim and IsFull
 * answer to the clock at once, while the ring, the clickable state and the pulse are checked after
 * a frame has run.
 */
using Core.Data;
using Game.Island;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;

namespace Hordekeep.GameTests.Island;

public class PassiveCoinsTests : IslandTest
{
    /// <summary>
    /// Looked up on each use, so that it is the button of the scene now loaded.
    /// </summary>
    private PassiveCoinsButton Button => EngineObject.FindObjectOfType<PassiveCoinsButton>()!;

    [Fact]
    public void A_fresh_island_shows_an_empty_ring_that_fills_over_the_hour_then_pays_once_however_long_it_stood_full()
    {
        Enter();
        var button = Button;
        // The ring is drawn between 0.1 and 0.9: half an hour gives 0.1 + 0.5 * 0.8 = 0.5, and a
        // full hour 0.9.
        Assert.Equal(0.1f, button.fill!.fillAmount, 3);
        Assert.False(button.claimButton!.interactable);

        Clock.Advance(TimeSpan.FromMinutes(30));
        Host.Run(1);
        Assert.Equal(0.5f, button.fill.fillAmount, 2);

        // Five hours away: full, and one claim pays one amount.
        Clock.Advance(TimeSpan.FromHours(5));
        Host.Run(1);
        Assert.Equal(0.9f, button.fill.fillAmount, 3);
        Assert.True(button.claimButton.interactable);
        button.claimButton.Press();
        // The first press has started a new interval, so this one in the same frame adds nothing.
        button.claimButton.Press();
        Assert.Equal(button.coinsCount, Score);
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
        Host.Run(1);
        Assert.False(button.claimButton.interactable);
        // The next interval starts at the claim.
        Assert.Equal(IslandClock.Now, ((DateTime)button.Model.startTime), TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_more_and_one_set_forward_pays_one_claim()
    {
        Enter();
        Clock.Advance(TimeSpan.FromHours(1));
        Button.Claim();
        Assert.Equal(100, Score);

        // Back to before the claim: the new interval has not even started.
        Clock.Advance(TimeSpan.FromHours(-3));
        Host.Run(1);
        Assert.False(Button.IsFull);
        Button.Claim();
        // The claim fell at 11:00 and the clock then went back to 8:00. It now reads 10:30, still
        // before the start of the interval, so nothing is paid.
        Clock.Advance(TimeSpan.FromHours(2.5));
        Button.Claim();
        Assert.Equal(100, Score);

        // A year ahead: still one claim's worth.
        Clock.Advance(TimeSpan.FromDays(365));
        Button.Claim();
        Button.Claim();
        Assert.Equal(200, Score);
    }

    [Fact]
    public void A_claim_survives_a_restart_right_after_it()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("hk-island").FullName, "prefs.db");
        // Opens a store on disk, so that closing and reopening it plays the restart.
        PlayerPrefs.Open(file);
        Enter();
        Clock.Advance(TimeSpan.FromHours(2));
        Button.Claim();
        // No frame runs: the game is closed at once.
        PlayerPrefs.Close();

        PlayerPrefs.Open(file);
        Assert.Equal(100, Score);
        Assert.True(IslandRecords.TryRead<PassiveGameSaveModel>(ProgressKeys.PassiveGame, out var model));
        Assert.Equal(IslandClock.Now, (DateTime)model.startTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_damaged_interval_is_moved_aside_and_a_new_one_starts()
    {
        // Planted before Enter, because the record is read as the island loads.
        PlayerPrefs.SetString(ProgressKeys.PassiveGame, "not json");
        Enter();
        Assert.Contains(PlayerPrefs.Store.Keys, k => k.StartsWith(ProgressKeys.PassiveGame + IslandRecords.UnreadableSuffix, StringComparison.Ordinal));
        Assert.False(Button.IsFull);
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.True(Button.IsFull);
    }

    [Fact]
    public void The_full_button_pulses_until_it_is_claimed()
    {
        Enter();
        Assert.False(Tweens.IsTweening(PassiveCoinsButton.PulseTweenId));
        Clock.Advance(TimeSpan.FromHours(1));
        Host.Run(10);
        Assert.True(Tweens.IsTweening(PassiveCoinsButton.PulseTweenId));
        Assert.True(Button.transform.localScale.X > 1f);

        Button.Claim();
        Host.Run(1);
        Assert.False(Tweens.IsTweening(PassiveCoinsButton.PulseTweenId));
        // Ending the pulse must also restore the scale, or the button would stay at whatever size
        // the pulse had reached.
        Assert.Equal(System.Numerics.Vector3.One, Button.transform.localScale);
    }
}
