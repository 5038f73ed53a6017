using System.Collections;
using System.Globalization;
using Core.Data;
using Core.Managers;
using Game.UI;
using Game.UI.Menu;
using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;
using Random = Hordekeep.Engine.Random;

namespace Game.UI.Shop;

/// <summary>
/// One tab of the shop: a grid of items, and the roulette that opens a random locked regular item for
/// coins or for a rewarded video.
/// <para>
/// The roulette draws its whole run of highlights first; the prize (the last highlight) is opened, put on
/// and paid for in one save before the run is shown, so leaving during the show loses nothing.
/// </para>
/// </summary>
public class SkinsTabRoot : MonoBehaviour
{
    public const float RouletteStep = 0.2f;

    public List<SkinChangeButton> _skinChangeButtons = new();
    public ScrollRect? _skinsScrollRect;
    public RectTransform? _skinsMask;
    public int _skinOpenIterationsCount = 10;
    public Button? _adSkinOpenButton;
    public Button? _coinsOpenButton;
    public Text? _skinOpenCostText;
    public Button? openTabButton;
    public Sprite? buttonClosedSprite;
    public Sprite? buttonOpenedSprite;
    public ModelTemplate? _openByDefault;
    public SkinPanelManager? _skinPanelManager;
    public Coroutine? _skinOpenRoutine;
    public int _skinOpenCost;
    /// <summary>The roulette buttons' themed looks, washed out while disabled.</summary>
    public PillButton? coinsOpenPill;
    public PillButton? adOpenPill;

    private bool _rouletteRuns;
    private bool _initialized;

    /// <summary>The highlights of the last roulette, in order; the last is the item it opened.</summary>
    public List<SkinChangeButton> LastRoulette { get; } = new();

    public bool RouletteRuns => _rouletteRuns;

    public void Initialize(SkinPanelManager manager, int skinsCost)
    {
        _skinPanelManager = manager;
        _skinOpenCost = skinsCost;
        foreach (var b in _skinChangeButtons)
        {
            b.Initialize(this);
            if (_openByDefault is not null && ReferenceEquals(b.skin, _openByDefault))
            {
                // A VIP default item takes several steps; none of them is reported.
                for (int guard = 0; !b.IsOpen() && guard < 1000; guard++) b.Open(true);
            }
        }
        if (!_initialized)
        {
            _initialized = true;
            _adSkinOpenButton?.onClick.AddListener(OnAdOpenPressed);
            _coinsOpenButton?.onClick.AddListener(OnCoinsOpenPressed);
            openTabButton?.onClick.AddListener(() =>
            {
                manager.OpenPanel(this);
                SetHeaderSprite(buttonOpenedSprite);
            });
        }
        if (_skinOpenCostText is not null) _skinOpenCostText.text = _skinOpenCost.ToString(CultureInfo.InvariantCulture);
        LoadSkins();
    }

    private void OnAdOpenPressed()
    {
        if (!CanBeOpened() || _rouletteRuns) return;
        HubServices.ShowRewardAd(Places.Shop, () =>
        {
            HubServices.Send("shop_skin_reward_purchased", ("section_name", name));
            OpenNewSkin(0);
        });
    }

    private void OnCoinsOpenPressed()
    {
        if (!CanBeOpened() || _rouletteRuns) return;
        HubServices.Send("shop_skin_coins_purchased", ("section_name", name));
        if (!CanBePressured(_skinOpenCost)) return;
        OpenNewSkin(_skinOpenCost);
    }

    public void OnDeactivate() => SetHeaderSprite(buttonClosedSprite);

    private void SetHeaderSprite(Sprite? sprite)
    {
        if (sprite is not null && openTabButton?.targetGraphic is Image image) image.sprite = sprite;
    }

    public void Reload() => LoadSkins();

