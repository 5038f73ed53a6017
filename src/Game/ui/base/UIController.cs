using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The level's one door between its logic and its screens: level code asks it to change screens, and
/// the screens report every button press through its callback lists. It draws nothing itself; each
/// operation forwards to the <see cref="UIHandler"/> with the durations kept here.
/// </summary>
public class UIController : MonoBehaviour
{
    public readonly UIEvent onGameStartButtonClick = new();
    public readonly UIEvent onSettingsButtonClick = new();
    public readonly UIEvent onSettingsCloseButtonClick = new();
    public readonly UIEvent onRestartButtonClick = new();
    public readonly UIEvent onGameOverButtonClick = new();
    public readonly UIEvent onWinButtonClick = new();
    public readonly UIEvent onAdWinButtonClick = new();
    public readonly UIEvent onLoseRewardButtonClick = new();
    public readonly UIEvent onBackToMenuButtonClick = new();
    public readonly UIEvent onBonusButtonClick = new();
    public readonly UIEvent onReviveButtonClick = new();
    public readonly UIEvent onBackToMenuGameOverButtonClick = new();
    public readonly UIEvent<bool> onHapticToggleValueChanged = new();

    public float beforeGameElementsEraseTime = 0.5f;
    public float inGameElementsShowTime = 0.5f;
    /// <summary>Seconds (not a speed) the coin counter takes between its before-game and in-level places.</summary>
    public float statusCoinMoveSpeed = 0.1f;
    public float settingsPopUpShowTime = 0.5f;
    public float settingsPopUpHideTime = 0.5f;
    public float gameOverInGameElementsEraseTime = 0.5f;
    public float gameOverElementsShowTime = 0.5f;
    public float gameOverElementsFlewOutTime = 0.1f;
    public float winInGameElementsEraseTime = 0.5f;
    public float winElementsShowTime = 0.5f;
    public float winElementsFlewOutTime = 0.1f;

    public UIHandler? handler;

    public void SetBeforeGameLevelNumber(int levelNumber) => handler?.SetLevelNumber(levelNumber);

    public void ShowInGameScreen() => handler?.ShowInGameUIPanel(beforeGameElementsEraseTime, inGameElementsShowTime);

    public void GrabCoin(Vector3 playerPos) => handler?.GrabCoin(playerPos);

    public void SetHapticToggleValue(bool value) => handler?.SetHapticToggleValue(value);

    public void HideProgressBar() => handler?.HideProgressBar();

    public void SetProgressBarValue(int index, float value, Color color) => handler?.SetProgressBarValue(index, value, color);

    public void ShowBonusLevelButton() => handler?.ShowBonusLevelButton();

    public void ShowWinScreen(int levelNumber, int reward, int rewardInc) =>
        handler?.ShowWinUIPanel(levelNumber, reward, rewardInc, winInGameElementsEraseTime, winElementsShowTime, winElementsFlewOutTime);

    public void SetLoseADReward(int reward) => handler?.SetLoseADReward(reward);

    /// <param name="bonusLevel">True for a regular level (the caller passes the negation of the bonus flag): it picks the lose panel's element groups.</param>
    public void ShowGameOverScreen(int levelNumber, bool bonusLevel) =>
        handler?.ShowGameOverUIPanel(levelNumber, gameOverInGameElementsEraseTime, gameOverElementsShowTime, gameOverElementsFlewOutTime, bonusLevel);
}
