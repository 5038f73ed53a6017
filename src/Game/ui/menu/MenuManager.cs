/*
 * Wires the hub's buttons and keeps its display in step with the progress saved in PlayerPrefs.
 * Awake finds the level manager, shows the current world's scenery and connects the navigation
 * buttons. Start runs a coroutine that sets up the tutorial entries and upgrades, waits briefly,
 * prepares the popups and start coins, schedules the reminder and sets IsReady. Update polls the
 * saved values each frame, so changes written elsewhere reach the gift button, the coin display
 * and, once IsReady is set, the upgrade buttons. Nullable scene references may be left empty; the
 * steps that use them are then skipped.
 */
using System.Collections;
using System.Globalization;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.UI;
using Game.UI.Daily;
using Game.UI.Shop;
using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>
/// The hub between levels: the level and the coin balance, the start, shop, castle-menu and island entries
/// with their tutorial unlocks, the two permanent upgrades, the leaderboard, the waiting present, the
/// one-time start coins and the daily reminder.
/// </summary>
public class MenuManager : MonoBehaviour
{
    /// <summary>
    /// HubNotifications also finds the pending reminder by comparing this title, so after a change
    /// of text a reminder scheduled under the old title would no longer be cancelled.
    /// </summary>
    public const string NotificationTitle = "We’ve got a free gift for you 🎁🎁🎁";
    public const string NotificationBody = "Launch the game to claim it!";

    /// <summary>
    /// Looked up in Awake when not assigned; if none is found, the level and world numbers fall
    /// back to 0.
    /// </summary>
    public LevelManager? levelManager;
    public Text? level;
    public Text? scoreText;
    public BonusButton? multiplieSlavesButton;
    public BonusButton? multiplieCoinsButton;
    public Button? openCastleMenuButton;
    public Button? startGameButton;
    public Button? openIslandButton;
    public Button? openShopButton;
    /// <summary>The castle button's attention animation.</summary>
    public Behaviour? castleButtonAttention;
    public List<GameObject> castleTutorialHints = new();
    public List<GameObject> islandTutorialHints = new();
    public LevelProgressBar? levelProgressBar;
    public SkinPanelManager? skinPanelManager;
    public GameObject? nameSelector;
    public GameObject? leaderboardPopup;
    public Button? leaderboardOpenButton;
    public Button? leaderboardCloseButton;
    public Button? giftButton;
    public GameObject? presentPopup;
    /// <summary>
    /// Indexed by world number in ShowEnvironment, so the order of the groups matters.
    /// </summary>
    public List<GameObject> envGroups = new();
    public GameObject? maxMiniGameLabel;
    /// <summary>
    /// Runs parallel to leaderboardStartColor: entry i there is the full colour of graphic i here.
    /// BaseSetUp fills both together, and the fades rely on equal length and order.
    /// </summary>
    public List<Graphic> leadearBoardPopUpGraphics = new();
    public List<Color> leaderboardStartColor = new();
    /// <summary>The calendar, and the entry that opens it again.</summary>
    public DailyManager? dailyManager;
    public Button? dailyButton;

    /// <summary>The scene's coin balance; <see cref="coins"/>, when set, counts to it.</summary>
    public Wallet wallet = new();
    public CoinPill? coins;

    /// <summary>
    /// Prices at upgrade level 0; the ByLevel fields below are added once for each level already
    /// bought.
    /// </summary>
    public int coinsBonusCost = 1000;
    public int slavesBonusCost = 1000;
    public int slavesBonusCostByLevel = 50;
    public int coinsBonusCostByLevel = 50;
    /// <summary>
    /// The amount one purchase adds to the saved bonus, so three coin upgrades at 50 add 150 in
    /// total.
    /// </summary>
    public int coinsBonus = 50;
    public int slaveBonus = 1;

    /// <summary>The item the gift button offers (set when pressed).</summary>
    public SkinObject? presentPick;

    /// <summary>Raised with the picked item when the gift button opens the present.</summary>
    public event Action<SkinObject?>? PresentOpened;

    /// <summary>Set once the start routine has finished its set-up.</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        // The hub wants its music on and the crowd sound off, whatever the previous scene left
        // running.
        if (AudioManager.Instance is { } audio)
        {
            audio.MusicActive(true);
            audio.ChangeCrowdSoundState(false);
        }
        // Must come before ShowEnvironment and the level label, which both read the level manager.
        levelManager ??= FindObjectOfType<LevelManager>();
        ShowEnvironment();
        if (level is not null) level.text = LevelLabel(levelManager?.GetLevelNumber() ?? 0);
        startGameButton?.onClick.AddListener(() => levelManager?.LoadLevel());
        openIslandButton?.onClick.AddListener(OpenIsland);
        openShopButton?.onClick.AddListener(() => levelManager?.LoadShop());
        openCastleMenuButton?.onClick.AddListener(() => levelManager?.LoadCastleMenu());
        dailyButton?.onClick.AddListener(() => dailyManager?.Open());
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>Loads the next level (the start button does the same).</summary>
    public void StartGame() => levelManager?.LoadLevel();

