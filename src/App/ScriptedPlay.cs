using System.Numerics;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.App;

/// <summary>
/// Plays the way in and out for tests and demos: taps the menu's start button once it shows, taps to start
/// the level, then (without the autopilot) drags the on-screen stick for a while. After the result it
/// answers the panels and popups as a player would: one who skips ads, or with <see cref="takeAds"/> one
/// who takes every rewarded claim, and it names itself in the name dialog. Every answer is a real tap on
/// the button, once the button has finished appearing.
/// </summary>
internal sealed class ScriptedPlay
{
    private const int SettleFrames = 20;
    /// <summary>Frames between two answers, so each press sees the screen its last one led to.</summary>
    private const int AnswerGap = 40;

    private readonly bool _steer;
    private readonly bool _pressStart;
    /// <summary>Tap the field to start the level (the autopilot starts it by itself, and a tap would move its stick).</summary>
    public bool tapLevel = true;
    public bool takeAds;
    private string _scene = "";
    private int _sceneFrame;
    private bool _levelTapped;
    private int _wait;
    private Vector2? _release;
    private bool _levelDecided;

    /// <summary>Seconds a newly opened panel or popup is looked at before it is answered (longer while pictures are taken).</summary>
    public float readSeconds = 0.5f;

    private float _lastShownAt = float.NegativeInfinity;

    public ScriptedPlay(bool steer, bool pressStart = true)
    {
        _steer = steer;
        _pressStart = pressStart;
        UIScreens.Shown += OnShown;
    }

    private void OnShown(string name) => _lastShownAt = Time.unscaledTime;

    /// <summary>Stops listening to the screens (the run is over).</summary>
    public void Detach() => UIScreens.Shown -= OnShown;

    /// <summary>True once a level was decided and its panels led back to the menu.</summary>
    public bool BackInMenu { get; private set; }

    /// <summary>
    /// Back in the menu with nothing left to answer there: the name dialog a new player meets is answered and its
    /// name stored, and the daily calendar that follows it closed.
    /// </summary>
    public bool Settled => BackInMenu && !MenuAsks();

    private static bool MenuAsks()
    {
        foreach (var names in EngineObject.FindObjectsOfType<NameSelector>())
            if (names.gameObject.activeInHierarchy) return true;
        return EngineObject.FindObjectOfType<Game.UI.Daily.DailyManager>() is
            { State: Game.UI.Daily.DailyPanelState.Shown or Game.UI.Daily.DailyPanelState.Viewing or Game.UI.Daily.DailyPanelState.RewardShown };
    }

