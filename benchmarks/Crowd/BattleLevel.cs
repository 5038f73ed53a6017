/*
 * Answers the battle's questions about its level with fixed values, so that a crowd battle can run
 * without a real level flow. Only the castle stats vary, and GetDefaultCastleStats hands on
 * whatever DefaultStats holds.
 */
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>The level flow as the crowd battle sees it: started, no player, no speed settings.</summary>
public sealed class BattleLevel : ILevelContext
{
    /// <summary>
    /// Null until CrowdBattleScene.Build assigns it, which happens before the first castle is
    /// built.
    /// </summary>
    public CastleStats? DefaultStats { get; set; }
    public bool IsInitialized() => true;

    public bool TryGetSpeedSettingsModel(out TunerEntitiesSpeedSettingsModel? model)
    {
        model = null;
        return false;
    }

    public CastleStats? GetDefaultCastleStats() => DefaultStats;
    public ModelTemplate? GetLevelHat() => null;
    public bool IsMoneyBonusGame() => false;
    public Character? GetPlayer() => null;
    public int GetCoinsCount(Character character) => 0;
    public void ShowEat() { }
    public string GetRandomCharacterName() => "Rival";
    public Sprite? GetRandomFlag() => null;
    public Sprite? GetFlag(string country) => null;
}
