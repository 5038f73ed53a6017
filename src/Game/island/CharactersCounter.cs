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
    // The texts "ready/N" made once each, so a castle filling up all day allocates nothing after its first round.
    private string?[] _texts = Array.Empty<string?>();

    /// <summary>The ready characters shown.</summary>
    public int Ready => MaxCharactersCount * Value / 100;

    protected override void Update()
    {
        int ready = Ready;
        if (ready == _shownReady && MaxCharactersCount == _shownMax) return;
        _shownReady = ready;
        _shownMax = MaxCharactersCount;
        if (label is not null) label.text = Text(ready);
        if (fill is not null) fill.fillAmount = MaxCharactersCount > 0 ? (float)ready / MaxCharactersCount * 0.79999995f + 0.1f : 0.1f;
    }

    private string Text(int ready)
    {
        int max = MaxCharactersCount;
        if ((uint)ready > (uint)max || max > 10_000) return NumberText.Get(ready) + "/" + NumberText.Get(max);
        if (_texts.Length != max + 1) _texts = new string?[max + 1];
        return _texts[ready] ??= NumberText.Get(ready) + "/" + NumberText.Get(max);
    }
}
