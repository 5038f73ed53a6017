using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Scenes;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.CastleMenu;

/// <summary>Shows "Free!" on the coin upgrade in place of its price while the price is hidden.</summary>
public class FreeLabel : MonoBehaviour
{
    public Text? label;
    public Text? price;

    protected override void Update()
    {
        price ??= transform.Find("Cost")?.GetComponent<Text>();
        if (label is null || price is null) return;
        bool free = !price.gameObject.activeSelf;
        if (label.gameObject.activeSelf != free) label.gameObject.SetActive(free);
    }
}
