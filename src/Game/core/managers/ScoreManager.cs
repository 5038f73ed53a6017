using Core.Data;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>Coins gathered in the current level, banked into "Score" on <see cref="SaveScore"/>.</summary>
public class ScoreManager : MonoBehaviour
{
    public int levelScore;

    /// <summary>The scene's wallet, set by the scene's builder; banking through it tells the coin counters.</summary>
    public Wallet? wallet;

    public void IncScore(int score) => levelScore += score;

    public void SetLevelScore(int score) => levelScore = score;

    public int GetTotalScore() => PlayerPrefs.GetInt(Names.Score);

    /// <summary>The banked balance plus the coins not yet banked, as the HUD shows it.</summary>
    public int GetLevelScore() => GetTotalScore() + levelScore;

    public void SaveScore()
    {
        if (wallet is not null && levelScore >= 0)
        {
            wallet.Add(levelScore);
            return;
        }
        PlayerPrefs.SetInt(Names.Score, GetTotalScore() + levelScore);
        PlayerPrefs.Save();
    }
}