    /// <summary>
    /// For example, 0 gives "Tutorial" and 12 gives "Level 12".
    /// </summary>
    public static string LevelLabel(int levelNumber) => levelNumber <= 0 ? "Tutorial" : "Level " + levelNumber.ToString(CultureInfo.InvariantCulture);

    private void ShowEnvironment()
    {
        int world = levelManager?.GetWorldNumber() ?? 0;
        // The clamp keeps one group visible for a world number out of range: with three groups,
        // world 5 shows index 2. With an empty list the loop body never runs, so Clamp is not
        // called with a maximum of -1, which would throw.
        for (int i = 0; i < envGroups.Count; i++) envGroups[i].SetActive(i == Math.Clamp(world, 0, envGroups.Count - 1));
    }

    private void OpenIsland()
    {
        HubServices.Send("world_opened", ("world_id", 1));
        // A missing value counts as 0 and opens the tutorial, 1 opens the mini-game, and any other
        // value loads no scene. The event above is sent in each case.
        switch (PlayerPrefs.GetInt(ProgressKeys.Island, 0))
        {
            case 1: SceneManager.LoadScene(SceneNames.MiniGame); break;
            case 0: SceneManager.LoadScene(SceneNames.MiniGameTutorial); break;
        }
    }

    /// <summary>
    /// The order matters: the upgrade buttons must be initialised before IsReady lets Update reload
    /// them. An exception in an earlier step would leave IsReady false.
    /// </summary>
    private IEnumerator StartRoutine()
    {
        int number = levelManager?.GetLevelNumber() ?? 0;
        if (number <= 0) leaderboardOpenButton?.gameObject.SetActive(false);
        HubBanner.Hide();

        // Read once and then cleared, so the castle button draws attention on one visit to the hub
        // after a death. The flag is stored as text, hence SetString below.
        bool wasDead = Progress.GetBool(ProgressKeys.WasDead, ProgressKeys.WasDeadDefault);
        if (castleButtonAttention is not null) castleButtonAttention.enabled = wasDead;
        if (wasDead)
        {
            PlayerPrefs.SetString(ProgressKeys.WasDead, "false");
            PlayerPrefs.Save();
        }

        if (levelProgressBar is not null)
        {
            if (number != 0)
            {
                levelProgressBar.SetLevelNumber(number);
                levelProgressBar.SetWorldNumber(levelManager?.GetWorldNumber() ?? 0);
                levelProgressBar.SetProgressStatus(levelManager?.GetLevelNumberInWorld() ?? 0, false);
            }
            else levelProgressBar.gameObject.SetActive(false);
        }

        TutorialCheck();
        BonusButtonsSetUp();
        LogInCheck();
        // Waits in real time, so a paused time scale cannot hold up the rest of the set-up. The
        // gift and leaderboard buttons have no listeners until this wait is over.
        yield return new WaitForSecondsRealtime(0.01f);
        BaseSetUp();
        HubNotifications.ScheduleDailyGift();
        IsReady = true;
    }

    /// <summary>
    /// Each entry is opened when its tutorial is complete or currently running (flag exactly 1).
    /// Otherwise it is made non-interactable, and its active state is left as the scene set it.
    /// </summary>
    private void TutorialCheck()
    {
        bool castleTutorial = PlayerPrefs.GetInt(ProgressKeys.IsTutorial) == 1;
        bool islandTutorial = PlayerPrefs.GetInt(ProgressKeys.IsMiniGameTutorial) == 1;
        if (castleTutorial) foreach (var hint in castleTutorialHints) hint.SetActive(true);
        if (islandTutorial) foreach (var hint in islandTutorialHints) hint.SetActive(true);

        if (openCastleMenuButton is not null)
        {
            if (PlayerPrefs.GetInt(ProgressKeys.IsTutorialComplete) == 1 || castleTutorial) openCastleMenuButton.gameObject.SetActive(true);
            else openCastleMenuButton.interactable = false;
        }
        if (openIslandButton is not null)
        {
            if (PlayerPrefs.GetInt(ProgressKeys.IsMiniGameTutorialComplete) == 1 || islandTutorial) openIslandButton.gameObject.SetActive(true);
            else
            {
                // The index counts among the button's siblings, so adding or removing children of
                // that parent changes where the locked entry lands.
                openIslandButton.transform.SetSiblingIndex(5);
                openIslandButton.interactable = false;
            }
        }
    }

