using System.Numerics;
using Core.Data;
using Game.Battle;

namespace Game.Level;

/// <summary>What the level flow asks of the level's screens.</summary>
public interface ILevelScreen
{
    /// <summary>The first tap: from the before-game screen to the in-level screen.</summary>
    void ShowInGame();
    void HideOccupationBar();
    void ShowMoneyTimer(int seconds);
    void ShowRanking(IReadOnlyList<CharacterData> ranking);
    void ShowEat();
    /// <summary>The skin gauge of a win: <paramref name="skin"/> (none when every skin is open) grows by <paramref name="percent"/>.</summary>
    void ShowSkinProgress(SkinObject? skin, int percent);
    /// <summary>Queues the offer of a castle skin after a win.</summary>
    void QueueUnlock(SkinObject item);
    /// <summary>Queues the offer of a bonus level after a win.</summary>
    void QueueUnlock(LevelObject bonusLevel);
    /// <summary>Queues the present of a win: an item (nothing when none) or coins.</summary>
    void AddGift(SkinObject? item);
    void AddGift(int coins);
    /// <summary>A picked-up coin flies from <paramref name="worldPosition"/> into the coin counter.</summary>
    void GrabCoin(Vector3 worldPosition);
}
