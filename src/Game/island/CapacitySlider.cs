using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>The ship's load bar: characters aboard of its places.</summary>
public class CapacitySlider : MonoBehaviour
{
    public int MaxCapacity;
    public int Collected;
    public Slider? slider;
    public Text? label;
    /// <summary>Shown instead of the bar and figure while the ship has no places (no castle bought yet).</summary>
    public GameObject? emptyNote;
    /// <summary>The parts that show the load: hidden while the ship has no places.</summary>
    public List<GameObject> loadParts = new();

    /// <summary>
    /// Clamping keeps Collected at 0 or more, so -1 forces the first draw.
    /// </summary>
    private int _shownCollected = -1, _shownMax = -1;

    protected override void Update()
    {
        Collected = Math.Clamp(Collected, 0, Math.Max(0, MaxCapacity));
        if (Collected == _shownCollected && MaxCapacity == _shownMax) return;
        _shownCollected = Collected;
        _shownMax = MaxCapacity;
        if (slider is not null) slider.SetValueWithoutNotify(MaxCapacity > 0 ? (float)Collected / MaxCapacity : 0f);
        if (label is not null) label.text = NumberText.Get(Collected) + "/" + NumberText.Get(MaxCapacity);
        bool empty = MaxCapacity <= 0;
        emptyNote?.SetActive(empty);
        foreach (var part in loadParts) part.SetActive(!empty);
    }
}
