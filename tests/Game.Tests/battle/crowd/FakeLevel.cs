/*
 * Answers the battle's questions about the level from fields that a test fills in, and gives fixed
 * null, zero or false replies to the rest.
 */
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

/// <summary>The level flow as the battle sees it, with every answer set by the test.</summary>
internal sealed class FakeLevel : ILevelContext
{
    public bool Initialized = true;
    public Character? Player;
    public CastleStats? DefaultStats { get; set; }
    public TunerEntitiesSpeedSettingsModel? Speed;
    public int EatShown;
    public readonly Queue<string> Names = new();

    public bool IsInitialized() => Initialized;

    public bool TryGetSpeedSettingsModel(out TunerEntitiesSpeedSettingsModel? model)
    {
        // Without a Speed the model is null and the result false, which leaves leaders at their
        // scene speed.
        model = Speed;
        return Speed is not null;
    }

    public CastleStats? GetDefaultCastleStats() => DefaultStats;
    public ModelTemplate? GetLevelHat() => null;
    public bool IsMoneyBonusGame() => false;
    public Character? GetPlayer() => Player;
    public int GetCoinsCount(Character character) => 0;
    public void ShowEat() => EatShown++;
    /// <summary>
    /// Queued names go out in order, and once they run out each draw gives the same fallback.
    /// </summary>
    public string GetRandomCharacterName() => Names.Count > 0 ? Names.Dequeue() : "Rival";
    public Sprite? GetRandomFlag() => null;
    public Sprite? GetFlag(string country) => null;
}
