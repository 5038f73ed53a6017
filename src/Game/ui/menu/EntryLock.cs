using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>A locked entry shows a padlock and fades its picture, so it reads as "not yet".</summary>
public class EntryLock : MonoBehaviour
{
    public Button? button;
    public GameObject? lockIcon;

    /// <summary>The share of its own opacity a locked entry's picture keeps.</summary>
    public const float LockedOpacity = 0.55f;

    private bool? _locked;
    // Each picture's own opacity (the shadow is 35 %, the face a little see-through), so a lock fades it
    // from there and an unlock gives it back instead of making it solid.
    private readonly Dictionary<Graphic, float> _alpha = new();

    protected override void Update()
    {
        bool locked = button is not null && !button.interactable;
        if (_locked == locked) return;
        _locked = locked;
        lockIcon?.SetActive(locked);
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            if (lockIcon is not null && g.gameObject == lockIcon) continue;
            if (g is not (Image or Text)) continue;
            if (!_alpha.TryGetValue(g, out float own)) _alpha[g] = own = g.color.a;
            g.color = g.color.WithAlpha(locked ? own * LockedOpacity : own);
        }
    }
}
