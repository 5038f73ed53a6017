using Core.Data;
using Core.Managers;
using Game.UI.Shop;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>The offer of an item whose win progress is full (or of the level's castle skin) for one rewarded ad.</summary>
public class SkinUnlockPanel : UnlockPopupPanel
{
    public SkinOpenDisplay? _skinOpenDisplay;
    public SkinObject? _skinObject;

    public void Initialize(SkinObject skin)
    {
        _skinOpenDisplay?.Initialize(skin.UnlockSprite, skin.LockSprite);
        if (_skinOpenDisplay is not null) _skinOpenDisplay.Progress = 100;
        _skinObject = skin;
    }

    /// <summary>The offer is spent as soon as it shows, whatever the player then chooses.</summary>
    public override void Activate()
    {
        _skinObject?.Checked();
        base.Activate();
    }

    protected override void ClaimReward()
    {
        if (Closing || _skinObject is null) return;
        AnalyticsManager.Inctance?.SendEvent("skin_win_reward_collected", ("skin_name", _skinObject.Skin.name));
        PlayerPrefs.Batch(() =>
        {
            _skinObject.Open();
            ItemGrant.Wear(_skinObject);
            PlayerPrefs.Save();
        });
        Close();
    }

    protected override void NoThanks()
    {
        if (Closing) return;
        if (_skinObject is not null) AnalyticsManager.Inctance?.SendEvent("skin_win_fail_collected", ("skin_name", _skinObject.Skin.name));
        Close();
    }

    protected override void AfterClose()
    {
        RunCallback();
        Destroy(gameObject);
    }
}
