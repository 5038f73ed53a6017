/*
 * Checks that coins earned in a level count on top of the stored balance but reach PlayerPrefs
 * only through SaveScore.
 */
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class ScoreManagerTests : CoreTest
{
    [Fact]
    public void Level_coins_show_on_top_of_the_balance_and_are_banked_on_save()
    {
        var score = new GameObject("score").AddComponent<ScoreManager>();
        Assert.Equal(0, score.GetLevelScore());

        PlayerPrefs.SetInt("Score", 120);
        score.IncScore(20);
        score.IncScore(15);
        // The stored 120 plus 20 and 15 gives 155.
        Assert.Equal(155, score.GetLevelScore());
        Assert.Equal(120, PlayerPrefs.GetInt("Score"));

        score.SaveScore();
        Assert.Equal(155, PlayerPrefs.GetInt("Score"));
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);

        // SetLevelScore replaces the level part: 155 + 5 = 160.
        score.SetLevelScore(5);
        Assert.Equal(160, score.GetLevelScore());
    }
}
