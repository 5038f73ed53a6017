using Core.Handlers;
using Core.Managers;
using Game.Battle;

namespace Game.Level;

/// <summary>
/// Changes the crowd of the leader that grabs it: the player's by its type (times, plus, divided,
/// minus), a rival's always for the better (times or plus <see cref="enemyMultiplie"/>).
/// </summary>
public class Multiplier : Collectable
{
    public MultiplierType multiplieType;
    public int playerMultiplie = 30;
    public int enemyMultiplie = 20;

    public override void Initialize() { }

    public override void GrabCollectable(Character character) => Apply(character);

    /// <summary>The crowd arithmetic of this multiplier on <paramref name="character"/>.</summary>
    public void Apply(Character character)
    {
        bool player = IsPlayer(character);
        int n = player ? playerMultiplie : enemyMultiplie;
        switch (multiplieType)
        {
            case MultiplierType.Multiplie:
                character.MultiplieSlaves(n, true);
                break;
            case MultiplierType.Add:
                character.MultiplieSlaves(n, false);
                break;
            case MultiplierType.Divine:
                if (player) character.DecreaseSlaves(n, true);
                else character.MultiplieSlaves(n, true);
                break;
            case MultiplierType.Minus:
                if (player) character.DecreaseSlaves(n, false);
                else character.MultiplieSlaves(n, false);
                break;
        }
        if (!player) return;
        Counted(character.battle!.counts);
        if (multiplieType is MultiplierType.Multiplie or MultiplierType.Add) Game.Battle.Congrats.Show(character.battle, character.transform.position, CongratsType.Collect);
        Play(GameSounds.Multiply, PickupSound.Multiplier);
    }

    /// <summary>Counts the grab in the level's tally (fences count as fences).</summary>
    protected virtual void Counted(LevelCounts counts) => counts.multipliers++;

    /// <summary>Whether the player's crowd of <paramref name="crowd"/> ends up bigger through this multiplier.</summary>
    public int PlayerResult(int crowd, int cap) => multiplieType switch
    {
        MultiplierType.Multiplie => crowd == 0 ? 0 : (int)Math.Min((long)crowd * playerMultiplie, cap + 1),
        MultiplierType.Add => (int)Math.Min((long)crowd + playerMultiplie, cap + 1),
        MultiplierType.Divine => crowd - Math.Clamp(playerMultiplie == 0 ? 0 : crowd / playerMultiplie, 0, Math.Max(0, crowd - 1)),
        _ => crowd - Math.Clamp(playerMultiplie, 0, Math.Max(0, crowd - 1)),
    };
}
