using System.Collections;
using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// A money castle on the island: bought once (coins, a rewarded ad, or free), then it produces one
/// character per interval up to its capacity, also while the game is closed. A tap sends the ready
/// characters down its path to the ship, as many as the ship has room for. Its state is kept in the
/// progress store under the castle's object name.
/// </summary>
public class MoneyCastle : MonoBehaviour
{
    public enum PurchaseType { Default = 0, Ad = 1 }

    /// <summary>Both ends of an interval set "immediately": a zero-length interval safely in the past.</summary>
    public static readonly TimeSpan ImmediateOffset = new(1, 1, 1);

    public IslandPath? path;
    public CostLabel? costLabel;
    public GameObject? adLabel;
    public CharactersCounter? charactersCounter;
    public float yLabelOffset;
    public float yCounterOffset = 100f;
    public ParticleSystem? buyEffect;
    public List<MeshRenderer> renderers = new();
    public int secondsIntervalByBot = 3;
    public int minutesIntervalByBot;
    public int hoursIntervalByBot;
    public int botsCount;
    public float spawnDelay = 0.05f;
    public int shipCapacityIncrease = 10;
    public PurchaseType purchaseType;
    public int purchaseCost;
    public CastleSaveModel castleSaveModel = new();
    public CharactersCounter? charactersCounterInstance;
    /// <summary>Where tags and counters are placed (the screen canvas).</summary>
    public Transform? labelParent;
    public Camera? camera;

    public event Action? OnPurchased;

    private long _startSeconds, _endSeconds;
    private bool _started;
    private bool _hidden;

    public bool IsFree() => purchaseType == PurchaseType.Default && purchaseCost == 0;

    public bool IsPurchased() => castleSaveModel.Purchased;

    /// <summary>At least one character is ready.</summary>
    public bool CanBeCollected() => GetReadyCount() > 0;

    /// <summary>The time to produce one character.</summary>
    public TimeSpan Interval => new(hoursIntervalByBot, minutesIntervalByBot, secondsIntervalByBot);

    /// <summary>P: the elapsed percent of the current interval.</summary>
    public int GetPercentage() => (int)DateTimeCalculator.Percentage(IslandClock.Seconds, _startSeconds, _endSeconds);

    /// <summary>R: the characters ready now.</summary>
    public int GetReadyCount() => GetPercentage() * botsCount / 100;

    public void Hide()
    {
        _hidden = true;
        SetLabels(false);
    }

    public void Show()
    {
        _hidden = false;
        SetLabels(true);
    }

    private void SetLabels(bool shown)
    {
        if (costLabel is not null && costLabel) costLabel.gameObject.SetActive(shown);
        if (adLabel is not null && adLabel) adLabel.SetActive(shown);
        if (charactersCounterInstance is not null && charactersCounterInstance) charactersCounterInstance.gameObject.SetActive(shown);
    }

    /// <summary>
    /// Starts <paramref name="startOffset"/> ago and ends <paramref name="endOffset"/> from now, or both
    /// well in the past when <paramref name="immediately"/>. Writes the record; the caller saves.
    /// </summary>
    public void SetInterval(TimeSpan startOffset, TimeSpan endOffset, bool immediately)
    {
        var now = IslandClock.Now;
        DateTime start = now - startOffset, end = now + endOffset;
        if (immediately) start = end = now - ImmediateOffset;
        castleSaveModel.StartTime = start;
        castleSaveModel.EndTime = end;
        // "ClaimTime" keeps the latest end of any castle's production, for the menu's island-full label.
        if (!Progress.TryParseDate(PlayerPrefs.HasKey(ProgressKeys.ClaimTime) ? PlayerPrefs.GetString(ProgressKeys.ClaimTime) : null, out var claim) || claim < end)
            Progress.SetDate(ProgressKeys.ClaimTime, end);
        WriteRecord();
    }

    private void WriteRecord()
    {
        IslandRecords.Write(name, castleSaveModel);
        _startSeconds = DateTimeCalculator.Seconds(castleSaveModel.StartTime);
        _endSeconds = DateTimeCalculator.Seconds(castleSaveModel.EndTime);
    }

    private TimeSpan Times(int count) => Interval * count;

