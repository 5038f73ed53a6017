/*
 * Builds a small shop in code, one button and cell per item, and checks buying, wearing and
 * reporting in it. Tab creates the manager, one tab and its cells, and runs two frames so that
 * they start up fully wired. Tests therefore open items, set the score and set remote values
 * before calling Tab. After that they press buttons or call the cell directly, step the host where
 * the result needs a frame, and read the score, PlayerPrefs and the database.
 */
using Core.Data;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.UI.Shop;

public sealed class ShopTests : HubTest
{
    /// <summary>
    /// Null until Tab has run; each call to Tab puts a new manager here.
    /// </summary>
    private SkinPanelManager _panel = null!;

    /// <summary>
    /// Iterations is the number of steps the roulette takes, and so the length of LastRoulette.
    /// </summary>
    private SkinsTabRoot Tab(string name, IEnumerable<SkinObject> items, int iterations = 10)
    {
        var canvas = UIFactory.CreateCanvas();
        _panel = new GameObject("Shop").AddComponent<SkinPanelManager>();
        _panel._characterModelTransform = new GameObject("Stand").transform;
        var tab = UIFactory.CreateElement(name, canvas.transform).gameObject.AddComponent<SkinsTabRoot>();
        tab._skinOpenIterationsCount = iterations;
        tab._coinsOpenButton = UIFactory.CreateButton("Coins", tab.transform, "Coins", Color.white);
        tab._adSkinOpenButton = UIFactory.CreateButton("Ad", tab.transform, "Ad", Color.white);
        tab._skinOpenCostText = UIFactory.CreateText("Cost", tab._coinsOpenButton.transform, "");
        var grid = UIFactory.CreateElement("Grid", tab.transform);
        foreach (var item in items)
        {
            var b = UIFactory.CreateButton(item.name, grid, "", Color.white);
            // The component is added first and its fields filled afterwards, which works because
            // no frame runs until every cell is in place.
            var cell = b.gameObject.AddComponent<SkinChangeButton>();
            cell.item = item;
            cell._skinType = item.SkinType;
            cell.isVip = item.IsVip;
            cell.button = b;
            cell.selectionFrame = UIFactory.CreateImage("Frame", b.transform, Color.white);
            cell.checkMark = UIFactory.CreateImage("Check", b.transform, Color.white);
            cell.adCount = UIFactory.CreateText("Ads", b.transform, "");
            tab._skinChangeButtons.Add(cell);
        }
        // The tab joins the manager's list before the first frame, so the manager finds it when it
        // starts.
        _panel._skinsTabRoots.Add(tab);
        Host.Run(2);
        return tab;
    }

    private List<SkinObject> Regular(SkinType type) => Items(type).Where(i => !i.IsVip).ToList();

    /// <summary>
    /// Any type other than hat or castle falls through to the character skins.
    /// </summary>
    private List<SkinObject> Items(SkinType type) => type switch
    {
        SkinType.Hat => Database.GetHats(),
        SkinType.Castle => Database.GetCastlesSkins(),
        _ => Database.GetSkins(),
    };

    [Fact]
    public void The_roulette_alternates_between_two_locked_items_and_opens_the_last_one_highlighted()
    {
        var regular = Regular(SkinType.Hat);
        // Leaves exactly two regular hats locked. As no step may repeat the one before, the
        // highlight can only go back and forth between them.
        foreach (var hat in regular.Skip(2)) hat.Open();
        Score = 1500;
        var tab = Tab("Hats", Database.GetHats());
        var locked = regular.Take(2).Select(i => tab._skinChangeButtons.First(b => b.item == i)).ToList();

        tab._coinsOpenButton!.Press();
        // Paid and opened in one save before the show.
        Assert.Equal(500, Score);
        // The whole sequence is fixed at the press and its last entry is the prize, so the result
        // is known before the first highlight. The price shows in the score: 1500 - 1000 = 500.
        var prize = tab.LastRoulette[^1];
        Assert.True(prize.IsOpen());
        Assert.Equal(10, tab.LastRoulette.Count);
        Assert.All(tab.LastRoulette, b => Assert.Contains(b, locked));
        // Pairs each step with the one after it: no cell is lit twice in a row.
        Assert.All(tab.LastRoulette.Zip(tab.LastRoulette.Skip(1)), p => Assert.NotSame(p.First, p.Second));

        var seen = new List<SkinChangeButton>();
        while (tab.RouletteRuns)
        {
            Host.Run(1);
            var lit = tab._skinChangeButtons.Where(b => b.IsSelected()).ToList();
            // Notes a cell only when it alone is lit and differs from the last one noted, so a
            // highlight lasting several frames counts once and frames with none or several lit are
            // skipped.
            if (lit.Count == 1 && (seen.Count == 0 || seen[^1] != lit[0])) seen.Add(lit[0]);
        }
        Assert.Same(prize, seen[^1]);
        Assert.Equal(prize.item!.name, PlayerPrefs.GetString(ProgressKeys.Hat));
        // Of the two, one is still locked: a purchase opens a single item.
        Assert.Single(locked, b => !b.IsOpen());
    }

