using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>A chest of <see cref="cost"/> coins that bursts open for the player; a second later its coins fly into the counter.</summary>
public class TreasureChest : Collectable
{
    public int cost = 20;
    public ParticleSystem? coinsVFX;
    public Animator? animator;

    /// <summary>
    /// Seconds left until Reset; negative means no countdown is running.
    /// </summary>
    private float _resetIn = -1f;

    public override void Initialize()
    {
        // The burst stays where the chest stood.
        coinsVFX?.transform.SetParent(null, true);
        animator ??= GetComponentInChildren<Animator>(true);
        AnimatorTriggers.Declare(animator, "Open", "Reset");
    }

    public override void GrabCollectable(Character character)
    {
        var level = Level;
        if (level is not null && level.IsMoneyBonusGame()) level.AddCoin(character, cost);
        if (!IsPlayer(character)) return;
        character.battle!.counts.chests++;
        animator?.SetTrigger("Open");
        coinsVFX?.Play();
        Core.Managers.GameManager.Instance?.scoreManager?.IncScore(cost);
        Play(GameSounds.CoinsCascade, PickupSound.Coin);
        level?.CoinCollected();
        _resetIn = 1f;
    }

    protected override void Update()
    {
        base.Update();
        if (_resetIn < 0f) return;
        _resetIn -= Time.deltaTime;
        if (_resetIn >= 0f) return;
        animator?.SetTrigger("Reset");
        FlyCoins();
    }

    /// <summary>
    /// The chest's coins fly into the counter: one from every coin of the burst still in the air, or one
    /// from the chest when none is left, so the counter always takes in what the chest added.
    /// </summary>
    private void FlyCoins()
    {
        if (Level?.screen is not { } screen) return;
        int flown = 0;
        if (coinsVFX is not null)
        {
            var coins = coinsVFX.particles;
            for (int i = 0; i < coins.Length; i++, flown++) screen.GrabCoin(coins[i].position);
        }
        if (flown == 0) screen.GrabCoin(transform.position);
    }
}
