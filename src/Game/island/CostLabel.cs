/*
 * Compares the price with the last one shown on each update: a changed price rewrites the text,
 * while the paid and free objects are switched only when the price crosses zero.
 */
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>The price tag of a money castle not yet bought: its price on the paid background, or "Free".</summary>
public class CostLabel : MonoBehaviour
{
    public Text? costLabel;
    public Text? freeLabel;
    public Image? freeBackground;
    public Image? nonFreeBackground;
    public Image? background;
    public int Cost;

    private int _shownCost = int.MinValue;

    protected override void Update()
    {
        if (Cost < 0) Cost = 0;
        if (Cost == _shownCost) return;
        bool wasPaid = _shownCost > 0;
        bool paid = Cost > 0;
        // The first pass must switch even for a free castle, where wasPaid and paid are both
        // false. Later, 50 to 70 changes only the text.
        if (_shownCost == int.MinValue || wasPaid != paid)
        {
            costLabel?.gameObject.SetActive(paid);
            nonFreeBackground?.gameObject.SetActive(paid);
            freeLabel?.gameObject.SetActive(!paid);
            freeBackground?.gameObject.SetActive(!paid);
        }
        if (paid && costLabel is not null) costLabel.text = NumberText.Get(Cost);
        _shownCost = Cost;
    }
}