    [Fact]
    public void The_roulette_never_picks_a_vip_item_and_offers_nothing_once_the_regular_items_are_open()
    {
        foreach (var skin in Regular(SkinType.Skin)) skin.Open();
        Score = 5000;
        var tab = Tab("Skins", Database.GetSkins());
        Assert.False(tab._coinsOpenButton!.interactable);
        Assert.Equal("All open", tab._skinOpenCostText!.text);
        // Switched on by force so that the press reaches the handler, which must refuse by itself
        // even when the button does not.
        tab._coinsOpenButton.interactable = true;
        tab._coinsOpenButton.Press();
        Host.Run(1);
        Assert.Equal(5000, Score);
        Assert.All(Database.GetSkins().Where(s => s.IsVip), s => Assert.False(s.IsOpen()));
    }

    [Fact]
    public void Short_of_the_price_the_coin_roulette_is_disabled_and_takes_nothing()
    {
        // One coin below the price of 1000.
        Score = 999;
        var tab = Tab("Skins", Database.GetSkins());
        Assert.False(tab._coinsOpenButton!.interactable);
        tab._coinsOpenButton.interactable = true;
        tab._coinsOpenButton.Press();
        Assert.Equal(999, Score);
        Assert.False(tab.RouletteRuns);
        // The skin worn from the start is the player's own; every other stays locked.
        Assert.All(Regular(SkinType.Skin).Where(s => s.Skin != Database.defaultPlayerSkin), s => Assert.False(s.IsOpen()));
    }

