using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Every screen element of a level that is not a popup: the before-game screen, the in-level screen with
/// the coin counter, the castle bars and the settings popup, the win panel and the lose panel. It moves
/// from one screen to the next, flies picked-up coins into the counter and turns each press into a
/// <see cref="UIController"/> callback. It decides nothing: figures and reactions come from the level UI manager.
/// </summary>
public class UIHandler : MonoBehaviour
{
    public Button? startButton;
    public Button? settingsButton;
    public Text? beforeGameLevelNumber;
    public GameObject? beforeGameUIPanel;
    public RectTransform? statusCoinInGameTransform;
    public RectTransform? statusCoinDefaultTransform;
    public RectTransform? statusCoinTransform;
    public Text? score;
    /// <summary>
    /// Seconds a coin takes to reach the counter. At zero or below it lands on the next update.
    /// </summary>
    public float moveTime = 1f;
    public AudioClip? uiCoinGrabSound;
    public Image? coinImage;
    public Button? inGameSettingsButton;
    public Button? restartButton;
    public CastleOccupationSlider? occupationSlider;
    public Button? backToMenuButton;
    public GameObject? inGameUIPanel;
    public GameObject? joystick;
    public List<Transform> gameOverElementsGroupsBonus = new();
    public List<Transform> gameOverElementsGroupsDefault = new();
    public Button? reviveButton;
    public Button? backToMenuGameOverButton;
    public Button? gameOverButton;
    public GameObject? gameOverUIPanel;
    public UIBurst? loseEmoji;
    public Text? loseLevelNumber;
    public Button? loseRewardButton;
    public Text? loseADReward;
    /// <summary>
    /// ShowScreen grows the groups in list order, so this order is what the player sees.
    /// </summary>
    public List<Transform> winElementsGroups = new();
    public Text? levelNumber;
    public Text? reward;
    public Text? adReward;
    public Button? winButton;
    public Button? adWinButton;
    public Button? bonusLevelButton;
    public GameObject? winUIPanel;
    public List<UIBurst> winConffeti = new();
    public Button? settingsCloseButton;
    public Toggle? hapticStatusToggle;
    public Transform? settingsElementsGroup;
    public GameObject? settingsPopUp;
    public UIController? controller;
    /// <summary>
    /// The counter's resting local position. Hops are computed as offsets from it, so it must hold
    /// a position taken at rest.
    /// </summary>
    public Vector3 originScorePosition;
    public Camera? camera;

    /// <summary>The floating praise ("Eat!") over the level.</summary>
    public Text? praise;

    /// <summary>
    /// Guards against a second Wire, which would add the listeners again and fire each callback
    /// twice per press.
    /// </summary>
    private bool _wired;
    /// <summary>
    /// Seconds the praise stays up. Zero or less means there is nothing to hide.
    /// </summary>
    private float _praiseLeft;

    /// <summary>Height (canvas units) and length (seconds) of the counter's hop when a coin lands.</summary>
    public const float CoinHopHeight = 20f, CoinHopTime = 0.3f;

    // Coins on their way to the counter. The images are kept for the next pick-up and moved here rather
    // than by tweens, so that taking a coin allocates nothing once a few have flown.
    private struct CoinFlight
    {
        public Image coin;
        /// <summary>
        /// Both ends are fixed at pick-up, so a coin already flying does not follow the counter if
        /// it moves.
        /// </summary>
        public Vector2 from, to;
        public float time;
    }

    private readonly List<CoinFlight> _flights = new();
    /// <summary>
    /// Hidden images ready for reuse. GrabCoin takes from the end and FlyCoins puts each coin back
    /// when it lands.
    /// </summary>
    private readonly List<Image> _spareCoins = new();
    /// <summary>
    /// Seconds since the current hop began. A negative value means no hop is running, as 0 is
    /// already a hop's first moment.
    /// </summary>
    private float _hopTime = -1f;

    protected override void Start()
    {
        camera = Camera.main;
        if (score is not null) score.text = NumberText.Get(LevelScore());
        originScorePosition = score?.transform.localPosition ?? Vector3.Zero;
        PrepareCoins();
        Wire();
    }

    /// <summary>Flying coins made before the level starts: a run of pick-ups then makes none.</summary>
    public const int PreparedCoins = 6;

