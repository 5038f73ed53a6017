using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>The level screen's stacked bar of each leader's share of the castles.</summary>
public class CastleOccupationSlider : MonoBehaviour
{
    public List<Slider> sliders = new();
#pragma warning disable IDE1006 // private field name the design gives
    private readonly List<Image?> sliderImages = new();
#pragma warning restore IDE1006
    private bool _gathered;

    protected override void OnEnable()
    {
        if (_gathered) return;
        _gathered = true;
        for (int i = 0; i < sliders.Count; i++)
            sliderImages.Add(sliders[i]?.GetComponentInChildren<Image>(true));
    }

    /// <summary>
    /// Sets leader <paramref name="index"/>'s share; called for 0, 1, … in order so each slider
    /// ends where the previous one's share ends.
    /// </summary>
    public void UpdateValue(int index, float value, Color color)
    {
        if (!gameObject.activeInHierarchy || (uint)index >= (uint)sliders.Count) return;
        float start = index == 0 ? 0f : sliders[index - 1].value;
        if (index < sliderImages.Count && sliderImages[index] is { } image) image.color = color;
        sliders[index].value = start + value;
    }
}