    [Fact]
    public void A_vip_item_counts_paid_videos_towards_the_remote_number_and_then_is_worn()
    {
        var vip = Database.GetHats().First(h => h.IsVip);
        // The remote entry names the item by its alias and asks for five videos. It is set before
        // the tab is built, so the cell's first text already reads 0/5.
        Remote(("skins_rewarded", $"{{\"skins\":[{{\"alias\":\"{vip.name}\",\"reward\":5}}]}}"));
        var tab = Tab("Hats", Database.GetHats());
        var cell = tab._skinChangeButtons.First(b => b.item == vip);
        Host.Run(1);
        Assert.Equal("0/5", cell.adCount!.text);

        var counts = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Each call stands for one watched video. Four of them only raise the counter; the
            // fifth opens the item, puts it on and hides the counter.
            cell.Open(false);
            Host.Run(1);
            counts.Add(cell.adCount.text);
        }
        Assert.Equal(["1/5", "2/5", "3/5", "4/5"], counts);
        Assert.False(vip.IsOpen());
        cell.Open(false);
        Host.Run(1);
        Assert.True(vip.IsOpen());
        Assert.False(cell.adCount.gameObject.activeSelf);
        Assert.Equal(vip.name, PlayerPrefs.GetString(ProgressKeys.Hat));
        Assert.Same(vip.Skin, Database.playerHat);
    }

    [Fact]
    public void Putting_on_a_skin_makes_a_new_preview_that_keeps_the_worn_hat()
    {
        var hat = Regular(SkinType.Hat)[1];
        hat.Open();
        PlayerPrefs.SetString(ProgressKeys.Hat, hat.name);
        var skins = Regular(SkinType.Skin);
        skins[2].Open();
        var hatTab = Tab("Hats", Database.GetHats());
        // Built by hand because a second call to Tab would replace the manager, and both tabs have
        // to share one preview.
        var skinTab = UIFactory.CreateElement("Skins", hatTab.transform.parent).gameObject.AddComponent<SkinsTabRoot>();
        var b = UIFactory.CreateButton(skins[2].name, skinTab.transform, "", Color.white);
        var cell = b.gameObject.AddComponent<SkinChangeButton>();
        cell.item = skins[2];
        cell._skinType = SkinType.Skin;
        cell.button = b;
        skinTab._skinChangeButtons.Add(cell);
        _panel._skinsTabRoots.Add(skinTab);
        // The manager has already started, so a tab added this late is initialized explicitly.
        skinTab.Initialize(_panel, 1000);
        Host.Run(1);
        var before = _panel._characterModel;

        b.Press();
        Host.Run(1);
        Assert.NotSame(before, _panel._characterModel);
        Assert.Same(skins[2].Skin, Database.playerSkin);
        var hatPlace = _panel._characterModel!._hatTransform!;
        // The hat being worn is looked for as the last child of the hat's place, so it has to be
        // the one added last.
        Assert.Equal(hat.name, hatPlace.GetChild(hatPlace.childCount - 1).name);
    }

    [Fact]
    public void Putting_on_a_castle_skin_gives_the_player_that_castle_at_the_upgrade_level()
    {
        var aztec = Database.GetCastlesSkins().First(c => c.name == "CastleAztec");
        aztec.Open();
        PlayerPrefs.SetInt(ProgressKeys.CastleUpgradeLevel, 4);
        var tab = Tab("Castles", Database.GetCastlesSkins());
        // The skin is already open, so the press puts it on instead of buying it.
        tab._skinChangeButtons.First(b => b.item == aztec).button!.Press();
        Assert.Equal("CastleAztec", PlayerPrefs.GetString(ProgressKeys.Castle));
        // The player's castle is the stats entry for type and level, not the skin itself: upgrade
        // level 4 leads to CastleLevel.Four.
        Assert.Same(Database.GetCastleStatsByLevel(CastleType.Aztec, CastleLevel.Four), Database.playerCastle);
    }

    /// <summary>
    /// The last column is 1 minus the returned position: index 8 of 10 returns 1, index 4 returns
    /// 0.4 and index 1 returns 0.2. Items further down the list give a lower vertical value.
    /// </summary>
    [Theory]
    [InlineData(8, 10, 0f)]
    [InlineData(1, 10, 0.8f)]
    [InlineData(4, 10, 0.6f)]
    public void Scrolling_to_an_item_goes_by_its_place_in_the_list(int index, int count, float vertical)
    {
        Assert.Equal(vertical, 1f - SkinsTabRoot.ScrollPosition(index, count), 3);
    }

    [Fact]
    public void The_unlock_gauge_keeps_to_zero_to_a_hundred()
    {
        var display = UIFactory.CreateElement("Gauge", UIFactory.CreateCanvas().transform).gameObject.AddComponent<SkinOpenDisplay>();
        display._percent = UIFactory.CreateText("Percent", display.transform, "");
        // The value is capped at 100 and the label is read a frame later; -5 is raised to 0 and
        // can be read back at once.
        display.Progress = 130;
        Host.Run(1);
        Assert.Equal("100%", display._percent.text);
        display.Progress = -5;
        Assert.Equal(0, display.Progress);
    }

    [Fact]
    public void A_vip_item_opens_through_paid_videos_and_the_video_roulette_needs_a_loaded_video()
    {
        Services();
        var vip = Database.GetSkins().First(h => h.IsVip);
        var tab = Tab("Skins", Database.GetSkins());
        var cell = tab._skinChangeButtons.First(b => b.item == vip);
        for (int i = 0; i < cell.vipAdCount; i++)
        {
            // A video is used up by each watching, so the next one has to load before the cell is
            // pressed again.
            Assert.True(Host.RunUntil(() => HubAdsReady(), 600));
            cell.button!.Press();
            WatchAd();
        }
        Host.Run(1);
        Assert.True(vip.IsOpen());
        Assert.Equal(vip.name, PlayerPrefs.GetString(ProgressKeys.Skin));
        // Several videos were watched, yet the purchase is reported once, when the item opens.
        Assert.Single(Events("shop_skin_reward_purchased"), $"shop_skin_reward_purchased skin_name={vip.name}");

        Assert.True(Host.RunUntil(() => HubAdsReady(), 600));
        Host.Run(1);
        Assert.True(tab._adSkinOpenButton!.interactable);
        tab._adSkinOpenButton.Press();
        WatchAd();
        Host.Run(1);
        Assert.True(tab.RouletteRuns);
        Assert.Contains("shop_skin_reward_purchased section_name=Skins", Events());
        // The video roulette takes no coins.
        Assert.Equal(0, Score);
    }

    /// <summary>
    /// The ad manager exists only after Services has run, so this must not be called before it.
    /// </summary>
    private static bool HubAdsReady() => Core.Managers.ADManager.Instance!.IsRewardAdReady();

    [Fact]
    public void Opening_a_tab_outside_the_menu_reports_it()
    {
        Services(adsFill: false);
        var tab = Tab("Hats", Database.GetHats());
        _panel.OpenPanel(tab);
        Assert.Contains("shop_open section_name=Hats", Events());
    }

    [Fact]
    public void Leaving_the_tab_during_the_roulette_still_puts_the_prize_on()
    {
        Score = 1000;
        var tab = Tab("Skins", Database.GetSkins());
        tab._coinsOpenButton!.Press();
        Host.Run(3);
        // No frame runs between this and the checks, so switching the tab off must itself stop the
        // roulette and put the prize on. That is possible because the prize was settled at the
        // press.
        tab.gameObject.SetActive(false);
        Assert.False(tab.RouletteRuns);
        Assert.Equal(tab.LastRoulette[^1].item!.name, PlayerPrefs.GetString(ProgressKeys.Skin));
    }
}