    /// <summary>
    /// Tops the spare list up with inactive copies of the coin image. It sets no upper limit: if
    /// more coins fly at once than are spare, GrabCoin makes another, and that one joins the list
    /// after landing.
    /// </summary>
    private void PrepareCoins()
    {
        if (coinImage is null) return;
        while (_spareCoins.Count < PreparedCoins)
        {
            var coin = Instantiate(coinImage, transform);
            coin.gameObject.SetActive(false);
            _spareCoins.Add(coin);
        }
    }

    /// <summary>
    /// Asks the score manager when there is one, and otherwise reads the score stored in the player
    /// preferences.
    /// </summary>
    private static int LevelScore() => GameManager.Instance?.scoreManager is { } s ? s.GetLevelScore() : PlayerPrefs.GetInt(Names.Score);

    /// <summary>
    /// The handlers look the controller up at each press, so it may be assigned after this runs,
    /// and a press without one raises no callback. The settings buttons also open or close the
    /// popup themselves, after the callback.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        On(settingsButton, () => { controller?.onSettingsButtonClick.Invoke(); ShowOptionsPopUp(controller?.settingsPopUpShowTime ?? 0.5f); });
        On(reviveButton, () => controller?.onReviveButtonClick.Invoke());
        On(backToMenuGameOverButton, () => controller?.onBackToMenuGameOverButtonClick.Invoke());
        On(backToMenuButton, () => controller?.onBackToMenuButtonClick.Invoke());
        On(loseRewardButton, () => controller?.onLoseRewardButtonClick.Invoke());
        On(restartButton, () => controller?.onRestartButtonClick.Invoke());
        On(inGameSettingsButton, () => { controller?.onSettingsButtonClick.Invoke(); ShowOptionsPopUp(controller?.settingsPopUpShowTime ?? 0.5f); });
        On(settingsCloseButton, () => { controller?.onSettingsCloseButtonClick.Invoke(); HideOptionsPopUp(controller?.settingsPopUpHideTime ?? 0.5f); });
        On(gameOverButton, () => controller?.onGameOverButtonClick.Invoke());
        On(winButton, () => controller?.onWinButtonClick.Invoke());
        On(adWinButton, () => controller?.onAdWinButtonClick.Invoke());
        On(bonusLevelButton, () => controller?.onBonusButtonClick.Invoke());
        hapticStatusToggle?.onValueChanged.AddListener(v => controller?.onHapticToggleValueChanged.Invoke(v));
    }

    private static void On(Button? button, Action action) => button?.onClick.AddListener(action);

    protected override void OnEnable() => Application.closeGuards++;

    protected override void OnDisable() => Application.closeGuards = Math.Max(0, Application.closeGuards - 1);

    /// <summary>
    /// Escape, a gamepad's Start or the window's close button pauses the level (and a second press resumes it);
    /// on the result panels it does nothing, since their buttons say where to go.
    /// </summary>
    private void PauseKeys()
    {
        bool asked = Input.GetKeyDown(KeyCode.Escape) | Application.TakeCloseRequest();
        if (!asked || settingsPopUp is null) return;
        if (settingsPopUp.activeSelf) settingsCloseButton?.onClick.Invoke();
        else if ((winUIPanel is null || !winUIPanel.activeSelf) && (gameOverUIPanel is null || !gameOverUIPanel.activeSelf))
        {
            controller?.onSettingsButtonClick.Invoke();
            ShowOptionsPopUp(controller?.settingsPopUpShowTime ?? 0.5f);
        }
    }

    protected override void Update()
    {
        PauseKeys();
        if (_flights.Count > 0) FlyCoins(Time.deltaTime);
        if (_hopTime >= 0f) Hop(Time.deltaTime);
        if (_praiseLeft <= 0f) return;
        _praiseLeft -= Time.deltaTime;
        if (_praiseLeft <= 0f) praise?.gameObject.SetActive(false);
    }

    // ---- Operations ----

    /// <summary>The tutorial's lesson in steering, shown in the tutorial level until the player first steers.</summary>
    public SteerHint? steerHint;

    public void SetLevelNumber(int value)
    {
        if (beforeGameLevelNumber is not null) beforeGameLevelNumber.text = Label(value);
        if (steerHint is not null) steerHint.gameObject.SetActive(value <= 0 && !bonusLevel);
    }

    /// <summary>Labels this level "Bonus level" instead of numbering it.</summary>
    public bool bonusLevel;

    /// <summary>"Level N"; the level before the first counts as the tutorial.</summary>
    public static string LevelText(int value) => value <= 0 ? "Tutorial" : "Level " + NumberText.Get(value);

    /// <summary>
    /// The bonus flag wins over the number. Without it, 3 gives "Level 3" and 0 gives "Tutorial".
    /// </summary>
    private string Label(int value) => bonusLevel ? "Bonus level" : LevelText(value);

    /// <summary>
    /// Fades the in-level screen in while the before-game screen fades out, and moves the coin
    /// counter to its in-level place. Each part is skipped when its elements are null.
    /// </summary>
    public void ShowInGameUIPanel(float eraseTime, float showTime)
    {
        if (statusCoinTransform is not null && statusCoinInGameTransform is not null)
        {
            float move = controller?.statusCoinMoveSpeed ?? 0.1f;
            // The resting position is read again only once the move has ended, so later hops start
            // from where the counter settled.
            statusCoinTransform.TweenMove(statusCoinInGameTransform.position, move).OnComplete(() =>
            {
                if (score is not null) originScorePosition = score.transform.localPosition;
            });
        }
        if (inGameUIPanel is not null)
        {
            inGameUIPanel.SetActive(true);
            ScreenFade.In(inGameUIPanel, showTime);
        }
        if (beforeGameUIPanel is not null)
        {
            var before = beforeGameUIPanel;
            ScreenFade.Out(before, eraseTime);
            // Deactivating at once would cut the fade off, so it waits for eraseTime. The check
            // covers a screen destroyed meanwhile, and the target lets OnDestroy cancel the call.
            Tweens.DelayedCall(eraseTime, () => { if (before) before.SetActive(false); }).SetTarget(this);
        }
    }

    /// <summary>A coin flies from the leader's place on screen into the counter, which then hops and counts it.</summary>
    public void GrabCoin(Vector3 playerPos)
    {
        if (coinImage is null || score is null) return;
        var cam = camera ?? Camera.main;
        Image coin;
        if (_spareCoins.Count > 0)
        {
            coin = _spareCoins[^1];
            _spareCoins.RemoveAt(_spareCoins.Count - 1);
        }
        else coin = Instantiate(coinImage, transform);
        coin.gameObject.SetActive(true);
        var rt = coin.rectTransform;
        // Anchoring at the lower left corner makes the anchored position count from there, to
        // match the canvas coordinates used for both ends of the flight.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        // Without a camera the coin starts from whatever anchored position its image already has.
        if (cam is not null)
        {
            var p = cam.WorldToScreenPoint(playerPos);
            rt.anchoredPosition = CanvasSpace.FromScreen(new Vector2(p.X, p.Y));
        }
        _flights.Add(new CoinFlight { coin = coin, from = rt.anchoredPosition, to = score.rectTransform.GetCanvasRect().center });
    }

    /// <summary>Moves the flying coins (easing in, as if falling into the counter) and lands those that arrive.</summary>
    private void FlyCoins(float dt)
    {
        // Goes backwards because RemoveAt shifts only the later entries, which have been handled
        // already.
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var flight = _flights[i];
            flight.time += dt;
            // The share of the flight completed, capped at 1. Halfway through the time, t is 0.5
            // and the quadratic ease puts the coin a quarter of the way along.
            float t = moveTime > 0f ? MathF.Min(1f, flight.time / moveTime) : 1f;
            var coin = flight.coin;
            // An image destroyed in flight is dropped without landing, so it neither returns to
            // the spare list nor triggers a hop.
            if (!coin)
            {
                _flights.RemoveAt(i);
                continue;
            }
            coin.rectTransform.anchoredPosition = Vector2.Lerp(flight.from, flight.to, EaseCurves.Evaluate(Ease.InQuad, t));
            if (t < 1f)
            {
                // CoinFlight is a struct, so the changed copy must be written back or its time
                // would never advance.
                _flights[i] = flight;
                continue;
            }
            _flights.RemoveAt(i);
            coin.gameObject.SetActive(false);
            _spareCoins.Add(coin);
            Land();
        }
    }

    private void Land()
    {
        if (score is not null)
        {
            // Puts the counter back at rest before restarting the hop, as a coin may land while an
            // earlier hop is still in the air.
            score.transform.localPosition = originScorePosition;
            _hopTime = 0f;
            // Reads the current total rather than adding to the shown figure, so the text cannot
            // drift from the score.
            score.text = NumberText.Get(LevelScore());
        }
        if (uiCoinGrabSound is not null && GameManager.Instance?.soundManager is { } sound) sound.PlaySound(uiCoinGrabSound);
    }

    /// <summary>The counter's hop: one arc up and back over <see cref="CoinHopTime"/>; a new arrival starts it again.</summary>
    private void Hop(float dt)
    {
        if (score is null)
        {
            _hopTime = -1f;
            return;
        }
        _hopTime += dt;
        float f = EaseCurves.Evaluate(Ease.OutQuad, MathF.Min(1f, _hopTime / CoinHopTime));
        // At the end f is set to 0, which makes the offset below exactly zero and leaves the
        // counter at rest.
        if (f >= 1f)
        {
            _hopTime = -1f;
            f = 0f;
        }
        var p = originScorePosition;
        // The product 4f(1 - f) is 0 at both ends and 1 at f = 0.5, so the peak is CoinHopHeight.
        // The ease makes the rise quicker than the fall: after 0.15 of the 0.3 seconds f is 0.75,
        // and the counter is already down to 15 units.
        p.Y += CoinHopHeight * 4f * f * (1f - f);
        score.transform.localPosition = p;
    }

    /// <summary>
    /// Sets the toggle without raising its change event, so showing a stored setting does not come
    /// back as a player's press.
    /// </summary>
    public void SetHapticToggleValue(bool value) => hapticStatusToggle?.SetIsOnWithoutNotify(value);

    public void HideProgressBar() => occupationSlider?.gameObject.SetActive(false);

    public void SetProgressBarValue(int index, float value, Color color) => occupationSlider?.UpdateValue(index, value, color);

    public void ShowBonusLevelButton() => bonusLevelButton?.gameObject.SetActive(true);

    public void ShowWinUIPanel(int levelNumber, int reward, int rewardInc, float eraseTime, float showTime, float elementsGroupShowTime)
    {
        MoveCoinHome();
        ShowBalance();
        foreach (var effect in winConffeti) effect.Play();
        if (this.levelNumber is not null) this.levelNumber.text = Label(levelNumber);
        if (this.reward is not null) this.reward.text = "+" + NumberText.Get(reward);
        if (adReward is not null) adReward.text = "+" + NumberText.Get((int)Math.Min(int.MaxValue, (long)rewardInc * reward));
        if (winUIPanel is not null) ShowScreen(winUIPanel, showTime, eraseTime, winElementsGroups, elementsGroupShowTime);
    }

    /// <summary>
    /// ShowGameOverUIPanel does not touch this figure, so it has to be set separately, or the label
    /// keeps its earlier text.
    /// </summary>
    public void SetLoseADReward(int value)
    {
        if (loseADReward is not null) loseADReward.text = "+" + NumberText.Get(value);
    }

    /// <param name="defaulLevel">True for a regular level: its element groups, not the bonus level's.</param>
    public void ShowGameOverUIPanel(int levelNumber, float eraseTime, float showTime, float elementsGroupShowTime, bool defaulLevel)
    {
        MoveCoinHome();
        ShowBalance();
        if (loseLevelNumber is not null) loseLevelNumber.text = Label(levelNumber);
        loseEmoji?.Play();
        if (gameOverUIPanel is not null)
            ShowScreen(gameOverUIPanel, showTime, eraseTime, defaulLevel ? gameOverElementsGroupsDefault : gameOverElementsGroupsBonus, elementsGroupShowTime);
    }

    /// <summary>The counter as it stands, coins still in the air included: a result panel shows what the player has.</summary>
    private void ShowBalance()
    {
        if (score is not null) score.text = NumberText.Get(LevelScore());
    }

    /// <summary>
    /// The counterpart of the move in ShowInGameUIPanel, used by both result panels. It falls back
    /// to 0.1 when there is no controller.
    /// </summary>
    private void MoveCoinHome()
    {
        if (statusCoinTransform is not null && statusCoinDefaultTransform is not null)
            statusCoinTransform.TweenMove(statusCoinDefaultTransform.position, controller?.statusCoinMoveSpeed ?? 0.1f);
    }

    /// <summary>The shared panel change: the panel fades in over the in-level screen, then its groups grow one after another.</summary>
    public void ShowScreen(GameObject panel, float showTime, float eraseTime, List<Transform>? elementsGroups, float elementsGroupShowTime)
    {
        // The panel is activated first and ScreenFade then sets its alpha to 0 at once, so it
        // starts invisible.
        panel.SetActive(true);
        ScreenFade.In(panel, showTime);
        joystick?.SetActive(false);
        // Skipped when the in-level screen is already off. Otherwise it is deactivated only after
        // its fade has had eraseTime to play.
        if (inGameUIPanel is not null && inGameUIPanel.activeSelf)
        {
            var inGame = inGameUIPanel;
            ScreenFade.Out(inGame, eraseTime);
            Tweens.DelayedCall(eraseTime, () => { if (inGame) inGame.SetActive(false); }).SetTarget(this);
        }
        if (elementsGroups is null || elementsGroups.Count == 0) return;
        var seq = Tweens.Sequence();
        foreach (var group in elementsGroups)
        {
            group.gameObject.SetActive(true);
            // Every group shrinks to nothing right here in the loop, while its growth waits its
            // turn in the sequence. With five groups at 0.3 seconds each, the last starts at 1.2
            // and ends at 1.5.
            group.localScale = Vector3.Zero;
            seq.Append(group.TweenScale(Vector3.One, elementsGroupShowTime).SetEase(Ease.OutBack));
        }
        seq.SetTarget(panel);
    }

    // ---- Settings popup ----

    /// <summary>The game's time scale before the settings popup stopped the level; negative while it is not stopped.</summary>
    private float _timeScaleBeforeSettings = -1f;

    /// <summary>Whether the settings popup holds the level still.</summary>
    public bool PausedBySettings => _timeScaleBeforeSettings >= 0f;

    /// <summary>The level stands still while the settings are open: the game clock stops, the popup runs on real time.</summary>
    private void PauseForSettings()
    {
        if (PausedBySettings) return;
        _timeScaleBeforeSettings = Time.timeScale;
        Time.timeScale = 0f;
    }

    private void ResumeFromSettings()
    {
        if (!PausedBySettings) return;
        Time.timeScale = _timeScaleBeforeSettings;
        _timeScaleBeforeSettings = -1f;
    }

    public void ShowOptionsPopUp(float showwTime)
    {
        if (settingsPopUp is null) return;
        PauseForSettings();
        settingsPopUp.SetActive(true);
        settingsPopUp.transform.SetAsLastSibling();
        SetSettingsInteractable(false);
        if (settingsElementsGroup is null) { SetSettingsInteractable(true); return; }
        settingsElementsGroup.KillTweens();
        settingsElementsGroup.localScale = Vector3.Zero;
        settingsElementsGroup.TweenScale(Vector3.One, showwTime).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(() => SetSettingsInteractable(true));
        UIScreens.Report("SettingsPopUp");
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Parameter name the design gives.")]
    public void HideOptionsPopUp(float HideTime)
    {
        if (settingsPopUp is null) return;
        SetSettingsInteractable(false);
        ResumeFromSettings();
        var popup = settingsPopUp;
        if (settingsElementsGroup is null) { popup.SetActive(false); return; }
        settingsElementsGroup.KillTweens();
        settingsElementsGroup.TweenScale(Vector3.Zero, HideTime).SetUpdate(true).OnComplete(() => popup.SetActive(false));
    }

    private void SetSettingsInteractable(bool value)
    {
        if (settingsCloseButton is not null) settingsCloseButton.interactable = value;
        if (hapticStatusToggle is not null) hapticStatusToggle.interactable = value;
    }

    /// <summary>A short praise over the level, in the callout's place.</summary>
    public void ShowPraise(string text)
    {
        if (praise is null) return;
        praise.text = text;
        praise.gameObject.SetActive(true);
        // A praise arriving during another's growth starts its own from 0.6, with no older tween
        // writing the scale.
        praise.transform.KillTweens();
        praise.transform.localScale = new Vector3(0.6f);
        praise.transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        // Counted down in Update and inclusive of the 0.25 seconds of growth. A new praise starts
        // the full time again.
        _praiseLeft = 1.2f;
    }

    protected override void OnDestroy()
    {
        // Leaving the level with the settings open must not leave the next scene stopped.
        ResumeFromSettings();
        this.KillTweens();
    }
}