    /// <summary>
    /// Either value missing is enough to ask again; a player with a name but no country still gets
    /// the selector.
    /// </summary>
    private void LogInCheck()
    {
        if (nameSelector is null) return;
        if (PlayerPrefs.GetString(ProgressKeys.PlayerName).Length == 0 || PlayerPrefs.GetString(ProgressKeys.PlayerCountry).Length == 0)
            nameSelector.SetActive(true);
    }

    // ---- the two upgrades -----------------------------------------------------------------------

    public int CoinsPrice => coinsBonusCost + (multiplieCoinsButton?.GetLevel() ?? PlayerPrefs.GetInt(ProgressKeys.MCoins)) * coinsBonusCostByLevel;

    /// <summary>
    /// Both prices grow linearly with the level: at the default values, level 3 costs 1000 + 3 * 50
    /// = 1150. Without a button the level is read from the same key that Initialize is given.
    /// </summary>
    public int SlavesPrice => slavesBonusCost + (multiplieSlavesButton?.GetLevel() ?? PlayerPrefs.GetInt(ProgressKeys.MSlaves)) * slavesBonusCostByLevel;

    private void BonusButtonsSetUp()
    {
        bool freeSlaves = Progress.GetBool(ProgressKeys.FreeSlavesBoost, ProgressKeys.FreeSlavesBoostDefault);
        bool freeCoins = Progress.GetBool(ProgressKeys.FreeCoinsBoost, ProgressKeys.FreeCoinsBoostDefault);
        // Initialize comes before SetCost because the prices ask the buttons for their level.
        multiplieCoinsButton?.Initialize(ProgressKeys.MCoins);
        multiplieSlavesButton?.Initialize(ProgressKeys.MSlaves);
        multiplieSlavesButton?.SetCost(SlavesPrice);
        multiplieCoinsButton?.SetCost(CoinsPrice);
        multiplieCoinsButton?.SetBonusByLevel(coinsBonus);
        multiplieSlavesButton?.SetBonusByLevel(slaveBonus);
        var database = Database.Instance;
        // These states last only until IsReady; from then on Update passes whether the coins fall
        // short as the first argument.
        multiplieCoinsButton?.Reload(database?.IsCoinsBonusToggle() ?? false, freeCoins);
        multiplieSlavesButton?.Reload(database?.IsSlavesBonusActive() ?? false, freeSlaves);
        // This method must run once per scene: a second subscription would make one press buy
        // twice.
        if (multiplieCoinsButton is not null) multiplieCoinsButton.Pressed += BuyCoinsBonus;
        if (multiplieSlavesButton is not null) multiplieSlavesButton.Pressed += BuySlavesBonus;
    }

    public void BuyCoinsBonus() => Buy(Coins);

    public void BuySlavesBonus() => Buy(Slaves);

    /// <summary>
    /// Built anew on each access; the price is a delegate so that Buy can ask again after the level
    /// has risen.
    /// </summary>
    private BonusKind Coins => new(multiplieCoinsButton, ProgressKeys.FreeCoinsBoost, ProgressKeys.CoinsBonus, coinsBonus,
        "coins_bonus_reward_upgraded", "coins_bonus_coins_upgraded", () => CoinsPrice, () => Database.Instance?.ToggleCoinsBonus());

    private BonusKind Slaves => new(multiplieSlavesButton, ProgressKeys.FreeSlavesBoost, ProgressKeys.SlavesBonus, slaveBonus,
        "multiplie_slaves_bonus_reward_upgraded", "multiplie_slaves_bonus_coins_upgraded", () => SlavesPrice, () => Database.Instance?.ToggleSlavesBonus());

    /// <summary>
    /// What differs between the two upgrades, so that Buy can hold the purchase steps once: the
    /// keys, the step added to the bonus, the two event names, the price and the purchase counter.
    /// </summary>
    private readonly record struct BonusKind(BonusButton? Button, string FreeKey, string BonusKey, int Step,
        string AdEvent, string CoinsEvent, Func<int> Price, Action CountPurchase);

