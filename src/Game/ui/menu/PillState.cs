using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>Repaints a themed button whenever a screen switches it on or off, and reddens its price while it cannot be paid.</summary>
public class PillState : MonoBehaviour
{
    public PillButton? pill;
    public Text? price;

    private bool? _enabled;

    protected override void LateUpdate()
    {
        if (pill?.button is not { } button || _enabled == button.interactable) return;
        _enabled = button.interactable;
        pill.Paint();
        if (price is not null) price.color = button.interactable ? UITheme.PrimaryText : UITheme.Warning;
    }
}
