/*
 * Gives the leader that grabs it, rival or player, a timed bonus through AddBonus; the player's
 * grab is also counted, reported and heard, while Collectable handles contact, hiding and return.
 */
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Services;

namespace Game.Level;

/// <summary>A timed boost: speed (<see cref="boostStrength"/> is the speed while it lasts) or immortality.</summary>
public class Boost : Collectable
{
    public BoostType boostType;
    public float boostTime = 5f;
    public float boostStrength = 10f;

    public override void Initialize() { }

    public override void GrabCollectable(Character character)
    {
        bool player = IsPlayer(character);
        if (player)
        {
            character.battle!.counts.boosts++;
            // Without a live level the id goes out empty; without an analytics manager nothing is
            // sent.
            AnalyticsManager.Inctance?.SendEvent("used_booster", ("boost_name", boostType.ToString()), ("level_id", Level?.GetLevelID() ?? ""));
        }
        character.AddBonus(boostType, boostTime, boostStrength);
        if (player) Play(GameSounds.Buff, PickupSound.Boost);
    }
}
