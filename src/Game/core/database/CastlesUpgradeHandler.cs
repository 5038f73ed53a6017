/*
 * Moves a castle ladder up one step per call and makes the stats it lands on the player's castle.
 * The stored level is an index into castlesStats, so the ladder must stay ordered by level. Awake
 * fills empty ladders from Database, which therefore has to hold its stats by then.
 */
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Core.Handlers;

/// <summary>Keeps an upgrade level per named ladder of castle stats, in the progress store under name + "_Upgrade".</summary>
public class CastlesUpgradeHandler : MonoBehaviour
{
    public List<CastleUpgradeModel> castleUpgrades = new();

    protected override void Awake()
    {
        // With nothing set up, offer one ladder per castle type.
        if (castleUpgrades.Count == 0 && Database.Instance is { } db)
            foreach (var type in Enum.GetValues<CastleType>())
                castleUpgrades.Add(CastleUpgradeModel.For(type, db.GetAllCastleStats()));
    }

    public int GetUpgradeStatusByName(string name) => PlayerPrefs.GetInt(name + ProgressKeys.UpgradeSuffix);

    /// <summary>
    /// The highest index, not the entry count: 11 entries give 10. An unknown or empty ladder gives
    /// 0.
    /// </summary>
    public int GetMaxUpgradesLevelByName(string name)
    {
        var model = Find(name);
        return model is null || model.castlesStats.Count == 0 ? 0 : model.castlesStats.Count - 1;
    }

    public void UpgradeCastleByName(string name)
    {
        var model = Find(name);
        if (model is null)
        {
            Log.Warning($"Castle upgrades: no ladder named \"{name}\"");
            return;
        }
        if (model.castlesStats.Count == 0) return;
        // A stored level outside the ladder is pulled back in: with 11 entries, 15 becomes 10.
        var level = Math.Clamp(GetUpgradeStatusByName(name), 0, model.castlesStats.Count - 1);
        if (level + 1 < model.castlesStats.Count)
        {
            level++;
            PlayerPrefs.SetInt(name + ProgressKeys.UpgradeSuffix, level);
            PlayerPrefs.Save();
        }
        // Reached at the top level too, where nothing is raised but the stats are applied again.
        var stats = model.castlesStats[level];
        if (Database.Instance is { } db) db.SetCastleStats(stats);
        else
        {
            PlayerPrefs.SetString(Names.CastleStats, stats.name);
            PlayerPrefs.Save();
        }
    }

    private CastleUpgradeModel? Find(string name) => castleUpgrades.FirstOrDefault(m => m.Name == name);
}
