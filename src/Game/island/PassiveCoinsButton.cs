using System.Numerics;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>
/// Coins that fill while the game is open or closed: a fixed amount becomes claimable once a fixed
/// interval has passed; the claim pays it once, however long the button stood full, and starts the
/// next interval from the claim.
/// </summary>
public class PassiveCoinsButton : MonoBehaviour
{
    public const int PulseTweenId = 42;
    public const int CoinImages = 20;
    public const float ShownDelay = 1f;

    private static readonly object PulseId = PulseTweenId;

    public int secondsInterval;
    public int minutesInterval;
    public int hoursInterval;
    public int coinsCount;
    public Image? fill;
    public Button? claimButton;
    public Image? coinImage;
    public RectTransform? coinsTransform;

    private PassiveGameSaveModel _model = new();
    private long _startSeconds, _endSeconds;
    private bool _pulsing;
    private bool _loaded;

    public TimeSpan Interval => new(hoursInterval, minutesInterval, secondsInterval);

    /// <summary>p: how far the interval is, 0 to 1.</summary>
    public float Progress01 => DateTimeCalculator.Percentage(IslandClock.Seconds, _startSeconds, _endSeconds) / 100f;

    public bool IsFull => Progress01 >= 1f;

    public PassiveGameSaveModel Model => _model;

    protected override void Start()
    {
        Load();
        claimButton?.onClick.AddListener(Claim);
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (IslandRecords.TryRead<PassiveGameSaveModel>(ProgressKeys.PassiveGame, out var stored, static r => r.endTime.value >= r.startTime.value)) Use(stored);
        else
        {
            StartInterval();
            Core.Data.Progress.Save();
        }
    }

    /// <summary>A new interval from now; written, the caller saves.</summary>
    public void StartInterval()
    {
        var now = IslandClock.Now;
        var model = new PassiveGameSaveModel { startTime = now, endTime = now + Interval };
        IslandRecords.Write(ProgressKeys.PassiveGame, model);
        Use(model);
    }

    private void Use(PassiveGameSaveModel model)
    {
        _model = model;
        _startSeconds = DateTimeCalculator.Seconds(model.startTime);
        _endSeconds = DateTimeCalculator.Seconds(model.endTime);
    }

    protected override void Update()
    {
        Load();
        float p = Progress01;
        if (fill is not null) fill.fillAmount = p * 0.79999995f + 0.1f;
        bool full = p >= 1f;
        if (claimButton is not null) claimButton.interactable = full;
        if (full && !_pulsing)
        {
            _pulsing = true;
            Tweens.Sequence()
                .Append(transform.TweenScale(1.1f, 0.3f))
                .Append(transform.TweenScale(1f, 0.3f))
                .SetLoops(-1)
                .SetId(PulseId);
        }
        else if (!full && _pulsing)
        {
            _pulsing = false;
            Tweens.Kill(PulseId);
            transform.localScale = Vector3.One;
        }
    }

    /// <summary>
    /// Pays <see cref="coinsCount"/> once and starts the next interval, in one store write. The coins fly
    /// to the balance, which shows them when they land.
    /// </summary>
    public void Claim()
    {
        Load();
        if (!IsFull) return;
        var manager = MoneyGameManager.Instance;
        int paid = 0;
        PlayerPrefs.Batch(() =>
        {
            paid = MoneyGameManager.AddCoins(manager?.wallet ?? new Wallet(), coinsCount);
            StartInterval();
            PlayerPrefs.Save();
        });
        manager?.HoldBackShown(paid, ShownDelay);
        SpawnCoins();
    }

    private void SpawnCoins()
    {
        if (coinImage is null || transform.parent is not { } parent || transform is not RectTransform self) return;
        var from = self.anchoredPosition;
        var to = coinsTransform is not null ? CanvasTarget(parent, coinsTransform) : from;
        for (int i = 0; i < CoinImages; i++)
        {
            var coin = Instantiate(coinImage, parent);
            coin.gameObject.SetActive(true);
            var rt = coin.rectTransform;
            rt.anchorMin = self.anchorMin;
            rt.anchorMax = self.anchorMax;
            rt.anchoredPosition = from;
            var scatter = from + new Vector2(Hordekeep.Engine.Random.Range(-100, 100), Hordekeep.Engine.Random.Range(-100, 100));
            Tweens.Sequence()
                .Append(rt.TweenAnchorPos(scatter, 0.5f))
                .Append(rt.TweenAnchorPos(to, 0.5f))
                .AppendCallback(() => Destroy(coin.gameObject));
        }
    }

    // The balance's place in the anchored space of this button's siblings.
    private Vector2 CanvasTarget(Transform parent, RectTransform target)
    {
        var self = (RectTransform)transform;
        var canvasPoint = target.GetCanvasRect().center;
        var mine = self.GetCanvasRect().center;
        return self.anchoredPosition + (canvasPoint - mine);
    }
}
