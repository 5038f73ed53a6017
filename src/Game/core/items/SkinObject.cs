using Core.Patterns;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// A cosmetic item: a skin, a hat or a castle skin. Its model's name is its identity; its unlock state
/// lives in the progress store under that name (a <see cref="ProgressStatus"/>), name + "Checked" and
/// name + "Progrss".
/// </summary>
public sealed class SkinObject : DataAsset
{
    private Sprite? _lockSprite;
    private Sprite? _unlockSprite;

    public SkinObject(ModelTemplate skin, SkinType skinType, bool isVip = false) : base(skin.name)
    {
        Skin = skin;
        SkinType = skinType;
        IsVip = isVip;
    }

    public ModelTemplate Skin { get; }
    public SkinType SkinType { get; }
    public bool IsVip { get; }

    /// <summary>The item's picture while locked (drawn on first use).</summary>
    public Sprite LockSprite
    {
        get => _lockSprite ??= ItemIcons.MakeLockSprite(this);
        set => _lockSprite = value;
    }

    /// <summary>The item's picture once unlocked (drawn on first use).</summary>
    public Sprite UnlockSprite
    {
        get => _unlockSprite ??= ItemIcons.MakeUnlockSprite(this);
        set => _unlockSprite = value;
    }

    private string Id => Skin.GetID();

    public ProgressStatus GetStatus() => Progress.GetRecord<ProgressStatus>(Id);

    /// <summary>Stores the record (a VIP item's ad progress, for example) and saves.</summary>
    public void SetStatus(ProgressStatus status)
    {
        Progress.SetRecord(Id, status);
        Progress.Save();
    }

    public bool IsOpen() => GetStatus().isOpen;

    public void Open()
    {
        var status = GetStatus();
        status.isOpen = true;
        SetStatus(status);
    }

    public void Checked()
    {
        PlayerPrefs.SetString(Id + ProgressKeys.CheckedSuffix, "true");
        Progress.Save();
    }

    public bool IsChecked() => Progress.GetBool(Id + ProgressKeys.CheckedSuffix, false);

    public void AddProgressStatus(int value)
    {
        PlayerPrefs.SetInt(Id + ProgressKeys.ProgressSuffix, GetProgressStatus() + value);
        Progress.Save();
    }

    public int GetProgressStatus() => PlayerPrefs.GetInt(Id + ProgressKeys.ProgressSuffix);

    public bool CanBeOpened() => GetProgressStatus() >= 100;
}
