using System.Collections;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// One gate of a pair of multiplier fences. The first crowd through decides: a lone touch applies
/// this fence; a crowd touching both in the same physics step gets the one of higher priority (equal
/// priorities apply neither and the next touch decides). The pair is then gone for good.
/// </summary>
public class FenceMultiplier : Multiplier
{
    public WorldLabel? _text;
    public FenceMultiplier? _connectedMultiplier;
    public int _priority;
    public bool _isActivated;

    public int GetPriority() => _priority;
    public bool IsActivated() => _isActivated;

    /// <summary>"X", "+", "/" or "-" followed by the player's value, as the fence shows it.</summary>
    public static string Label(MultiplierType type, int value) => Symbol(type) + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Symbol(MultiplierType type) => type switch
    {
        MultiplierType.Multiplie => "X",
        MultiplierType.Add => "+",
        MultiplierType.Divine => "/",
        MultiplierType.Minus => "-",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a multiplier type"),
    };

    protected override void OnStart()
    {
        if (_text is not null)
        {
            _text.text = Label(multiplieType, playerMultiplie);
            _text.gameObject.SetActive(false);
            _text.gameObject.SetActive(true);
        }
        base.OnStart();
    }

    protected override void OnContact(Collider other)
    {
        if (!gameObject.activeInHierarchy) return;
        if (other.GetComponent<Character>() is null && other.GetComponent<Slave>() is null) return;
        _isActivated = true;
        StartCoroutine(Decision(other));
    }

    private IEnumerator Decision(Collider other)
    {
        // Both fences of a pair see a crowd that touches them in the same step before either decides.
        yield return WaitForFixedUpdate.Instance;
        var partner = _connectedMultiplier;
        if (partner is null || !partner || !partner.IsActivated() || partner.GetPriority() < _priority)
        {
            if (partner is not null && partner) partner.Remove();
            base.OnContact(other);
            Remove();
            yield break;
        }
        yield return WaitForFixedUpdate.Instance;
        _isActivated = false;
    }

    protected override void Counted(LevelCounts counts) => counts.fences++;

    /// <summary>Gone for good: its return timer stops with it.</summary>
    public void Remove()
    {
        StopRespawn();
        if (collider is not null) collider.enabled = false;
        gameObject.SetActive(false);
    }
}
