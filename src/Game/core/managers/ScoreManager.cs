using Core.Data;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>Coins gathered in the current level, banked into "Score" on <see cref="SaveScore"/>.</summary>
public class ScoreManager : MonoBehaviour
{
    public int levelScore;

    public void IncScore(int score) => levelScore += score;

    public void SetLevelScore(int score) => levelScore = score;

    public int GetTotalScore() => PlayerPrefs.GetInt(Names.Score);

    /// <summary>The banked balance plus the coins not yet banked, as the HUD shows it.</summary>
    public int GetLevelScore() => GetTotalScore() + levelScore;

    public void SaveScore()
    {
        PlayerPrefs.SetInt(Names.Score, GetTotalScore() + levelScore);
        PlayerPrefs.Save();
    }
}
