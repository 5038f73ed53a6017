using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>
/// The island's ship: it takes aboard the characters the castles send, sails when tapped, comes back
/// when its voyage ends and pays for its load when tapped again. Its load and voyage live in the
/// progress store, so a voyage cut short by leaving the island is over on the next visit.
/// </summary>
public class Ship : MonoBehaviour
{
    public const string SwimTrigger = "Swim";

    public TapTooltip? tapLabel;
    public float yLabelOffset;
    public ShipCoinsTooltip? shipCoinsTooltip;
    public float yTooltipOffset;
    public Camera? camera;
    public int capacity;
    public Animator? animatior;
    /// <summary>Characters on their way to the ship; the store keeps their count, so a killed game still has them aboard.</summary>
    public int needToCollect;
    /// <summary>Where the coins tooltip is placed (the screen canvas).</summary>
    public Transform? tooltipParent;

    public event Action? OnSend;
    public event Action? OnRewardCollect;

    private bool _crowdSound;
    private bool _hintShown;
    private int _tooltipValue = -1;

    public int botsCollected
    {
        get => PlayerPrefs.GetInt(ProgressKeys.ShipBotsCollected);
        set
        {
            PlayerPrefs.SetInt(ProgressKeys.ShipBotsCollected, value);
            PlayerPrefs.Save();
        }
    }

    public bool isSwim
    {
        get => Progress.GetBool(ProgressKeys.ShipIsSwim, false);
        set
        {
            Progress.SetBool(ProgressKeys.ShipIsSwim, value);
            PlayerPrefs.Save();
        }
    }

    public bool isReturn
    {
        get => Progress.GetBool(ProgressKeys.ShipIsReturn, false);
        set
        {
            Progress.SetBool(ProgressKeys.ShipIsReturn, value);
            PlayerPrefs.Save();
        }
    }

    public int GetCapacityRemains() => capacity - botsCollected - needToCollect;

    public bool CanBeSend() => !isSwim && !isReturn && botsCollected > 0 && needToCollect == 0;

    public bool IsBlocked() => isReturn || isSwim;

    public bool IsSwim() => isSwim;

    public bool IsReturn() => isReturn;

    public bool FinishCollecting() => needToCollect == 0;

    public int GetTotalBotsCount() => needToCollect + botsCollected;

    public int GetCollectedBotsCount() => botsCollected;

    public void SetCapacity(int value) => capacity = value;

    /// <summary>Counts characters on their way; written beside their castle's reset, which the caller saves with it.</summary>
    public void AddNeedToCollectCount(int count)
    {
        needToCollect += count;
        PlayerPrefs.SetInt(ProgressKeys.ShipBotsWalking, needToCollect);
    }

    protected override void Start()
    {
        // A voyage interrupted by leaving the island (or closing the app) is over on the next visit.
        if (isSwim) SwimEndCallback();
        // Characters that were walking when the game was killed left their castle already: they go aboard
        // (their number was checked against the free places when they were sent).
        if (PlayerPrefs.HasKey(ProgressKeys.ShipBotsWalking))
        {
            int walking = Math.Max(0, PlayerPrefs.GetInt(ProgressKeys.ShipBotsWalking));
            PlayerPrefs.DeleteKey(ProgressKeys.ShipBotsWalking);
            botsCollected += walking;
        }
        camera ??= Camera.main;
        if (shipCoinsTooltip is not null && tooltipParent is not null && shipCoinsTooltip.transform.parent != tooltipParent)
            shipCoinsTooltip = Instantiate(shipCoinsTooltip, tooltipParent);
        shipCoinsTooltip?.gameObject.SetActive(false);
        animatior ??= GetComponent<Animator>();
        if (animatior is not null)
        {
            animatior.AddTriggerTransition(SwimTrigger, SwimTrigger);
            animatior.stateFinished += OnStateFinished;
        }
    }

    private void OnStateFinished(string state)
    {
        if (state == SwimTrigger) SwimEndCallback();
    }