    protected override void Start()
    {
        camera ??= Camera.main;
        if (renderers.Count == 0) renderers.AddRange(GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        if (IslandRecords.TryRead<CastleSaveModel>(name, out var stored, static r => r.EndTime.value >= r.StartTime.value))
        {
            castleSaveModel = stored;
            _startSeconds = DateTimeCalculator.Seconds(stored.StartTime);
            _endSeconds = DateTimeCalculator.Seconds(stored.EndTime);
        }
        else
        {
            // A castle produces from the first visit on, even before it is bought.
            castleSaveModel = new CastleSaveModel();
            SetInterval(TimeSpan.Zero, Times(botsCount), false);
            PlayerPrefs.Save();
        }
        _started = true;

        if (IsPurchased())
        {
            DestroyTags();
            SetRenderers(true);
            EnsureCounter();
        }
        else
        {
            if (purchaseType == PurchaseType.Ad) adLabel?.SetActive(true);
            else if (costLabel is not null)
            {
                costLabel.gameObject.SetActive(true);
                costLabel.Cost = purchaseCost;
            }
            if (purchaseType == PurchaseType.Ad) costLabel?.gameObject.SetActive(false);
            else adLabel?.SetActive(false);
            SetRenderers(false);
        }
        if (_hidden) SetLabels(false);
        PlaceLabels();
    }

    private void DestroyTags()
    {
        if (costLabel is not null && costLabel) Destroy(costLabel.gameObject);
        if (adLabel is not null && adLabel) Destroy(adLabel);
        costLabel = null;
        adLabel = null;
    }

    private void SetRenderers(bool shown)
    {
        foreach (var r in renderers)
            if (r is not null && r) r.enabled = shown;
    }

    private void EnsureCounter()
    {
        if (charactersCounterInstance is not null && charactersCounterInstance) return;
        if (charactersCounter is null) return;
        charactersCounterInstance = labelParent is not null ? Instantiate(charactersCounter, labelParent) : charactersCounter;
        charactersCounterInstance.gameObject.SetActive(!_hidden);
        charactersCounterInstance.MaxCharactersCount = botsCount;
        charactersCounterInstance.Value = GetPercentage();
    }

    protected override void Update()
    {
        if (!_started) return;
        if (IsPurchased())
        {
            EnsureCounter();
            if (charactersCounterInstance is not null)
            {
                charactersCounterInstance.MaxCharactersCount = botsCount;
                charactersCounterInstance.Value = GetPercentage();
            }
        }
        PlaceLabels();
    }

    private void PlaceLabels()
    {
        var at = transform.position;
        if (charactersCounterInstance is not null && charactersCounterInstance && charactersCounterInstance.transform is RectTransform counter)
            ScreenAnchor.Place(counter, camera, at, yCounterOffset);
        if (costLabel is not null && costLabel && costLabel.transform is RectTransform tag)
            ScreenAnchor.Place(tag, camera, at, yLabelOffset);
        if (adLabel is not null && adLabel && adLabel.transform is RectTransform ad)
            ScreenAnchor.Place(ad, camera, at, yLabelOffset);
    }

    protected override void OnMouseDown() => Tap();

    public void Tap()
    {
        if (IsPurchased())
        {
            SendCharacters();
            return;
        }
        if (purchaseType == PurchaseType.Ad)
        {
            ADManager.Instance?.ShowRewardAd(Places.MiniGame, () =>
            {
                // The reward may arrive after the island was left.
                if (this == null || IsPurchased()) return;
                Buy();
                PlayerPrefs.Save();
            });
            return;
        }
        // The price, the castle and its production are one store write; short of coins, nothing changes.
        var wallet = MoneyGameManager.Instance?.wallet ?? new Wallet();
        wallet.TryPurchase(purchaseCost, Buy);
    }

    /// <summary>Marks the castle bought and starts its production; writes, the caller saves.</summary>
    public void Buy()
    {
        var manager = MoneyGameManager.Instance;
        IslandAnalytics.Send(IslandAnalytics.CastleCompleted,
            ("castle_id", manager?.GetCastleID(this) ?? 0),
            ("castle_cost", purchaseType == PurchaseType.Ad ? "reward" : purchaseCost));
        DestroyTags();
        manager?.PlayHaptic(HapticTypes.Success);
        buyEffect?.Play();
        // Paid castles start empty; a free one is full at once.
        if (IsFree()) SetInterval(TimeSpan.Zero, TimeSpan.Zero, true);
        else SetInterval(TimeSpan.Zero, Times(botsCount), false);
        castleSaveModel.Purchased = true;
        WriteRecord();
        SetRenderers(true);
        EnsureCounter();
        try { OnPurchased?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "MoneyCastle.OnPurchased"); }
    }

    /// <summary>Sends the ready characters the ship has room for; the rest stay ready.</summary>
    public void SendCharacters()
    {
        var manager = MoneyGameManager.Instance;
        var ship = manager?.ship;
        if (manager is null || ship is null) return;
        if (ship.GetCapacityRemains() <= 0 || ship.IsSwim() || ship.IsReturn()) return;
        int ready = GetReadyCount();
        if (ready == 0) return;
        int sent = Math.Min(ready, ship.GetCapacityRemains());
        int kept = ready - sent;
        manager.PlayHaptic(HapticTypes.HeavyImpact);
        SetInterval(Times(kept), Times(botsCount - kept), false);
        // The castle's reset and the characters on their way are one save: a kill in between loses none.
        manager.BotsSend(sent);
        PlayerPrefs.Save();
        if (charactersCounterInstance is not null) charactersCounterInstance.Value = GetPercentage();
        StartCoroutine(SpawnCharacters(manager, sent));
    }

    private IEnumerator SpawnCharacters(MoneyGameManager manager, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (manager.BotsPool is { } pool && path is not null)
            {
                var bot = pool.Get(transform.position, transform.rotation);
                bot.Spawn(path);
            }
            if (i + 1 < count) yield return new WaitForSeconds(spawnDelay);
        }
    }
}
