namespace Game.Level;

/// <summary>
/// The coins a won level offers: <see cref="Shown"/> for the plain claim and <see cref="Shown"/> ×
/// <see cref="Multiplier"/> for the claim with a rewarded ad.
/// </summary>
public readonly record struct LevelReward(int Shown, int Multiplier)
{
    public int Plain => Math.Max(0, Shown);

    /// <summary>The ad claim; a product beyond the coin counter's range stops at its top.</summary>
    public int Ad => (int)Math.Clamp((long)Plain * Math.Max(0, Multiplier), 0, int.MaxValue);
}
