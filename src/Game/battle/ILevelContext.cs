using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// What the battle asks of the running level: its readiness, tuning, default castle stats and the
/// player's leader. The level flow implements it; the scene's builder hands it to the battle (<see cref="BattleHost.level"/>).
/// </summary>
public interface ILevelContext
{
    bool IsInitialized();

    /// <summary>The speed settings of the active scene, when the remote settings have an entry for it.</summary>
    bool TryGetSpeedSettingsModel(out TunerEntitiesSpeedSettingsModel? model);

    CastleStats? GetDefaultCastleStats();

    /// <summary>A hat every leader wears in this level, or null.</summary>
    ModelTemplate? GetLevelHat();

    bool IsMoneyBonusGame();

    Character? GetPlayer();

    /// <summary>The leader's coin tally in the money bonus level.</summary>
    int GetCoinsCount(Character character);

    /// <summary>The "Eat" congratulation of the level screen.</summary>
    void ShowEat();

    /// <summary>A rival's name drawn from the names dictionary.</summary>
    string GetRandomCharacterName();

    Sprite? GetRandomFlag();

    Sprite? GetFlag(string country);
}
