using Game.Level;

namespace Hordekeep.GameTests.UI;

public class LevelRewardPolicyTests
{
    [Theory]
    [InlineData(100, 150, 3, 150, 450)]
    [InlineData(100, 150, 0, 100, 200)]
    [InlineData(100, 0, 3, 100, 200)]
    [InlineData(120, 0, 0, 120, 240)]
    // A negative remote figure would take coins for a win: the base reward holds.
    [InlineData(100, -50, 3, 100, 200)]
    [InlineData(100, 50, -3, 100, 200)]
    // The ad claim stops at the top of the counter instead of wrapping round to a loss.
    [InlineData(100, int.MaxValue, 4, int.MaxValue, int.MaxValue)]
    public void The_remote_entry_counts_only_when_both_its_figures_are_usable(int baseReward, int remote, int multiplier, int plain, int ad)
    {
        var reward = LevelRewardPolicy.For(baseReward, remote, multiplier);
        Assert.Equal(plain, reward.Plain);
        Assert.Equal(ad, reward.Ad);
    }
}
