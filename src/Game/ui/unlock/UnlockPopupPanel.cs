using System.Collections;
using System.Numerics;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The shared life of the two offers queued after a win: hidden until activated, then the background
/// fades in and the content grows; the claim is taken at once for a rewarded ad, declining is possible
/// after a pause.
/// </summary>
public abstract class UnlockPopupPanel : MonoBehaviour, IPopUp
{
    public const float ShowTime = 0.3f;
    public const float NoThanksDelay = 2f;

    public Image? _background;
    public List<Transform> _elementsGroups = new();
    public Button? _claimButton;
    public Button? _noThanksButton;
    public Transform? _noThanksButtonRoot;
    public Action? _callBack;
    public bool _isInitialized;

    private float _backgroundAlpha = 1f;
    private bool _closing;

    public void AddCallBack(Action callback) => _callBack = callback;

    public virtual void Activate() => _isInitialized = true;

    /// <summary>Hidden from the moment it exists: nothing of it shows or takes a tap before it is activated.</summary>
    protected override void Awake()
    {
        if (_background is not null)
        {
            _backgroundAlpha = _background.color.a;
            _background.color = _background.color.WithAlpha(0f);
            _background.raycastTarget = false;
        }
        for (int i = 0; i < _elementsGroups.Count; i++) _elementsGroups[i].localScale = Vector3.Zero;
        if (_noThanksButtonRoot is not null) _noThanksButtonRoot.localScale = Vector3.Zero;
    }

    protected override void Start() => StartCoroutine(Life());

    private IEnumerator Life()
    {
        while (!_isInitialized) yield return null;

        if (_background is not null)
        {
            _background.raycastTarget = true;
            _background.TweenFade(_backgroundAlpha, ShowTime).SetUpdate(true);
        }
        for (int i = 0; i < _elementsGroups.Count; i++)
            _elementsGroups[i].TweenScale(Vector3.One, ShowTime).SetEase(Ease.OutBack).SetUpdate(true);
        _noThanksButtonRoot?.TweenScale(Vector3.One, ShowTime).SetDelay(NoThanksDelay).SetEase(Ease.OutBack).SetUpdate(true);

        _claimButton?.onClick.AddListener(() => ADManager.Instance?.ShowRewardAd(Core.Data.Places.Win, ClaimReward));
        _noThanksButton?.onClick.AddListener(NoThanks);
    }

    protected override void Update()
    {
        if (_claimButton is null) return;
        bool ready = !_closing && ADManager.Instance is { } ads && ads.IsRewardAdReady();
        if (_claimButton.interactable == ready) return;
        _claimButton.interactable = ready;
        if (_claimButton.GetComponent<PillButton>() is { } pill) pill.SetEnabled(ready);
    }

    /// <summary>Runs when the rewarded ad paid.</summary>
    protected abstract void ClaimReward();

    protected abstract void NoThanks();

    /// <summary>What follows the close once the content has shrunk: run the callback, then hide or destroy.</summary>
    protected abstract void AfterClose();

    protected bool Closing => _closing;

    protected void Close()
    {
        if (_closing) return;
        _closing = true;
        if (_background is not null)
        {
            _background.raycastTarget = true;
            _background.TweenFade(0f, ShowTime).SetUpdate(true);
        }
        for (int i = 0; i < _elementsGroups.Count; i++) _elementsGroups[i].TweenScale(Vector3.Zero, ShowTime).SetUpdate(true);
        Tweens.DelayedCall(ShowTime, AfterClose, unscaled: true).SetTarget(this);
    }

    /// <summary>Runs the callback once.</summary>
    protected void RunCallback()
    {
        var next = _callBack;
        _callBack = null;
        next?.Invoke();
    }

    protected override void OnDestroy() => this.KillTweens();
}
