/*
 * Holds the payout number that Ship pushes in through Value; costValue keeps it even when no label
 * is assigned to show it.
 */
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>The payout waiting on the returned ship.</summary>
public class ShipCoinsTooltip : MonoBehaviour
{
    public Text? cost;
    public int costValue;

    public int Value
    {
        get => costValue;
        set
        {
            costValue = value;
            if (cost is not null) cost.text = NumberText.Get(value);
        }
    }
}