    private void LoadSkins()
    {
        foreach (var b in _skinChangeButtons)
        {
            b.Unselected();
            b.Unchecked();
        }
        CheckSkinsByType(SkinType.Castle);
        CheckSkinsByType(SkinType.Skin);
        // The worn hat is marked at once too, not only after the next change of body.
        CheckMarksOnly(SkinType.Hat);
        if (_skinPanelManager is not null)
        {
            _skinPanelManager.SkinChanged -= CheckHats;
            _skinPanelManager.SkinChanged += CheckHats;
        }
    }

    // The hat goes back on after every body change: a new preview model has none.
    private void CheckHats() => CheckSkinsByType(SkinType.Hat);

    private void CheckSkinsByType(SkinType type)
    {
        var id = PlayerPrefs.GetString(type.ToString());
        if (id.Length == 0) return;
        foreach (var b in _skinChangeButtons)
        {
            if (b.GetSkinType() != type || b.skin?.GetID() != id) continue;
            b.Selected();
            b.Checked();
            ChangeSkin(b, false);
        }
    }

    private void CheckMarksOnly(SkinType type)
    {
        var id = PlayerPrefs.GetString(type.ToString());
        if (id.Length == 0) return;
        foreach (var b in _skinChangeButtons)
        {
            if (b.GetSkinType() != type || b.skin?.GetID() != id) continue;
            b.Selected();
            b.Checked();
        }
    }

    /// <summary>Puts the item on: stores it as the worn item of its type and saves.</summary>
    public void ChangeSkin(SkinChangeButton button, bool onSelected)
    {
        if (button.skin is not { } model) return;
        PlayerPrefs.SetString(button.GetSkinType().ToString(), model.GetID());
        Progress.Save();
        var database = Database.Instance;
        switch (button.GetSkinType())
        {
            case SkinType.Castle:
                if (onSelected) LoadSkins();
                database?.ReloadCastle();
                break;
            case SkinType.Skin:
                _skinPanelManager?.ChangeSkin(model, onSelected);
                if (database is not null) database.playerSkin = model;
                break;
            case SkinType.Hat:
                _skinPanelManager?.ChangeHat(model, onSelected);
                if (database is not null) database.playerHat = model;
                break;
        }
    }

    /// <summary>
    /// True when the roulette has something to open: a locked regular item. VIP items open only by
    /// their own videos, so a tab whose regular items are all open offers no roulette.
    /// </summary>
    public bool CanBeOpened()
    {
        foreach (var b in _skinChangeButtons)
            if (!b.IsVip() && !b.IsOpen()) return true;
        SetInteractable(_adSkinOpenButton, false);
        SetInteractable(_coinsOpenButton, false);
        return false;
    }

    public bool CanBePressured(int value)
    {
        bool can = PlayerPrefs.GetInt(ProgressKeys.Score) >= value;
        SetInteractable(_coinsOpenButton, can);
        return can;
    }

    protected override void Update()
    {
        bool openable = CanBeOpened();
        bool canPay = CanBePressured(_skinOpenCost);
        if (_adSkinOpenButton is not null) _adSkinOpenButton.interactable = openable && !_rouletteRuns && HubServices.IsRewardAdReady();
        if (_coinsOpenButton is not null) _coinsOpenButton.interactable = openable && !_rouletteRuns && canPay;
        coinsOpenPill?.Paint();
        adOpenPill?.Paint();
        if (_skinOpenCostText is not null)
        {
            _skinOpenCostText.color = canPay || !openable ? UITheme.PrimaryText : UITheme.Warning;
            // Nothing left for the roulette: the button says so instead of showing a price.
            _skinOpenCostText.text = openable ? _skinOpenCost.ToString(CultureInfo.InvariantCulture) : "All open";
        }
    }

    private static void SetInteractable(Selectable? s, bool value)
    {
        if (s is not null) s.interactable = value;
    }

