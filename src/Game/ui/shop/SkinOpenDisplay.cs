using System.Globalization;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Shop;

/// <summary>An item filling up towards its unlock: the unlocked picture grows over the locked one.</summary>
public class SkinOpenDisplay : MonoBehaviour
{
    public Image? _fill;
    public Image? _background;
    public Text? _percent;
    public int _progress;

    // The gauge is redrawn every frame; its 101 possible texts are made once, so a shown gauge allocates nothing.
    private static readonly string[] PercentTexts =
        Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public int Progress
    {
        get => _progress;
        set => _progress = Math.Clamp(value, 0, 100);
    }

    public void Initialize(Sprite fill, Sprite bg)
    {
        if (_fill is not null) _fill.sprite = fill;
        if (_background is not null) _background.sprite = bg;
    }

    protected override void Update()
    {
        if (_fill is not null) _fill.fillAmount = _progress / 100f;
        if (_percent is not null) _percent.text = PercentTexts[Math.Clamp(_progress, 0, 100)];
    }
}
