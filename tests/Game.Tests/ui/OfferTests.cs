/*
 * Answers the present popup and the unlock panels with taps in a running level, then reads the
 * outcome from PlayerPrefs, the item database and the recorded analytics events. Play comes before
 * anything touches Screens, because it loads the scene and sets that field; Ads follows where the
 * answer depends on a video. No win is played out here: Present arms and activates the popup
 * directly, and the unlock tests push an offer with AddPanelInStack, then pop and activate it
 * themselves.
 */
using Core.Data;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.UI;

/// <summary>The present and the unlock offers of a win: what each answer gives, stores and reports.</summary>
public class OfferTests : ScreenTest
{
    /// <summary>
    /// The reward is passed as a callback because SetReward takes either coins or a skin. It runs
    /// before Activate, so the popup opens with its prize known, and the wait lets the caller tap
    /// at once.
    /// </summary>
    private PresentPopup Present(Action<PresentPopup> reward)
    {
        var present = Screens.presentPopup!;
        reward(present);
        present.Activate();
        Until(() => FullyShown(present.adButton!.transform), "the open button has grown in");
        return present;
    }

    [Fact]
    public void The_first_present_opens_free_and_a_coins_present_pays_at_once()
    {
        Play();
        // With no video to be had, the payout below can only come from the free opening.
        Ads(false);
        var present = Present(p => p.SetReward(300));
        Assert.Equal("x300", present.coinsCountText!.text);
        // The box takes no press before "Open", yet it is artwork in its own colours, not a washed-out control.
        Assert.False(present.button!.button!.interactable);
        Assert.Equal(Color.white, Assert.Single(DrawnTints.Render().Of(HudIcons.GiftBox)));
        Tap(present.adButton);
        Assert.Equal(300, PlayerPrefs.GetInt(Names.Score));
        // The default handed in is true, so a missing key would fail here: false must really have
        // been stored.
        Assert.False(Progress.GetBool(ProgressKeys.FirstGift, true));
        Assert.False(Progress.GetBool(ProgressKeys.HasGift, true));
        Assert.Contains("present_reward_collected", Events());
        Assert.Equal("coins", Sent("present_reward_collected", "prize_name"));
        Assert.Equal("level", Sent("present_reward_collected", "place"));

        bool closed = false;
        // Registered before the close tap, since the callback fires only once the popup has
        // finished closing.
        present.AddCallBack(() => closed = true);
        Until(() => FullyShown(present.closeButton!.transform), "the prize is revealed");
        Tap(present.closeButton);
        Until(() => closed, "the popup closed after the coin flight", 240);
        Assert.False(present.gameObject.activeSelf);
    }

    [Fact]
    public void A_later_present_needs_a_video_and_a_hat_present_is_worn()
    {
        // Marks the free opening as used, which sends the open button through a video.
        Progress.SetBool(ProgressKeys.FirstGift, false);
        Play();
        Ads(true);
        var hat = Database.Instance!.GetHats().First(h => !h.IsOpen());
        var present = Present(p => p.SetReward(hat));
        Tap(present.adButton);
        WatchAd();
        Assert.True(hat.IsOpen());
        Assert.Equal(hat.name, PlayerPrefs.GetString(ProgressKeys.Hat));
        Assert.Same(hat.Skin, Database.Instance.playerHat);
    }

    [Fact]
    public void A_present_declined_stays_waiting_in_the_menu()
    {
        Progress.SetBool(ProgressKeys.HasGift, true);
        Play();
        var present = Present(p => p.SetReward(300));
        Until(() => FullyShown(present.noThanksButton!.transform), "no thanks has grown in", 300);
        Assert.True(Progress.GetBool(ProgressKeys.HasGift, false), "the present is waiting before the answer");
        Tap(present.noThanksButton);
        Host.Run(20);
        Assert.False(present.gameObject.activeSelf);
        Assert.True(Progress.GetBool(ProgressKeys.HasGift, false));
        // Declining does not use up the free opening either.
        Assert.True(Progress.GetBool(ProgressKeys.FirstGift, ProgressKeys.FirstGiftDefault));
        Assert.Equal(0, PlayerPrefs.GetInt(Names.Score));
    }

    [Fact]
    public void A_castle_skin_offer_taken_for_a_video_is_unlocked_and_becomes_the_players_castle()
    {
        Play();
        Ads(true);
        var castle = Database.Instance!.GetCastlesSkins().First(s => !s.IsOpen());
        Screens.AddPanelInStack(castle);
        Screens.skinsPanels.Pop().Activate();
        // The filter picks the panel that has been set up, as the search may also meet one that
        // has not.
        var panel = EngineObject.FindObjectsOfType<SkinUnlockPanel>().First(p => p._isInitialized);
        // The offer counts as made from the moment it is shown, before any answer.
        Assert.True(castle.IsChecked());
        Tap(panel._claimButton);
        WatchAd();
        Host.Run(30);
        Assert.True(castle.IsOpen());
        Assert.Equal(castle.name, PlayerPrefs.GetString(ProgressKeys.Castle));
        Assert.Contains("skin_win_reward_collected", Events());
        // An engine object converts to false once it is destroyed, so this checks that the panel
        // is gone and not merely hidden.
        Assert.False(panel);
    }

    [Fact]
    public void Without_a_video_the_offers_can_only_be_declined_and_a_bonus_level_taken_loads_it()
    {
        Play();
        Ads(false);
        var levels = GameManager.Instance!.levelManager!;
        var bonus = levels.GetBonusLevel()!;
        Screens.AddPanelInStack(bonus);
        Screens.skinsPanels.Pop().Activate();
        Host.Run(5);
        var panel = EngineObject.FindObjectsOfType<BonusLevelUnlockPanel>().First(p => p._isInitialized && p.gameObject.activeSelf);
        Assert.False(panel._claimButton!.interactable);

        // The network starts filling: the claim opens as soon as a video is in.
        ((Hordekeep.Engine.Platform.DesktopAdMediation)Hordekeep.Engine.Platform.PlatformServices.AdMediation).Settings.FillRate = 1;
        // The fill rate changes while the panel is open, so the button has to follow the ad state
        // by itself; the long limit leaves time for another request.
        Until(() => panel._claimButton.interactable, "a video has loaded and the claim opened", 1500);
        // The video of the offer pays the win what the win panel's own video claim offered.
        int offered = Screens.Reward.Ad + GameManager.Instance.scoreManager!.levelScore;
        // Makes sure the amount checked at the end cannot be mistaken for the plain reward.
        Assert.True(Screens.Reward.Ad > Screens.Reward.Plain);
        Tap(panel._claimButton);
        WatchAd();
        Host.Run(3);
        Assert.Equal(bonus.LevelName, SceneManager.GetActiveScene().name);
        Assert.Equal(bonus.LevelName, Sent("bonus_level_reward", "level_number"));
        Assert.Equal(offered, PlayerPrefs.GetInt(Names.Score));
    }
}
