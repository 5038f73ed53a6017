using Core.Data;
using Core.Patterns;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// The registry of static content and of the player's current choices: castle stats, shop items, model
/// templates, the player's skin, hat and castle, and this run's bonus purchase counters. One instance
/// lives for the whole run; the scene builder that makes it hands it the <see cref="GameContent"/> (<see cref="Use"/>).
/// </summary>
public class Database : MonoBehaviour
{
    public const string SkinsListFileName = "Skins.txt";

    private static readonly SingleInstance<Database> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);

    public static Database? Instance => One.Current;

    public ObjectsDatabase? hatsDatabase;
    public ObjectsDatabase? skinsDatabase;
    public List<CastleStats> castleStatsDatabase = new();
    public List<SkinObject> skinsObjectsDatabase = new();
    public List<SkinObject> castlesObjectsDatabase = new();
    public List<SkinObject> hatsObjectsDatabase = new();
    public ModelTemplate? playerHat;
    public ModelTemplate? playerSkin;
    public int multiplieSlavesBonus;
    public float multiplieSpeedBonus;
    public CastleStats? playerCastle;
    public ModelTemplate? defaultPlayerSkin;
    /// <summary>The castle, leader and follower templates battles are built from.</summary>
    public BattleTemplates? templates;

    public int _presureCountUntilAd = 2;
    public int _coinsBonusPresureCount;
    public int _slavesBonusPresureCount;
    public bool slavesBonusToggle;
    public bool coinsBonusToggle;

    protected override void Awake()
    {
        if (!One.Register(this)) return;
        RestoreWorn();
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    /// <summary>Takes every list and template from <paramref name="content"/>.</summary>
    public void Use(GameContent content)
    {
        hatsDatabase = content.HatModels;
        skinsDatabase = content.SkinModels;
        castleStatsDatabase = content.CastleStats.ToList();
        skinsObjectsDatabase = content.Skins.ToList();
        castlesObjectsDatabase = content.CastleSkins.ToList();
        hatsObjectsDatabase = content.Hats.ToList();
        defaultPlayerSkin = content.DefaultSkin;
        templates = content.Templates;
        OwnDefaultSkin();
    }

    /// <summary>
    /// The skin worn until another is chosen is the player's from the start: its item is stored open, so a
    /// win's skin gauge and the other offers work towards a skin the player does not have.
    /// </summary>
    private void OwnDefaultSkin()
    {
        if (defaultPlayerSkin is null) return;
        var id = defaultPlayerSkin.GetID();
        var item = skinsObjectsDatabase.Find(i => i.Skin.GetID() == id);
        if (item is not null && !item.IsOpen()) item.Open();
    }

    // ---- castles --------------------------------------------------------------------------------

    public CastleStats? GetCastleStatsByLevel(CastleType type, CastleLevel level)
    {
        foreach (var s in castleStatsDatabase)
            if (s.castleType == type && s._castleLevel == level) return s;
        return null;
    }

    public CastleStats? GetPlayerCastleStats() => playerCastle;

    public void SetCastleStats(CastleStats castleStats)
    {
        ArgumentNullException.ThrowIfNull(castleStats);
        Log.Info($"Database: player castle {castleStats.GetName()}");
        PlayerPrefs.SetString(Names.CastleStats, castleStats.GetID());
        PlayerPrefs.Save();
        playerCastle = castleStats;
    }

    /// <summary>The stats of the chosen castle skin ("Castle") at the shared upgrade level ("CastleUpgradeLevel").</summary>
    public void ReloadCastle()
    {
        var castle = PlayerPrefs.GetString(ProgressKeys.Castle);
        if (castle.Length == 0) return;
        var level = PlayerPrefs.GetInt(Names.CastleUpgradeLevel);
        foreach (var entry in castleStatsDatabase)
        {
            if (entry.CastleModel is null || entry.CastleModel.GetID() != castle) continue;
            var found = GetCastleStatsByLevel(entry.castleType, (CastleLevel)level) ?? HighestUpTo(entry.castleType, level);
            if (found is not null) playerCastle = found;
            return;
        }
    }

    // A stored level past the table (or below it) would leave the player without castle stats.
    private CastleStats? HighestUpTo(CastleType type, int level)
    {
        CastleStats? best = null;
        foreach (var s in castleStatsDatabase)
            if (s.castleType == type && (best is null || Score(s) > Score(best))) best = s;
        if (best is not null) Log.Warning($"Database: no {type} castle stats at level {level}; using level {(int)best._castleLevel}");
        return best;

        int Score(CastleStats s) => (int)s._castleLevel <= level ? 100 + (int)s._castleLevel : -(int)s._castleLevel;
    }

    public List<CastleStats> GetAllCastleStats() => castleStatsDatabase;

    /// <summary>
    /// The worn skin, hat and castle as stored ("Skin", "Hat", "Castle"), so whatever scene the run starts
    /// in shows what the player bought or won. An unknown or absent skin falls back to the default one.
    /// </summary>
    public void RestoreWorn()
    {
        ReloadCastle();
        playerSkin = FindWorn(skinsObjectsDatabase, PlayerPrefs.GetString(ProgressKeys.Skin)) ?? playerSkin ?? defaultPlayerSkin;
        if (FindWorn(hatsObjectsDatabase, PlayerPrefs.GetString(ProgressKeys.Hat)) is { } hat) playerHat = hat;
    }

    private static ModelTemplate? FindWorn(List<SkinObject> items, string id) =>
        id.Length == 0 ? null : items.Find(i => i.Skin.GetID() == id)?.Skin;

    // ---- items ----------------------------------------------------------------------------------

    public List<SkinObject> GetSkins() => skinsObjectsDatabase;

    public List<SkinObject> GetCastlesSkins() => castlesObjectsDatabase;

    public List<SkinObject> GetHats() => hatsObjectsDatabase;

    public ModelTemplate? GetHatAt(int index) => At(hatsDatabase, index);

    public ModelTemplate? GetSkinAt(int index) => At(skinsDatabase, index);

    public int GetHatIndexOf(ModelTemplate? hat) => hat is null || hatsDatabase is null ? -1 : hatsDatabase.Opjects.IndexOf(hat);

    public int GetSkinIndexOf(ModelTemplate? skin) => skin is null || skinsDatabase is null ? -1 : skinsDatabase.Opjects.IndexOf(skin);

    private static ModelTemplate? At(ObjectsDatabase? db, int index) =>
        db is not null && index >= 0 && index < db.Opjects.Count ? db.Opjects[index] : null;

    public ModelTemplate? GetPlayerHat() => playerHat;

    public ModelTemplate? GetPlayerSkin() => playerSkin;

    public void SetPlayerHat(ModelTemplate? hat) => playerHat = hat;

    public void SetPlayerSkin(ModelTemplate? skin) => playerSkin = skin;

    /// <summary>A uniformly random hat other than the player's; null (and a warning) when there is none.</summary>
    public ModelTemplate? GetRandomHat()
    {
        var hats = hatsDatabase?.Opjects;
        if (hats is null || hats.Count == 0)
        {
            Log.Warning("Database: there are no hats to choose from");
            return null;
        }
        int own = playerHat is null ? -1 : hats.IndexOf(playerHat);
        int choices = own < 0 ? hats.Count : hats.Count - 1;
        if (choices == 0)
        {
            Log.Warning("Database: there is no hat other than the player's");
            return null;
        }
        int pick = Hordekeep.Engine.Random.Range(0, choices);
        if (own >= 0 && pick >= own) pick++;
        return hats[pick];
    }

    // ---- bonuses --------------------------------------------------------------------------------

    public void ToggleSlavesBonus()
    {
        if (++_slavesBonusPresureCount >= _presureCountUntilAd) slavesBonusToggle = true;
    }

    public void ToggleCoinsBonus()
    {
        if (++_coinsBonusPresureCount >= _presureCountUntilAd) coinsBonusToggle = true;
    }

    public bool IsSlavesBonusActive() => slavesBonusToggle;

    public bool IsCoinsBonusToggle() => coinsBonusToggle;

    public int GetSlavesBonus() => multiplieSlavesBonus;

    public void SetSlavesBonus(int value) => multiplieSlavesBonus = value;

    public float GetSpeedBonus() => multiplieSpeedBonus;

    public void SetSpeedBonus(float value) => multiplieSpeedBonus = value;

    public void ResetBonuses()
    {
        multiplieSlavesBonus = 0;
        multiplieSpeedBonus = 0;
    }

    /// <summary>
    /// Development aid: the names of every hat, then every skin, one a line, into Skins.txt in the data
    /// folder (replacing it). Returns the file's path.
    /// </summary>
    public string WriteAllSkins()
    {
        var path = Path.Combine(Application.persistentDataPath, SkinsListFileName);
        Directory.CreateDirectory(Application.persistentDataPath);
        var text = string.Concat(hatsObjectsDatabase.Concat(skinsObjectsDatabase).Select(i => i.GetID() + "\r\n"));
        File.WriteAllText(path, text);
        return path;
    }
}