    /// <summary>The roulette's candidates: items neither VIP nor open, in grid order.</summary>
    public List<SkinChangeButton> Candidates() => _skinChangeButtons.Where(b => !b.IsVip() && !b.IsOpen()).ToList();

    /// <summary>Starts a roulette that costs <paramref name="price"/> coins (0 for the video one).</summary>
    public void OpenNewSkin(int price = 0)
    {
        if (_rouletteRuns) return;
        var candidates = Candidates();
        if (candidates.Count == 0) return;
        var run = DrawRun(candidates, _skinOpenIterationsCount);
        var prize = run[^1];
        var wallet = _skinPanelManager?.wallet ?? new Wallet();
        // Pay and open in one save; the show below only plays it back.
        bool paid = wallet.TryPurchase(price, () =>
        {
            var status = prize.Status;
            status.isOpen = true;
            Progress.SetRecord(prize.skin!.GetID(), status);
        });
        if (!paid) return;
        LastRoulette.Clear();
        LastRoulette.AddRange(run);
        _rouletteRuns = true;
        _skinOpenRoutine = StartCoroutine(SkinOpenRoutine(run, candidates.Count == 1));
    }

    /// <summary>The highlights of one roulette: consecutive ones differ (with two or more candidates); the last is the prize.</summary>
    public static List<SkinChangeButton> DrawRun(IReadOnlyList<SkinChangeButton> candidates, int iterations)
    {
        var run = new List<SkinChangeButton>();
        if (candidates.Count == 1 || iterations < 1)
        {
            run.Add(candidates[Random.Range(0, candidates.Count)]);
            return run;
        }
        SkinChangeButton? picked = null;
        for (int i = 0; i < iterations; i++)
        {
            picked ??= candidates[Random.Range(0, candidates.Count)];
            SkinChangeButton next;
            do next = candidates[Random.Range(0, candidates.Count)];
            while (ReferenceEquals(next, picked));
            run.Add(next);
            picked = next;
        }
        return run;
    }

    private IEnumerator SkinOpenRoutine(List<SkinChangeButton> run, bool single)
    {
        SetInteractable(_adSkinOpenButton, false);
        SetInteractable(_coinsOpenButton, false);
        if (!single)
        {
            for (int i = 0; i < run.Count - 1; i++)
            {
                HideFrames();
                if (!InsideMask(run[i])) ScrollNormalItemsShop(run[i].transform);
                run[i].Selected();
                yield return new WaitForSeconds(RouletteStep);
            }
        }
        FinishRoulette();
    }

    // The prize is already paid and open: whatever stops the show, it ends worn.
    private void FinishRoulette()
    {
        if (!_rouletteRuns || LastRoulette.Count == 0) return;
        var prize = LastRoulette[^1];
        _rouletteRuns = false;
        _skinOpenRoutine = null;
        HideFrames();
        ScrollNormalItemsShop(prize.transform);
        ChangeSkin(prize, true);
        prize.Selected();
    }

    protected override void OnDisable() => FinishRoulette();

    private void HideFrames()
    {
        foreach (var b in _skinChangeButtons) b.Unselected();
    }

    private bool InsideMask(SkinChangeButton b)
    {
        if (_skinsMask is null || b.transform is not RectTransform rt) return true;
        return _skinsMask.GetCanvasRect().Contains(rt.GetCanvasRect().center);
    }

    /// <summary>Scrolls so the item shows: near the end of the list to the bottom, else by its place.</summary>
    public void ScrollNormalItemsShop(Transform itemTransform)
    {
        if (_skinsScrollRect is null || itemTransform.parent is not { } content || content.childCount == 0) return;
        _skinsScrollRect.verticalNormalizedPosition = 1f - ScrollPosition(itemTransform.GetSiblingIndex(), content.childCount);
    }

    public static float ScrollPosition(int index, int count)
    {
        float x = index / (float)count;
        if (x > 0.6f) x = 1f;
        if (x < 0.2f) x = 0.2f;
        return x;
    }
}
