/*
 * Assembles the castle menu in code and hands the pieces to CastleManager, which runs the screen
 * afterwards. Build first makes the shared context, the database and the level manager, then the
 * surroundings and walkable area, then the manager with one display per castle skin, and last the
 * interface. The manager's fields are filled here because its Start and Refresh read them. Most
 * widgets therefore begin with provisional text or hidden, and Refresh sets their real state from
 * the saved progress.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Scenes;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.CastleMenu;

/// <summary>
/// Builds the "CastleMenu" scene: the player's castle on its field among walkers and birds, its hit points
/// above it, the next upgrade's effect and the two upgrade buttons.
/// </summary>
public static class CastleMenuScene
{
    public static readonly Vector2 ButtonSize = new(440, 170);
    /// <summary>
    /// Height of the buttons' lower edge above the bottom of the canvas. The panel itself begins 60
    /// up, so its children use ButtonsY - 60, which is 90.
    /// </summary>
    private const float ButtonsY = 150f;

    public static void Build(Scene scene, GameContent content)
    {
        _ = scene;
        var context = SceneContext.Create();
        // A database that already exists is reused, and the content is loaded only when it holds
        // no castle stats yet.
        var database = Database.Instance ?? new GameObject("Database").AddComponent<Database>();
        if (database.castleStatsDatabase.Count == 0) database.Use(content);
        var levels = context.levels = new GameObject("LevelManager").AddComponent<LevelManager>();

        var (_, envGroups) = HubWorld.Build(new Vector3(0f, 9f, -24f), new Vector3(0f, 1.8f, 0f), 42f);
        // The clamp keeps a world number beyond the last group on that last group, so one
        // environment is always switched on. It needs at least one group.
        int world = Math.Clamp(levels.GetWorldNumber(), 0, envGroups.Count - 1);
        for (int i = 0; i < envGroups.Count; i++) envGroups[i].SetActive(i == world);
        // NavMesh is static, so obstacles are cleared before this scene's own are set. The circle
        // keeps the castle's ground at the centre out of the walkable area.
        NavMesh.ClearObstacles();
        NavMesh.SetWalkableArea(-8f, -9f, 8f, 8f);
        NavMesh.AddCircleObstacle(Vector3.Zero, 4.2f);

        var manager = new GameObject("CastleManager").AddComponent<CastleManager>();
        manager._levelManager = levels;
        // The coin counter is built on this same wallet, so purchases and the displayed balance
        // share one source.
        manager.wallet = context.wallet;
        // The order of the skins matters: CastleManager falls back to the first display when the
        // saved castle is not found.
        foreach (var skin in database.GetCastlesSkins()) manager._castles.Add(Display(database, skin));
        CastleMenuScenery.Build(database);
        manager._upgradeVfx = Confetti();

        var hp = new GameObject("CastleHP").AddComponent<Display>();
        hp.Color = UITheme.Success;
        manager.castleHpDisplay = hp;

        BuildUI(manager, context);
    }

    /// <summary>
    /// Builds one castle from its skin. The skin is tied to a castle type through the first stats
    /// entry whose model has the skin's name; with no such entry the type is CastleType.Castle and
    /// no fence is passed on.
    /// </summary>
    private static CastleDisplay Display(Database database, SkinObject skin)
    {
        var first = database.GetAllCastleStats().FirstOrDefault(s => s.CastleModel?.name == skin.name);
        var type = first?.castleType ?? CastleType.Castle;
        var display = new GameObject("Castle " + type).AddComponent<CastleDisplay>();
        display.castleType = type;
        for (int level = 0; level <= CastleManager.maxUpgradeLevel; level++)
        {
            var stats = database.GetCastleStatsByLevel(type, (CastleLevel)level);
            // Stopping at the first gap keeps the list index equal to the level: if level 4 is
            // missing, the list ends with level 3 even when level 5 exists.
            if (stats is null) break;
            display._castlesStats.Add(stats);
        }
        // Needs the stats list complete, so it runs after the loop.
        display._castlesUpgrades = CastleLevelLooks.Build(display.transform, display._castlesStats, skin.Skin, first?.CastleFence);
        // An empty object that carries only the skin's name, the kind of name CastleManager.Start
        // compares with the saved choice.
        var marker = new GameObject(skin.name);
        marker.transform.SetParent(display.transform, false);
        display._castle = marker;
        return display;
    }

    private static ParticleSystem Confetti()
    {
        var confetti = new GameObject("UpgradeVfx").AddComponent<ParticleSystem>();
        confetti.transform.position = new Vector3(0f, 3f, 0f);
        confetti.loop = false;
        confetti.playOnAwake = false;
        // With no steady emission, no loop and no play on awake, the single burst of 60 appears
        // only when an upgrade calls Play.
        confetti.emissionRate = 0f;
        confetti.bursts.Add(new ParticleBurst { time = 0f, count = 60 });
        confetti.startColor = Color.Html("#FFD54A");
        confetti.startSpeed = new MinMax(5f, 9f);
        confetti.startLifetime = new MinMax(0.8f, 1.5f);
        confetti.gravity = 1f;
        confetti.startSize = new MinMax(0.18f, 0.35f);
        confetti.duration = 1f;
        return confetti;
    }

    private static void BuildUI(CastleManager manager, SceneContext context)
    {
        var canvas = UIFactory.CreateCanvas("CastleMenuCanvas");
        var root = canvas.transform;

        manager._backButton = HubUI.RoundButton("BackButton", root, HubIcons.Back, new Vector2(1f, 1f), new Vector2(-UITheme.SafeMargin, -36), 110f);
        manager._backButton.gameObject.AddComponent<EscapePresses>();
        var coins = HubUI.CoinCounter(root, context.wallet);
        manager._coinsCount = coins.amount;

        // Tall enough that the tutorial's hint fits between the stats well (its bottom at 360) and the
        // buttons (their top at 260).
        var panelSize = new Vector2(980, 620);
        var panel = UIFactory.CreateImage("UpgradePanel", root, UITheme.Panel.WithAlpha(0.94f), null, panelSize);
        panel.cornerRadius = UITheme.PanelRadius;
        // The panel is a backdrop and does not catch pointer input.
        panel.raycastTarget = false;
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), panelSize);
        // The castle's upgrade level, on the upgrade panel's top edge: the top bar's middle is where the menu
        // shows the game's level, and the two must not be mistaken for each other.
        var level = HubUI.Caption("Level", panel.transform, "Level 0", new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(300, 80), UITheme.Rare);
        manager.currentLevel = level.label;

        manager._upgradeDisplay = Preview(panel.transform);

        var coinsButton = UIKit.Button("CoinsUpgradeButton", panel.transform, "", ButtonStyle.Primary, ButtonSize);
        // Centred at -240 and 440 wide, the button spans -460 to -20. Its neighbour spans 20 to
        // 460, which leaves a gap of 40 and a margin of 30 to the panel's edges.
        coinsButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-240, ButtonsY - 60), ButtonSize);
        manager._coinsUpgradeButton = coinsButton.button;
        HubUI.KeepPainted(coinsButton);
        manager._coinsButtonImage = HubUI.Icon("Icon", coinsButton.transform, HubIcons.Coin, 84f, new Vector2(0f, 0.5f), new Vector2(36, 4));
        manager._coinsButtonFreeSprite = HubIcons.Free;
        manager._coinsButtonNotFreeSprite = HubIcons.Coin;
        var cost = UIKit.Label("Cost", coinsButton.transform, "1000", UITheme.ButtonSize, UITheme.PrimaryText, bold: true);
        cost.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-36, 4), new Vector2(260, 90));
        // CastleManager.Refresh overwrites the text with the price for the current level and hides
        // the label in the tutorial.
        manager._upgradeCostText = cost;
        // Relies on UIKit.Button having put a PillState on the button; without one this line
        // throws.
        coinsButton.GetComponent<PillState>()!.price = cost;
        var free = UIKit.Label("FreeText", coinsButton.transform, "Free!", UITheme.ButtonSize, UITheme.PrimaryText, bold: true);
        free.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40, 4), new Vector2(260, 90));
        coinsButton.button!.gameObject.AddComponent<FreeLabel>().label = free;

        var adButton = UIKit.Button("AdUpgradeButton", panel.transform, "", ButtonStyle.Secondary, ButtonSize);
        adButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240, ButtonsY - 60), ButtonSize);
        manager._adUpgradeButton = adButton.button;
        HubUI.KeepPainted(adButton);
        HubUI.Icon("Icon", adButton.transform, HubIcons.Video, 90f, new Vector2(0f, 0.5f), new Vector2(36, 4));
        var adLabel = UIKit.Label("Text", adButton.transform, "Upgrade", UITheme.ButtonSize * 0.9f, bold: true);
        adLabel.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-36, 4), new Vector2(280, 90));

        // These repeat the positions given to Place above, because Refresh moves the buttons back
        // to them every frame. Changing a position in only one of the two places has no lasting
        // effect or shows a jump.
        manager._defaultCoinsButtonTransform = new Vector2(-240, ButtonsY - 60);
        manager._defaultAdButtonTransform = new Vector2(240, ButtonsY - 60);
        manager._tutorialCoinsButtonTransform = new Vector2(0, ButtonsY - 60);

        var top = UIKit.Label("TopLevel", panel.transform, "Your castle is fully upgraded!", UITheme.HeaderSize, UITheme.Primary, bold: true);
        // Fills the panel, which is free by then: Refresh shows this notice only at the top level,
        // where it hides the preview and both buttons.
        top.rectTransform.Stretch(60, 60, 60, 60);
        top.gameObject.SetActive(false);
        manager.topLevelNotice = top.gameObject;

        // At 278 and 72 high the hint reaches 350, inside the free band from 260 to 360.
        var hint = HubUI.Caption("TutorialHint", panel.transform, "Your first upgrade is free!", new Vector2(0.5f, 0f), new Vector2(0, 278), new Vector2(640, 72), UITheme.Success);
        hint.root.gameObject.AddComponent<AttentionPulse>();
        manager.tutorialHints.Add(hint.root.gameObject);
        hint.root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the well that shows a stat's value before and after the next upgrade.
    /// CastleManager.Refresh fills it through SetDisplayValue.
    /// </summary>
    private static CastleUpgradeDisplay Preview(Transform panel)
    {
        var well = UIKit.Well("Preview", panel, new Vector2(900, 220));
        well.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 220));
        var preview = well.gameObject.AddComponent<CastleUpgradeDisplay>();
        preview.background = well;
        // The three icons share one spot, so they are readable only when a single one is visible.
        preview.hpBackground = StatIcon(well.transform, HubIcons.Heart, "Hit points");
        preview.damageBackground = StatIcon(well.transform, HubIcons.Sword, "Attack");
        preview.shieldBackground = StatIcon(well.transform, HubIcons.Shield, "Defence");
        var prev = UIKit.Label("Prev", well.transform, "0", UITheme.FigureSize, UITheme.TextMuted, bold: true);
        prev.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 110));
        preview.prevUpgradeLabel = prev;
        var arrow = UIKit.Label("Arrow", well.transform, ">", UITheme.FigureSize, UITheme.Primary, bold: true);
        arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 0), new Vector2(80, 110));
        preview.nextLabel = arrow.gameObject;
        var next = UIKit.Label("Next", well.transform, "0", UITheme.FigureSize, UITheme.Success, bold: true);
        next.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(310, 0), new Vector2(200, 110));
        preview.nextUpgradeLabel = next;
        var max = UIKit.Label("Max", well.transform, "Fully upgraded!", UITheme.HeaderSize, UITheme.Primary, bold: true);
        max.rectTransform.Stretch(40, 40, 20, 20);
        preview.maxUpgrade = max.gameObject;
        // Hidden from the start, as it stretches over the same area as the figures.
        max.gameObject.SetActive(false);
        return preview;
    }

    private static Image StatIcon(Transform well, Sprite sprite, string name)
    {
        var icon = HubUI.Icon(name, well, sprite, 150f, new Vector2(0f, 0.5f), new Vector2(40, 14));
        var caption = UIKit.Label("Caption", icon.transform, name, UITheme.CaptionSize, UITheme.TextMuted, bold: true);
        // The caption is a child of the icon, so it starts 20 past the icon's width of 150. Its
        // -14 cancels the icon's 14 and puts the text back on the well's middle line.
        caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(170, -14), new Vector2(220, 60));
        caption.alignment = TextAlign.MiddleLeft;
        return icon;
    }
}
