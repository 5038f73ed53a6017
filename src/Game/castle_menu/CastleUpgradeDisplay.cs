/*
 * Switches one upgrade panel between a stat view, with its icon and two values, and a view for the
 * last step. Each call to SetDisplayValue sets every part anew, so the same panel can be reused
 * for another stat without clearing it first. Parts left null are skipped.
 */
using System.Globalization;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.CastleMenu;

/// <summary>What the next castle upgrade brings: the stat's picture and its value now and after.</summary>
public class CastleUpgradeDisplay : MonoBehaviour
{
    public Image? hpBackground;
    public Image? damageBackground;
    public Image? shieldBackground;
    public Image? background;
    public GameObject? maxUpgrade;
    public Text? prevUpgradeLabel;
    public Text? nextUpgradeLabel;
    public GameObject? nextLabel;

    public CastleUpgradeDisplayEnum Shown { get; private set; }

    public void SetDisplayValue(int prev, int next, CastleUpgradeDisplayEnum castleUpgradeDisplayType)
    {
        // Checked before anything changes, so a bad value leaves the panel as it was.
        if (!Enum.IsDefined(castleUpgradeDisplayType))
            throw new ArgumentOutOfRangeException(nameof(castleUpgradeDisplayType), castleUpgradeDisplayType, "no such castle upgrade display");
        Shown = castleUpgradeDisplayType;
        bool top = castleUpgradeDisplayType == CastleUpgradeDisplayEnum.TopUpgrade;
        SetShown(maxUpgrade, top);
        SetShown(prevUpgradeLabel?.gameObject, !top);
        SetShown(nextUpgradeLabel?.gameObject, !top);
        SetShown(nextLabel, !top);
        SetShown(hpBackground?.gameObject, castleUpgradeDisplayType == CastleUpgradeDisplayEnum.Hp);
        SetShown(damageBackground?.gameObject, castleUpgradeDisplayType == CastleUpgradeDisplayEnum.Attack);
        SetShown(shieldBackground?.gameObject, castleUpgradeDisplayType == CastleUpgradeDisplayEnum.Defence);
        // The background object stays active at the top step and only turns transparent.
        if (background is not null) background.color = background.color.WithAlpha(top ? 0f : 1f);
        // At the top step prev and next are ignored, and the hidden labels keep their earlier
        // text.
        if (top) return;
        if (prevUpgradeLabel is not null) prevUpgradeLabel.text = prev.ToString(CultureInfo.InvariantCulture);
        if (nextUpgradeLabel is not null) nextUpgradeLabel.text = next.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        // SetActive is called only when the state really changes.
        if (go is not null && go.activeSelf != shown) go.SetActive(shown);
    }
}
