/*
 * Plays through the hub on a headless host: the registered builders make the scenes, and scripted
 * taps and keys drive them. A test seeds PlayerPrefs first, then opens the menu through InMenu and
 * chains SceneSteps, whose steps run as they are called. The seeding has to come before InMenu,
 * because the menu's state is checked as soon as it is ready. The constructor hooks the list of
 * opened screens to UIScreens.Shown, and Dispose unhooks it.
 */
using Core.Data;
using Core.Managers;
using Game.CastleMenu;
using Game.Services;
using Game.UI;
using Game.UI.Daily;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using Hordekeep.Engine.UI;
using Hordekeep.Tests.Support;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.UI;

/// <summary>The hub's scenes as a player meets them: built by the game's own builders, driven by taps.</summary>
public sealed class HubSceneTests : HubTest
{
    /// <summary>The screens reported as they opened, in order.</summary>
    private readonly List<string> _screens = new();

    public HubSceneTests()
    {
        GameScenes.Register(ContentFixture.Set, new GameServices());
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "Ada");
        PlayerPrefs.SetString(ProgressKeys.PlayerCountry, "France");
        Game.UI.UIScreens.Shown += _screens.Add;
    }

    public override void Dispose()
    {
        // The event is static and outlives the test, so a handler left on it would go on filling
        // this list during later tests. Removal works because delegates for the same method on the
        // same object compare equal.
        Game.UI.UIScreens.Shown -= _screens.Add;
        base.Dispose();
    }

    /// <summary>True when the two elements' rectangles on the canvas do not overlap.</summary>
    private static bool Apart(Transform a, Transform b)
    {
        // A gap on either axis is enough, and touching edges count as apart: a right edge at 100
        // beside a left edge at 100 passes, while 100 against 99 fails unless the two are
        // separated vertically. Both transforms must be RectTransforms, or the cast throws.
        var r = ((RectTransform)a).GetCanvasRect();
        var s = ((RectTransform)b).GetCanvasRect();
        return r.xMax <= s.x || s.xMax <= r.x || r.yMax <= s.y || s.yMax <= r.y;
    }

    private static Transform Part(Transform root, string path) => root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.name}");

    private SceneSteps Steps() => new(Host, 300);

    private static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Looked up on each use because reloading the menu brings a new manager, and a kept reference
    /// would point at the old one. Use it only once the menu is up; before that the lookup finds
    /// nothing.
    /// </summary>
    private static MenuManager Menu => EngineObject.FindObjectOfType<MenuManager>()!;

    private SceneSteps InMenu(SceneSteps steps)
    {
        // When the menu is already the active scene, its name and the old manager's IsReady could
        // satisfy the wait before the reload has happened. Comparing with the manager held here
        // rules that out; on a first visit it is null and the first ready manager passes.
        var before = EngineObject.FindObjectOfType<MenuManager>();
        return steps
            .Do("open the menu", () => SceneManager.LoadScene(SceneNames.Menu))
            .Until("the menu is set up", () => Scene == SceneNames.Menu
                && EngineObject.FindObjectOfType<MenuManager>() is { IsReady: true } menu && !ReferenceEquals(menu, before));
    }

    /// <summary>
    /// False for an object that is missing, switched off itself or under a switched-off parent. A
    /// check on !Shown therefore also passes when the name matches nothing.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    [Fact]
    public void A_new_player_sees_the_hub_with_locked_entries_and_today_reward()
    {
        PlatformServices.Notifications.Initialize([new NotificationChannel(GameInitializeManager.ChannelId, "notification", "game notification")]);
        // The first visit is only there to be repeated. After the second, the calendar must have
        // been reported twice, once a visit, yet a single reminder is scheduled: with the clock at
        // 10:00 on 2 March, it is due at 00:00 on 3 March.
        InMenu(Steps());
        InMenu(Steps())
            .Check("no leaderboard before the first level", () => !Shown("LeaderboardButton"))
            .Check("no world progress in the tutorial", () => !Menu.levelProgressBar!.gameObject.activeSelf)
            .Check("the castle and island wait for their tutorials", () => !Menu.openCastleMenuButton!.interactable && !Menu.openIslandButton!.interactable)
            .Check("the tutorial is named in the level tag", () => Menu.level!.text == "Tutorial")
            .Check("an open tile is navy with its soft shadow under it", () => Menu.openShopButton!.transform is var t
                && t.Find("Face")!.GetComponent<Image>()!.color == HubUI.Tile
                && t.Find("Shadow")!.GetComponent<Image>()!.color == UITheme.Shadow
                && t.Find("Shadow")!.GetSiblingIndex() < t.Find("Face")!.GetSiblingIndex())
            .Check("a locked tile fades from its own colours", () => Menu.openCastleMenuButton!.transform is var t
                && MathF.Abs(t.Find("Face")!.GetComponent<Image>()!.color.a - HubUI.Tile.a * EntryLock.LockedOpacity) < 1e-4f
                && MathF.Abs(t.Find("Shadow")!.GetComponent<Image>()!.color.a - UITheme.Shadow.a * EntryLock.LockedOpacity) < 1e-4f)
            .Check("the world road's steps are clear of the level badge and the world castle", () => Menu.levelProgressBar!.transform is var bar
                && bar.Find("LevelBadge") is { } badge && bar.Find("WorldCastle") is { } castle
                && Enumerable.Range(0, bar.childCount).Select(bar.GetChild).Where(c => c.name == "Ring").ToList() is { Count: > 2 } rings
                && Apart(badge, rings[0]) && Apart(castle, rings[^1]))
            .Until("today's reward shows", () => Menu.dailyManager!.State == DailyPanelState.Shown)
            .Check("the calendar is listed among the screens", () => _screens.Count == 2 && _screens.All(s => s == DailyManager.CalendarScreen), () => string.Join(",", _screens))
            .Check("one daily reminder, at the next midnight", () => PlatformServices.Notifications.Scheduled.Single() is
                { Title: MenuManager.NotificationTitle, Body: MenuManager.NotificationBody } n && n.DeliveryTime == Clock.Local.Date.AddDays(1));
    }

    [Fact]
    public void Shop_roulette_then_back_in_the_menu_the_leader_wears_the_prize()
    {
        // The balance equals the price of one spin, so the check right after the tap can expect
        // exactly 0.
        Score = 1000;
        PlayerPrefs.SetInt(ProgressKeys.CurrentDay, 2);
        // With the claim date at 3 March and the clock on 2 March no daily reward is due, so the
        // test can go straight to the menu's buttons.
        Progress.SetDate(ProgressKeys.ClaimDate, Clock.Local.Date.AddDays(1));
        // Payment is checked straight after the tap, before waiting for the roulette. The wait
        // asks for both a saved skin name and no tab still spinning, so a name saved early does
        // not end it. That name links the later checks: it must match the menu's playerSkin and a
        // mesh on the level's player.
        InMenu(Steps())
            .TapOn("open the shop", "ShopButton")
            .Until("the shop is up", () => Scene == SceneNames.Shop && Shown("SkinsCoinsOpen"), 30)
            .Check("the shop is listed among the screens", () => _screens.Contains(nameof(Game.UI.Shop.ShopScene)))
            .Run("let the tabs settle", 2)
            .TapOn("spin for coins", "SkinsCoinsOpen")
            .Check("paid at once", () => Score == 0)
            .Until("the roulette stops", () => PlayerPrefs.GetString(ProgressKeys.Skin).Length > 0 && !EngineObject.FindObjectsOfType<Game.UI.Shop.SkinsTabRoot>().Any(t => t.RouletteRuns))
            .Check("the prize is a regular skin", () => Database.GetSkins().Single(s => s.name == PlayerPrefs.GetString(ProgressKeys.Skin)) is { IsVip: false } s && s.IsOpen())
            .TapOn("close the shop", "CloseButton")
            .Until("back in the menu", () => Scene == SceneNames.Menu && Menu.IsReady, 30)
            .Check("the leader wears the prize", () => Database.playerSkin?.name == PlayerPrefs.GetString(ProgressKeys.Skin))
            .TapOn("play", "StartButton")
            .Until("the level is built", () => EngineObject.FindObjectOfType<Game.Battle.Player>()?.gameObject is not null, 60)
            .Check("the level's leader wears it too", () => EngineObject.FindObjectOfType<Game.Battle.Player>()!.GetComponentsInChildren<MeshRenderer>()
                .Any(r => r.mesh?.name == PlayerPrefs.GetString(ProgressKeys.Skin)));
    }

    [Fact]
    public void The_castle_tutorial_gives_a_free_upgrade_and_the_menu_shows_the_bigger_castle()
    {
        // Marks the tutorial as running. The free upgrade must turn this flag back to 0 and set
        // IsTutorialComplete to 1. No score is seeded, so a balance of 0 after the upgrade means
        // that the new castle level cost nothing.
        PlayerPrefs.SetInt(ProgressKeys.IsTutorial, 1);
        PlayerPrefs.SetInt(ProgressKeys.CurrentDay, 2);
        Progress.SetDate(ProgressKeys.ClaimDate, Clock.Local.Date.AddDays(1));
        // Level 1 is looked for twice: by name in the castle menu, then under PlayerCastle in the
        // hub. The second look shows that the upgrade carries over to the reloaded menu.
        InMenu(Steps())
            .Check("the hint points at the castle", () => Menu.castleTutorialHints.All(h => h.activeSelf))
            .TapOn("open the castle", "CastleButton")
            .Until("the castle menu is up", () => Scene == SceneNames.CastleMenu && Shown("CoinsUpgradeButton"), 30)
            .Check("no video offer in the tutorial", () => !Shown("AdUpgradeButton"))
            .Check("the castle menu is listed among the screens", () => _screens.Contains(nameof(CastleMenuScene)))
            .Check("the free-upgrade hint sits between the stats and the button", () => GameObject.Find("TutorialHint")!.transform is var hint
                && Apart(hint, GameObject.Find("Preview")!.transform) && Apart(hint, GameObject.Find("CoinsUpgradeButton")!.transform))
            .TapOn("take the free upgrade", "CoinsUpgradeButton")
            .Check("one level up, the tutorial done, no coins taken", () => CastleManager.Level == 1 && Score == 0
                && PlayerPrefs.GetInt(ProgressKeys.IsTutorialComplete) == 1 && PlayerPrefs.GetInt(ProgressKeys.IsTutorial) == 0)
            .Check("the castle grew", () => GameObject.Find("Level 1") is { activeInHierarchy: true })
            .TapOn("back", "BackButton")
            .Until("back in the menu", () => Scene == SceneNames.Menu && Menu.IsReady, 30)
            .Check("the hub's castle is the upgraded one", () => GameObject.Find("PlayerCastle")!.transform.Find("Level 1")!.gameObject.activeSelf)
            .Check("the castle entry is open", () => Menu.openCastleMenuButton!.interactable && Menu.castleTutorialHints.All(h => !h.activeSelf));
    }

    [Fact]
    public void Claiming_today_banks_the_coins_closes_the_calendar_and_the_entry_shows_it_taken()
    {
        // The runs let the calendar and the reward grow in, so the overlap checks measure settled
        // rectangles. One figure is followed throughout: 100 on the first card, x100 in the popup,
        // 100 in the score. Banking is checked straight after the Collect tap, without waiting for
        // the calendar to close. Opened again on the same date, the calendar is only for viewing,
        // with the card at index 0 collected.
        InMenu(Steps())
            .Until("today's reward shows", () => Menu.dailyManager!.State == DailyPanelState.Shown)
            .Run("the calendar grows in", 30)
            .Check("today's tag is clear of its card's caption", () => Menu.dailyManager!.dailyFrames[0].transform is var card
                && Apart(Part(card, "Today"), Part(card, "Number")))
            .TapOn("claim", "ClaimButton")
            .Run("the reward grows in", 30)
            .Check("the reward card is listed after the calendar", () => _screens.SequenceEqual([DailyManager.CalendarScreen, DailyManager.RewardScreen]), () => string.Join(",", _screens))
            .Check("the card's figure is clear of its Collect button", () => Apart(Menu.dailyManager!.coinsCountText!.transform, GameObject.Find("CollectButton")!.transform))
            .Check("today's coins in the card and in the popup", () => Menu.dailyManager!.dailyFrames[0].coinsCount!.text == "100"
                && Menu.dailyManager.coinsCountText!.text == "x100")
            .TapOn("collect", "CollectButton")
            .Check("banked and stepped at once", () => Score == 100 && PlayerPrefs.GetInt(ProgressKeys.CurrentDay) == 2,
                () => $"{Score} {PlayerPrefs.GetInt(ProgressKeys.CurrentDay)} {Menu.dailyManager!.State}")
            .Until("the calendar closes", () => Menu.dailyManager!.State == DailyPanelState.Claimed && !Menu.dailyManager.gameObject.activeSelf, 200)
            .TapOn("look at the calendar again", "DailyButton")
            .Check("nothing more to claim today", () => Menu.dailyManager!.State == DailyPanelState.Viewing && !Menu.dailyManager.claimButton!.interactable)
            .Check("day one is collected", () => Menu.dailyManager!.dailyFrames[0].CollectType == DailyFrameCollectType.Collected);
    }

    [Fact]
    public void The_menu_reacts_to_a_loss_a_waiting_present_and_a_finished_island()
    {
        PlayerPrefs.SetString(ProgressKeys.WasDead, "True");
        Progress.SetBool(ProgressKeys.HasGift, true);
        // One minute before the clock, 09:59 on 2 March, so the present is already due.
        Progress.SetDate(ProgressKeys.ClaimTime, Clock.Local.AddMinutes(-1));
        PlayerPrefs.SetInt(ProgressKeys.IsMiniGameTutorialComplete, 1);
        PlayerPrefs.SetInt(ProgressKeys.Island, 1);
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, 3);
        // Two levels of this world are done, so the first two of the seven marks are completed and
        // the one at index 2 is current. Its label, 3, is one more than the completed count.
        PlayerPrefs.SetInt(ProgressKeys.LevelNumInWorld, 2);
        Progress.SetDate(ProgressKeys.ClaimDate, Clock.Local.Date.AddDays(1));
        Services(adsFill: false);
        // WasDead is read back with a default of true, so the check passes only if false has been
        // stored. The world_id=1 in the last check matches the seeded Island value.
        InMenu(Steps())
            .Check("the world's road: two levels done, the third next", () => Menu.levelProgressBar is { } bar && bar.gameObject.activeSelf
                && bar._checkmarks.Select(c => c.completed).SequenceEqual([true, true, false, false, false, false, false])
                && bar._checkmarks[2].current && bar._level!.text == "3" && Menu.level!.text == "Level 3")
            .Check("the leaderboard entry is there after the tutorial", () => Shown("LeaderboardButton"))
            .Check("the castle entry calls for attention once", () => Menu.castleButtonAttention!.enabled && !Progress.GetBool(ProgressKeys.WasDead, true))
            .Check("the present waits", () => Menu.giftButton!.gameObject.activeSelf)
            .Check("the island says its castles are done", () => Menu.maxMiniGameLabel!.activeSelf)
            .TapOn("open the island", "IslandButton")
            .Until("the island loads", () => Scene == SceneNames.MiniGame, 30)
            .Check("reported", () => Events("world_opened").SequenceEqual(["world_opened world_id=1"]));
    }

    [Fact]
    public void The_remote_start_gift_waits_for_the_remote_settings_and_is_added_once()
    {
        // Remote returns a manager whose settings are already loaded. They are set aside and
        // replaced by null before the first visit to the menu, then put back, which plays the
        // settings arriving late.
        var tuner = Remote(("coins_from_start", "300"));
        var loaded = tuner.Config;
        tuner.Config = null;
        // StartCoinsCollected must still be 0 here. Were it set on a visit without settings, the
        // gift would count as given and the 300 coins would not arrive later.
        InMenu(Steps()).Check("nothing while the settings are not loaded", () => Score == 0 && PlayerPrefs.GetInt(ProgressKeys.StartCoinsCollected) == 0);
        tuner.Config = loaded;
        InMenu(Steps()).Check("added", () => Score == 300);
        // A gift paid on each visit would make this 600.
        InMenu(Steps()).Check("not again", () => Score == 300);
    }

    [Fact]
    public void In_the_menu_Escape_and_the_close_button_ask_before_quitting()
    {
        InMenu(Steps()).Run("settle", 5);
        var confirm = EngineObject.FindObjectOfType<QuitConfirm>(true)!;
        Host.Schedule(new Hordekeep.Engine.Headless.KeyHold(Host.Frames + 1, KeyCode.Escape, 1));
        Host.Run(30);
        Assert.True(confirm.IsOpen);
        Assert.Contains(nameof(QuitConfirm), _screens);
        Assert.False(Application.quitRequested);
        Transform stay = confirm.stayButton!.transform, quit = confirm.quitButton!.transform;
        Assert.True(Apart(Part(stay.parent!, "Text"), stay) && Apart(stay, quit),
            "the question's line and buttons overlap");
        new SceneSteps(Host, 120).TapOn("keep playing", "StayButton").Until("the question is gone", () => !confirm.IsOpen);

        // The window's close request is treated like Escape: it opens the same question again, and
        // quitRequested stays false until Quit is tapped.
        Application.RequestClose();
        Host.Run(30);
        Assert.True(confirm.IsOpen);
        Assert.False(Application.quitRequested);
        new SceneSteps(Host, 120).TapOn("quit", "QuitButton").Until("the game quits", () => Application.quitRequested);
    }

    [Fact]
    public void The_menus_standings_open_on_whole_rows_with_the_player_two_rows_down()
    {
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, 3);
        Score = 400;
        Progress.SetDate(ProgressKeys.ClaimDate, Clock.Local.Date.AddDays(1));
        InMenu(Steps()).Do("open the standings", () => Menu.leaderboardOpenButton!.onClick.Invoke()).Run("let it settle", 30);
        var board = EngineObject.FindObjectOfType<Leaderboard>()!;
        float y = board.scroller!.GetComponent<ScrollRect>()!.content!.anchoredPosition.Y;
        // The list is scrolled by whole rows, two fewer than the player's index, which leaves two
        // rows in view above the player. At index 10 the offset is 8 cells; an offset that is not
        // a multiple of CellSize would cut the top row.
        Assert.Equal((board.PlayerIndex - 2) * Leaderboard.CellSize, y, 3);
    }

    [Theory]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.CastleMenu)]
    public void Escape_goes_back_to_the_menu_from_a_screen_between_levels(string scene)
    {
        // Loads the scene directly instead of tapping its entry in the hub, because the castle
        // entry is locked for a new player.
        InMenu(Steps())
            .Do("open " + scene, () => SceneManager.LoadScene(scene))
            .Until("it is up", () => Scene == scene, 30)
            .Run("settle", 30)
            .Do("press Escape", () => Host.Schedule(new Hordekeep.Engine.Headless.KeyHold(Host.Frames + 1, KeyCode.Escape, 1)))
            .Until("back in the menu", () => Scene == SceneNames.Menu, 60);
        // In the menu Escape leads to the quit question, so this makes sure that the press that
        // left the screen did not also end the game.
        Assert.False(Application.quitRequested);
    }
}
