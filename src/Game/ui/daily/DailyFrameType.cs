namespace Game.UI.Daily;

/// <summary>What a day of the calendar gives.</summary>
public enum DailyFrameType
{
    Money = 0,
    FreeSlavesUpgrade = 1,
    FreeCoinsUpgrade = 2,
    BonusLevel = 3,
    Skin = 4,
    Hat = 5,
    Vip = 6,
}