    /// <summary>
    /// One upgrade: for coins, for free after a daily reward, or for a rewarded video when the coins fall
    /// short. Every write of a purchase is committed by the one save of the level increase.
    /// </summary>
    private void Buy(BonusKind kind)
    {
        if (kind.Button is not { } button) return;
        bool free = Progress.GetBool(kind.FreeKey, false);
        int price = kind.Price();
        // The video is offered only when the coins fall short and no free upgrade is waiting. With
        // a price of 1000, a score of 999 leads to the video and 1000 to the purchase.
        if (PlayerPrefs.GetInt(ProgressKeys.Score) < price && !free)
        {
            HubServices.ShowRewardAd(Places.Menu, () =>
            {
                // Runs later, and only if the reward is paid, so the new cost has to be set in
                // here; the SetCost at the end of Buy has by then already run with the old level.
                PlayerPrefs.Batch(() =>
                {
                    PlayerPrefs.SetInt(kind.BonusKey, PlayerPrefs.GetInt(kind.BonusKey) + kind.Step);
                    button.IncLevel();
                });
                HubServices.Send(kind.AdEvent, ("level_number", button.GetLevel()));
                button.SetCost(kind.Price());
            });
        }
        else
        {
            // Taken before the purchase, so going from level 3 to 4 reports 3 here, while the
            // video branch reports 4.
            int before = button.GetLevel();
            // A waiting free upgrade is used first, even when the player could pay. The callback
            // clears it, adds to the bonus and raises the level as part of the purchase; a refused
            // purchase leaves before the counter, the event and the new cost.
            bool bought = wallet.TryPurchase(free ? 0 : price, () =>
            {
                Progress.SetBool(kind.FreeKey, false);
                PlayerPrefs.SetInt(kind.BonusKey, PlayerPrefs.GetInt(kind.BonusKey) + kind.Step);
                button.IncLevel();
            });
            if (!bought) return;
            // Free upgrades are not counted as purchases.
            if (!free) kind.CountPurchase();
            HubServices.Send(kind.CoinsEvent, ("level_number", before));
        }
        button.SetCost(kind.Price());
    }

    // ---- leaderboard, present, start coins ------------------------------------------------------

    private void BaseSetUp()
    {
        giftButton?.onClick.AddListener(OpenPresent);
        if (leaderboardPopup is not null)
        {
            leadearBoardPopUpGraphics.Clear();
            leaderboardStartColor.Clear();
            // Passing true includes inactive children. The colours must be recorded before any
            // fade, or a transparent colour would be kept as the one to return to.
            foreach (var g in leaderboardPopup.GetComponentsInChildren<Graphic>(true))
            {
                leadearBoardPopUpGraphics.Add(g);
                leaderboardStartColor.Add(g.color);
            }
            leaderboardPopup.SetActive(false);
        }
        leaderboardOpenButton?.onClick.AddListener(OpenLeaderboard);
        leaderboardCloseButton?.onClick.AddListener(CloseLeaderboard);
        CollectStartCoins();
    }

    private void OpenLeaderboard()
    {
        HubServices.Send("standings_opened");
        leaderboardPopup?.SetActive(true);
        leaderboardOpenButton?.gameObject.SetActive(false);
        // A popup that fades as a whole fades its rows too, including rows it makes once shown; fading each
        // graphic would leave those new rows at the faded-out colour they were copied with.
        if (LeaderboardGroup is { } group)
        {
            // Stops a fade-out still running, which would otherwise pull against the new fade-in.
            group.KillTweens();
            group.alpha = 0f;
            group.TweenFade(1f, 0.2f).SetUpdate(true);
            return;
        }
        // Fallback for a popup without a CanvasGroup: each recorded graphic fades from transparent
        // to its recorded colour.
        for (int i = 0; i < leadearBoardPopUpGraphics.Count; i++)
        {
            var g = leadearBoardPopUpGraphics[i];
            g.KillTweens();
            g.color = leaderboardStartColor[i].WithAlpha(0f);
            g.TweenColor(leaderboardStartColor[i], 0.2f);
        }
    }

    private CanvasGroup? LeaderboardGroup => leaderboardPopup?.GetComponent<CanvasGroup>();

    private void CloseLeaderboard()
    {
        if (LeaderboardGroup is { } group)
        {
            group.KillTweens();
            group.TweenFade(0f, 0.2f).SetUpdate(true);
        }
        else
        {
            for (int i = 0; i < leadearBoardPopUpGraphics.Count; i++)
            {
                var g = leadearBoardPopUpGraphics[i];
                g.KillTweens();
                g.TweenColor(leaderboardStartColor[i].WithAlpha(0f), 0.2f);
            }
        }
        // The delay equals the fade's 0.2 seconds, so the popup is hidden once it has faded. The
        // open button returns only here, which keeps it from being pressed during the fade.
        Tweens.DelayedCall(0.2f, () =>
        {
            if (leaderboardPopup is not null) leaderboardPopup.SetActive(false);
            if (leaderboardOpenButton is not null) leaderboardOpenButton.gameObject.SetActive(true);
        }).SetTarget(this);
    }

