namespace Game.UI.Daily;

/// <summary>Where the calendar panel stands during one visit of the menu.</summary>
public enum DailyPanelState
{
    WaitingForName,
    Hidden,
    Shown,
    /// <summary>Opened to look at the calendar; today is already taken.</summary>
    Viewing,
    RewardShown,
    Claimed,
}
