/*
 * Builds the win and lose panels once, as children of a full-size dim image that is switched off
 * at the end of each build. The builders hand the elements to the UIHandler, which later fills in
 * the figures, connects the buttons in its Start and opens a panel through ShowScreen. The win
 * build also gives the UIManager the progress bar, the turning rays, the unlock gauge and the two
 * claim buttons. UIHandler connects its buttons only once and skips null ones, so a panel built
 * after that Start would have dead buttons.
 */
using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>Builds the win and lose panels; their element groups grow in one after another when the panel opens.</summary>
public static class ResultPanelsView
{
    /// <summary>
    /// The sizes are in canvas units. Row tops in the builders are fixed offsets down the panel
    /// body, so a change of height here does not move the rows.
    /// </summary>
    private static readonly Vector2 WinSize = new(920, 1260);
    private static readonly Vector2 LoseSize = new(920, 1120);
    private static readonly Vector2 WideButton = new(720, 150);

    /// <summary>
    /// Fills both the handler and the manager, so both must exist before the call. The order in
    /// which groups are added to the handler's list becomes the order in which they appear on
    /// screen.
    /// </summary>
    public static void BuildWin(Transform root, UIHandler handler, UIManager manager)
    {
        var dim = Dim("WinUI", root);
        dim.gameObject.AddComponent<WinPanel>();
        handler.winUIPanel = dim.gameObject;

        // The two sources mirror each other: the first stands 15% across and throws right at 450,
        // the second stands 85% across and throws left, so the pieces cross over the panel.
        for (int i = 0; i < 2; i++)
        {
            var burst = UIFactory.CreateElement("Confetti " + i, dim.transform);
            burst.Place(new Vector2(i == 0 ? 0.15f : 0.85f, 0.25f), Vector2.Zero, new Vector2(10, 10));
            var fx = burst.gameObject.AddComponent<UIBurst>();
            fx.pieces = 60;
            fx.throwVelocity = new Vector2(i == 0 ? 450f : -450f, 1600f);
            fx.spread = 500f;
            handler.winConffeti.Add(fx);
        }

        // The world's road, between the coin counter and the panel, as in the menu.
        manager.levelProgress = Menu.MenuSceneBuilder.ProgressBar(dim.transform);

        var panel = UIKit.Panel("Panel", dim.transform, WinSize, "You win!", PanelTone.Success);
        panel.root.anchoredPosition = new Vector2(0, -60);
        var body = panel.body;

        // Each row's top is measured from the top of the body, and the gap is the next top minus
        // this row's bottom. This row ends at 80 and the gauge row starts at 110, which leaves 30
        // units.
        var levelRow = ScreenParts.Row("LevelGroup", body, 0, new Vector2(420, 80));
        handler.levelNumber = UIKit.Tag("LevelNumber", levelRow, "Level", new Vector2(420, 80), fontSize: 48f).label;

        var gaugeRow = ScreenParts.Row("SkinGroup", body, 110, new Vector2(440, 420));
        var rotator = UIFactory.CreateImage("Rotator", gaugeRow, Color.Html("#FDE68A").WithAlpha(0.55f), HudIcons.Rays, new Vector2(560, 560));
        rotator.raycastTarget = false;
        rotator.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(560, 560));
        // At 25 degrees a second a full turn takes 14.4 seconds.
        rotator.gameObject.AddComponent<Pulse>().spin = 25f;
        // Zero makes Pulse leave the scale alone. With its default of 0.05 the rays would also
        // swell and shrink between 0.95 and 1.05.
        rotator.GetComponent<Pulse>()!.amount = 0f;
        manager.rotator = rotator.gameObject;
        manager.skinOpenDisplay = UnlockPanelViews.Gauge(gaugeRow, 300f, "New skin");
        ((RectTransform)manager.skinOpenDisplay.transform).anchoredPosition = new Vector2(0, 30);

        var rewardRow = ScreenParts.Row("RewardGroup", body, 550, new Vector2(560, 140));
        handler.reward = ScreenParts.CoinFigure("Reward", rewardRow, new Vector2(560, 140), UITheme.FigureSize);

        var adRow = ScreenParts.Row("AdClaimGroup", body, 730, WideButton);
        // The label comes back as the return value and the button through the out parameter. "+0"
        // stands only until ShowWinUIPanel writes the multiplied reward.
        handler.adReward = ScreenParts.AdButton("AdWinButton", adRow, "+0", ButtonStyle.Primary, WideButton, out var adWin, coins: true);
        handler.adWinButton = adWin.button;

        var plainRow = ScreenParts.Row("ClaimGroup", body, 905, new Vector2(460, 110));
        var win = UIKit.Button("WinButton", plainRow, "Claim", ButtonStyle.Secondary, new Vector2(460, 110));
        handler.winButton = win.button;

