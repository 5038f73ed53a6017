/*
 * Reads the levels through LevelContentCheck and compares each one's lose-video reward with what
 * LevelRewardPolicy gives for its win score.
 */
using Game.Level;

namespace Hordekeep.GameTests.Level;

/// <summary>What the shipped levels pay: a loss never pays more than a win.</summary>
public sealed class LevelPayTests : LevelTest
{
    [Fact]
    public void The_lose_panel_s_video_pays_less_than_the_win_s_video_on_every_level()
    {
        foreach (var level in LevelContentCheck.ReadAll())
        {
            var win = LevelRewardPolicy.For(level.settings.winScore, 0, 0);
            Assert.True(level.settings.loseADReward < win.Ad, $"{level.name}: a loss with its video pays {level.settings.loseADReward}, a win with its video {win.Ad}");
            // Equality is allowed here, while the check against the win's video is strict.
            Assert.True(level.settings.loseADReward <= win.Plain, $"{level.name}: a loss with its video pays more than the plain win");
        }
    }
}