    /// <summary>The end of the voyage: the ship is back with its load.</summary>
    public void SwimEndCallback()
    {
        AudioManager.Instance?.PlaySound(SoundResourcesObject.Load().shipSailedSound);
        Progress.SetBool(ProgressKeys.ShipIsReturn, true);
        Progress.SetBool(ProgressKeys.ShipIsSwim, false);
        PlayerPrefs.Save();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.TryGetComponent<MoneyBot>(out var bot)) return;
        Board(bot);
    }

    /// <summary>A character reaches the ship: it goes aboard (never beyond the places) and back to the pool.</summary>
    public void Board(MoneyBot bot)
    {
        if (needToCollect > 0) needToCollect--;
        PlayerPrefs.SetInt(ProgressKeys.ShipBotsWalking, needToCollect);
        botsCollected = Math.Min(botsCollected + 1, capacity);
        bot.Put();
        MoneyGameManager.Instance?.PlayHaptic(HapticTypes.LightImpact);
    }

    protected override void OnMouseDown() => Tap();

    public void Tap()
    {
        if (needToCollect > 0) return;
        if (isReturn)
        {
            Collect();
            return;
        }
        int aboard = botsCollected;
        if (isSwim || aboard == 0) return;
        Send(aboard);
    }

    private void Collect()
    {
        try { OnRewardCollect?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Ship.OnRewardCollect"); }
        var manager = MoneyGameManager.Instance;
        manager?.PlayHaptic(HapticTypes.Success);
        int aboard = botsCollected;
        // The load, its coins and the cleared marks are one store write: a quit in between loses nothing.
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(ProgressKeys.ShipBotsCollected, 0);
            Progress.SetBool(ProgressKeys.ShipIsReturn, false);
            manager?.ShipReturned(aboard, transform.position);
            PlayerPrefs.Save();
        });
    }

    private void Send(int aboard)
    {
        AudioManager.Instance?.PlaySound(SoundResourcesObject.Load().shipSailedAwaySound);
        try { OnSend?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Ship.OnSend"); }
        MoneyGameManager.Instance?.PlayHaptic(HapticTypes.HeavyImpact);
        int voyage = PlayerPrefs.GetInt(ProgressKeys.ShipNum, ProgressKeys.ShipNumDefault);
        Progress.SetBool(ProgressKeys.ShipIsSwim, true);
        PlayerPrefs.SetInt(ProgressKeys.ShipNum, voyage + 1);
        PlayerPrefs.Save();
        animatior?.SetTrigger(SwimTrigger);
        IslandAnalytics.Send(IslandAnalytics.ShipCompleted, ("people_num", aboard), ("ship_num", voyage));
    }

    protected override void Update()
    {
        bool walking = needToCollect > 0;
        if (walking != _crowdSound && AudioManager.Instance is { } audio)
        {
            audio.ChangeCrowdSoundState(walking);
            _crowdSound = walking;
        }

        if (tapLabel is not null)
        {
            if (tapLabel.transform is RectTransform hint) ScreenAnchor.Place(hint, camera, transform.position, yLabelOffset);
            bool show = CanBeSend();
            if (show != _hintShown)
            {
                tapLabel.Active = show;
                _hintShown = show;
            }
        }

        if (shipCoinsTooltip is not null)
        {
            bool back = isReturn;
            if (shipCoinsTooltip.gameObject.activeSelf != back) shipCoinsTooltip.gameObject.SetActive(back);
            if (back)
            {
                if (shipCoinsTooltip.transform is RectTransform tip) ScreenAnchor.Place(tip, camera, transform.position, yTooltipOffset);
                int price = MoneyGameManager.Instance?.GetBotCost() ?? 0;
                int value = botsCollected * price;
                if (value != _tooltipValue)
                {
                    shipCoinsTooltip.Value = value;
                    _tooltipValue = value;
                }
            }
        }
    }

    /// <summary>
    /// Quitting while characters walk to the ship would lose them (their castle has already started over),
    /// so they go aboard at once, as far as the places allow.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (needToCollect <= 0) return;
        PlayerPrefs.DeleteKey(ProgressKeys.ShipBotsWalking);
        botsCollected = Math.Min(botsCollected + needToCollect, capacity);
        needToCollect = 0;
    }

    protected override void OnDestroy()
    {
        if (animatior is not null) animatior.stateFinished -= OnStateFinished;
        if (_crowdSound) AudioManager.Instance?.ChangeCrowdSoundState(false);
    }

    /// <summary>The ship's place on the water, for the tutorial's finger.</summary>
    public Vector3 Position => transform.position;
}
