using Core.Data;
using Game.Battle;

namespace Game.Level;

/// <summary>What the level flow shows on the level screen.</summary>
public interface ILevelScreen
{
    void ShowBeforeGame();
    void ShowInGame();
    void HideOccupationBar();
    void ShowMoneyTimer(int seconds);
    void ShowRanking(IReadOnlyList<CharacterData> ranking);
    void ShowEat();
    /// <summary>The skin-progress animation: <paramref name="skin"/> (none when every skin is open) grows by <paramref name="percent"/>.</summary>
    void ShowSkinProgress(SkinObject? skin, int percent);
    void ShowWin();
    void ShowLose();
}
