/*
 * Runs one present from offer to prize. A caller sets the prize with SetReward, may add a
 * callback, and calls Activate, which resets the popup and rewires its buttons. Open, reached
 * directly or through a rewarded ad, stores the prize and starts the box; the box's callback leads
 * to Reveal, and collecting leads to Close, by way of FlyCoins for coins. Declining goes straight
 * to Close. The flags isOpened and _closing keep the prize and the closing from happening twice.
 */
using System.Globalization;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Scenes;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A present: a gift box opened for an item or coins. The first present ever opens for free, later
/// ones for a rewarded ad; declining leaves it waiting in the menu.
/// </summary>
public class PresentPopup : MonoBehaviour, IPopUp, ISceneUser
{
    public const string AdPlace = Places.WinScreenGetPresentReward;
    /// <summary>
    /// Number of coin copies made for one flight; it has no link to the size of the prize.
    /// </summary>
    public const int FlyingCoins = 50;

    public PresentButton? button;
    public Button? closeButton;
    public Button? noThanksButton;
    public Transform? skinPopup;
    public Image? rewardImage;
    public Button? adButton;
    public Text? coinsText;
    /// <summary>The balance the coins fly to; shown only for a coins present, where it means something.</summary>
    public GameObject? balancePill;
    /// <summary>The menu's leader preview: an item won here is put on it at once.</summary>
    public Shop.SkinPanelManager? skinPanelManager;
    public Sprite? coinsSprite;
    public Text? coinsCountText;
    public GameObject? coinsCountLabel;
    public Image? coinImage;
    /// <summary>The open button's label for a free present.</summary>
    public string freeLabel = "Open";
    /// <summary>
    /// At most one prize is set at a time, because each SetReward overload clears the other's
    /// field. Later steps tell the kinds apart by these two fields.
    /// </summary>
    public SkinObject? skinReward;
    public int coinsReward;
    public Action? callback;
    /// <summary>What grows and shrinks: the popup's panel (the dim fades with it).</summary>
    public Transform? content;
    public Image? dim;

    /// <summary>True once the box was opened (the prize is given).</summary>
    public bool isOpened { get; private set; }

    /// <summary>
    /// True from the first Close until the next Activate. It also turns away an Open that arrives
    /// late, such as an ad reward after the popup began to close.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// Starts as an empty-handed wallet of its own, so Use has to supply the player's wallet before
    /// a coins present is opened; otherwise the coins go to this one.
    /// </summary>
    private Wallet _wallet = new();

    public void Use(Wallet wallet) => _wallet = wallet;

    public void Use(SceneContext scene) => _wallet = scene.wallet;

    /// <summary>
    /// Leaves the popup active but scaled to nothing, so it stays unseen until Activate restores
    /// the scale.
    /// </summary>
    protected override void OnEnable()
    {
        if (coinsText is not null) coinsText.text = Number(_wallet.Balance);
        transform.localScale = Vector3.Zero;
    }

    public void SetReward(SkinObject skin)
    {
        coinsCountLabel?.SetActive(false);
        balancePill?.SetActive(false);
        if (rewardImage is not null) rewardImage.sprite = skin.UnlockSprite;
        skinReward = skin;
        coinsReward = 0;
    }

    public void SetReward(int coins)
    {
        if (rewardImage is not null) rewardImage.sprite = coinsSprite;
        if (coinsCountText is not null) coinsCountText.text = "x" + Number(coins);
        coinsCountLabel?.SetActive(true);
        balancePill?.SetActive(true);
        coinsReward = coins;
        skinReward = null;
    }

    /// <summary>
    /// Replaces an earlier callback rather than adding to it. It runs after the popup has closed,
    /// whether the present was opened or declined.
    /// </summary>
    public void AddCallBack(Action callback) => this.callback = callback;

