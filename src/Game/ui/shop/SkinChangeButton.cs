using System.Globalization;
using Core.Data;
using Core.Managers;
using Game.UI;
using Game.UI.Menu;
using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Shop;

/// <summary>
/// One item of a shop tab: its picture (locked or open), the check mark of the worn item, the roulette's
/// selection frame, and for a VIP item the rewarded videos still needed ("1/3").
/// </summary>
public class SkinChangeButton : MonoBehaviour
{
    public SkinObject? item;
    public Image? checkMark;
    public SkinType _skinType;
    public Image? selectionFrame;
    public Text? adCount;
    public Image? adImage;
    public Image? previewImage;
    public Image? lockImage;
    public Sprite? lockSprite;
    public Sprite? unlockSprite;
    public bool isVip;
    public bool canBeOpened = true;
    public int vipAdCount = 3;
    public SkinsTabRoot? skinsTabRoot;
    public Button? button;
    /// <summary>The tile's face, lighter on the worn item.</summary>
    public Image? face;
    public Color wornColor = Color.white;
    public Color plainColor = Color.white;
    /// <summary>The pill behind <see cref="adCount"/>, shown and hidden with it.</summary>
    public GameObject? adCountRoot;

    public ModelTemplate? skin => item?.Skin;

    private string Id => item?.Skin.GetID() ?? "";

    public void Initialize(SkinsTabRoot tab) => skinsTabRoot = tab;

    protected override void Start()
    {
        if (TunerManager.Instance is { } tuner && tuner.GetStringValue("skins_rewarded", out var json)
            && TunerSkinsArray.Parse(json, out var remote) && remote is not null)
        {
            foreach (var entry in remote.skins)
                if (entry.alias == Id) vipAdCount = entry.reward;
        }
        if (Progress.GetBool(Id + ProgressKeys.CheckedSuffix, false)) canBeOpened = true;
        if (!isVip || !canBeOpened)
        {
            adImage?.gameObject.SetActive(false);
            adCount?.gameObject.SetActive(false);
            adCountRoot?.SetActive(false);
        }
        button?.onClick.AddListener(OnSelected);
    }

    public bool IsVip() => isVip;

    public void Checked()
    {
        checkMark?.gameObject.SetActive(true);
        if (face is not null) face.color = wornColor;
    }

    public void Unchecked()
    {
        checkMark?.gameObject.SetActive(false);
        if (face is not null) face.color = plainColor;
    }

    public ModelTemplate? GetSkin() => skin;

    public void Selected() => selectionFrame?.gameObject.SetActive(true);

    public void Unselected() => selectionFrame?.gameObject.SetActive(false);

    public bool IsSelected() => selectionFrame is not null && selectionFrame.gameObject.activeSelf;

    public SkinType GetSkinType() => _skinType;

    public ProgressStatus Status => Progress.GetRecord<ProgressStatus>(Id);

    public bool IsOpen() => Status.isOpen;

    public int OpenProgress() => Status.progress;

    /// <summary>A VIP item asks for a rewarded video per step; an open item is put on.</summary>
    public void OnSelected()
    {
        if (isVip && !IsOpen() && canBeOpened) HubServices.ShowRewardAd(Places.Shop, () => Open(false));
        if (IsOpen()) skinsTabRoot?.ChangeSkin(this, true);
    }

    /// <summary>
    /// One step towards the item: a VIP item counts a watched video until it has enough; the item then
    /// opens and is put on. The record and the worn item are saved together.
    /// </summary>
    public void Open(bool isOpenByDefault)
    {
        var status = Status;
        if (isVip)
        {
            status.progress += 1;
            if (status.progress < vipAdCount)
            {
                Progress.SetRecord(Id, status);
                Progress.Save();
                return;
            }
            if (!isOpenByDefault) HubServices.Send("shop_skin_reward_purchased", ("skin_name", Id));
        }
        status.isOpen = true;
        PlayerPrefs.Batch(() =>
        {
            Progress.SetRecord(Id, status);
            skinsTabRoot?.ChangeSkin(this, true);
            Progress.Save();
        });
    }

    protected override void Update()
    {
        var status = Status;
        if (isVip && status.progress < vipAdCount && canBeOpened && !status.isOpen)
        {
            if (adCount is not null)
            {
                adCount.gameObject.SetActive(true);
                adCount.text = status.progress.ToString(CultureInfo.InvariantCulture) + "/" + vipAdCount.ToString(CultureInfo.InvariantCulture);
            }
            adImage?.gameObject.SetActive(true);
            adCountRoot?.SetActive(true);
        }
        else
        {
            adCount?.gameObject.SetActive(false);
            adImage?.gameObject.SetActive(false);
            adCountRoot?.SetActive(false);
        }
        if (lockImage is not null && lockImage.gameObject.activeSelf == status.isOpen) lockImage.gameObject.SetActive(!status.isOpen);
        if (previewImage is not null)
        {
            var sprite = status.isOpen ? unlockSprite : lockSprite;
            if (sprite is not null) previewImage.sprite = sprite;
        }
    }
}
