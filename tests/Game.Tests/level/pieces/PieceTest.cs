using System.Numerics;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.GameTests.Battle;

namespace Hordekeep.GameTests.Level.Pieces;

/// <summary>A hand-built battle with a game manager, for the level's pieces.</summary>
public abstract class PieceTest : BattleTest
{
    protected readonly GameManager Game;

    protected PieceTest()
    {
        Game = new GameObject("GameManager").AddComponent<GameManager>();
        Game.entitiesHandler = Entities;
        Game.scoreManager = Game.gameObject.AddComponent<ScoreManager>();
        Battle.state = Game;
    }

    /// <summary>The tally of this battle's level, what the player's leader met.</summary>
    protected LevelCounts Counts => Battle.counts;

    /// <summary>A pick-up of type <typeparamref name="T"/> with a trigger and one visual.</summary>
    protected static T Pickup<T>(Vector3 at, float respawn = 2f, float hideDelay = 0.5f, bool spawnOnStart = true) where T : Collectable, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.7f;
        var view = new GameObject("view");
        view.transform.SetParent(go.transform, false);
        view.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Sphere);
        var c = go.AddComponent<T>();
        c.respawnTime = respawn;
        c.disableVisualsDelay = hideDelay;
        c.spawnOnStart = spawnOnStart;
        return c;
    }

    protected static bool Visible(Collectable c) => c.renderers.Count > 0 && c.renderers.TrueForAll(r => r.enabled);

    /// <summary>A player's leader standing at the origin, started, with <paramref name="crowd"/> followers in formation.</summary>
    protected Character StartedPlayer(int crowd, Vector3? at = null)
    {
        var p = Leader("player", at ?? Vector3.Zero, player: true);
        Begin(p);
        if (crowd > 0) Crowd(p, crowd);
        return p;
    }

    protected void Seconds(float s) => Host.Run((int)MathF.Ceiling(s * 60f));
}
