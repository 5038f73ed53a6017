/*
 * Keeps one castle's looks and stats side by side, both indexed by upgrade level: SetUpgradeStatus
 * shows one look and remembers its index, which GetCurrentCastleStats then uses, so the status has
 * to be set first.
 */
using Core.Data;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>One castle type on the upgrade screen: a look per upgrade level (0 to 10) and its stats per level.</summary>
public class CastleDisplay : MonoBehaviour
{
    public CastleType castleType;
    public List<GameObject> _castlesUpgrades = new();
    public List<CastleStats> _castlesStats = new();
    public GameObject? _castle;
    public int _currentStatus;

    public void SetUpgradeStatus(int status)
    {
        // With no looks the upper bound becomes 0 rather than -1, and the check below then shows
        // nothing.
        status = Math.Clamp(status, 0, Math.Max(0, _castlesUpgrades.Count - 1));
        foreach (var look in _castlesUpgrades) look.SetActive(false);
        if (status < _castlesUpgrades.Count) _castlesUpgrades[status].SetActive(true);
        _currentStatus = status;
    }

    public CastleStats? GetCurrentCastleStats() =>
        _castlesStats.Count == 0 ? null : _castlesStats[Math.Clamp(_currentStatus, 0, _castlesStats.Count - 1)];

    public string GetName() => castleType.ToString();

    public GameObject? GetCastle() => _castle;
}
