using System.Numerics;
using Game.Battle;

namespace Game.Level;

/// <summary>What fills a level besides its leaders and castles: pick-ups, fences, traps, the princess and the bosses' settings.</summary>
public sealed class LevelPiecesData
{
    public List<PickupData> pickups = new();
    public List<FenceData> fences = new();
    public List<TrapData> traps = new();
    public PrincessData? princess;
    /// <summary>Boss settings by leader id; a leader listed here is a boss.</summary>
    public Dictionary<string, BossData> bosses = new(StringComparer.Ordinal);
    /// <summary>Names of the castles the file says carry a cannon.</summary>
    public HashSet<string> cannonCastles = new(StringComparer.Ordinal);

    public bool IsBoss(string leaderId) => bosses.ContainsKey(leaderId);
}

/// <summary>How a pick-up behaves when grabbed; each kind of <see cref="PieceCatalog"/> names one.</summary>
public enum PickupKind { Coin, TreasureChest, Boost, Multiplier, Gift }

public sealed class PickupData
{
    public string name = "";
    /// <summary>The kind the file names, a kind of <see cref="PieceCatalog"/>.</summary>
    public string type = "";
    public PickupKind kind;
    public Vector3 position;
    public int cost = 1;
    public float respawnTime = 10f;
    public float disableVisualsDelay = 0.15f;
    public bool spawnOnStart = true;
    public BoostType boostType;
    public float boostTime = 5f;
    public float boostStrength = 10f;
    public MultiplierType multiplieType;
    public int playerMultiplie = 30;
    public int enemyMultiplie = 20;
}

public sealed class FenceData
{
    public string id = "";
    public string pair = "";
    public Vector3 position;
    public float width = 4f;
    public MultiplierType multiplieType;
    public int playerMultiplie = 2;
    public int enemyMultiplie = 2;
    public int priority;
}

public enum TrapKind { Spikes, Flamethrower, RollingGrinder, MovingObstacle }

public sealed class TrapData
{
    public string name = "";
    public TrapKind kind;
    public Vector3 position;
    public Vector2 size = new(3f, 3f);
    public float hidingTime = 5f;
    public float showingTime = 5f;
    public float workingTime = 2f;
    /// <summary>The grinder's road: it starts at the first point and rolls toward the second.</summary>
    public List<Vector3> path = new();
    public float zEnd;
    public Vector3? triggerPosition;
    public float triggerRadius = 3f;
}

public sealed class PrincessData
{
    public Vector3 position;
    public Vector3 secondPoint;
}

public sealed class BossData
{
    public bool mainBoss;
    public bool countMaster;
    public bool playAttackAnimation = true;
    public float scale = 2f;
}
