using Core.Data;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.UI;

/// <summary>What each result button banks and where it leads, with and without a rewarded ad loaded.</summary>
public class ClaimTests : ScreenTest
{
    private const int Picked = 7;

    public static TheoryData<string, bool, int, string> Cases => new()
    {
        // button, ad loaded, coins banked (-1: the base reward plus the picked coins, -2: twice the base plus them,
        // -3: the lose panel's video reward plus them), scene after
        { "win", false, -1, SceneNames.Menu },
        { "win", true, -1, SceneNames.Menu },
        { "adWin", true, -2, SceneNames.Menu },
        { "adWin", false, 0, "Level_1" },
        { "loseCoins", true, -3, SceneNames.Menu },
        { "loseCoins", false, 0, "Level_1" },
        { "revive", true, 0, "Level_1" },
        { "revive", false, 0, "Level_1" },
        { "loseMenu", false, 0, SceneNames.Menu },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_claim_banks_its_coins_once_and_leads_on(string button, bool adLoaded, int banked, string sceneAfter)
    {
        // From the tutorial level on, so no standings popup covers the panel.
        Play(levelNumber: 0);
        Ads(adLoaded);
        GameManager.Instance!.scoreManager!.IncScore(Picked);
        bool win = button is "win" or "adWin";
        Result(win ? GameState.Win : GameState.Lose);
        int expected = banked switch { -1 => Level.GetWinScore() + Picked, -2 => 2 * Level.GetWinScore() + Picked, -3 => Level.GetLoseADReward() + Picked, _ => banked };
        if (win) Until(() => Hud.winButton!.IsInteractable(), "the skin gauge has run and the claims are open", 200);

        var target = button switch
        {
            "win" => Hud.winButton,
            "adWin" => Hud.adWinButton,
            "loseCoins" => Hud.loseRewardButton,
            "revive" => Hud.reviveButton,
            _ => Hud.backToMenuGameOverButton,
        };
        // The loss flag is read (and cleared) by the scene that follows: look at it right after the press.
        bool? lostWhenLeaving = null;
        target!.onClick.AddListener(() => lostWhenLeaving = Progress.GetBool(Names.WasDead, false));
        Tap(target);
        WatchAd();
        // A rewarded revive marks the loss when the video pays, in the frame it closes.
        lostWhenLeaving = lostWhenLeaving == true || Progress.GetBool(Names.WasDead, false);
        Host.Run(2);

        Assert.Equal(expected, PlayerPrefs.GetInt(Names.Score));
        Assert.Equal(sceneAfter, SceneManager.GetActiveScene().name);
        // A claim that banked also dropped the pending coins; one that could not keep them owed.
        Assert.Equal(win && expected == 0, PendingClaim.IsPending);
        bool markedLost = (button == "revive" && adLoaded) || button == "loseMenu";
        Assert.Equal(markedLost, lostWhenLeaving ?? false);
        string? paidEvent = adLoaded ? button switch { "adWin" => "win_reward_collect", "revive" => "fail_reward_collect", _ => null } : null;
        Assert.Equal(paidEvent is null ? 0 : 1, Events().Count(e => e is "win_reward_collect" or "fail_reward_collect"));
        if (paidEvent is not null) Assert.Contains(paidEvent, Events());
        // The revive reloads the level without reporting a restart.
        Assert.DoesNotContain("level_restart", Events());
    }

    [Fact]
    public void A_claim_pressed_twice_or_paid_twice_while_the_panel_fades_in_banks_once()
    {
        Play();
        Ads(true);
        Result(GameState.Win);
        var controller = Screens.controller!;
        // Straight after the win, the panel still fading in: a second ad asked for while the first shows, then the plain claim.
        controller.onAdWinButtonClick.Invoke();
        controller.onAdWinButtonClick.Invoke();
        WatchAd();
        controller.onWinButtonClick.Invoke();
        controller.onAdWinButtonClick.Invoke();
        WatchAd();
        Assert.Equal(2 * Level.GetWinScore(), PlayerPrefs.GetInt(Names.Score));
        Assert.False(Hud.winButton!.interactable);
    }

    [Fact]
    public void A_remote_reward_entry_sets_both_figures_and_both_claims()
    {
        Play();
        Screens.levelScore = 150;
        Screens.levelADInc = 3;
        Result(GameState.Win);
        Assert.Equal("+150", Hud.reward!.text);
        Assert.Equal("+450", Hud.adReward!.text);
        Assert.Equal(new Game.Level.LevelReward(150, 3), Screens.Reward);
    }
}
