/*
 * Presses the two upgrade buttons of the menu and checks the price, the score, the stored levels
 * and the look of the button. Menu builds a MenuManager with both buttons, and each test stores
 * its score, levels and flags before calling it. An upgrade is paid by a free flag, by coins or,
 * when the coins fall short, by a rewarded video. The last two tests also call Services first, so
 * that there are ads and recorded events.
 */
using Core.Data;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using System.Globalization;

namespace Hordekeep.GameTests.UI.Menu;

public sealed class BonusButtonsTests : HubTest
{
    private MenuManager Menu()
    {
        var canvas = UIFactory.CreateCanvas();
        var menu = new GameObject("Menu").AddComponent<MenuManager>();
        menu.multiplieCoinsButton = Bonus("Coins", canvas.transform);
        menu.multiplieSlavesButton = Bonus("Slaves", canvas.transform);
        // The menu needs a few frames to become ready, and the tests press buttons only after the
        // check below has passed.
        Host.Run(3);
        Assert.True(menu.IsReady);
        return menu;
    }

    private static BonusButton Bonus(string name, Transform parent)
    {
        var button = UIFactory.CreateButton(name, parent, name, Color.white);
        var bonus = button.gameObject.AddComponent<BonusButton>();
        // The label fields are wired by hand, as the tests read the price and the values back from
        // these texts.
        bonus._button = button;
        bonus._level = UIFactory.CreateText("Level", button.transform, "");
        bonus._cost = UIFactory.CreateText("Cost", button.transform, "");
        bonus.prevValue = UIFactory.CreateText("Prev", button.transform, "");
        bonus.nextValue = UIFactory.CreateText("Next", button.transform, "");
        return bonus;
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1050)]
    [InlineData(6, 1300)]
    public void Each_upgrade_costs_a_thousand_plus_fifty_a_level(int level, int price)
    {
        PlayerPrefs.SetInt(ProgressKeys.MCoins, level);
        PlayerPrefs.SetInt(ProgressKeys.MSlaves, level);
        var menu = Menu();
        // Both prices follow 1000 + 50 * level, so level 6 gives 1000 + 300 = 1300.
        Assert.Equal(price, menu.CoinsPrice);
        Assert.Equal(price, menu.SlavesPrice);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), menu.multiplieCoinsButton!._cost!.text);
    }

    [Fact]
    public void Buying_with_exactly_the_price_spends_it_all_and_the_next_level_asks_for_an_ad()
    {
        // Equal to the price at level 0, the edge where a purchase is just possible; the 999 used
        // in a later test is the other side of it.
        Score = 1000;
        var menu = Menu();
        menu.multiplieCoinsButton!._button!.Press();
        Host.Run(1);

        Assert.Equal(0, Score);
        Assert.Equal(50, PlayerPrefs.GetInt(ProgressKeys.CoinsBonus));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.MCoins));
        Assert.Equal(1050, menu.CoinsPrice);
        Assert.Equal("1050", menu.multiplieCoinsButton._cost!.text);
        // Nothing is left towards the 1050 now asked, so the button switches to the video look.
        Assert.Equal(BonusButtonLook.Ad, menu.multiplieCoinsButton.Look);
        // Each coins level adds 50 to the bonus: 50 is what the player has now and 100 what the
        // next level gives.
        Assert.Equal(("50", "100"), (menu.multiplieCoinsButton.prevValue!.text, menu.multiplieCoinsButton.nextValue!.text));
        // Untouched: the other upgrade.
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.MSlaves));
    }

    [Fact]
    public void A_free_upgrade_costs_nothing_and_uses_up_the_free_flag()
    {
        Progress.SetBool(ProgressKeys.FreeSlavesBoost, true);
        var menu = Menu();
        Assert.Equal(BonusButtonLook.Free, menu.multiplieSlavesButton!.Look);
        menu.multiplieSlavesButton._button!.Press();
        Host.Run(1);

        Assert.Equal(0, Score);
        // The slaves bonus grows by 1 a level, unlike the coins bonus with its 50.
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.SlavesBonus));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.MSlaves));
        // The default is true, so a missing key would fail here; the flag has to be stored as
        // false.
        Assert.False(Progress.GetBool(ProgressKeys.FreeSlavesBoost, true));
        // A free upgrade is no coin purchase.
        Assert.Equal(0, Database._slavesBonusPresureCount);
    }

    [Fact]
    public void Short_of_coins_and_without_a_video_nothing_is_bought_and_the_button_shows_the_video_look()
    {
        // One coin below the price of level 0.
        Score = 999;
        var menu = Menu();
        Assert.Equal(BonusButtonLook.Ad, menu.multiplieCoinsButton!.Look);
        menu.multiplieCoinsButton._button!.Press();
        Host.Run(1);
        Assert.Equal(999, Score);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.MCoins));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.CoinsBonus));
    }

    [Fact]
    public void A_second_press_during_the_bounce_buys_nothing_more_and_a_later_one_does()
    {
        Score = 5000;
        var menu = Menu();
        var button = menu.multiplieSlavesButton!._button!;
        button.Press();
        // This press and the one five frames later both fall within the bounce and are ignored, so
        // only the first 1000 is spent: 5000 - 1000 = 4000.
        button.Press();
        Host.Run(5);
        button.Press();
        Assert.Equal(4000, Score);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.MSlaves));

        // Thirty more frames let the bounce finish, after which the button buys again at the level
        // 1 price: 4000 - 1050 = 2950.
        Host.Run(30);
        button.Press();
        Assert.Equal(2950, Score);
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.MSlaves));
        // Two coin purchases in a run switch that upgrade to the video offer.
        Assert.True(Database.IsSlavesBonusActive());
        Assert.False(Database.IsCoinsBonusToggle());
    }

    [Fact]
    public void Short_of_coins_a_paid_video_gives_the_level_and_reports_both_upgrade_paths()
    {
        Services();
        // Enough for the first level only: 1200 - 1000 leaves 200, below the 1050 of the second,
        // so the second press goes to the video.
        Score = 1200;
        var menu = Menu();
        var coins = menu.multiplieCoinsButton!._button!;
        coins.Press();
        // Waits out the bounce of the first purchase, during which the second press would be
        // ignored.
        Host.Run(30);
        coins.Press();
        WatchAd();
        Host.Run(1);

        // The video pays for the whole second level and leaves the remaining 200 coins alone.
        Assert.Equal(200, Score);
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.MCoins));
        Assert.Equal(100, PlayerPrefs.GetInt(ProgressKeys.CoinsBonus));
        // The two events count differently: the coin purchase from level 0 to 1 reports the level
        // before it, 0, while the video from 1 to 2 reports the level reached, 2.
        Assert.Equal(["coins_bonus_coins_upgraded level_number=0", "coins_bonus_reward_upgraded level_number=2"],
            Events().Where(e => e.StartsWith("coins_bonus", StringComparison.Ordinal)));
        Assert.Contains("rewarded_complete placement=menu", Events());
    }

    [Fact]
    public void Without_a_loaded_video_the_short_press_changes_and_sends_nothing()
    {
        Services(adsFill: false);
        Score = 10;
        var menu = Menu();
        menu.multiplieSlavesButton!._button!.Press();
        // Leaves time for a late reward or event to arrive before checking that nothing changed.
        Host.Run(60);
        Assert.Equal((10, 0), (Score, PlayerPrefs.GetInt(ProgressKeys.MSlaves)));
        Assert.DoesNotContain(Events(), e => e.Contains("upgraded") || e.StartsWith("rewarded", StringComparison.Ordinal));
    }
}
