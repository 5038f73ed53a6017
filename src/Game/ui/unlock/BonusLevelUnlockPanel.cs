using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>The offer to play a bonus level for one rewarded ad.</summary>
public class BonusLevelUnlockPanel : UnlockPopupPanel
{
    public Image? _levelPreview;
    /// <summary>The video view; this build shows the clip's name on a film frame, as no video decoder ships with it.</summary>
    public Text? _levelPreviewVideo;
    public LevelObject? _levelObject;
    /// <summary>Called once the offer's ad has paid, before the bonus level loads: the win's claim is banked then.</summary>
    public Action? onTaken;

    public void Initialize(LevelObject levelObject)
    {
        if (levelObject.LevelPreviewSprite is { } picture && _levelPreview is not null)
        {
            _levelPreviewVideo?.gameObject.SetActive(false);
            _levelPreview.gameObject.SetActive(true);
            _levelPreview.sprite = picture;
        }
        // A video wins over a picture.
        if (!string.IsNullOrEmpty(levelObject.LevelPreviewVideo) && _levelPreviewVideo is not null)
        {
            _levelPreviewVideo.gameObject.SetActive(true);
            _levelPreviewVideo.text = levelObject.LevelPreviewVideo;
            _levelPreview?.gameObject.SetActive(false);
        }
        _levelObject = levelObject;
    }

    protected override void ClaimReward()
    {
        if (Closing || _levelObject is null) return;
        AnalyticsManager.Inctance?.SendEvent("bonus_level_reward", ("level_number", _levelObject.LevelName));
        onTaken?.Invoke();
        var levels = GameManager.Instance?.levelManager;
        if (levels is not null && levels) levels.LoadBonusLevel(_levelObject);
        else SceneManager.LoadScene(_levelObject.LevelName);
        Close();
    }

    protected override void NoThanks()
    {
        if (!Closing) Close();
    }

    protected override void AfterClose()
    {
        RunCallback();
        gameObject.SetActive(false);
    }
}