    /// <summary>The pointer for this frame, or null to leave input alone.</summary>
    public (Vector2 pointer, bool pressed)? Next()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene != _scene)
        {
            _scene = scene;
            _sceneFrame = 0;
            _wait = SettleFrames;
            if (scene == AppWiring.MenuScene && _levelDecided) BackInMenu = true;
        }
        int f = _sceneFrame++;
        if (_release is { } up)
        {
            _release = null;
            return (up, false);
        }
        if (_wait > 0)
        {
            _wait--;
            return null;
        }
        // A video on screen: nothing under it is pressed meanwhile. Headless runs close it by themselves; in a
        // window the player presses its close button once it shows.
        if (ADManager.IsAdShowing)
        {
            if (EngineObject.FindObjectOfType<Game.Services.AdScreen>() is not { } ads || !Ready(ads.CloseButton)) return null;
            _release = Centre(ads.CloseButton);
            _wait = AnswerGap;
            return (_release.Value, true);
        }

        if (Time.unscaledTime - _lastShownAt >= readSeconds && Answer() is { } tap)
        {
            _release = tap;
            _wait = AnswerGap;
            return (tap, true);
        }

        // Play is pressed again until the level loads: a dialog opening over the menu may take the first press.
        if (_pressStart && scene == AppWiring.MenuScene && !BackInMenu && f >= SettleFrames
            && GameObject.Find("StartButton")?.GetComponent<Button>() is { } start && Ready(start))
        {
            _release = Centre(start);
            _wait = AnswerGap;
            return (_release.Value, true);
        }
        if (GameManager.Instance is { } game && (scene.StartsWith("Level", StringComparison.Ordinal) || scene.StartsWith("Bonus", StringComparison.Ordinal)))
        {
            if (game.GetState() is GameState.Win or GameState.Lose) _levelDecided = true;
            var centre = new Vector2(Screen.width / 2f, Screen.height * 0.7f);
            if (_pressStart && tapLevel && !_levelTapped)
            {
                if (f < SettleFrames) return null;
                _levelTapped = true;
                _release = centre;
                return (centre, true);
            }
            if (_steer && game.GetState() == GameState.InGame)
            {
                // Forward and a little to the right, then a long hold.
                int t = f - SettleFrames - 10;
                if (t < 0) return (centre, false);
                var k = Math.Min(1f, t / 20f);
                return (centre + new Vector2(30f * k, -90f * k), t < 400);
            }
        }
        return null;
    }

    /// <summary>The button a player would press now on the popup or panel in front, or null while none is ready.</summary>
    private Vector2? Answer()
    {
        if (Front<NameSelector>() is { } names)
        {
            bool empty = names.nameField is null || names.nameField.text.Length == 0;
            return Tap(empty ? names.randomizeButton : names.continueButtons.Count > 0 ? names.continueButtons[0] : null);
        }
        if (EngineObject.FindObjectOfType<Game.UI.Daily.DailyManager>() is { } daily)
        {
            if (daily.State == Game.UI.Daily.DailyPanelState.RewardShown) return Tap(daily.rewardClaimButton);
            if (daily.State is Game.UI.Daily.DailyPanelState.Shown or Game.UI.Daily.DailyPanelState.Viewing) return Tap(daily.laterButton);
        }
        foreach (var panel in EngineObject.FindObjectsOfType<UnlockPopupPanel>())
        {
            if (!panel._isInitialized || !panel.gameObject.activeInHierarchy) continue;
            if (takeAds && Ready(panel._claimButton)) return Tap(panel._claimButton);
            return Tap(panel._noThanksButton);
        }
        if (Front<PresentPopup>() is { } present)
        {
            if (present.isOpened) return Tap(present.closeButton);
            bool free = Core.Data.Progress.GetBool(Core.Data.ProgressKeys.FirstGift, Core.Data.ProgressKeys.FirstGiftDefault);
            if ((free || takeAds && AdReady()) && Ready(present.adButton)) return Tap(present.adButton);
            return Tap(present.noThanksButton);
        }
        if (Front<Leaderboard>() is { } board && board.activateExitButton is { } exit && exit.gameObject.activeInHierarchy)
            return Tap(exit);
        // A popup on its way in or out, or one still queued, comes before the panel under it.
        if (PopupPending()) return null;
        if (EngineObject.FindObjectOfType<UIHandler>() is { } hud)
        {
            if (hud.winUIPanel is { activeInHierarchy: true })
                return Tap(takeAds && AdReady() && Ready(hud.adWinButton) ? hud.adWinButton : hud.winButton);
            if (hud.gameOverUIPanel is { activeInHierarchy: true })
            {
                if (takeAds && AdReady() && Ready(hud.loseRewardButton)) return Tap(hud.loseRewardButton);
                return Tap(Ready(hud.backToMenuGameOverButton) ? hud.backToMenuGameOverButton : hud.gameOverButton);
            }
        }
        return null;
    }

    private static bool PopupPending()
    {
        if (EngineObject.FindObjectOfType<UIManager>() is { skinsPanels.Count: > 0 }) return true;
        foreach (var p in EngineObject.FindObjectsOfType<UnlockPopupPanel>())
            if (p._isInitialized && p.gameObject.activeInHierarchy) return true;
        return Opening<Leaderboard>() || Opening<PresentPopup>();
    }

    private static bool Opening<T>() where T : Component
    {
        foreach (var p in EngineObject.FindObjectsOfType<T>())
            if (p.gameObject.activeInHierarchy && p.transform.localScale.X > 0.01f) return true;
        return false;
    }

    private static bool AdReady() => ADManager.Instance is { } ads && ads.IsRewardAdReady();

    /// <summary>The shown popup of type <typeparamref name="T"/> in front of the player, if one is fully in view.</summary>
    private static T? Front<T>() where T : Component
    {
        foreach (var p in EngineObject.FindObjectsOfType<T>())
            if (p.gameObject.activeInHierarchy && Visible(p.transform)) return p;
        return null;
    }

    private static Vector2? Tap(Selectable? button) => Ready(button) ? Centre(button!) : null;

    /// <summary>Shown, pressable and done appearing: full size and opaque all the way up.</summary>
    private static bool Ready(Selectable? button) =>
        button is not null && button.gameObject.activeInHierarchy && button.IsInteractable() && Visible(button.transform);

    private static bool Visible(Transform t)
    {
        float scale = 1f, alpha = 1f;
        for (var x = t; x is not null; x = x.parent)
        {
            scale *= MathF.Min(MathF.Abs(x.localScale.X), MathF.Abs(x.localScale.Y));
            if (x.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
        }
        return scale >= 0.78f && alpha >= 0.95f;
    }

    private static Vector2 Centre(Component c) => CanvasSpace.ToScreen(((RectTransform)c.transform).GetCanvasRect().center);
}
