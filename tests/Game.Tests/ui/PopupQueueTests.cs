/*
 * Puts a level into the win state and follows the popups by the Shown list, which the base class
 * fills as screens open. Decline waits until a named popup is the latest entry and its object is
 * ready, then taps its way out, which lets the next one open. Tests write skin progress and level
 * flags after Play and before Result, because the win reads them. Checks on Shown compare the
 * whole list where order matters, so an extra popup fails as well as a missing one.
 */
using Core.Data;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.UI;

/// <summary>The popups a win produces, one after another, and the skin gauge that opens the unlock offer.</summary>
public class PopupQueueTests : ScreenTest
{
    /// <summary>
    /// Takes the first skin in database order that is neither open nor already offered, the one the
    /// tests expect a win to grow. Once it has been offered, the same call returns the next.
    /// </summary>
    private SkinObject FirstLockedSkin() => Database.Instance!.GetSkins().First(s => !s.IsOpen() && !s.IsChecked());

    /// <summary>Dismisses the popup in front, as a player skipping ads: "No, thanks", or the leaderboard's continue.</summary>
    private void Decline(string popup)
    {
        Until(() => Shown.Count > 0 && Shown[^1] == popup && Front(popup) is not null, $"{popup} is in front (shown so far: {string.Join(", ", Shown)})");
        var front = Front(popup)!;
        // The first arm serves both the skin and the bonus level panel through their shared base.
        // An unknown type gives null, on which Tap fails.
        Tap(front switch
        {
            UnlockPopupPanel p => p._noThanksButton,
            PresentPopup p => p.noThanksButton,
            Leaderboard l => l.activateExitButton,
            _ => null,
        });
    }

    /// <summary>
    /// Returns null instead of throwing while the popup is not ready, so that Decline can poll it
    /// every frame. An unknown name stays null and ends in the timeout message.
    /// </summary>
    private static Component? Front(string popup) => popup switch
    {
        nameof(SkinUnlockPanel) => EngineObject.FindObjectsOfType<SkinUnlockPanel>().FirstOrDefault(p => p._isInitialized),
        nameof(BonusLevelUnlockPanel) => EngineObject.FindObjectsOfType<BonusLevelUnlockPanel>().FirstOrDefault(p => p._isInitialized && p.gameObject.activeSelf),
        nameof(PresentPopup) => EngineObject.FindObjectOfType<PresentPopup>(),
        nameof(Leaderboard) => EngineObject.FindObjectOfType<Leaderboard>(),
        _ => null,
    };

    [Fact]
    public void A_win_with_every_offer_shows_them_one_after_another_in_the_stack_order()
    {
        Play();
        var skin = FirstLockedSkin();
        // One win adds 25, so 75 fills the gauge and brings the skin offer into the queue.
        PlayerPrefs.SetInt(skin.name + ProgressKeys.ProgressSuffix, 75);
        var castle = Database.Instance!.GetCastlesSkins().First(s => !s.IsOpen() && !s.IsChecked());
        Level.castleObject = castle;
        Level.showBonusLevel = true;
        Level.giftCollected = true;
        Result(GameState.Win);

        // SkinUnlockPanel stands here twice, once for the grown skin and once for the castle.
        string[] order = { nameof(SkinUnlockPanel), nameof(PresentPopup), nameof(Leaderboard), nameof(SkinUnlockPanel), nameof(BonusLevelUnlockPanel) };
        foreach (var popup in order) Decline(popup);
        Host.Run(30);

        Assert.Equal(new[] { nameof(WinPanel) }.Concat(order), Shown);
        // Declined offers are spent; declining the present leaves it waiting in the menu.
        Assert.True(skin.IsChecked());
        Assert.True(castle.IsChecked());
        Assert.False(skin.IsOpen());
        Assert.True(Progress.GetBool(ProgressKeys.HasGift, false));
        Assert.Empty(Screens.skinsPanels);
        Assert.True(Hud.winButton!.IsInteractable());
    }

    [Fact]
    public void A_player_who_never_opened_the_shop_is_not_offered_the_skin_they_wear()
    {
        Play();
        // The worn skin is found by its Skin value, since this player has made no choice in the
        // shop.
        var worn = Database.Instance!.GetSkins().Single(s => s.Skin == Database.Instance.GetPlayerSkin());
        Result(GameState.Win);
        Host.Run(120);

        Assert.True(worn.IsOpen());
        Assert.Equal(0, worn.GetProgressStatus());
        // The win's progress must land on exactly one skin, and a different one.
        var grown = Assert.Single(Database.Instance.GetSkins(), s => s.GetProgressStatus() > 0);
        Assert.NotSame(worn, grown);
        Assert.False(grown.IsOpen());
        Assert.Equal(Level._skinProgress, grown.GetProgressStatus());
    }

    /// <summary>
    /// The columns are the progress before the win, the progress stored after it and whether the
    /// offer opens. 90 + 25 is stored as 115, while the gauge stops at 100; 50 + 25 = 75 falls
    /// short.
    /// </summary>
    [Theory]
    [InlineData(75, 100, true)]
    [InlineData(90, 115, true)]
    [InlineData(50, 75, false)]
    public void The_gauge_runs_from_the_stored_progress_and_a_full_skin_is_offered_once(int before, int stored, bool offered)
    {
        Play(levelNumber: 0);
        var skin = FirstLockedSkin();
        PlayerPrefs.SetInt(skin.name + ProgressKeys.ProgressSuffix, before);
        Result(GameState.Win);
        // Only one frame has passed since the win, so the gauge still stands at its starting
        // value.
        Assert.Equal(before, Screens.skinOpenDisplay!.Progress);
        Until(() => Hud.winButton!.IsInteractable(), "the gauge has run");

        Assert.Equal(Math.Min(100, stored), Screens.skinOpenDisplay.Progress);
        Assert.Equal(stored, skin.GetProgressStatus());
        Assert.Equal(offered ? new[] { nameof(WinPanel), nameof(SkinUnlockPanel) } : new[] { nameof(WinPanel) }, Shown);
        Assert.Equal(offered, skin.IsChecked());
        if (!offered) return;

        // The next win grows the next skin instead of offering this one again.
        Decline(nameof(SkinUnlockPanel));
        Play(levelNumber: 0);
        // Otherwise the first win's panel would still be in the list and fail the last check.
        Shown.Clear();
        Result(GameState.Win);
        Until(() => Hud.winButton!.IsInteractable(), "the next gauge has run");
        Assert.Equal(stored, skin.GetProgressStatus());
        Assert.DoesNotContain(nameof(SkinUnlockPanel), Shown);
    }

    [Fact]
    public void Without_a_skin_to_grow_the_standings_open_at_once_and_the_gauge_hides()
    {
        // The database may not exist before a scene is loaded, hence the empty fallback. The skins
        // are opened again after Play, on the instance the level uses.
        foreach (var s in Database.Instance?.GetSkins() ?? new List<SkinObject>()) s.Open();
        Play();
        foreach (var s in Database.Instance!.GetSkins()) s.Open();
        Result(GameState.Win);
        // With no gauge to wait for, the leaderboard is announced even before the win panel.
        Assert.Equal(new[] { nameof(Leaderboard), nameof(WinPanel) }, Shown);
        Assert.False(Screens.skinOpenDisplay!.gameObject.activeSelf);
        Assert.False(Screens.rotator!.activeSelf);
    }
}
