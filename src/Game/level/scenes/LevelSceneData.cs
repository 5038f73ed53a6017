/*
 * Holds a level in memory as plain fields that LevelSceneReader fills from JSON. LevelSceneData is
 * the root and owns the settings and the lists of leaders, castles, obstacles and decor, plus the
 * pieces read by LevelPiecesReader. These classes check nothing themselves, so the limits noted
 * here hold only for objects that came through the reader.
 */
using System.Numerics;
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>A level scene as its content file describes it, checked and ready to build.</summary>
public sealed class LevelSceneData
{
    public string name = "";
    public string file = "";
    /// <summary>
    /// X is the extent along world x and Y the extent along world z, centred on the origin: 20 by
    /// 40 covers x from -10 to 10 and z from -20 to 20.
    /// </summary>
    public Vector2 groundSize;
    public Color groundColor;
    public Color pathColor;
    public Vector2 walkableMin;
    public Vector2 walkableMax;
    public Vector3 cameraOffset;
    public Vector3 cameraLookAhead;
    public float fieldOfView = 50f;
    public Vector3 lightDirection;
    public Color lightColor;
    public float lightIntensity = 1f;
    public Color ambient;
    public LevelSettingsData settings = new();
    public List<LeaderData> leaders = new();
    public List<CastleData> castles = new();
    public List<ObstacleData> obstacles = new();
    public List<DecorData> decor = new();
    public LevelPiecesData pieces = new();
}

public sealed class LevelSettingsData
{
    public int winScore = 100;
    public int loseADReward = 500;
    public bool isBonusLevel;
    public bool isMoneyBonusLevel;
    public int moneyBonusGameTime = 30;
    public int skinProgress = 25;
    public int giftCost = 300;
    public bool startCastleTutorial;
    public bool showMiniGameTutorial;
    public bool showBonusLevel;
    public CastleType defaultCastleType;
    public CastleLevel defaultCastleLevel;
    public string? castleObject;
    public string? levelHat;
}

public enum LeaderKind { Player, Bot }

public sealed class LeaderData
{
    public string id = "";
    public LeaderKind kind;
    /// <summary>
    /// Read only for a Bot; a Player leader keeps the enum's zero value.
    /// </summary>
    public BotsEnum botId;
    public string name = "";
    public Vector3 position;
    public float rotationY;
    public Color color;
    public float moveSpeed = 5f;
}

public sealed class CastleData
{
    public string name = "";
    public CastleType type;
    public CastleLevel level;
    public Vector3 position;
    public float rotationY;
    /// <summary>
    /// Id of a leader in the same level, or null when the castle starts with no owner.
    /// </summary>
    public string? startOwner;
    public float hpRecoveryCooldown = 1f;
}

public sealed class ObstacleData
{
    public bool cylinder;
    public Vector3 position;
    public Vector3 size;
    public Color color;
    /// <summary>Touching it kills the follower (tagged "Obstacle").</summary>
    public bool kills;
}

public sealed class DecorData
{
    public string kind = "";
    public Vector3 position;
    public float scale = 1f;
    public float rotationY;
}
