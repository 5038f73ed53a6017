/*
 * Creates the menu's 3D world and its canvas in code and wires the pieces into one MenuManager.
 * Build runs top to bottom: context, database and level manager first, then the castle and the
 * leader's stand, then a MenuManager whose object stays switched off while its fields are filled.
 * The UI helpers both create widgets under the canvas root and store them in the manager, so order
 * matters where a later step reads a field set by an earlier one, as the daily panel does with the
 * coin counter. The helpers keep no state of their own; the result lives in the scene objects and
 * the manager's fields.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.CastleMenu;
using Game.Scenes;
using Game.UI.Daily;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>
/// Builds the "Menu" scene: the player's castle at its upgrade level with the leader beside it in the
/// current world's environment, the top bar with coins, level and the world's progress, the entries around
/// the castle, the two upgrades, Play, and the daily calendar.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// The tile, its shadow and its face share this size so that they line up. The offsets in
    /// BuildBonuses and Bonus are laid out for it, so a change here needs those checked too.
    /// </summary>
    public static readonly Vector2 BonusSize = new(470, 250);

    public static void Build(Scene scene, GameContent content)
    {
        _ = scene;
        var context = SceneContext.Create();
        // An existing database is reused, and content goes in only while the castle stats are
        // empty, so a database that is already filled is left as it is.
        var database = Database.Instance ?? new GameObject("Database").AddComponent<Database>();
        if (database.castleStatsDatabase.Count == 0) database.Use(content);
        var levels = context.levels = new GameObject("LevelManager").AddComponent<LevelManager>();

        var (_, envGroups) = HubWorld.Build(new Vector3(0f, 9.5f, -21f), new Vector3(0f, 2.6f, 0f), 40f);
        PlayerCastle(database);
        // The stand is a bare transform that the skin preview takes as its model transform, so the
        // leader's place, turn and size on the menu are set here.
        var stand = new GameObject("LeaderStand");
        stand.transform.position = new Vector3(3.3f, 0f, -2.6f);
        stand.transform.rotation = Mathf.Euler(0f, 200f, 0f);
        stand.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        var preview = new GameObject("SkinPanelManager").AddComponent<SkinPanelManager>();
        preview._characterModelTransform = stand.transform;
        preview._levelManager = levels;
        preview.wallet = context.wallet;

        var go = new GameObject("MenuManager");
        var menu = go.AddComponent<MenuManager>();
        // The manager's object is off from here until the last line of Build, so it becomes active
        // only when its buttons, labels and popups have been assigned. New wiring belongs between
        // the two SetActive calls.
        go.SetActive(false);
        menu.levelManager = levels;
        menu.envGroups = envGroups;
        menu.skinPanelManager = preview;
        menu.wallet = context.wallet;

        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var root = canvas.transform;
        BuildTopBar(menu, root, context);
        BuildEntries(menu, root);
        BuildBonuses(menu, root);

        // Anchored to the bottom centre, the button covers heights 70 to 260, which leaves 40
        // units below the bonus tiles that start at 300.
        var play = UIKit.Button("StartButton", root, "Play", ButtonStyle.Primary, new Vector2(620, 190));
        play.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(620, 190));
        if (play.label is { } label) label.fontSize = 100f;
        menu.startGameButton = play.button;

        // Reads menu.coins, which BuildTopBar has set; calling this before BuildTopBar would
        // dereference null.
        var daily = DailyPanel.Build(root, menu.coins!.rectTransform);
        daily.skinPanelManager = preview;
        daily.levelManager = levels;
        daily.wallet = context.wallet;
        menu.dailyManager = daily;
        MenuPopups.Build(menu, root);
        // Also puts the key watcher on the canvas root itself, so Escape is heard while the popup
        // is hidden, for as long as the canvas is active.
        QuitConfirm.Create(root);

        // The context gets the canvas after the last widget and popup has been added under it, and
        // before the manager is switched on.
        context.Attach(canvas.gameObject);
        go.SetActive(true);
    }

    /// <summary>The chosen castle skin (the first one when none is chosen) at the player's upgrade level.</summary>
    private static void PlayerCastle(Database database)
    {
        var skins = database.GetCastlesSkins();
        var chosen = PlayerPrefs.GetString(ProgressKeys.Castle);
        // A saved name that matches no skin, for example when nothing has been chosen yet, falls
        // back to the first skin. With no skins at all the method returns and the menu shows no
        // castle.
        var skin = skins.Find(s => s.name == chosen) ?? skins.FirstOrDefault();
        if (skin is null) return;
        // The castle type is found through the stats entry whose model has the skin's name.
        // Without such an entry the type is CastleType.Castle and no fence is passed on.
        var first = database.GetAllCastleStats().FirstOrDefault(s => s.CastleModel?.name == skin.name);
        var type = first?.castleType ?? CastleType.Castle;
        var stats = new List<CastleStats>();
        // Collects stats from level 0 upwards and stops at the first level that has none, so list
        // index and level stay equal. With stats for levels 0, 1 and 3 the list holds two entries,
        // and level 3 is not reached.
        for (int l = 0; l <= CastleManager.maxUpgradeLevel && database.GetCastleStatsByLevel(type, (CastleLevel)l) is { } s; l++) stats.Add(s);
        var castle = new GameObject("PlayerCastle");
        var looks = CastleLevelLooks.Build(castle.transform, stats, skin.Skin, first?.CastleFence);
        // One look is switched on. The saved level is clamped to the looks that exist: with four
        // looks a saved 6 shows index 3. The count check comes first because Math.Clamp throws
        // when its upper bound, here -1 for an empty list, is below the lower one.
        if (looks.Count > 0) looks[Math.Clamp(PlayerPrefs.GetInt(ProgressKeys.CastleUpgradeLevel), 0, looks.Count - 1)].SetActive(true);
    }

    private static void BuildTopBar(MenuManager menu, Transform root, SceneContext context)
    {
        // The counter serves twice: the manager keeps the whole widget, which the daily panel
        // needs later, and its amount label as the score text.
        var coins = HubUI.CoinCounter(root, context.wallet);
        menu.coins = coins;
        menu.scoreText = coins.amount;
        var level = HubUI.Caption("LevelTag", root, "Level", new Vector2(1f, 1f), new Vector2(-UITheme.SafeMargin, -36), new Vector2(330, 104));
        level.label.fontSize = 56f;
        menu.level = level.label;
        menu.levelProgressBar = ProgressBar(root);
    }

    /// <summary>The world's road: a bar over one step per level of the world, ending at the world's castle.</summary>
    internal static LevelProgressBar ProgressBar(Transform root)
    {
        var size = new Vector2(900, 120);
        var back = UIFactory.CreateImage("LevelProgress", root, UITheme.TagBack, null, size);
        // Half the height, 60, gives the plate fully round ends.
        back.cornerRadius = size.Y / 2f;
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -164), size);
        var bar = back.gameObject.AddComponent<LevelProgressBar>();
        var number = UIKit.Label("Level", back.transform, "1", UITheme.BodySize, bold: true);
        var badge = UIFactory.CreateImage("LevelBadge", back.transform, UITheme.Info, null, new Vector2(84, 84));
        badge.cornerRadius = 42f;
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(84, 84));
        // The number was created under the plate and now moves into the badge without keeping its
        // world position; the stretch then fits it to the badge with a margin of 6 on each side.
        number.transform.SetParent(badge.transform, false);
        number.rectTransform.Stretch(6, 6, 6, 6);
        bar._level = number;
        // The steps' rings (66 wide) stay clear of the level badge (18 to 102) and of the world castle (from 796).
        const float roadX = 156f, roadLength = 600f;
        var slider = UIKit.ProgressBar("Road", back.transform, new Vector2(roadLength, 30), UITheme.Success);
        // Index 0 puts the road behind its siblings, so the badge and the step dots are drawn over
        // it.
        slider.transform.SetSiblingIndex(0);
        ((RectTransform)slider.transform).Place(new Vector2(0f, 0.5f), new Vector2(roadX, 0), new Vector2(roadLength, 30));
        bar.progressSlider = slider;
        // Both ends of the road carry a step, so the spacing is the length divided by steps - 1.
        // If LastLevelNumInWorld were 3, there would be 5 steps 150 apart, with centres at 156,
        // 306, 456, 606 and 756.
        int steps = LevelManager.LastLevelNumInWorld + 2;
        for (int i = 0; i < steps; i++)
        {
            var dot = UIFactory.CreateImage($"Step {i + 1}", back.transform, Color.white, null, new Vector2(50, 50));
            dot.cornerRadius = 25f;
            dot.raycastTarget = false;
            // The offset is to the dot's left edge, so half its width, 25, is taken off to centre
            // it on its point of the road.
            dot.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(roadX + roadLength * i / (steps - 1) - 25, 0), new Vector2(50, 50));
            // The ring starts as the dot's child only to be centred on it. A child would be drawn
            // over its parent, so the ring then moves to the plate with its world position kept
            // and takes the dot's sibling index, which pushes the dot one place later and leaves
            // the ring showing as a rim behind it.
            var ring = UIFactory.CreateImage("Ring", dot.transform, UITheme.Primary, null, new Vector2(66, 66));
            ring.cornerRadius = 33f;
            ring.raycastTarget = false;
            ring.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66));
            ring.transform.SetSiblingIndex(0);
            ring.transform.SetParent(back.transform, true);
            ring.transform.SetSiblingIndex(dot.transform.GetSiblingIndex());
            var check = dot.gameObject.AddComponent<Checkmark>();
            check.fill = dot;
            check.ring = ring;
            check.SetCompleted(false);
            check.SetCurrent(false);
            // Steps are added from left to right, so the list index equals the step's position on
            // the road.
            bar._checkmarks.Add(check);
        }
        HubUI.Icon("WorldCastle", back.transform, HubIcons.Castle, 90f, new Vector2(1f, 0.5f), new Vector2(-14, 4));
        return bar;
    }

    private static void BuildEntries(MenuManager menu, Transform root)
    {
        const float m = UITheme.SafeMargin;
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        // The two columns mirror each other: the right one uses the negated margin, and rows are
        // 220 apart. A tile moved here may need its tutorial hint below moved as well.
        menu.openShopButton = HubUI.EntryTile("ShopButton", root, "Shop", HubIcons.Shop, left, new Vector2(m, -330));
        menu.openIslandButton = HubUI.EntryTile("IslandButton", root, "Island", HubIcons.Island, left, new Vector2(m, -550));
        menu.dailyButton = HubUI.EntryTile("DailyButton", root, "Daily", HubIcons.Calendar, left, new Vector2(m, -770));
        menu.openCastleMenuButton = HubUI.EntryTile("CastleButton", root, "Castle", HubIcons.Castle, right, new Vector2(-m, -330));
        menu.leaderboardOpenButton = HubUI.EntryTile("LeaderboardButton", root, "Top", HubIcons.Trophy, right, new Vector2(-m, -550));
        menu.giftButton = HubUI.EntryTile("GiftButton", root, "Gift", HubIcons.Gift, right, new Vector2(-m, -770));
        menu.giftButton.gameObject.AddComponent<AttentionPulse>();
        // The gift entry starts hidden, with its pulse already attached, so showing it takes a
        // single SetActive.
        menu.giftButton.gameObject.SetActive(false);

        var attention = menu.openCastleMenuButton.gameObject.AddComponent<AttentionPulse>();
        // The castle button itself stays visible, so here the pulse component is what gets
        // switched off; the manager holds it to turn the pulsing on.
        attention.enabled = false;
        menu.castleButtonAttention = attention;
        var badge = UIKit.Badge("Ready", menu.openIslandButton.transform, "!", 60f);
        menu.maxMiniGameLabel = badge.root.gameObject;
        badge.root.gameObject.SetActive(false);

        // Hints sit 210 units further in than the margin and 50 below the offset of the tile they
        // point to, -380 against -330 and -600 against -550. They go into lists, so a tutorial can
        // have more than one.
        menu.castleTutorialHints.Add(Hint(root, "Upgrade your castle!", right, new Vector2(-m - 210, -380)));
        menu.islandTutorialHints.Add(Hint(root, "Visit the island!", left, new Vector2(m + 210, -600)));
    }

    /// <summary>
    /// Returns the caption's root already hidden; whoever holds it shows the hint by activating
    /// that object.
    /// </summary>
    private static GameObject Hint(Transform root, string text, Vector2 anchor, Vector2 position)
    {
        var tag = HubUI.Caption("TutorialHint", root, text, anchor, position, new Vector2(470, 80), UITheme.Success);
        tag.root.gameObject.AddComponent<AttentionPulse>().wobble = 2f;
        tag.root.gameObject.SetActive(false);
        return tag.root.gameObject;
    }

    private static void BuildBonuses(MenuManager menu, Transform root)
    {
        // With tiles 470 wide, centres at -250 and 250 leave a gap of 30 in the middle.
        menu.multiplieSlavesButton = Bonus(root, "SlavesBonusButton", "Crowd", HubIcons.Crowd, new Vector2(-250, 300));
        menu.multiplieCoinsButton = Bonus(root, "CoinsBonusButton", "Income", HubIcons.CoinStack, new Vector2(250, 300));
    }

    private static BonusButton Bonus(Transform root, string name, string title, Sprite icon, Vector2 position)
    {
        // The clear tile is what takes the presses and carries the Button. The visible face above
        // it has raycasts off so that it does not catch them. The shadow is created before the
        // face and is therefore drawn under it.
        var tile = UIFactory.CreateImage(name, root, Color.clear, null, BonusSize);
        tile.rectTransform.Place(new Vector2(0.5f, 0f), position, BonusSize);
        var shadow = UIKit.Shadow(tile.transform, BonusSize, UITheme.PanelRadius);
        shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -UITheme.ShadowOffset), BonusSize);
        var face = UIFactory.CreateImage("Face", tile.transform, UITheme.Panel.WithAlpha(0.95f), null, BonusSize);
        face.cornerRadius = UITheme.PanelRadius;
        face.raycastTarget = false;
        face.rectTransform.Stretch();
        var button = tile.gameObject.AddComponent<Button>();
        button.pressedScale = 1f;

        var bonus = tile.gameObject.AddComponent<BonusButton>();
        bonus._button = button;
        HubUI.Icon("Icon", tile.transform, icon, 120f, new Vector2(0f, 1f), new Vector2(20, -16));
        var caption = UIKit.Label("Title", tile.transform, title, UITheme.BodySize, bold: true, align: TextAlign.MiddleLeft);
        caption.rectTransform.Place(new Vector2(0f, 1f), new Vector2(150, -18), new Vector2(200, 56));
        var levelTag = UIKit.Tag("Level", tile.transform, BonusButton.LevelText(0), new Vector2(130, 50), UITheme.Info, 30f);
        levelTag.root.Place(new Vector2(1f, 1f), new Vector2(-16, -20), new Vector2(130, 50));
        bonus._level = levelTag.label;
        // The old value is right-aligned and ends at 230, the arrow spans 236 to 276, and the new
        // value is left-aligned from 282. Both numbers thus stay close to the arrow whatever their
        // length.
        var prev = UIKit.Label("Prev", tile.transform, "0", UITheme.BodySize, UITheme.TextMuted, bold: true, align: TextAlign.MiddleRight);
        prev.rectTransform.Place(new Vector2(0f, 1f), new Vector2(150, -80), new Vector2(80, 56));
        var arrow = UIKit.Label("Arrow", tile.transform, ">", UITheme.BodySize, UITheme.Primary, bold: true);
        arrow.rectTransform.Place(new Vector2(0f, 1f), new Vector2(236, -80), new Vector2(40, 56));
        var next = UIKit.Label("Next", tile.transform, "1", UITheme.BodySize, UITheme.Success, bold: true, align: TextAlign.MiddleLeft);
        next.rectTransform.Place(new Vector2(0f, 1f), new Vector2(282, -80), new Vector2(150, 56));
        bonus.prevValue = prev;
        bonus.nextValue = next;

        var price = UIFactory.CreateImage("Price", tile.transform, UITheme.Primary, null, new Vector2(400, 88));
        price.cornerRadius = 44f;
        price.raycastTarget = false;
        price.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(400, 88));
        bonus.pricePill = price;
        // One image shows the price's icon, and the three sprites for coins, ad and free are
        // handed over for BonusButton to choose from.
        bonus._image = HubUI.Icon("PriceIcon", price.transform, HubIcons.Coin, 70f, new Vector2(0f, 0.5f), new Vector2(16, 0));
        bonus._coinsSprite = HubIcons.Coin;
        bonus._adSprite = HubIcons.Video;
        bonus._freeSprite = HubIcons.Free;
        var cost = UIKit.Label("Cost", price.transform, "1000", UITheme.ButtonSize * 0.85f, UITheme.PrimaryText, bold: true);
        cost.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(270, 76));
        bonus._cost = cost;
        // Occupies the same rectangle as the cost label, so only one of the two should hold text
        // at a time; this one starts empty.
        var look = UIKit.Label("LookText", price.transform, "", UITheme.ButtonSize * 0.85f, UITheme.PrimaryText, bold: true);
        look.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(270, 76));
        bonus.lookLabel = look;
        return bonus;
    }
}
