using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>Kills any leader or follower that touches it (a follower only while it can be killed).</summary>
public class Obstacle : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other) => KillEntity(other);

    /// <summary>Kills what <paramref name="other"/> carries, counting the player's followers lost to traps.</summary>
    public static void KillEntity(Collider other)
    {
        var entity = other.GetComponent<IEntity>();
        if (entity is null) return;
        if (entity is Slave slave)
        {
            // Followers of an immortal leader walk through traps unharmed.
            if (!slave.canBeKilled) return;
            if (LevelCounts.Of(slave.GetCharacter()) is { } counts) counts.trapKills++;
        }
        entity.Kill();
    }
}
