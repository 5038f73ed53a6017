/*
 * Hides its own graphics when enabled, then one unscaled second later fades the rest of the screen
 * out and itself in. Claim and Close both store the unlock before loading their scene, so the
 * choice only decides where the player lands. OnDestroy kills the tweens tied to this panel,
 * including a delayed call still waiting.
 */
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>Unlocks the idle island for good and takes the player there; the rest of the screen fades away behind it.</summary>
public class IslandUnlockPanel : MonoBehaviour
{
    public const string ClaimTimeKey = "ClaimTime";
    public const string IslandKey = "Island";

    public Button? claimButton;
    /// <summary>Back to the menu; the island stays unlocked, its entry waits there.</summary>
    public Button? closeButton;

    private readonly List<(Graphic graphic, Color color)> _own = new();
    private bool _wired;

    protected override void OnEnable()
    {
        _own.Clear();
        var own = GetComponentsInChildren<Graphic>(true);
        // The scene-wide search below also finds this panel's own graphics; the set lets the
        // fade-out skip them.
        var mine = new HashSet<Graphic>(own, ReferenceEqualityComparer.Instance);
        foreach (var g in own)
        {
            _own.Add((g, g.color));
            g.color = g.color.WithAlpha(0f);
        }
        var others = FindObjectsOfType<Graphic>();
        Tweens.DelayedCall(1f, () =>
        {
            foreach (var g in others)
                if (g && !mine.Contains(g)) g.TweenFade(0f, 0.3f).SetUpdate(true);
            foreach (var (g, c) in _own)
                if (g) g.TweenColor(c, 0.8f).SetUpdate(true);
        }, unscaled: true).SetTarget(this);
        transform.SetAsLastSibling();
        UIScreens.Report(nameof(IslandUnlockPanel));
        if (_wired || claimButton is null) return;
        // OnEnable runs at each enabling, so without this flag a second one would add the
        // listeners twice.
        _wired = true;
        claimButton.onClick.AddListener(Claim);
        closeButton?.onClick.AddListener(Close);
    }

    public void Claim()
    {
        Unlock();
        SceneManager.LoadScene(SceneNames.MiniGame);
    }

    public void Close()
    {
        Unlock();
        SceneManager.LoadScene(SceneNames.Menu);
    }

    private static void Unlock()
    {
        PlayerPrefs.DeleteKey(ClaimTimeKey);
        PlayerPrefs.SetInt(IslandKey, 1);
        PlayerPrefs.Save();
    }

    protected override void OnDestroy() => this.KillTweens();
}
