/*
 * Shows one calendar day as a card and holds the state the calendar panel reads back from it.
 * Initialize is the one entry for a set-up: it writes the day number, stores type and state, turns
 * on the marker that fits the reward, picks the status sprite and then raises Changed. Listeners
 * read the card from that event, so claimableNow has to be set before Initialize is called.
 * Missing images, texts and sprites are skipped, which lets a card be built with just some of its
 * parts.
 */
using System.Globalization;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Daily;

/// <summary>One day's card of the calendar: its number, its reward picture and its state.</summary>
public class DailyFrame : MonoBehaviour
{
    public Image? rewardDisplay;
    public Image? rewardStatusFrame;
    public Text? currentNumber;
    /// <summary>
    /// Coins a Money day pays. The card's text, the reward popup and the claim all read this one
    /// value, so the amount shown and the amount paid agree.
    /// </summary>
    public int cost = 100;
    public Text? coinsCount;
    public GameObject? coinsDisplay;
    public GameObject? randomDisplay;
    public GameObject? upgradeDisplay;
    public Sprite? bonusLevelPreview;
    public Sprite? coinsPreview;
    public Sprite? slavesPreview;
    public Sprite? skinPreview;
    public Sprite? vipPreview;
    public Sprite? hatPreview;
    public Sprite? collectedFrameSprite;
    public Sprite? notCollectedFrameSprite;
    public Sprite? notCollectedVipFrameSprite;
    public Sprite? currentFrameSprite;
    public DailyFrameType frameType;
    /// <summary>The current day can be claimed now (otherwise it is the one that comes next).</summary>
    public bool claimableNow = true;

    /// <summary>The card's state since the last set-up.</summary>
    public DailyFrameCollectType CollectType { get; private set; }

    /// <summary>Raised after every set-up, so the card's look follows its state.</summary>
    public event Action<DailyFrame>? Changed;

    /// <summary>
    /// The three markers are switched off first, so a card can be set up again with another type
    /// without keeping its old marker.
    /// </summary>
    public void Initialize(int number, DailyFrameType type, DailyFrameCollectType collectType, int coins = 0)
    {
        _ = coins;
        if (currentNumber is not null) currentNumber.text = "Day " + number.ToString(CultureInfo.InvariantCulture);
        frameType = type;
        CollectType = collectType;
        coinsDisplay?.SetActive(false);
        randomDisplay?.SetActive(false);
        upgradeDisplay?.SetActive(false);
        switch (type)
        {
            case DailyFrameType.Money:
                SetPicture(coinsPreview);
                if (coinsCount is not null) coinsCount.text = cost.ToString(CultureInfo.InvariantCulture);
                coinsDisplay?.SetActive(true);
                break;
            case DailyFrameType.BonusLevel: Random(bonusLevelPreview); break;
            case DailyFrameType.Skin: Random(skinPreview); break;
            case DailyFrameType.Hat: Random(hatPreview); break;
            case DailyFrameType.Vip: Random(vipPreview); break;
            // Both free upgrades end here and share one picture and marker.
            default:
                SetPicture(slavesPreview);
                upgradeDisplay?.SetActive(true);
                break;
        }
        // Only a day not yet collected looks at the type, where Vip has its own frame; a collected
        // or current Vip day uses the same sprite as other days.
        var frame = collectType switch
        {
            DailyFrameCollectType.Collected => collectedFrameSprite,
            DailyFrameCollectType.Current => currentFrameSprite,
            _ => type == DailyFrameType.Vip ? notCollectedVipFrameSprite : notCollectedFrameSprite,
        };
        // A status sprite that is not set leaves the image as it was.
        if (rewardStatusFrame is not null && frame is not null) rewardStatusFrame.sprite = frame;
        // Raised last, once type, state and picture are all in place.
        Changed?.Invoke(this);
    }

    private void Random(Sprite? picture)
    {
        SetPicture(picture);
        randomDisplay?.SetActive(true);
    }

    private void SetPicture(Sprite? picture)
    {
        if (rewardDisplay is not null && picture is not null) rewardDisplay.sprite = picture;
    }

    public int GetCost() => cost;

    public DailyFrameType GetFrameType() => frameType;
}
