using System.Globalization;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>An item filling up: the unlocked picture grows over the locked one, with the percent under it.</summary>
public class SkinOpenDisplay : MonoBehaviour
{
    public Image? _fill;
    public Image? _background;
    public Text? _percent;
    public int _progress;

    /// <summary>0 to 100; values outside are clamped.</summary>
    public int Progress
    {
        get => _progress;
        set => _progress = Math.Clamp(value, 0, 100);
    }

    public void Initialize(Sprite fill, Sprite background)
    {
        if (_fill is not null) _fill.sprite = fill;
        if (_background is not null) _background.sprite = background;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_fill is not null) _fill.fillAmount = _progress / 100f;
        if (_percent is not null) _percent.text = _progress.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
