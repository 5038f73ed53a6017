/*
 * Creates the canvases of a level and fills the controller, handler and manager components with
 * references to the elements on them. Build links those three components first, then runs one
 * builder method per screen, each adding children under the same root and storing what it made on
 * the handler or the manager. The order of the calls is the drawing order, from the stick at the
 * bottom to the popups on top, and some steps read what an earlier one stored. The class itself
 * holds just layout constants; the running state lives in the components.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.Scenes;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds a level's screens on the portrait canvas: the stick, the before-game and in-level screens,
/// the coin counter, the result panels, the settings popup and the popups a win can queue, and wires
/// them into the scene's <see cref="UIController"/>, <see cref="UIHandler"/> and <see cref="UIManager"/>.
/// </summary>
public static class LevelScreenBuilder
{
    /// <summary>
    /// Shared by the coin counter and the places it can move to, so that all of them have the same
    /// size and the same centre offset.
    /// </summary>
    private static readonly Vector2 CoinPillSize = new(300, 96);
    /// <summary>
    /// The live ranking of a bonus level is placed by this height as well, so it moves down with a
    /// taller bar.
    /// </summary>
    private const float TopBarHeight = 230f;
    private const float IconSize = 104f;

    /// <summary>
    /// Needs the context's rules, input and game to be set already, since they are used without a
    /// check; battle may be null. Of the leaders just the count is used, one bar segment for each.
    /// Returns the manager, through which the controller and the handler can be reached.
    /// </summary>
    public static UIManager Build(SceneContext context, IReadOnlyList<Character> leaders)
    {
        var gameplay = context.rules!;
        var input = context.input!;
        var game = context.game!;
        var labels = UIFactory.CreateCanvas("LabelCanvas", 0);
        var labelLayer = labels.gameObject.AddComponent<LabelLayer>();
        // The label layer is created in any case, but without a battle nothing here refers to it.
        if (context.battle is { } battle) battle.labels = labelLayer;

        var canvas = UIFactory.CreateCanvas("LevelCanvas", 10);
        var go = canvas.gameObject;
        var controller = go.AddComponent<UIController>();
        var handler = go.AddComponent<UIHandler>();
        var manager = go.AddComponent<UIManager>();
        // The links go both ways between handler and controller. The quit button of the settings
        // depends on this, as it finds the menu event through handler.controller when pressed.
        controller.handler = handler;
        handler.controller = controller;
        manager.controller = controller;
        manager.gameplay = gameplay;
        game.uiController = controller;
        game.uiManager = manager;
        handler.uiCoinGrabSound = GameSounds.Coin;
        var root = canvas.transform;

        BuildStick(root, input, handler);

        var praise = UIKit.Label("Praise", root, "", 120f, UITheme.Primary, bold: true);
        praise.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(900, 180));
        praise.gameObject.SetActive(false);
        handler.praise = praise;

        BuildInGame(root, handler, leaders.Count);
        // Must follow BuildInGame, which sets inGameUIPanel. As a child of that panel the hint is
        // hidden along with it.
        handler.steerHint = SteerHint.Create(handler.inGameUIPanel!.transform, input);
        BuildBeforeGame(root, handler);
        BuildMoneyBonus(root, manager);
        ResultPanelsView.BuildWin(root, handler, manager);
        ResultPanelsView.BuildLose(root, handler);
        // Comes after the result panels so that the counter and its flying coin draw over them,
        // and before the settings, which then cover the counter.
        BuildCoinCounter(root, handler);
        BuildSettings(root, handler);

        // The last child of the root, so whatever is put in it lies above the other screens. The
        // manager keeps it as skinPanelsRoot.
        var popups = UIFactory.CreateElement("Popups", root).Stretch();
        manager.skinPanelsRoot = popups;
        manager.leaderboard = LeaderboardView.Create(popups);
        manager.presentPopup = PresentPopupView.Create(popups);
        var skinTemplate = UnlockPanelViews.CreateSkin(popups);
        // Both unlock panels are built for each level, whether or not anything is unlocked, and
        // stay inactive until they are needed.
        skinTemplate.gameObject.SetActive(false);
        manager.skinUnlockPanel = skinTemplate;
        var levelTemplate = UnlockPanelViews.CreateBonusLevel(popups);
        levelTemplate.gameObject.SetActive(false);
        manager.levelUnlockPanel = levelTemplate;

        // Runs after BuildInGame has set the handler's occupationSlider, so the bar exists by the
        // time it is to be hidden.
        if (gameplay.IsBonusLevel())
        {
            handler.HideProgressBar();
            handler.bonusLevel = true;
        }
        context.Attach(canvas.gameObject);
        return manager;
    }

    /// <summary>
    /// Builds a clear image over the whole screen that catches presses, with a ring and a knob
    /// drawn inside it. The ring and knob hang on the area separately, so each can be moved alone,
    /// while the inner disc follows the ring as its child.
    /// </summary>
    private static void BuildStick(Transform root, InputManager input, UIHandler handler)
    {
        // The stick takes every press that no button lies over: it is the first, bottom-most element.
        var area = UIFactory.CreateImage("StickArea", root, Color.clear);
        area.rectTransform.Stretch();
        var stick = area.gameObject.AddComponent<Joystick>();
        var ring = UIFactory.CreateImage("Ring", area.transform, new Color(1f, 1f, 1f, 0.22f), null, new Vector2(300, 300));
        // Half of the 300 side, which turns the square image into a circle; the inner disc and the
        // knob use half their side in the same way.
        ring.cornerRadius = 150f;
        // The three drawn shapes ignore presses, so a press on them still lands on the area that
        // carries the Joystick.
        ring.raycastTarget = false;
        // With both anchors at the bottom left corner, the ring's position counts from that corner
        // of the area, and so does the knob's below.
        ring.rectTransform.anchorMin = ring.rectTransform.anchorMax = Vector2.Zero;
        var inner = UIFactory.CreateImage("Inner", ring.transform, new Color(1f, 1f, 1f, 0.12f), null, new Vector2(220, 220));
        inner.cornerRadius = 110f;
        inner.raycastTarget = false;
        var knob = UIFactory.CreateImage("Knob", area.transform, new Color(1f, 1f, 1f, 0.85f), null, new Vector2(130, 130));
        knob.cornerRadius = 65f;
        knob.raycastTarget = false;
        knob.rectTransform.anchorMin = knob.rectTransform.anchorMax = Vector2.Zero;
        stick.ring = ring.rectTransform;
        stick.knob = knob.rectTransform;
        input.joystick = stick;
        handler.joystick = area.gameObject;
    }

    /// <summary>
    /// Builds the top bar with its buttons and the castle bar. It also creates the place where the
    /// coin counter sits during play.
    /// </summary>
    private static void BuildInGame(Transform root, UIHandler handler, int leaders)
    {
        var panel = UIFactory.CreateElement("InGameUI", root).Stretch();
        handler.inGameUIPanel = panel.gameObject;

        var bar = UIFactory.CreateImage("TopBar", panel, UITheme.TagBack.WithAlpha(0.45f));
        bar.raycastTarget = false;
        // Anchors at both top corners plus a width delta of 0 keep the bar as wide as the screen.
        // The pivot on its top edge makes it hang down by TopBarHeight.
        bar.rectTransform.anchorMin = new Vector2(0f, 1f);
        bar.rectTransform.anchorMax = new Vector2(1f, 1f);
        bar.rectTransform.pivot = new Vector2(0.5f, 1f);
        bar.rectTransform.sizeDelta = new Vector2(0f, TopBarHeight);
        bar.rectTransform.anchoredPosition = Vector2.Zero;

        float m = UITheme.SafeMargin, y = -36f;
        var settings = ScreenParts.IconButton("InGameSettingsButton", bar.transform, HudIcons.Gear, IconSize);
        settings.RectOf().Place(new Vector2(1f, 1f), new Vector2(-m, y), new Vector2(IconSize, IconSize));
        var restart = ScreenParts.IconButton("RestartButton", bar.transform, HudIcons.Restart, IconSize);
        // The buttons are laid out from the right edge inwards in steps of 104 + 20 = 124:
        // settings at the margin, restart 124 further in, home 248 further in.
        restart.RectOf().Place(new Vector2(1f, 1f), new Vector2(-m - IconSize - 20f, y), new Vector2(IconSize, IconSize));
        var home = ScreenParts.IconButton("BackToMenuButton", bar.transform, HudIcons.Home, IconSize);
        home.RectOf().Place(new Vector2(1f, 1f), new Vector2(-m - 2f * (IconSize + 20f), y), new Vector2(IconSize, IconSize));
        handler.inGameSettingsButton = settings.button;
        handler.restartButton = restart.button;
        handler.backToMenuButton = home.button;

        // Parented to the root and not to the panel, so the place stays active while the panel is
        // hidden. Its top lies level with the buttons.
        handler.statusCoinInGameTransform = Anchor("CoinInGame", root, new Vector2(0f, 1f), new Vector2(m, y));
        handler.occupationSlider = OccupationBar(bar.transform, leaders);
        // The panel starts hidden, and nothing in this class shows it; the handler holds it as
        // inGameUIPanel.
        panel.gameObject.SetActive(false);
    }

    /// <summary>A place for the coin counter; every place and the counter pivot on their centre, so moving between them keeps the size.</summary>
    private static RectTransform Anchor(string name, Transform root, Vector2 anchor, Vector2 position) =>
        Centred(UIFactory.CreateElement(name, root, CoinPillSize), anchor, position, CoinPillSize);

    /// <summary>Places like <see cref="RectTransformPlacement.Place"/> but pivots on the centre.</summary>
    private static RectTransform Centred(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.Place(anchor, position, size);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the element, so half its size is added back
        // according to the anchor. For the top left anchor and a 300 by 96 pill the shift is (0.5
        // - 0) * 300 = 150 and (0.5 - 1) * 96 = -48, so a position of (m, -36) becomes (m + 150,
        // -84) and the pill covers the same area as before.
        rt.anchoredPosition = position + new Vector2((0.5f - anchor.X) * size.X, (0.5f - anchor.Y) * size.Y);
        return rt;
    }

    /// <summary>
    /// Builds a bar with one slider per leader, stacked on the same area. A count of zero gives an
    /// empty bar, as the loop does not run.
    /// </summary>
    private static CastleOccupationSlider OccupationBar(Transform parent, int count)
    {
        var size = new Vector2(CanvasSpace.ReferenceWidth - 2f * UITheme.SafeMargin, 40f);
        var frame = UIFactory.CreateImage("CastleOccupation", parent, UITheme.BarBack.WithAlpha(0.55f), null, size);
        frame.cornerRadius = size.Y / 2f;
        frame.raycastTarget = false;
        // The buttons end at 36 + 104 = 140 below the top. The bar takes 162 to 202, which keeps
        // it under them and inside the 230 of the top bar.
        frame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -162), size);
        // The bar gathers its segments' images when first enabled, so it is enabled once they exist.
        frame.gameObject.SetActive(false);
        var occupation = frame.gameObject.AddComponent<CastleOccupationSlider>();
        var sliders = new Slider[count];
        // Later segments lie behind the earlier ones, each reaching to the end of its own share.
        for (int i = count - 1; i >= 0; i--)
        {
            var back = UIFactory.CreateElement("Segment " + i, frame.transform).Stretch(4, 4, 4, 4);
            var slider = back.gameObject.AddComponent<Slider>();
            slider.interactable = false;
            var fill = UIFactory.CreateImage("Fill", back, Color.white);
            // The insets of 4 above and below leave a height of 32, so a radius of 16 gives the
            // fill fully round ends.
            fill.cornerRadius = (size.Y - 8f) / 2f;
            fill.raycastTarget = false;
            fill.rectTransform.Stretch();
            slider.fillRect = fill.rectTransform;
            slider.value = 0f;
            sliders[i] = slider;
        }
        occupation.sliders.AddRange(sliders);
        frame.gameObject.SetActive(true);
        return occupation;
    }

    /// <summary>
    /// Builds the screen seen before play: a settings button, the level number and the start
    /// prompt. Unlike the in-game panel it is left active.
    /// </summary>
    private static void BuildBeforeGame(Transform root, UIHandler handler)
    {
        var panel = UIFactory.CreateElement("BeforeGameUI", root).Stretch();
        handler.beforeGameUIPanel = panel.gameObject;
        float m = UITheme.SafeMargin;

        var settings = ScreenParts.IconButton("SettingsButton", panel, HudIcons.Gear, IconSize);
        settings.RectOf().Place(new Vector2(1f, 1f), new Vector2(-m, -36f), new Vector2(IconSize, IconSize));
        handler.settingsButton = settings.button;

        // Low on the screen, under the leader and clear of the world's labels, which keep below the top bar.
        // Solid pills with a shadow: readable on bright grass, sand and snow alike.
        var levelShadow = UIKit.Shadow(panel, new Vector2(520, 130), 65f);
        levelShadow.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 390 - UITheme.ShadowOffset), new Vector2(520, 130));
        var level = UIKit.Tag("LevelNumber", panel, "Level", new Vector2(520, 130), UITheme.Panel, UITheme.FigureSize);
        level.root.Place(new Vector2(0.5f, 0f), new Vector2(0, 390), new Vector2(520, 130));
        handler.beforeGameLevelNumber = level.label;

        var promptShadow = UIKit.Shadow(panel, new Vector2(640, 130), 65f);
        promptShadow.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 220 - UITheme.ShadowOffset), new Vector2(640, 130));
        var prompt = UIKit.Tag("TapToStart", panel, "Tap to start", new Vector2(640, 130), UITheme.Primary, 72f);
        prompt.label.color = UITheme.PrimaryText;
        var pill = prompt.root;
        // The prompt takes 220 to 350 from the bottom and the level number starts at 390, which
        // leaves 40 between them.
        pill.Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(640, 130));
        pill.gameObject.AddComponent<Pulse>();
        // Any first tap starts the level; the button is the prompt's look only.
        handler.startButton = pill.gameObject.AddComponent<Button>();
        handler.startButton.interactable = false;
        // Not a press target, so it must not look washed out like a disabled button.
        handler.startButton.disabledColor = Color.white;
        // The pill's image lets presses through, so a tap on the prompt can reach the stick area
        // underneath. The tag's root must carry an Image, or this line throws.
        pill.GetComponent<Image>()!.raycastTarget = false;
    }

    /// <summary>
    /// Builds the timer and live ranking of a coin bonus level. It runs for ordinary levels too, so
    /// the manager's references are set either way, and the screen stays inactive.
    /// </summary>
    private static void BuildMoneyBonus(Transform root, UIManager manager)
    {
        var screen = UIFactory.CreateElement("CoinsBonusGameScreen", root).Stretch();
        // In the top bar between the coins and the buttons (a bonus level has no castle bar there), so the
        // world's labels, which keep below the bar, never pass under it.
        var timer = UIKit.Tag("Timer", screen, "30", new Vector2(260, 104), UITheme.Warning, UITheme.HeaderSize);
        timer.root.Place(new Vector2(0.5f, 1f), new Vector2(-40, -36f), new Vector2(260, 104));
        manager.timer = timer.label;

        var board = UIFactory.CreateImage("LiveRanking", screen, UITheme.Panel.WithAlpha(0.9f), null, new Vector2(340, 330));
        board.cornerRadius = 28f;
        board.raycastTarget = false;
        // Hangs 24 below the top bar, at 230 + 24 = 254 from the top.
        board.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-UITheme.SafeMargin, -TopBarHeight - 24f), new Vector2(340, 330));
        var rows = UIFactory.CreateElement("Rows", board.transform).Stretch(16, 16, 16, 16);
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        // The width is the board's 340 less 16 on each side. In height 330 - 32 = 298 remains,
        // which four rows fill exactly: 4 * 70 + 3 * 6 = 298.
        var template = UIFactory.CreateElement("Row", rows, new Vector2(308, 70));
        var cell = template.gameObject.AddComponent<Bonus.UI.LeaderboardCell>();
        cell.characterName = UIKit.Label("Name", template, "", 34f, align: TextAlign.MiddleLeft);
        cell.characterName.rectTransform.Stretch(8, 110);
        cell.coinsCount = UIKit.Label("Coins", template, "0", 36f, UITheme.Primary, bold: true, align: TextAlign.MiddleRight);
        // In a row of 308 the name runs from 8 to 198 and the coins from 200 to 300, so a long
        // name and a large figure have separate columns.
        cell.coinsCount.rectTransform.Stretch(200, 8);
        // The row is a template and stays hidden itself; the leaderboard gets its cell as
        // rowTemplate.
        template.gameObject.SetActive(false);
        manager.bonusLeaderboard = rows.gameObject.AddComponent<Bonus.UI.Leaderboard>();
        manager.bonusLeaderboard.rowTemplate = cell;
        manager.coinsBonusGameScreen = screen.gameObject;
        screen.gameObject.SetActive(false);
    }

    /// <summary>
    /// Creates the counter, the place it returns to and the hidden coin image.
    /// </summary>
    private static void BuildCoinCounter(Transform root, UIHandler handler)
    {
        handler.statusCoinDefaultTransform = Anchor("CoinDefault", root, new Vector2(0.5f, 1f), new Vector2(0, -36f));
        var pill = UIKit.CoinPill("StatusCoin", root, CoinPillSize);
        // Uses the same anchor, position and size as CoinDefault, so the counter starts exactly on
        // its default place. Change both together, or it will jump when it first returns there.
        var rt = Centred((RectTransform)pill.transform, new Vector2(0.5f, 1f), new Vector2(0, -36f), CoinPillSize);
        handler.statusCoinTransform = rt;
        handler.score = pill.amount;

        var coin = UIKit.CoinIcon("FlyingCoin", root, 72f);
        coin.gameObject.SetActive(false);
        handler.coinImage = coin;
    }

    /// <summary>
    /// Builds the pause window with two volume rows, the vibration switch and the buttons. The
    /// volume rows are given the progress keys they work on, while the switch and the corner button
    /// are handed to the handler.
    /// </summary>
    private static void BuildSettings(Transform root, UIHandler handler)
    {
        // The settings are the level's pause too (Escape, the window's close button): the level stands still
        // while it is open, and it offers the way back to the menu.
        var size = new Vector2(820, 1120);
        var popup = UIKit.Popup("SettingsPopUp", root, size);
        popup.gameObject.AddComponent<SettingsPopUp>();
        handler.settingsPopUp = popup.gameObject;
        var content = popup.content!;
        handler.settingsElementsGroup = content;
        var panel = UIKit.Panel("Panel", content, size, "Paused", PanelTone.Info);
        var rowSize = new Vector2(700, 140);

        // The three rows are 140 high and start at 30, 190 and 350, a step of 160 that leaves 20
        // between them.
        var sound = VolumeRow.Create(panel.body, "Sound", ProgressKeys.SoundVolume, rowSize);
        ((RectTransform)sound.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -30), rowSize);
        var music = VolumeRow.Create(panel.body, "Music", ProgressKeys.MusicVolume, rowSize);
        ((RectTransform)music.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -190), rowSize);
        var row = UIKit.Well("HapticsRow", panel.body, rowSize);
        row.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -350), rowSize);
        var label = UIKit.Label("Label", row.transform, "Vibration", UITheme.ButtonSize, bold: true, align: TextAlign.MiddleLeft);
        // The right inset keeps the text off the switch, which takes 32 + 190 = 222 from the right
        // edge, leaving 38 free.
        label.rectTransform.Stretch(40, 260);
        handler.hapticStatusToggle = Switch(row.transform);

        var close = UIKit.CloseButton("SettingsCloseButton", panel.root);
        close.RectOf().Place(new Vector2(1f, 1f), new Vector2(28, 28), new Vector2(96, 96));
        handler.settingsCloseButton = close.button;

        var ok = UIKit.Button("SettingsOkButton", panel.body, "Resume", ButtonStyle.Primary, new Vector2(440, 130));
        ok.RectOf().Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(440, 130));
        // A second way to close: the same press as the corner button.
        ok.button!.onClick.AddListener(() => handler.settingsCloseButton?.onClick.Invoke());
        // Leaving keeps what was won: coins already banked stay, a win not yet claimed is paid at the next start.
        var quit = UIKit.Button("SettingsQuitButton", panel.body, "Quit level", ButtonStyle.Secondary, new Vector2(440, 120));
        quit.RectOf().Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(440, 120));
        // The controller is looked up at the moment of the press, and without one the press does
        // nothing.
        quit.button!.onClick.AddListener(() => handler.controller?.onBackToMenuButtonClick.Invoke());
    }

    /// <summary>An on/off switch: a grey track with its knob on the left, covered by a green one with the knob on the right when on.</summary>
    private static Toggle Switch(Transform parent)
    {
        var size = new Vector2(190, 96);
        var track = UIFactory.CreateImage("HapticToggle", parent, Color.Html("#475569"), null, size);
        track.cornerRadius = size.Y / 2f;
        track.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-32, 0), size);
        var offKnob = UIFactory.CreateImage("Knob", track.transform, Color.white, null, new Vector2(76, 76));
        offKnob.cornerRadius = 38f;
        offKnob.raycastTarget = false;
        // The knob is 76 high in a track of 96, so it has 10 above and below; the side offset of
        // 10 gives it the same gap at the end.
        offKnob.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(76, 76));
        // Created after the grey knob and stretched over the track, so when visible it hides the
        // whole off state. Its own knob is its child and appears and disappears with it.
        var on = UIFactory.CreateImage("On", track.transform, UITheme.Success, null, size);
        on.cornerRadius = size.Y / 2f;
        on.raycastTarget = false;
        on.rectTransform.Stretch();
        var onKnob = UIFactory.CreateImage("Knob", on.transform, Color.white, null, new Vector2(76, 76));
        onKnob.cornerRadius = 38f;
        onKnob.raycastTarget = false;
        onKnob.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(76, 76));
        // The toggle sits on the track, the one image here that still takes presses, so a tap
        // anywhere on the switch counts.
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.graphic = on;
        // Starts from the saved setting, or from the default when none is saved, without raising
        // the change event, so building the window does not count as the player flipping the
        // switch.
        toggle.SetIsOnWithoutNotify(Progress.GetBool(ProgressKeys.HapticEnabled, ProgressKeys.HapticEnabledDefault));
        return toggle;
    }

    /// <summary>
    /// Works for components on canvas elements; on an object with a plain transform the cast
    /// throws.
    /// </summary>
    private static RectTransform RectOf(this Component c) => (RectTransform)c.transform;
}
