namespace Game.CastleMenu;

/// <summary>Which stat the next castle upgrade raises; <see cref="TopUpgrade"/> at the last step.</summary>
public enum CastleUpgradeDisplayEnum
{
    Hp = 0,
    Attack = 1,
    Defence = 2,
    TopUpgrade = 3,
}
