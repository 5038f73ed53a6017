using Core.Handlers;
using Core.Managers;
using Game.Battle;

namespace Game.Level;

/// <summary>A coin: worth <see cref="cost"/> (or the remote coin price) to the player, and to everyone's tally in the money level.</summary>
public class Coin : Collectable
{
    public int cost = 1;

    public override void Initialize()
    {
        if (TunerManager.Instance is not null) cost = TunerSettings.GainCoinPrice(cost);
    }

    public override void GrabCollectable(Character character)
    {
        var level = Level;
        if (level is not null && level.IsMoneyBonusGame()) level.AddCoin(character, cost);
        if (!IsPlayer(character)) return;
        character.battle!.counts.coins++;
        Core.Managers.GameManager.Instance?.scoreManager?.IncScore(cost);
        Play(GameSounds.Coin, PickupSound.Coin);
        level?.CoinCollected();
        level?.screen?.GrabCoin(character.transform.position);
    }
}
