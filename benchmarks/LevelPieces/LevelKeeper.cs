using Core.Managers;
using Core.Handlers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.LevelPieces;

/// <summary>
/// Keeps the measured level at its peak: once a second every crowd is filled back to its cap, and a
/// leader left without a castle (traps and fights take them) captures one of the richest leader's, so
/// nobody drops out and the level never ends. Its own work is a few comparisons a frame.
/// </summary>
internal sealed class LevelKeeper : MonoBehaviour
{
    private int _frame;

    protected internal override void Update()
    {
        var level = GameplayManager.Instance;
        var entities = GameManager.Instance?.entitiesHandler;
        if (level is null || entities is null) return;
        bool topUp = ++_frame % 60 == 0;
        var all = level.characters;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDead()) continue;
            if (entities.GetCastlesCount(c) == 0) Give(entities, c);
            if (topUp && !c.IsRespawning()) c.MultiplieSlaves(c.GetMaxSlavesCount(), false);
        }
    }

    private static void Give(EntitiesHandler entities, Character to)
    {
        Castle? pick = null;
        int most = 1;
        var castles = entities.castles;
        for (int i = 0; i < castles.Count; i++)
        {
            var owner = castles[i].GetOwner();
            int n = owner is null ? int.MaxValue : entities.GetCastlesCount(owner);
            if (n > most && !ReferenceEquals(owner, to))
            {
                most = n;
                pick = castles[i];
            }
        }
        if (pick is null) return;
        // Taken as a crowd takes it, hit by hit: the castle's models are reused, so the hand-over allocates nothing.
        for (int hits = 0; hits < 10_000 && !ReferenceEquals(pick.GetOwner(), to); hits++) pick.GetDamage(to);
    }
}