        var bonus = UIKit.Button("BonusLevelButton", body, "Bonus level", ButtonStyle.Secondary, new Vector2(300, 90));
        ((RectTransform)bonus.transform).Place(new Vector2(1f, 1f), new Vector2(0, -120), new Vector2(300, 90));
        // Hidden until ShowBonusLevelButton is called. It is kept out of winElementsGroups because
        // ShowScreen activates whatever is in that list.
        bonus.gameObject.SetActive(false);
        handler.bonusLevelButton = bonus.button;

        handler.winElementsGroups.AddRange(new Transform[] { levelRow, gaugeRow, rewardRow, adRow, plainRow });
        // Both buttons must already be assigned above, as the null-forgiving operator only
        // silences the compiler and would let a null into the list.
        manager.winButtons.Add(handler.winButton!);
        manager.winButtons.Add(handler.adWinButton!);
        dim.gameObject.SetActive(false);
    }

    /// <summary>
    /// Needs no manager. The ad coin figure is written by SetLoseADReward, and the level label by
    /// ShowGameOverUIPanel.
    /// </summary>
    public static void BuildLose(Transform root, UIHandler handler)
    {
        var dim = Dim("GameOverUI", root);
        dim.gameObject.AddComponent<GameOverPanel>();
        handler.gameOverUIPanel = dim.gameObject;
        var panel = UIKit.Panel("Panel", dim.transform, LoseSize, "Level failed", PanelTone.Warning);
        panel.root.anchoredPosition = new Vector2(0, -60);
        var body = panel.body;

        var levelRow = ScreenParts.Row("LevelGroup", body, 0, new Vector2(420, 80));
        handler.loseLevelNumber = UIKit.Tag("LevelNumber", levelRow, "Level", new Vector2(420, 80), fontSize: 48f).label;

        var emojiRow = ScreenParts.Row("EmojiGroup", body, 110, new Vector2(240, 240));
        var face = UIFactory.CreateImage("LoseEmoji", emojiRow, Color.white, HudIcons.SadFace, new Vector2(240, 240));
        face.raycastTarget = false;
        // The piece count stays at 0, so Play pops and wobbles this face instead of throwing
        // confetti.
        handler.loseEmoji = face.gameObject.AddComponent<UIBurst>();

        var reviveRow = ScreenParts.Row("ReviveGroup", body, 400, WideButton);
        ScreenParts.AdButton("ReviveButton", reviveRow, "Revive", ButtonStyle.Primary, WideButton, out var revive);
        handler.reviveButton = revive.button;

        var coinsRow = ScreenParts.Row("LoseRewardGroup", body, 580, WideButton);
        handler.loseADReward = ScreenParts.AdButton("LoseRewardButton", coinsRow, "+0", ButtonStyle.Secondary, WideButton, out var coins, coins: true);
        handler.loseRewardButton = coins.button;

        var menuRow = ScreenParts.Row("BackToMenuGroup", body, 770, new Vector2(420, 110));
        var menu = UIKit.Button("BackToMenuGameOverButton", menuRow, "No, thanks", ButtonStyle.Secondary, new Vector2(420, 110));
        handler.backToMenuGameOverButton = menu.button;

        // Shares the top of 770 with the menu row. The two never belong to the same list below, so
        // a regular level shows one and a bonus level the other in the same place.
        var continueRow = ScreenParts.Row("ContinueGroup", body, 770, new Vector2(420, 110));
        var next = UIKit.Button("GameOverButton", continueRow, "Continue", ButtonStyle.Secondary, new Vector2(420, 110));
        handler.gameOverButton = next.button;

        // Each kind of level shows its own groups; the others stay hidden.
        foreach (var g in new Transform[] { reviveRow, coinsRow, menuRow, continueRow }) g.gameObject.SetActive(false);
        // ShowScreen activates the groups of the list it is given and hides none, which is why the
        // optional rows have to start inactive. Revive and back to menu belong to regular levels
        // only, continue to bonus levels only.
        handler.gameOverElementsGroupsDefault.AddRange(new Transform[] { levelRow, emojiRow, reviveRow, coinsRow, menuRow });
        handler.gameOverElementsGroupsBonus.AddRange(new Transform[] { levelRow, emojiRow, coinsRow, continueRow });
        dim.gameObject.SetActive(false);
    }

    /// <summary>
    /// The backdrop doubles as the panel's root, so activating or fading this one object carries
    /// everything built under it.
    /// </summary>
    private static Image Dim(string name, Transform root)
    {
        var dim = UIFactory.CreateImage(name, root, UITheme.Dim);
        dim.rectTransform.Stretch();
        return dim;
    }
}