    public void Activate()
    {
        gameObject.SetActive(true);
        _closing = false;
        isOpened = false;
        // Has to follow SetActive, because enabling a hidden popup runs OnEnable, which sets the
        // scale to zero.
        transform.localScale = Vector3.One;
        transform.SetAsLastSibling();
        if (noThanksButton is not null) { noThanksButton.gameObject.SetActive(true); noThanksButton.transform.localScale = Vector3.Zero; }
        if (adButton is not null) { adButton.gameObject.SetActive(true); adButton.transform.localScale = Vector3.Zero; }
        var grow = content ?? transform;
        // Stops a shrink left over from an earlier Close, which would work against the growth and
        // hide the popup when it finished.
        grow.KillTweens();
        grow.localScale = new Vector3(UITheme.PopupFromScale);
        if (dim is not null)
        {
            dim.color = UITheme.Dim.WithAlpha(0f);
            dim.TweenFade(UITheme.Dim.a, 0.2f).SetUpdate(true);
        }
        // The panel grows for 0.2 s, then the open button for 0.2 s. After a 2 s pause "No,
        // thanks" appears, starting at 2.4 s. SetUpdate(true) keeps this running on unscaled time,
        // even when the game is paused.
        var seq = Tweens.Sequence().Append(grow.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack));
        if (adButton is not null) seq.Append(adButton.transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack));
        seq.AppendInterval(2f);
        if (noThanksButton is not null) seq.Append(noThanksButton.transform.TweenScale(Vector3.One, 0.2f));
        seq.SetTarget(grow).SetUpdate(true);

        bool first = Progress.GetBool(ProgressKeys.FirstGift, ProgressKeys.FirstGiftDefault);
        if (adButton is not null)
        {
            // The popup can be activated again, so listeners are cleared first; otherwise they
            // would pile up with each showing. This also drops the button's bounce, which is why
            // it is added back.
            adButton.onClick.RemoveAllListeners();
            if (adButton.GetComponent<PillButton>() is { } pill)
            {
                adButton.onClick.AddListener(pill.Bounce);
                pill.SetLabel(first ? freeLabel : "Open  \u25B6 Ad");
                pill.SetStyle(first ? ButtonStyle.Primary : ButtonStyle.Secondary);
            }
            if (first) adButton.onClick.AddListener(Open);
            else adButton.onClick.AddListener(OpenForAd);
        }
        if (skinPopup is not null) skinPopup.localScale = Vector3.Zero;

        if (button is not null)
        {
            button.callback.RemoveAllListeners();
            // Reveal is called by the box at the end of its opening, 0.9 s after the box is
            // activated.
            button.callback.AddListener(Reveal);
        }
        if (closeButton is not null)
        {
            closeButton.onClick.RemoveAllListeners();
            closeButton.onClick.AddListener(CloseRevealed);
        }
        if (noThanksButton is not null)
        {
            noThanksButton.onClick.RemoveAllListeners();
            // Close writes nothing to the saved progress, so a declined present keeps its stored
            // gift flag.
            noThanksButton.onClick.AddListener(Close);
        }
    }

    private void OpenForAd()
    {
        try
        {
            // Open is passed along as the reward callback, so the prize depends on the ad manager
            // calling it. If showing the ad throws, the error is logged and the popup closes with
            // no prize given.
            ADManager.Instance?.ShowRewardAd(AdPlace, Open);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "present ad");
            Close();
        }
    }

    private void Reveal()
    {
        PlaySound(GameSounds.GiftOpen);
        skinPopup?.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    private void CloseRevealed()
    {
        // Collect works once. Close is still two seconds away when coins fly, so _closing would
        // not yet stop a second press from launching another 50 coins.
        closeButton?.onClick.RemoveAllListeners();
        if (coinsReward != 0) FlyCoins();
        else Close();
    }

    /// <summary>Opens the box: the prize is given and stored before the box plays its opening.</summary>
    private void Open()
    {
        if (isOpened || _closing) return;
        // Set before anything is granted, so a repeated press or callback returns at the check
        // above.
        isOpened = true;
        var props = new List<(string, object)>();
        if (skinReward is not null) props.Add(("prize_name", skinReward.Skin.name));
        else if (coinsReward != 0) props.Add(("prize_name", "coins"));
        props.Add(("place", GameManager.Instance is not null ? "level" : "menu"));
        AnalyticsManager.Inctance?.SendEvent("present_reward_collected", props.ToArray());

        PlayerPrefs.Batch(() =>
        {
            if (skinReward is not null)
            {
                ItemGrant.Wear(skinReward);
                skinReward.Open();
                if (skinPanelManager is not null)
                {
                    // Hats and skins are the types the preview changes for; other types are still
                    // granted, without a change here.
                    if (skinReward.SkinType == SkinType.Hat) skinPanelManager.ChangeHat(skinReward.Skin, true);
                    else if (skinReward.SkinType == SkinType.Skin) skinPanelManager.ChangeSkin(skinReward.Skin, true);
                }
            }
            if (coinsReward > 0) _wallet.Add(coinsReward);
            // From now on presents are offered for an ad, and the stored gift flag says that none
            // is waiting.
            Progress.SetBool(ProgressKeys.FirstGift, false);
            PlayerPrefs.SetString(ProgressKeys.HasGift, "false");
            PlayerPrefs.Save();
        });
        noThanksButton?.gameObject.SetActive(false);
        adButton?.gameObject.SetActive(false);
        button?.Activate();
        PlaySound(GameSounds.Gift);
    }

    private void FlyCoins()
    {
        if (coinImage is null || coinsText is null)
        {
            Close();
            return;
        }
        var from = coinImage.rectTransform;
        var to = coinsText.rectTransform;
        for (int i = 0; i < FlyingCoins; i++)
        {
            // The template is inactive, so each copy has to be switched on. Copies share its
            // parent, which makes its anchored position valid for them.
            var coin = Instantiate(coinImage, coinImage.transform.parent);
            coin.gameObject.SetActive(true);
            var rt = coin.rectTransform;
            rt.anchoredPosition = from.anchoredPosition;
            var spread = from.anchoredPosition + new Vector2(ScreenRandom.Range(-300, 300), ScreenRandom.Range(-300, 300));
            var target = CanvasPoint(to, rt);
            Tweens.Sequence()
                .Append(rt.TweenAnchorPos(spread, 1f))
                .Append(rt.TweenAnchorPos(target, 0.5f).SetEase(Ease.InQuad))
                .AppendCallback(() =>
                {
                    // The wallet was already credited in Open, so the first coin to land shows the
                    // full new balance and later ones write the same number.
                    if (coinsText is not null) coinsText.text = Number(_wallet.Balance);
                    Destroy(coin.gameObject);
                })
                .SetTarget(rt)
                .SetUpdate(true);
        }
        // Each coin needs 1 s to spread and 0.5 s to fly, so closing at 2 s leaves half a second
        // to see the balance.
        Tweens.DelayedCall(2f, Close, unscaled: true).SetTarget(this);
    }

    /// <summary>Where <paramref name="target"/>'s centre lies in the anchored space of <paramref name="mover"/>.</summary>
    private static Vector2 CanvasPoint(RectTransform target, RectTransform mover)
    {
        var aim = target.GetCanvasRect().center;
        var here = mover.GetCanvasRect().center;
        // Adds the distance between the two centres to the mover's own position. With centres at
        // (400, 900) and (100, 200) and the mover at (0, -40), the result is (300, 660). This
        // holds while canvas units and the mover's anchored units have the same scale.
        return mover.anchoredPosition + (aim - here);
    }

    /// <summary>Shrinks away, then runs the callback once and hides.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        var shrink = content ?? transform;
        dim?.TweenFade(0f, 0.2f).SetUpdate(true);
        shrink.TweenScale(Vector3.Zero, 0.2f).SetUpdate(true).OnComplete(() =>
        {
            // The callback is cleared and the popup hidden before it is invoked, so it may set a
            // new callback or activate this popup again without either being undone.
            var next = callback;
            callback = null;
            gameObject.SetActive(false);
            next?.Invoke();
        });
    }

    private static void PlaySound(AudioClip clip)
    {
        if (AudioManager.Instance is { } audio) audio.PlaySound(clip);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Cancels the delayed Close from FlyCoins, which targets this component, so it does not fire
    /// on a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => this.KillTweens();
}