    private static void CollectStartCoins()
    {
        if (TunerManager.Instance is not { } tuner || PlayerPrefs.GetInt(ProgressKeys.StartCoinsCollected) != 0) return;
        // Until the remote settings have arrived the gift's size is unknown: it waits for a later start
        // rather than being used up as nothing.
        if (tuner.Config is null || !tuner.isEnabled) return;
        // Once the settings are present, a missing key counts as a gift of 0 and is still marked
        // as collected below.
        long coins = tuner.GetLongValue("coins_from_start", out var v) ? v : 0;
        // The cast keeps the low 32 bits, so a value beyond the int range wraps instead of
        // throwing. The coins and the collected mark are written before the one Save, so they are
        // stored together.
        PlayerPrefs.SetInt(ProgressKeys.Score, PlayerPrefs.GetInt(ProgressKeys.Score) + unchecked((int)coins));
        PlayerPrefs.SetInt(ProgressKeys.StartCoinsCollected, 1);
        PlayerPrefs.Save();
    }

    /// <summary>The present's prize: the last locked skin, else the last locked hat; the remote VIP item on the first present.</summary>
    public static SkinObject? PickPresent(Database database)
    {
        SkinObject? pick = null;
        // There is no break, so the last match wins, and skins come after hats. With hat B and
        // skin C both locked, C is picked; with everything open the result stays null.
        foreach (var item in database.GetHats().Concat(database.GetSkins()))
            if (!item.IsOpen()) pick = item;
        if (Progress.GetBool(ProgressKeys.FirstGift, ProgressKeys.FirstGiftDefault)
            && TunerManager.Instance is { } tuner && tuner.GetStringValue("giftbox_free_vip_skin", out var vip))
        {
            // The remote item replaces the pick only if it exists and is still locked; otherwise
            // the ordinary pick stands.
            foreach (var item in database.GetHats().Concat(database.GetSkins()))
                if (!item.IsOpen() && item.Skin.GetID() == vip) pick = item;
        }
        return pick;
    }

    private void OpenPresent()
    {
        // Set before the popup is shown and the event raised, so both can read it. It is null
        // without a database or a locked item, and the popup still opens. Nothing is unlocked
        // here.
        presentPick = Database.Instance is { } db ? PickPresent(db) : null;
        presentPopup?.SetActive(true);
        PresentOpened?.Invoke(presentPick);
    }

    // ---- every frame ----------------------------------------------------------------------------

    private int _shownBalance = int.MinValue;

    protected override void Update()
    {
        if (giftButton is not null)
        {
            bool hasGift = Progress.GetBool(ProgressKeys.HasGift, ProgressKeys.HasGiftDefault);
            // Compared first so that SetActive is called only on a change, not every frame.
            if (giftButton.gameObject.activeSelf != hasGift) giftButton.gameObject.SetActive(hasGift);
        }
        if (IsReady)
        {
            // Prices are recalculated each frame, so a purchase or coins gained elsewhere update
            // the buttons without a call from there. A score equal to the price is enough.
            int score = PlayerPrefs.GetInt(ProgressKeys.Score);
            multiplieCoinsButton?.Reload(score < CoinsPrice, Progress.GetBool(ProgressKeys.FreeCoinsBoost, false));
            multiplieSlavesButton?.Reload(score < SlavesPrice, Progress.GetBool(ProgressKeys.FreeSlavesBoost, false));
        }
        if (maxMiniGameLabel is not null)
        {
            // True from the claim time onwards, including that exact moment. A missing or
            // unreadable date keeps the label hidden.
            bool over = PlayerPrefs.HasKey(ProgressKeys.ClaimTime)
                && Progress.TryParseDate(PlayerPrefs.GetString(ProgressKeys.ClaimTime), out var end) && end <= DailyClock.Now;
            if (maxMiniGameLabel.activeSelf != over) maxMiniGameLabel.SetActive(over);
        }
        // The remembered balance starts at int.MinValue, so the first frame normally sets the
        // counter; later CountTo runs only when the value differs from the last frame's.
        int balance = PlayerPrefs.GetInt(ProgressKeys.Score);
        if (coins is not null)
        {
            // Coins banked elsewhere (the daily reward, the start gift) count up too.
            if (balance != _shownBalance) coins.CountTo(balance);
        }
        else if (scoreText is not null) scoreText.text = balance.ToString(CultureInfo.InvariantCulture);
        _shownBalance = balance;
    }
}
