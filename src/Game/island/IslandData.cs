using System.Numerics;

namespace Game.Island;

/// <summary>One money castle of an island, as content describes it.</summary>
public sealed class MoneyCastleData
{
    public required string name;
    public required string model;
    public Vector3 position;
    public float rotationY;
    public float modelScale = 1f;
    public int botsCount;
    public int seconds = 3, minutes, hours;
    public int cost;
    public MoneyCastle.PurchaseType purchase;
    public int shipCapacityIncrease = 10;
    /// <summary>The walk from the castle's door to the pier, ending at the ship.</summary>
    public required List<Vector3> path;
}

/// <summary>One island scene: its castles, and whether buying them all offers the island.</summary>
public sealed class IslandSceneData
{
    public required string scene;
    public required List<MoneyCastleData> castles;
    public bool showNextLevel = true;
    /// <summary>The tutorial island offers the real one when every castle is bought.</summary>
    public bool offersIsland;
}

/// <summary>Everything under content/data/island.json.</summary>
public sealed class IslandData
{
    public required string file;
    public int botCost = 10;
    public int firstBotCost = 20;
    public int poolSize = MoneyGameManager.DefaultPoolSize;
    public float botSpeed = 5f;
    public float islandRadius = 12f;
    public Vector3 cameraPosition = new(0f, 40f, -36f);
    public Vector3 cameraTarget = new(0f, 0f, -2f);
    public float fieldOfView = 50f;
    public Vector3 shipDock;
    public float shipRotationY;
    public float voyageSeconds = 6f;
    /// <summary>The voyage from the dock out to sea and back.</summary>
    public List<Vector3> voyage = new();
    public int passiveSeconds, passiveMinutes, passiveHours = 1;
    public int passiveCoins = 50;
    public float fingerOffset = 30f, fingerNearOffset = 40f;
    public List<(string kind, Vector3 position, float scale)> decor = new();
    public required List<IslandSceneData> scenes;

    public IslandSceneData? Scene(string name) => scenes.Find(s => s.scene == name);
}
