using System.Numerics;
using Core.Data;
using Core.Managers;
using Core.Patterns;
using Game.Battle;
using Game.Level;
using Game.Services;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>
/// The island's manager: it owns the pool of walking characters, gives the ship its places from the
/// castles bought, prices the characters, pays out returned voyages, shows the balance, runs the
/// island's tutorial and plays the island's haptics.
/// </summary>
public partial class MoneyGameManager : MonoBehaviour
{
    public const int DefaultPoolSize = 1000;
    /// <summary>How long the coin burst floats over the ship before its coins fly to the balance.</summary>
    public const float BurstSeconds = 2.5f;
    public const float CoinFlightSeconds = 1f;

    private static readonly SingleInstance<MoneyGameManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: false);

    public static MoneyGameManager? Instance => One.Current;

    public int botCost = 10;
    public int firstBotCost = 20;
    public ObjectPool<MoneyBot>? BotsPool;
    public Text? score;
    public CapacitySlider? capacitySlider;
    public Button? closeButton;
    public MoneyBot? bot;
    public Ship? ship;
    public List<MoneyCastle> moneyCastles = new();
    public ParticleSystem? coins;
    public Image? flyingCoin;
    public RectTransform? tutorialFinger;
    public GameObject? nextLevelPopUp;
    public bool showNextLevel = true;
    public Camera? camera;
    /// <summary>The screen canvas flying coins cross.</summary>
    public Transform? screenCanvas;
    public int poolSize = DefaultPoolSize;
    /// <summary>The coin balance the island pays into and buys from (the scene's wallet).</summary>
    public Wallet wallet = new();

    // Coins already booked whose flight to the balance has not landed yet: the balance shows them on arrival.
    private int _inFlight;
    private int _shownScore = int.MinValue;

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    protected override void Start()
    {
        camera ??= Camera.main;
        if (bot is not null)
        {
            BotsPool = new ObjectPool<MoneyBot>(bot);
            BotsPool.Fill(poolSize);
        }
        closeButton?.onClick.AddListener(OnClose);
        UIScreens.Report(nameof(IslandScreen));
        StartCoroutine(StartTutorialAfterStep());
        if (TunerSettings.GetLong(TunerKeys.MoreGoldOnMapFirstTime, out var remote)) firstBotCost = unchecked((int)remote);
    }

    private System.Collections.IEnumerator StartTutorialAfterStep()
    {
        yield return new WaitForFixedUpdate();
        StartTutorial();
    }

    /// <summary>Back to the menu, unless characters are still walking to the ship.</summary>
    public void OnClose()
    {
        if (ship is not null && ship.needToCollect > 0) return;
        SceneManager.LoadScene(SceneNames.Menu);
    }

    protected override void Update()
    {
        int capacity = 0;
        bool allBought = moneyCastles.Count > 0;
        for (int i = 0; i < moneyCastles.Count; i++)
        {
            var castle = moneyCastles[i];
            if (castle.IsPurchased()) capacity += castle.shipCapacityIncrease;
            else allBought = false;
        }
        if (ship is not null)
        {
            ship.SetCapacity(capacity);
            if (capacitySlider is not null)
            {
                capacitySlider.MaxCapacity = capacity;
                capacitySlider.Collected = ship.IsBlocked() ? 0 : ship.GetCollectedBotsCount();
            }
        }
        if (showNextLevel && allBought && nextLevelPopUp is not null && nextLevelPopUp && !nextLevelPopUp.activeSelf)
            nextLevelPopUp.SetActive(true);
        ShowScore();
    }

    private void ShowScore()
    {
        if (score is null) return;
        int target = Math.Max(0, PlayerPrefs.GetInt(Names.Score) - _inFlight);
        // Gains count up over about half a second; spending shows at once.
        if (_shownScore == int.MinValue || target < _shownScore) _countFrom = target;
        else if (_countFrom < target) _countFrom = MathF.Min(target, _countFrom + MathF.Max(1f, (target - _countFrom) * 8f * Time.deltaTime));
        int shown = (int)_countFrom;
        if (shown == _shownScore) return;
        _shownScore = shown;
        score.text = NumberText.Get(shown);
    }

    private float _countFrom;

    public int GetBotCost() => PlayerPrefs.GetInt(ProgressKeys.IsFirstTime) == 0 ? firstBotCost : botCost;

    public int GetShipTotalBots() => ship?.GetTotalBotsCount() ?? 0;

    public int GetCapacityRemains() => ship?.GetCapacityRemains() ?? 0;

    public int GetCastleID(MoneyCastle castle)
    {
        int i = moneyCastles.IndexOf(castle);
        return i < 0 ? 0 : i;
    }

    public bool IsShipBlocked() => ship is not null && ship.IsBlocked();

    public void BotsSend(int count) => ship?.AddNeedToCollectCount(count);

    public void PlayHaptic(HapticTypes hapticType)
    {
        if (!Progress.GetBool(ProgressKeys.HapticEnabled, ProgressKeys.HapticEnabledDefault)) return;
        Log.Info("Haptic!");
        Haptics.Play(hapticType);
    }

    /// <summary>
    /// Pays for a returned voyage of <paramref name="capacity"/> characters. The coins are booked at
    /// once (the caller batches this with the cleared load into one save); the burst and the flying coins
    /// only show them arriving, so leaving the island meanwhile loses nothing.
    /// </summary>
    public void ShipReturned(int capacity, Vector3 shipPosition)
    {
        int price = GetBotCost();
        IslandAnalytics.Send(IslandAnalytics.ShipCoinsAchieved, ("coins_taken", capacity * botCost));
        AudioManager.Instance?.PlaySound(SoundResourcesObject.Load().miniGameCoinsSound);
        int payout = AddCoins(wallet, (long)capacity * price);
        PlayerPrefs.SetInt(ProgressKeys.IsFirstTime, 1);
        HoldBackShown(payout, BurstSeconds + CoinFlightSeconds * 2f);
        ParticleSystem? burst = null;
        if (coins is not null)
        {
            burst = Instantiate(coins);
            burst.transform.position = shipPosition + new Vector3(0f, 2f, 0f);
            burst.gameObject.SetActive(true);
            burst.Play();
        }
        Tweens.DelayedCall(BurstSeconds, () => FlyBurst(burst));
    }

    /// <summary>Banks coins; the sum stops at the largest balance. Returns what was added.</summary>
    public static int AddCoins(Wallet wallet, long amount)
    {
        if (amount <= 0) return 0;
        int added = (int)Math.Min(amount, (long)int.MaxValue - wallet.Balance);
        wallet.Add(added);
        return added;
    }

    /// <summary>Keeps <paramref name="amount"/> booked coins out of the shown balance for <paramref name="seconds"/>.</summary>
    public void HoldBackShown(int amount, float seconds)
    {
        if (amount <= 0) return;
        _inFlight += amount;
        Tweens.DelayedCall(seconds, () => _inFlight = Math.Max(0, _inFlight - amount));
    }

    private void FlyBurst(ParticleSystem? burst)
    {
        if (burst is null || !burst) return;
        var parent = screenCanvas;
        if (parent is not null && parent && flyingCoin is not null && score is not null && camera is not null)
        {
            var target = score.rectTransform.GetCanvasRect().center;
            var live = burst.particles;
            int count = Math.Min(live.Length, 40);
            for (int i = 0; i < count; i++)
            {
                var screen = camera.WorldToScreenPoint(live[i].position);
                if (screen.Z <= 0f) continue;
                var coin = Instantiate(flyingCoin, parent);
                coin.gameObject.SetActive(true);
                var rt = coin.rectTransform;
                rt.anchorMin = rt.anchorMax = Vector2.Zero;
                rt.anchoredPosition = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
                rt.TweenAnchorPos(target, CoinFlightSeconds).SetDelay(i * 0.015f).SetEase(Ease.InQuad)
                    .OnComplete(() => Destroy(coin.gameObject));
            }
        }
        Destroy(burst.gameObject);
    }
}
