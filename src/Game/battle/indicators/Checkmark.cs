using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>One step of the level progress bar: done (filled), current (ringed) or ahead (empty).</summary>
public class Checkmark : MonoBehaviour
{
    public Image? fill;
    public Image? ring;
    public Color doneColor = Color.Html("#22C55E");
    public Color emptyColor = Color.Html("#CBD5E1");

    public bool completed;
    public bool current;

    public void SetCompleted(bool value)
    {
        completed = value;
        if (fill is not null) fill.color = value ? doneColor : emptyColor;
    }

    public void SetCurrent(bool value)
    {
        current = value;
        if (ring is not null) ring.enabled = value;
    }
}
