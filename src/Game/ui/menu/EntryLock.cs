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

    private bool? _locked;

    protected override void Update()
    {
        bool locked = button is not null && !button.interactable;
        if (_locked == locked) return;
        _locked = locked;
        lockIcon?.SetActive(locked);
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            if (lockIcon is not null && g.gameObject == lockIcon) continue;
            if (g is Image or Text) g.color = g.color.WithAlpha(locked ? 0.55f : 1f);
        }
    }
}
