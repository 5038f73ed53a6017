using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using Hordekeep.Engine.UI;

namespace Game.Services;

/// <summary>
/// Takes the player's taps while the desktop ad network has a full-window ad or its debugging screen open:
/// an invisible layer over every canvas, so nothing under the ad can be pressed, with the close buttons where
/// the window draws them. The window draws the ad itself.
/// </summary>
public class AdScreen : MonoBehaviour
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color Clear = new(0, 0, 0, 0);
    private GameObject _layers = null!;
    private Button _close = null!;
    private Button _debuggerClose = null!;
    private Button _ad = null!;
    private bool _pausedAudio;

    /// <summary>Creates the layer on a canvas of its own, kept across loads.</summary>
    public static AdScreen Create()
    {
        var canvas = UIFactory.CreateCanvas("AdScreen", SortingOrder);
        return canvas.gameObject.AddComponent<AdScreen>();
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        _layers = UIFactory.CreateElement("Layers", transform).Stretch().gameObject;
        _ad = Layer("Ad", AdScreenLayout.FullWindow);
        _ad.onClick.AddListener(() => Network?.ClickAd());
        _close = Layer("Close", AdScreenLayout.CloseButton);
        _close.onClick.AddListener(() => Network?.CloseAd());
        _debuggerClose = Layer("DebuggerClose", AdScreenLayout.DebuggerClose);
        _debuggerClose.onClick.AddListener(() => Network?.CloseMediationDebugger());
        _layers.SetActive(false);
    }

    /// <summary>The press area over the ad's close button (shown once the ad may be closed).</summary>
    public Button CloseButton => _close;

    private static DesktopAdMediation? Network => PlatformServices.AdMediation as DesktopAdMediation;

    protected override void Update()
    {
        var network = Network;
        var ad = network?.Showing;
        bool debugger = network is { DebuggerOpen: true };
        bool open = ad is not null || debugger;
        if (_layers.activeSelf != open) _layers.SetActive(open);
        PauseAudio(ad is not null);
        if (!open) return;
        _close.gameObject.SetActive(ad is { CanClose: true });
        _debuggerClose.gameObject.SetActive(ad is null && debugger);
    }

    /// <summary>No game sound starts while an ad plays; the pause is given back as it was found.</summary>
    private void PauseAudio(bool adShowing)
    {
        if (adShowing && !_pausedAudio && !AudioListener.pause)
        {
            AudioListener.pause = true;
            _pausedAudio = true;
        }
        else if (!adShowing && _pausedAudio)
        {
            AudioListener.pause = false;
            _pausedAudio = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_pausedAudio) AudioListener.pause = false;
    }

    private Button Layer(string name, CanvasRect rect)
    {
        var image = UIFactory.CreateImage(name, _layers.transform, Clear);
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(rect.x, rect.y);
        rt.sizeDelta = new Vector2(rect.width, rect.height);
        var button = image.gameObject.AddComponent<Button>();
        button.pressedScale = 1f;
        return button;
    }
}
