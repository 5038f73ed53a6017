namespace Game.UI.Daily;

/// <summary>Where a day stands in the streak.</summary>
public enum DailyFrameCollectType
{
    Collected = 0,
    Current = 1,
    NotCollected = 2,
}
