namespace Game.UI.Menu;

/// <summary>How a bonus button offers its next level.</summary>
public enum BonusButtonLook
{
    Coins,
    Ad,
    Free,
}
