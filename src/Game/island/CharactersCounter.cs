using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>A bought castle's production: the ready characters of its capacity, and a ring from 0.1 to 0.9.</summary>
public class CharactersCounter : MonoBehaviour
{
    public Image? fill;
    public Text? label;
    public int MaxCharactersCount;
    /// <summary>Percent of the castle's capacity that is ready.</summary>
    public int Value;

    private int _shownReady = -1, _shownMax = -1;

    /// <summary>The ready characters shown.</summary>
    public int Ready => MaxCharactersCount * Value / 100;

    protected override void Update()
    {
        int ready = Ready;
        if (ready == _shownReady && MaxCharactersCount == _shownMax) return;
        _shownReady = ready;
        _shownMax = MaxCharactersCount;
        if (label is not null) label.text = ReadyText(ready, MaxCharactersCount);
        if (fill is not null) fill.fillAmount = MaxCharactersCount > 0 ? (float)ready / MaxCharactersCount * 0.79999995f + 0.1f : 0.1f;
    }

    internal static string ReadyText(int ready, int max) => NumberText.Get(ready) + "/" + NumberText.Get(max);
}
