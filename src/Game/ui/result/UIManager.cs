using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The level scene's screen director: connects the win and lose events to the result panels, gives
/// every result button its reaction (what is banked, which rewarded ad is shown, which scene comes
/// next), runs the skin gauge on the win screen and plays the popups a win produces one after another.
/// </summary>
public class UIManager : MonoBehaviour, ILevelScreen
{
    public SkinOpenDisplay? skinOpenDisplay;
    public List<Button> winButtons = new();
    public Transform? skinPanelsRoot;
    public GameObject? rotator;
    public LevelProgressBar? levelProgress;
    public SkinUnlockPanel? skinUnlockPanel;
    public BonusLevelUnlockPanel? levelUnlockPanel;
    public Leaderboard? leaderboard;
    public PresentPopup? presentPopup;
    public Bonus.UI.Leaderboard? bonusLeaderboard;
    public GameObject? coinsBonusGameScreen;
    public Text? timer;

    /// <summary>The scene's remote win reward ("coins_on_win"), 0 when none.</summary>
    public int levelScore;
    /// <summary>The scene's remote ad multiplier ("coins_on_win_from_reward"), 0 when none.</summary>
    public int levelADInc;
    public int levelNumber;
    /// <summary>The popups waiting to be shown; the last pushed is shown first.</summary>
    public readonly Stack<IPopUp> skinsPanels = new();

    public UIController? controller;
    public GameplayManager? gameplay;

    /// <summary>True once a claim has banked (or a revive paid): later presses and late ad rewards change nothing.</summary>
    public bool claimed { get; private set; }

    private GameManager? _game;
    private int _worldNumber;
    private int _levelNumberInWorld;

    private LevelManager? Levels => _game?.levelManager is { } m && m ? m : null;

    protected override void Start()
    {
        _game = GameManager.Instance;
        // Coins of an earlier win that was left without a claim (a bonus level taken from its offer, say).
        PendingClaim.Settle();
        if (leaderboard is not null) leaderboard.transform.localScale = Vector3.Zero;

        var levels = Levels;
        levelNumber = levels?.GetLevelNumber() ?? PlayerPrefs.GetInt(ProgressKeys.LevelNum);
        _worldNumber = levels?.GetWorldNumber() ?? 0;
        _levelNumberInWorld = levels?.GetLevelNumberInWorld() ?? 0;
        controller?.SetBeforeGameLevelNumber(levelNumber);
        if (levelNumber == 0) levelProgress?.gameObject.SetActive(false);

        if (controller is { } c)
        {
            c.onRestartButtonClick.AddListener(() => Levels?.RestartCurrentLevel(true));
            c.onGameOverButtonClick.AddListener(() => Levels?.LoadMenu());
            c.onWinButtonClick.AddListener(PlainClaim);
            c.onAdWinButtonClick.AddListener(() => ShowRewardAd(Places.Win, AdClaim));
        }
        if (_game is not null)
        {
            _game.WinEvent += OnWin;
            _game.GameOverEvent += OnLose;
        }
        if (controller is { } d)
        {
            d.onLoseRewardButtonClick.AddListener(() => ShowRewardAd(Places.Lose, LoseCoins));
            d.onBackToMenuGameOverButtonClick.AddListener(BackToMenuAfterLoss);
            d.onReviveButtonClick.AddListener(() => ShowRewardAd(Places.Lose, Revive));
            d.onBackToMenuButtonClick.AddListener(() => SceneManager.LoadScene(SceneNames.Menu));
            // The settings switch keeps the choice the level's haptics read.
            d.onHapticToggleValueChanged.AddListener(on =>
            {
                Progress.SetBool(ProgressKeys.HapticEnabled, on);
                PlayerPrefs.Save();
            });
        }
        StartCoroutine(LateStart());
    }

    protected override void OnDestroy()
    {
        if (_game is null) return;
        _game.WinEvent -= OnWin;
        _game.GameOverEvent -= OnLose;
        _game = null;
    }

