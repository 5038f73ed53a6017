/*
 * Drives the castle upgrade screen without a window: prices, coin and video purchases, the
 * preview, the skin choice and the events reported. A test stores the progress keys it needs,
 * calls Screen to wire a complete screen by hand, then presses buttons and runs frames before it
 * reads labels, visibility and the stored level. The order matters, because Screen runs the first
 * frames itself, so tutorial flags, remote rules and the chosen skin have to be in place before it
 * is called.
 */
using Core.Data;
using Game.CastleMenu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.UI;

namespace Hordekeep.GameTests.CastleMenu;

public sealed class CastleManagerTests : HubTest
{
    /// <summary>
    /// Level and score are stored before the manager exists, and every reference is filled in
    /// before the two frames at the end, so the per-frame code meets a complete screen.
    /// </summary>
    private CastleManager Screen(int level, int score = 0)
    {
        PlayerPrefs.SetInt(ProgressKeys.CastleUpgradeLevel, level);
        Score = score;
        var canvas = UIFactory.CreateCanvas();
        var manager = new GameObject("CastleManager").AddComponent<CastleManager>();
        manager._adUpgradeButton = UIFactory.CreateButton("Ad", canvas.transform, "Ad", Color.white);
        manager._coinsUpgradeButton = UIFactory.CreateButton("Coins", canvas.transform, "Coins", Color.white);
        manager._upgradeCostText = UIFactory.CreateText("Cost", canvas.transform, "");
        manager.currentLevel = UIFactory.CreateText("Level", canvas.transform, "");
        var preview = manager._upgradeDisplay = UIFactory.CreateElement("Preview", canvas.transform).gameObject.AddComponent<CastleUpgradeDisplay>();
        preview.prevUpgradeLabel = UIFactory.CreateText("Prev", preview.transform, "");
        preview.nextUpgradeLabel = UIFactory.CreateText("Next", preview.transform, "");
        // Castle is added before Aztec, and the skin test relies on that order, because an
        // unmatched name falls back to the first display.
        foreach (var type in new[] { CastleType.Castle, CastleType.Aztec })
        {
            var display = new GameObject(type.ToString()).AddComponent<CastleDisplay>();
            display.castleType = type;
            // The bound is inclusive because level 0 is the castle before any upgrade. Both lists
            // get maxUpgradeLevel + 1 entries, so a list index equals the level.
            for (int l = 0; l <= CastleManager.maxUpgradeLevel; l++)
            {
                var look = new GameObject($"Level {l}");
                look.transform.SetParent(display.transform, false);
                display._castlesUpgrades.Add(look);
                display._castlesStats.Add(Database.GetCastleStatsByLevel(type, (CastleLevel)l)!);
            }
            display._castle = Database.GetCastleStatsByLevel(type, CastleLevel.Zero)!.CastleModel!.Instantiate(display.transform);
            manager._castles.Add(display);
        }
        Host.Run(2);
        return manager;
    }

    /// <summary>
    /// Reads the button's own active flag, not its parents', and counts a missing button as hidden.
    /// </summary>
    private static bool Shown(Button? b) => b is not null && b.gameObject.activeSelf;

    [Fact]
    public void The_upgrade_from_level_one_costs_five_hundred_and_every_other_a_thousand()
    {
        // 499 is one coin short of the price of 500, which tests the boundary.
        var screen = Screen(level: 1, score: 499);
        Assert.Equal("500", screen._upgradeCostText!.text);
        Assert.False(screen._coinsUpgradeButton!.interactable);
        // Forcing the button on lets the press reach the purchase code, which has to refuse by
        // itself when coins are short.
        screen._coinsUpgradeButton.interactable = true;
        screen._coinsUpgradeButton.Press();
        Assert.Equal(1, CastleManager.Level);

        // 1500 pays the 500 and leaves 1000, exactly the next price. Lack of coins therefore
        // cannot be what stops the second press below.
        Score = 1500;
        Host.Run(1);
        screen._coinsUpgradeButton.Press();
        screen._coinsUpgradeButton.Press();
        Host.Run(1);
        // The second press came during the celebration: one upgrade.
        Assert.Equal((2, 1000), (CastleManager.Level, Score));
        Assert.Equal("1000", screen._upgradeCostText.text);
        Assert.Equal("Level 2", screen.currentLevel!.text);
        // The new level's stats are the player's castle in the levels at once.
        Assert.Same(Database.GetCastleStatsByLevel(CastleType.Castle, CastleLevel.Two), Database.playerCastle);
    }

    [Fact]
    public void The_last_step_is_sold_for_a_video_only_and_the_top_level_hides_the_offer()
    {
        // The score is far above the prices seen here, so the coin button is hidden because of the
        // level and not for want of coins.
        var screen = Screen(level: 9, score: 10_000);
        Assert.True(Shown(screen._adUpgradeButton));
        Assert.False(Shown(screen._coinsUpgradeButton));
        Assert.Equal(CastleUpgradeDisplayEnum.TopUpgrade, screen._upgradeDisplay!.Shown);

        // Builds a second screen in the same test; Screen overwrites the stored level with 10
        // first.
        var top = Screen(level: 10, score: 10_000);
        Assert.False(Shown(top._adUpgradeButton));
        Assert.False(Shown(top._coinsUpgradeButton));
        Assert.False(top._upgradeDisplay!.gameObject.activeSelf);
        Assert.Equal("Level 10", top.currentLevel!.text);
        // Calls the purchase directly, since no visible button leads to it. At the top neither the
        // level nor the coins may change.
        top.UpgradeForCoins();
        Assert.Equal((10, 10_000), (CastleManager.Level, Score));
    }

