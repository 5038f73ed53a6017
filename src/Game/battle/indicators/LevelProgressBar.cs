using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>The level and world progress: a slider over the world's checkmarks and the level number.</summary>
public class LevelProgressBar : MonoBehaviour
{
    public List<Checkmark> _checkmarks = new();
    public List<GameObject> _worldInfos = new();
    public Image? _currentPreview;
    public Image? _nextPreview;
    public Text? _level;
    public Slider? progressSlider;

    /// <summary>The slider's value after the last <see cref="SetProgressStatus"/> (also without a slider).</summary>
    public float sliderValue;

    public void SetLevelNumber(int number)
    {
        if (_level is not null) _level.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Kept for the world previews, which no operation sets.</summary>
    public void SetWorldNumber(int value) { }

    /// <summary>
    /// <paramref name="value"/> is the level's place in its world. A bonus level shows 0.4 with the first
    /// three steps done; a value just short of the middle is drawn at 0.6 so the bar reads past it.
    /// </summary>
    public void SetProgressStatus(int value, bool bonus)
    {
        float slider = _checkmarks.Count > 0 ? value / (float)_checkmarks.Count : 0f;
        if (bonus)
        {
            slider = 0.4f;
            for (int i = 0; i < 3 && i < _checkmarks.Count; i++)
            {
                _checkmarks[i].SetCompleted(true);
                _checkmarks[i].SetCurrent(false);
            }
        }
        else if (slider > 0.35f && slider < 0.6f) slider = 0.6f;

        for (int i = 0; i < _checkmarks.Count; i++)
        {
            if (i < value)
            {
                _checkmarks[i].SetCompleted(true);
                _checkmarks[i].SetCurrent(false);
            }
            else if (i == value) _checkmarks[i].SetCurrent(true);
            else
            {
                _checkmarks[i].SetCompleted(false);
                _checkmarks[i].SetCurrent(false);
            }
        }
        sliderValue = slider;
        if (progressSlider is not null) progressSlider.value = slider;
    }
}
