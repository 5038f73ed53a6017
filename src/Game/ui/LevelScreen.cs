/*
 * Builds the in-level interface in code and switches its parts as the level moves from waiting,
 * through play, to a win or a loss. Build creates the canvases, joins the stick to the input,
 * connects the panel buttons and returns the screen with the prompt's state still to be set by
 * ShowBeforeGame or ShowInGame. The Show methods then fill in texts and turn objects on or off,
 * while Update pulses the prompt and ends callouts. ShowWin fixes the reward that ContinueAfterWin
 * later banks, so it has to run first.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Game.Scenes;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The level screen: the stick area, the top bar (coins, level, castle occupation), "Tap to start"
/// before the first tap, short callouts, and the win and lose panels.
/// </summary>
public class LevelScreen : MonoBehaviour, ILevelScreen
{
    public GameplayManager? gameplay;
    public Joystick? joystick;
    public CastleOccupationSlider? occupationSlider;
    public Text? coinsText;
    public Text? levelText;
    public Text? tapToStart;
    /// <summary>The prompt's pill, shown and hidden with it.</summary>
    public RectTransform? tapToStartPrompt;
    public Text? callout;
    public Text? timerText;
    public GameObject? topBar;
    public GameObject? winPanel;
    public GameObject? losePanel;
    public Text? winCoins;
    public Text? winDetail;
    public Button? continueButton;
    public Button? retryButton;
    public Button? menuButton;

    /// <summary>The coins the win panel banks: the remote reward for the scene when set, else the win score.</summary>
    public int winReward;
    /// <summary>
    /// Guards the payout: once true, further presses of Continue add no coins.
    /// </summary>
    public bool rewardBanked;
    /// <summary>The tutorial's top bar names it, as the menu does, instead of numbering it.</summary>
    public bool tutorial;

    /// <summary>
    /// Seconds the current callout stays visible; at zero or below, Update leaves the callout
    /// alone.
    /// </summary>
    private float _calloutLeft;
    /// <summary>
    /// Phase of the prompt's pulse in radians. It grows by 3 a second, so one swell and shrink
    /// takes about 2.1 seconds.
    /// </summary>
    private float _pulse;

    public void ShowBeforeGame()
    {
        SetPrompt(true);
        RefreshTopBar();
    }

    public void ShowInGame()
    {
        SetPrompt(false);
        RefreshTopBar();
    }

    /// <summary>
    /// The text is a child of the pill in the built screen, but both are switched so that a screen
    /// given only one of them still works. Update reads the pill's state to decide whether to
    /// pulse.
    /// </summary>
    private void SetPrompt(bool shown)
    {
        tapToStart?.gameObject.SetActive(shown);
        tapToStartPrompt?.gameObject.SetActive(shown);
    }

    public void HideOccupationBar() => occupationSlider?.gameObject.SetActive(false);

    /// <summary>
    /// Build leaves the timer hidden, so the first call also reveals it. Negative seconds are shown
    /// as 0.
    /// </summary>
    public void ShowMoneyTimer(int seconds)
    {
        if (timerText is null) return;
        timerText.gameObject.SetActive(true);
        timerText.text = NumberText.Get(Math.Max(0, seconds));
    }

    /// <summary>
    /// This screen displays no ranking, so the call changes nothing.
    /// </summary>
    public void ShowRanking(IReadOnlyList<CharacterData> ranking) { }

    public void ShowEat() => Callout("Eat!", UITheme.Primary);

    public void ShowSkinProgress(SkinObject? skin, int percent)
    {
        if (winDetail is null) return;
        // The percent just gained is added to the skin's own status and capped: 90 with 25 more
        // reads 100%, not 115%. A null skin blanks the line.
        winDetail.text = skin is null ? "" : $"New skin: {Math.Min(100, skin.GetProgressStatus() + percent)}%";
    }

    public void ShowWin()
    {
        joystick?.gameObject.SetActive(false);
        // Worked out once and kept, so the amount on the panel is the amount banked later. Without
        // gameplay rules the reward is 0.
        winReward = gameplay is null ? 0 : RewardFor(gameplay);
        if (winCoins is not null) winCoins.text = "+" + winReward;
        winPanel?.SetActive(true);
    }

    public void ShowLose()
    {
        joystick?.gameObject.SetActive(false);
        losePanel?.SetActive(true);
    }

    /// <summary>The win reward: the scene's remote entry when it is set, else the base reward.</summary>
    public static int RewardFor(GameplayManager gameplay) =>
        gameplay.TryGetLevelRewardModel(out var model) && model is { coins_on_win: not 0, coins_on_win_from_reward: not 0 }
            ? model.coins_on_win
            : gameplay.GetWinScore();

    /// <summary>Banks the win reward with the coins picked up, then goes back to the menu.</summary>
    public void ContinueAfterWin()
    {
        if (!rewardBanked)
        {
            // Set before any score is written, so a second press cannot get past the check above.
            rewardBanked = true;
            var score = GameManager.Instance?.scoreManager;
            if (score is not null)
            {
                score.IncScore(winReward);
                score.SaveScore();
            }
            else
            {
                // With no score manager the reward goes straight onto the saved total: 120 saved
                // and a reward of 50 store 170.
                PlayerPrefs.SetInt(Names.Score, PlayerPrefs.GetInt(Names.Score) + winReward);
                PlayerPrefs.Save();
            }
        }
        // Outside the guard, so a press after the reward is banked still leads to the menu.
        LevelManagerOrNew().LoadMenu();
    }

    public void RetryAfterLose() => LevelManagerOrNew().RestartCurrentLevel(true);

    /// <summary>
    /// Leaving after a loss does not add winReward. The GameManager, when there is one, is told
    /// before the menu load is requested.
    /// </summary>
    public void MenuAfterLose()
    {
        GameManager.Instance?.DeadToggle(true);
        LevelManagerOrNew().LoadMenu();
    }

    /// <summary>
    /// Tries the GameManager's level manager first, provided it passes the engine's truth test,
    /// then any found by search, and creates one as a last resort. The buttons therefore work in a
    /// scene started without a GameManager.
    /// </summary>
    private static LevelManager LevelManagerOrNew() =>
        GameManager.Instance?.levelManager is { } m && m ? m : FindObjectOfType<LevelManager>() ?? new GameObject("LevelManager").AddComponent<LevelManager>();

    private void Callout(string text, Color color)
    {
        if (callout is null) return;
        callout.text = text;
        callout.color = color;
        callout.gameObject.SetActive(true);
        // A new callout replaces the one on display and restarts the full 1.2 seconds.
        _calloutLeft = 1.2f;
    }

    /// <summary>
    /// Shows saved coins plus those of the current level: 120 saved and 15 picked up read 135. In
    /// the title a bonus level wins over the tutorial, which wins over the number. This class calls
    /// it only from ShowBeforeGame and ShowInGame.
    /// </summary>
    private void RefreshTopBar()
    {
        if (coinsText is not null) coinsText.text = NumberText.Get(PlayerPrefs.GetInt(Names.Score) + (GameManager.Instance?.scoreManager?.levelScore ?? 0));
        if (levelText is not null && gameplay is not null)
            levelText.text = gameplay.IsBonusLevel() ? "Bonus level" : tutorial ? "Tutorial" : "Level " + gameplay._currentLevel;
    }

    protected override void Update()
    {
        if (tapToStartPrompt is not null && tapToStartPrompt.gameObject.activeSelf)
        {
            // Unscaled time keeps the prompt moving even when game time is slowed or stopped. The
            // sine keeps the scale between 0.95 and 1.05.
            _pulse += Time.unscaledDeltaTime * 3f;
            float s = 1f + 0.05f * MathF.Sin(_pulse);
            tapToStartPrompt.localScale = new Vector3(s, s, 1f);
        }
        if (_calloutLeft > 0f)
        {
            // Callouts count down in game time, unlike the pulse, so they last longer on the clock
            // when the game is slowed.
            _calloutLeft -= Time.deltaTime;
            if (_calloutLeft <= 0f) callout?.gameObject.SetActive(false);
        }
    }

    // ---- Building ----

    /// <summary>Builds the level screen and the label layer for <paramref name="leaders"/> (in the order of the occupation bar).</summary>
    public static LevelScreen Build(SceneContext context, IReadOnlyList<Character> leaders, LevelSceneData data)
    {
        // The caller must have filled in the context's rules and input already: the input is given
        // its joystick below, and the rules supply the level title and the win reward.
        var gameplay = context.rules!;
        var input = context.input!;
        var labels = UIFactory.CreateCanvas("LabelCanvas", 0);
        labels.gameObject.AddComponent<LabelLayer>();

        var canvas = UIFactory.CreateCanvas("LevelCanvas", 10);
        var screen = canvas.gameObject.AddComponent<LevelScreen>();
        screen.gameplay = gameplay;
        var root = canvas.transform;

        // The stick takes every press that no button lies over: it is the first, bottom-most element.
        var area = UIFactory.CreateImage("StickArea", root, Color.clear);
        // Fills the whole canvas. It is fully transparent but still takes presses, since its
        // raycastTarget is left on, unlike that of the ring and knob drawn inside it.
        area.rectTransform.Stretch();
        var stick = area.gameObject.AddComponent<Joystick>();
        var ring = UIFactory.CreateImage("Ring", area.transform, new Color(1f, 1f, 1f, 0.22f), null, new Vector2(300, 300));
        // Half the side length, which turns the 300 square into a circle; the inner ring (220 and
        // 110) and the knob (130 and 65) follow the same rule. Change size and radius together.
        ring.cornerRadius = 150f;
        ring.raycastTarget = false;
        // Ring and knob are both anchored to the area's lower-left corner, so their positions are
        // measured from the same point.
        ring.rectTransform.anchorMin = ring.rectTransform.anchorMax = Vector2.Zero;
        var ringInner = UIFactory.CreateImage("Inner", ring.transform, new Color(1f, 1f, 1f, 0.12f), null, new Vector2(220, 220));
        ringInner.cornerRadius = 110f;
        ringInner.raycastTarget = false;
        var knob = UIFactory.CreateImage("Knob", area.transform, new Color(1f, 1f, 1f, 0.85f), null, new Vector2(130, 130));
        knob.cornerRadius = 65f;
        knob.raycastTarget = false;
        knob.rectTransform.anchorMin = knob.rectTransform.anchorMax = Vector2.Zero;
        stick.ring = ring.rectTransform;
        stick.knob = knob.rectTransform;
        // The input and the screen hold the same stick: the input is driven by it, and ShowWin and
        // ShowLose switch it off.
        input.joystick = stick;
        screen.joystick = stick;

        // Top bar.
        var bar = UIFactory.CreateImage("TopBar", root, new Color(0.06f, 0.09f, 0.16f, 0.35f));
        // Lets presses on the bar's background fall through to the stick area beneath.
        bar.raycastTarget = false;
        bar.rectTransform.anchorMin = new Vector2(0f, 1f);
        bar.rectTransform.anchorMax = new Vector2(1f, 1f);
        bar.rectTransform.pivot = new Vector2(0.5f, 1f);
        // A width of 0 is added to anchors that span the parent, so the bar is as wide as the
        // canvas. With the pivot on its top edge, the 190 of height hangs downwards.
        bar.rectTransform.sizeDelta = new Vector2(0f, 190f);
        bar.rectTransform.anchoredPosition = Vector2.Zero;
        screen.topBar = bar.gameObject;

        var coin = UIKit.CoinIcon("CoinIcon", bar.transform, 64f);
        // The icon covers 40 to 104 from the left, and the coin count starts at 120, leaving a gap
        // of 16.
        coin.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(64, 64));
        screen.coinsText = UIFactory.CreateText("Coins", bar.transform, "0", 52f, TextAlign.MiddleLeft);
        screen.coinsText.bold = true;
        screen.coinsText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(120, -26), new Vector2(360, 72));

        screen.levelText = UIFactory.CreateText("Level", bar.transform, "Level", 56f, TextAlign.MiddleRight);
        screen.levelText.bold = true;
        screen.levelText.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -26), new Vector2(460, 72));

        // One segment per leader; the segment indices must keep the order of the leaders list.
        screen.occupationSlider = OccupationBar(bar.transform, leaders.Count);

        screen.timerText = UIFactory.CreateText("Timer", root, "", 90f);
        screen.timerText.bold = true;
        screen.timerText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(400, 120));
        screen.timerText.gameObject.SetActive(false);

        // A dark pill behind the prompt keeps white text readable over the light ground.
        var prompt = UIFactory.CreateImage("TapToStart", root, new Color(0.06f, 0.09f, 0.16f, 0.6f), null, new Vector2(640, 140));
        prompt.cornerRadius = 70f;
        // A tap on the pill has to reach the stick area behind it, so the pill takes no presses
        // itself.
        prompt.raycastTarget = false;
        prompt.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(640, 140));
        screen.tapToStart = UIFactory.CreateText("Text", prompt.transform, "Tap to start", 80f);
        screen.tapToStart.bold = true;
        screen.tapToStart.color = Color.white;
        screen.tapToStart.rectTransform.Stretch();
        screen.tapToStartPrompt = prompt.rectTransform;

        screen.callout = UIFactory.CreateText("Callout", root, "", 120f);
        screen.callout.bold = true;
        screen.callout.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(900, 180));
        screen.callout.gameObject.SetActive(false);

        // Both result panels are created after everything else under the root, so they lie over
        // the stick, bar and prompt when shown.
        screen.winPanel = ResultPanel(root, "WinPanel", "You win!", UITheme.Success, out var winBody);
        var reward = UIFactory.CreateImage("Reward", winBody, new Color(0f, 0f, 0f, 0.25f), null, new Vector2(520, 150));
        reward.cornerRadius = 75f;
        reward.raycastTarget = false;
        reward.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(520, 150));
        var rewardCoin = UIKit.CoinIcon("CoinIcon", reward.transform, 96f);
        rewardCoin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(96, 96));
        // The "+0" is only a starting text; ShowWin writes the real reward over it.
        screen.winCoins = UIFactory.CreateText("Coins", reward.transform, "+0", 96f, TextAlign.MiddleLeft);
        screen.winCoins.bold = true;
        screen.winCoins.color = UITheme.Coin;
        screen.winCoins.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160, 0), new Vector2(340, 140));
        // Stays blank unless ShowSkinProgress fills it.
        screen.winDetail = UIFactory.CreateText("Detail", winBody, "", 44f);
        screen.winDetail.color = UITheme.TextMuted;
        screen.winDetail.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(700, 70));
        screen.continueButton = PanelButton("ContinueButton", winBody, "Continue", ButtonStyle.Primary, new Vector2(560, 150));
        screen.continueButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(560, 150));
        screen.continueButton.onClick.AddListener(screen.ContinueAfterWin);

        screen.losePanel = ResultPanel(root, "LosePanel", "You lose", UITheme.Warning, out var loseBody);
        var hint = UIFactory.CreateText("Hint", loseBody, "Your crowd was beaten", 52f);
        hint.color = UITheme.TextMuted;
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 90));
        screen.retryButton = PanelButton("RetryButton", loseBody, "Retry", ButtonStyle.Primary, new Vector2(330, 150));
        // Two buttons of 330 with margins of 60 on an 840 wide panel leave 60 between them, so a
        // wider button needs new offsets.
        screen.retryButton.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60, 64), new Vector2(330, 150));
        screen.retryButton.onClick.AddListener(screen.RetryAfterLose);
        screen.menuButton = PanelButton("MenuButton", loseBody, "Menu", ButtonStyle.Secondary, new Vector2(330, 150));
        screen.menuButton.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-60, 64), new Vector2(330, 150));
        screen.menuButton.onClick.AddListener(screen.MenuAfterLose);

        // Case-sensitive and checked at the end only: "CastleTutorial" counts, "Tutorial2" does
        // not. RefreshTopBar reads the flag, so it must be set before the first Show call.
        screen.tutorial = data.name.EndsWith("Tutorial", StringComparison.Ordinal);
        return screen;
    }

    /// <summary>
    /// Builds the occupation bar as a stack of full-width sliders, one per leader, and returns the
    /// component that holds them in leader order.
    /// </summary>
    private static CastleOccupationSlider OccupationBar(Transform parent, int count)
    {
        var frame = UIFactory.CreateImage("CastleOccupation", parent, new Color(1f, 1f, 1f, 0.25f), null, new Vector2(900, 40));
        frame.cornerRadius = 20f;
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -122), new Vector2(900, 40));
        // The bar gathers its segments' images when first enabled, so it is enabled once they exist.
        frame.gameObject.SetActive(false);
        var occupation = frame.gameObject.AddComponent<CastleOccupationSlider>();
        var sliders = new Slider[count];
        // Later segments lie behind the earlier ones, each reaching to the end of its own share.
        for (int i = count - 1; i >= 0; i--)
        {
            // With three leaders the creation order is 2, 1, 0, so segment 0 ends up in front.
            // Shares of 0.5, 0.3 and 0.2 would need values of 0.5, 0.8 and 1, each front segment
            // covering the start of those behind it.
            var back = UIFactory.CreateElement("Segment " + i, frame.transform).Stretch();
            var slider = back.gameObject.AddComponent<Slider>();
            // The sliders only display values; the player must not be able to drag them.
            slider.interactable = false;
            var fill = UIFactory.CreateImage("Fill", back, Color.white);
            fill.cornerRadius = 20f;
            fill.raycastTarget = false;
            fill.rectTransform.Stretch();
            slider.fillRect = fill.rectTransform;
            slider.value = 0f;
            // Stored by index rather than by creation order, so the array runs from the first
            // leader to the last despite the reversed loop.
            sliders[i] = slider;
        }
        occupation.sliders.AddRange(sliders);
        frame.gameObject.SetActive(true);
        return occupation;
    }

    /// <summary>
    /// Makes a hidden result window: a dimmer over the whole screen with a shadow, a panel and a
    /// coloured header inside. It returns the dimmer, so one SetActive shows or hides everything,
    /// and hands back the panel as body for the caller's own contents.
    /// </summary>
    private static GameObject ResultPanel(Transform root, string name, string title, Color color, out Transform body)
    {
        var dim = UIFactory.CreateImage(name, root, UITheme.Dim);
        dim.rectTransform.Stretch();
        var size = new Vector2(840, 660);
        var shadow = UIFactory.CreateImage("Shadow", dim.transform, UITheme.Shadow, null, size);
        shadow.cornerRadius = 48f;
        shadow.raycastTarget = false;
        // Same size as the panel but 14 lower and created before it, so only a strip at the bottom
        // edge shows.
        shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), size);
        var panel = UIFactory.CreateImage("Panel", dim.transform, UITheme.Panel, null, size);
        panel.cornerRadius = 48f;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var head = UIFactory.CreateImage("Header", panel.transform, color, null, new Vector2(size.X, 180));
        head.cornerRadius = 48f;
        head.raycastTarget = false;
        head.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 180));
        // Squares off the header's lower corners where it meets the panel.
        var seam = UIFactory.CreateImage("Seam", head.transform, color, null, new Vector2(size.X, 60));
        seam.raycastTarget = false;
        // At 60 high the strip is taller than the header's corner radius of 48, so it covers both
        // lower curves completely. A larger radius would need a taller seam.
        seam.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, 60));
        var text = UIFactory.CreateText("Title", head.transform, title, 100f);
        text.bold = true;
        text.color = Color.white;
        text.rectTransform.Stretch();
        // Hidden from the start; the caller still adds its contents afterwards, and ShowWin or
        // ShowLose turns the whole window on.
        dim.gameObject.SetActive(false);
        body = panel.transform;
        return dim.gameObject;
    }

    /// <summary>
    /// Wraps UIKit's button to give the result panels one larger label size. It returns the inner
    /// Button, which callers need for placing and for onClick, and relies on UIKit having set it.
    /// </summary>
    private static Button PanelButton(string name, Transform parent, string label, ButtonStyle style, Vector2 size)
    {
        var button = UIKit.Button(name, parent, label, style, size);
        if (button.label is { } text) text.fontSize = 64f;
        return button.button!;
    }
}