    /// <summary>
    /// Each row gives the current level, the stat the preview picks and its value before and after
    /// the step. Level 1, for example, shows Hp going from 80 to 85 on the way to level 2.
    /// </summary>
    [Theory]
    [InlineData(0, CastleUpgradeDisplayEnum.Attack, "0", "3")]
    [InlineData(1, CastleUpgradeDisplayEnum.Hp, "80", "85")]
    [InlineData(5, CastleUpgradeDisplayEnum.Defence, "10", "15")]
    [InlineData(8, CastleUpgradeDisplayEnum.Defence, "15", "20")]
    public void The_preview_shows_what_the_next_upgrade_raises(int level, CastleUpgradeDisplayEnum stat, string from, string to)
    {
        var screen = Screen(level);
        var preview = screen._upgradeDisplay!;
        Assert.Equal(stat, preview.Shown);
        Assert.Equal((from, to), (preview.prevUpgradeLabel!.text, preview.nextUpgradeLabel!.text));
    }

    [Fact]
    public void The_tutorial_upgrade_is_free_and_ends_the_tutorial()
    {
        PlayerPrefs.SetInt(ProgressKeys.IsTutorial, 1);
        var screen = Screen(level: 0);
        Assert.True(screen._coinsUpgradeButton!.interactable);
        Assert.False(Shown(screen._adUpgradeButton));
        // The score is 0, so reaching level 1 with the score still 0 shows that no price was
        // checked or charged.
        screen._coinsUpgradeButton.Press();
        Assert.Equal((1, 0), (CastleManager.Level, Score));
        Assert.Equal((0, 1), (PlayerPrefs.GetInt(ProgressKeys.IsTutorial), PlayerPrefs.GetInt(ProgressKeys.IsTutorialComplete)));
        Host.Run(1);
        Assert.True(Shown(screen._adUpgradeButton));
    }

    [Fact]
    public void The_remote_video_only_rule_hides_the_coin_upgrade()
    {
        // Set before the screen is built. The 5000 coins would cover the price, so only the rule
        // can hide the coin button.
        Remote(("castles_upgrade_for_reward_only", "true"));
        var screen = Screen(level: 2, score: 5000);
        Assert.True(screen.adUpgradeOnly);
        Assert.False(Shown(screen._coinsUpgradeButton));
        Assert.True(Shown(screen._adUpgradeButton));
    }

    [Theory]
    [InlineData("", CastleType.Castle)]
    [InlineData("NoSuchCastle", CastleType.Castle)]
    [InlineData("CastleAztec", CastleType.Aztec)]
    public void The_chosen_castle_skin_is_shown_or_else_the_first(string chosen, CastleType shown)
    {
        // The stored choice is the castle model's name, not the enum name: "CastleAztec" selects
        // Aztec.
        PlayerPrefs.SetString(ProgressKeys.Castle, chosen);
        var screen = Screen(level: 3);
        Assert.Equal(shown, screen.Shown!.castleType);
        // The look switched on must be the one at the stored level; its lower neighbour stands for
        // those that stay off.
        Assert.Equal(3, screen.Shown._currentStatus);
        Assert.True(screen.Shown._castlesUpgrades[3].activeSelf);
        Assert.False(screen.Shown._castlesUpgrades[2].activeSelf);
    }

    [Fact]
    public void The_video_upgrade_at_level_nine_reaches_the_top_and_reports_the_new_level()
    {
        Services();
        var screen = Screen(level: 9);
        // The press only starts the video. The upgrade is checked after WatchAd and one more
        // frame.
        screen._adUpgradeButton!.Press();
        WatchAd();
        Host.Run(1);
        Assert.Equal(10, CastleManager.Level);
        Assert.Contains("castle_reward_upgraded level_number=10", Events());
        Assert.Contains("rewarded_started placement=castle_upgrade_menu", Events());
        Assert.False(Shown(screen._adUpgradeButton));
    }

    [Fact]
    public void A_coin_upgrade_reports_the_new_level_and_the_tutorial_one_reports_nothing()
    {
        Services(adsFill: false);
        PlayerPrefs.SetInt(ProgressKeys.IsTutorial, 1);
        var screen = Screen(level: 0, score: 1000);
        screen._coinsUpgradeButton!.Press();
        // Waits out the celebration of the first upgrade, during which a press is ignored.
        Host.Run(40);
        screen._coinsUpgradeButton.Press();
        Host.Run(1);
        // The tutorial step is free and the step from level 1 costs 500, so 1000 coins become 500.
        Assert.Equal((2, 500), (CastleManager.Level, Score));
        Assert.Equal(["castle_coins_upgraded level_number=2"], Events().Where(e => e.StartsWith("castle_", StringComparison.Ordinal)));
    }
}