    private IEnumerator LateStart()
    {
        yield return null;
        yield return WaitForFixedUpdate.Instance;
        if (gameplay is null) yield break;
        if (gameplay.IsMoneyBonusGame()) coinsBonusGameScreen?.SetActive(true);
        try
        {
            if (gameplay.TryGetLevelRewardModel(out var model) && model is not null)
            {
                Log.Info($"Level reward: coins_on_win {model.coins_on_win}, coins_on_win_from_reward {model.coins_on_win_from_reward}");
                levelScore = model.coins_on_win;
                levelADInc = model.coins_on_win_from_reward;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            levelScore = levelADInc = 0;
        }
    }

    /// <summary>The figures of this win: the remote entry when set, else the base reward doubled by the ad.</summary>
    public LevelReward Reward => LevelRewardPolicy.For(gameplay?.GetWinScore() ?? 0, levelScore, levelADInc);

    private ScoreManager? Score => _game?.scoreManager;

    private int LevelCoins => Score?.levelScore ?? 0;

    private void OnWin()
    {
        if (gameplay is not null)
        {
            if (gameplay.StartTutorial() && PlayerPrefs.GetInt(Names.IsTutorialComplete) != 1)
            {
                PlayerPrefs.SetInt(Names.IsTutorial, 1);
                PlayerPrefs.Save();
            }
            if (gameplay.StartMiniGameTutorial() && PlayerPrefs.GetInt(Names.IsMiniGameTutorialComplete) != 1)
            {
                PlayerPrefs.SetInt(Names.IsMiniGameTutorial, 1);
                PlayerPrefs.Save();
            }
        }
        var reward = Reward;
        // Saved with the rest of the win, so closing the game on the win screen loses no coins.
        PendingClaim.Record(LevelCoins + reward.Plain);
        PlayerPrefs.Save();
        controller?.ShowWinScreen(levelNumber, reward.Plain, reward.Multiplier);
        if (levelProgress is not null)
        {
            levelProgress.SetLevelNumber(levelNumber);
            levelProgress.SetWorldNumber(_worldNumber);
            levelProgress.SetProgressStatus(_levelNumberInWorld, gameplay?.IsBonusLevel() ?? false);
        }
        UIScreens.Report(nameof(WinPanel));
    }

    private void OnLose()
    {
        controller?.SetLoseADReward(gameplay?.GetLoseADReward() ?? 0);
        controller?.ShowGameOverScreen(levelNumber, !(gameplay?.IsBonusLevel() ?? false));
        UIScreens.Report(nameof(GameOverPanel));
    }

    // ---- Claims ----

    private static void ShowRewardAd(string place, Action reward) => ADManager.Instance?.ShowRewardAd(place, reward);

    private void PlainClaim()
    {
        if (!Bank(Reward.Plain)) return;
        Levels?.LoadMenu();
        // The scene changes at the end of the frame, so the interstitial still sees the won level.
        ADManager.Instance?.ShowInterstitials();
    }

    private void AdClaim()
    {
        if (claimed) return;
        AnalyticsManager.Inctance?.SendEvent("win_reward_collect");
        Bank(Reward.Ad);
        Levels?.LoadMenu();
    }

    private void LoseCoins()
    {
        if (!Bank(gameplay?.GetLoseADReward() ?? 0)) return;
        Levels?.LoadMenu();
    }

    private void Revive()
    {
        if (claimed) return;
        claimed = true;
        AnalyticsManager.Inctance?.SendEvent("fail_reward_collect");
        _game?.DeadToggle(true);
        Levels?.RestartCurrentLevel(false);
    }

    private void BackToMenuAfterLoss()
    {
        ADManager.Instance?.ShowInterstitials();
        _game?.DeadToggle(true);
        Levels?.LoadMenu();
    }

    /// <summary>Banks <paramref name="amount"/> with the level's coins once per level; false when a claim already banked.</summary>
    private bool Bank(int amount)
    {
        if (claimed) return false;
        claimed = true;
        SetWinButtonsInteractable(false);
        if (Score is { } score)
        {
            score.IncScore(Math.Max(0, amount));
            // Dropping the pending claim joins the balance's own save.
            PlayerPrefs.DeleteKey(PendingClaim.Key);
            score.SaveScore();
        }
        else PendingClaim.Bank(amount);
        return true;
    }

    private void SetWinButtonsInteractable(bool value)
    {
        for (int i = 0; i < winButtons.Count; i++)
            if (winButtons[i] is { } b && b) b.interactable = value;
    }

    // ---- The win's popups ----

    /// <summary>The skin gauge and the popups of a win: called once, after the unlock offers and before the gift are queued.</summary>
    public void ShowOpenSkinProgress(SkinObject? skinObject, int progress)
    {
        SetWinButtonsInteractable(false);
        if (levelNumber > 0 && !TunerSettings.LeaderboardOff() && leaderboard is not null)
        {
            if (gameplay is not null && gameplay.IsMoneyBonusGame()) leaderboard.SetLevelScore(gameplay.charactersData);
            leaderboard.AddCallBack(ShowPopups);
            skinsPanels.Push(leaderboard);
        }
        if (skinObject is not null && skinOpenDisplay is not null)
        {
            skinOpenDisplay.Initialize(skinObject.UnlockSprite, skinObject.LockSprite);
            StartCoroutine(OpenSkinRoutine(skinObject, progress, skinObject.GetProgressStatus()));
            return;
        }
        if (!claimed) SetWinButtonsInteractable(true);
        if (skinsPanels.Count > 0) ShowPopups();
        skinOpenDisplay?.gameObject.SetActive(false);
        rotator?.SetActive(false);
    }

    private IEnumerator OpenSkinRoutine(SkinObject skinObject, int progess, int currentProgress)
    {
        skinOpenDisplay!.Progress = currentProgress;
        yield return new WaitForSecondsRealtime(1f);
        var step = new WaitForSecondsRealtime(0.001f);
        for (int i = 0; i < progess; i++)
        {
            currentProgress++;
            skinOpenDisplay.Progress = currentProgress;
            yield return step;
        }
        if (!claimed) SetWinButtonsInteractable(true);
        if (skinObject.CanBeOpened())
        {
            AddPanelInStack(skinObject);
            ShowPopups();
        }
        else if (skinsPanels.Count > 0) ShowPopups();
    }

    public void AddPanelInStack(SkinObject skin)
    {
        if (skinUnlockPanel is null) return;
        var panel = Instantiate(skinUnlockPanel, skinPanelsRoot);
        panel.gameObject.SetActive(true);
        panel.Initialize(skin);
        panel.AddCallBack(ShowPopups);
        skinsPanels.Push(panel);
    }

    public void AddPanelInStack(LevelObject level)
    {
        if (levelUnlockPanel is null) return;
        var panel = Instantiate(levelUnlockPanel, skinPanelsRoot);
        panel.gameObject.SetActive(true);
        panel.Initialize(level);
        // The offer is taken with a rewarded ad: the win pays what its own ad claim offered.
        panel.onTaken = () => Bank(Reward.Ad);
        panel.AddCallBack(ShowPopups);
        skinsPanels.Push(panel);
    }

    public void AddGift(SkinObject? gift)
    {
        if (gift is null || presentPopup is null) return;
        presentPopup.SetReward(gift);
        presentPopup.AddCallBack(ShowPopups);
        skinsPanels.Push(presentPopup);
    }

    public void AddGift(int coins)
    {
        if (presentPopup is null) return;
        presentPopup.SetReward(coins);
        presentPopup.AddCallBack(ShowPopups);
        skinsPanels.Push(presentPopup);
    }

    private void ShowPopups()
    {
        if (skinsPanels.Count == 0) return;
        var next = skinsPanels.Pop();
        next.Activate();
        UIScreens.Report(next.GetType().Name);
    }

    // ---- In-level displays ----

    public void SetLeaderboardData(IReadOnlyList<CharacterData> data) => bonusLeaderboard?.SetData(data);

    public void SetTimer(int time)
    {
        if (timer is not null) timer.text = NumberText.Get(time);
    }

    // ---- What the level flow shows ----

    void ILevelScreen.ShowInGame() => controller?.ShowInGameScreen();

    void ILevelScreen.HideOccupationBar() => controller?.HideProgressBar();

    void ILevelScreen.ShowMoneyTimer(int seconds) => SetTimer(Math.Max(0, seconds));

    void ILevelScreen.ShowRanking(IReadOnlyList<CharacterData> ranking) => SetLeaderboardData(ranking);

    /// <summary>A floating praise at the player's leader; the screen's own callout when the level has no badge layer.</summary>
    public void ShowCongrats(CongratsType congratsType)
    {
        if (gameplay?.player is { } player && Congrats.Show(player.battle, player.transform.position, congratsType) is not null) return;
        controller?.handler?.ShowPraise(Congrats.Text(congratsType));
    }

    void ILevelScreen.ShowEat() => ShowCongrats(CongratsType.Eat);

    void ILevelScreen.ShowSkinProgress(SkinObject? skin, int percent) => ShowOpenSkinProgress(skin, percent);

    void ILevelScreen.QueueUnlock(SkinObject item) => AddPanelInStack(item);

    void ILevelScreen.QueueUnlock(LevelObject bonusLevel) => AddPanelInStack(bonusLevel);

    void ILevelScreen.AddGift(SkinObject? item) => AddGift(item);

    void ILevelScreen.AddGift(int coins) => AddGift(coins);

    void ILevelScreen.GrabCoin(Vector3 worldPosition) => controller?.GrabCoin(worldPosition);
}
