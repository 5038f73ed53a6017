/*
 * Drives the daily reward panel as a state machine over DailyCalendar's rules. Start hooks up the
 * buttons and a routine that picks the day, the items on offer and the frames' looks, then leaves
 * the panel Shown or Hidden. A claim goes from Shown through RewardShown to Claimed:
 * OpenRewardPopup previews the reward, TakeReward calls Claim, and Finish closes the panel. Later
 * and Open lead out of and back into view, with Viewing for a day that cannot be claimed. The
 * methods share currentDay, the chosen items and _claimed, so the day and items must be set before
 * the frames are built.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Core.Patterns;
using Game.UI;
using Game.UI.Menu;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;
using Random = Hordekeep.Engine.Random;

namespace Game.UI.Daily;

/// <summary>
/// The seven-day calendar panel of the menu: it waits for the player's name, shows the days collected,
/// today's and those to come, and hands out today's reward once. Every write of a claim (the reward and
/// the calendar step) goes to the store in one save before any coin flies.
/// </summary>
public class DailyManager : MonoBehaviour
{
    /// <summary>
    /// Equals the flight of one coin in ClaimMoney, 1 second outwards plus 0.5 seconds to the
    /// counter. Change them together, or the panel closes before the coins land or lingers after.
    /// </summary>
    public const float ShowerTime = 1.5f;
    public const int ShowerCoins = 50;

    public List<DailyFrame> dailyFrames = new();
    public GameObject? boostDisplay;
    public GameObject? coinsDisplay;
    public Text? coinsCountText;
    public Image? rewardPreview;
    public GameObject? rewardPreviewVideoPlayer;
    public Button? claimButton;
    public Button? rewardClaimButton;
    public RectTransform? rewardPopup;
    public RectTransform? coinsTransform;
    public Image? coinTemplate;
    public SkinPanelManager? skinPanelManager;
    public LevelManager? levelManager;
    public Sprite? coinsSprite;
    public Sprite? slavesSprite;
    /// <summary>
    /// Index 0 is day 1. Days beyond the end of the list give coins.
    /// </summary>
    public List<DailyFrameType> rewards = new();
    /// <summary>
    /// Counted from 1, and 0 until the player's name is known. Refreshed from the calendar at start
    /// and on each Open; Claim records this day as the one taken.
    /// </summary>
    public int currentDay;
    public SkinObject? defaultSkin;
    public SkinObject? vipSkin;
    public SkinObject? hat;
    public LevelObject? bonusLevel;
    /// <summary>The scene's coin balance.</summary>
    public Wallet wallet = new();
    /// <summary>What grows in and shrinks out; the panel itself when not set.</summary>
    public RectTransform? panel;
    /// <summary>Closes the calendar for now without claiming.</summary>
    public Button? laterButton;
    /// <summary>The claim button's themed look, which says when today is already taken.</summary>
    public PillButton? claimPill;
    /// <summary>The popup's dim, which darkens the menu only while the calendar shows.</summary>
    public Graphic? dim;

    /// <summary>
    /// Set by the first Claim and not reset, so this component hands out one reward at most and
    /// later openings are for viewing only.
    /// </summary>
    private bool _claimed;

    /// <summary>Where the panel stands in this visit.</summary>
    public DailyPanelState State { get; private set; } = DailyPanelState.WaitingForName;

    /// <summary>The names the calendar and its reward card go by in the list of screens shown.</summary>
    public const string CalendarScreen = nameof(DailyPanel), RewardScreen = "DailyRewardPopup";

    protected override void Start()
    {
        levelManager ??= FindObjectOfType<LevelManager>();
        claimButton?.onClick.AddListener(OpenRewardPopup);
        rewardClaimButton?.onClick.AddListener(TakeReward);
        laterButton?.onClick.AddListener(Later);
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        rewardPreviewVideoPlayer?.SetActive(false);
        // The panel is hidden by its scale while the object itself stays active, since the routine
        // is still waiting on it. The dim has its own switch.
        Scaled.localScale = Vector3.Zero;
        if (dim is not null) dim.enabled = false;
        while (PlayerPrefs.GetString(ProgressKeys.PlayerName).Length == 0) yield return null;
        var now = DailyClock.Now;
        // The order matters from here: FramesSetUp reads currentDay and, through TypeOfDay, the
        // items that ChooseItems finds.
        currentDay = DailyCalendar.DayToOffer(now);
        ChooseItems();
        FramesSetUp();
        PanelSetUp(now);
    }

    /// <summary>
    /// Picks the first unopened VIP hat, VIP skin and ordinary skin. A search that finds nothing
    /// keeps the field's earlier value, and without a database all three stay as they are.
    /// </summary>
    private void ChooseItems()
    {
        if (Database.Instance is not { } db) return;
        hat = db.GetHats().Find(i => i.IsVip && !i.IsOpen()) ?? hat;
        vipSkin = db.GetSkins().Find(i => i.IsVip && !i.IsOpen()) ?? vipSkin;
        defaultSkin = db.GetSkins().Find(i => !i.IsVip && !i.IsOpen()) ?? defaultSkin;
    }

    /// <summary>A day's reward type, or coins when its item kind has nothing left to give.</summary>
    public DailyFrameType TypeOfDay(int index)
    {
        var type = index < rewards.Count ? rewards[index] : DailyFrameType.Money;
        return type switch
        {
            DailyFrameType.Hat when hat is null => DailyFrameType.Money,
            DailyFrameType.Skin when defaultSkin is null => DailyFrameType.Money,
            DailyFrameType.Vip when vipSkin is null => DailyFrameType.Money,
            _ => type,
        };
    }

    /// <summary>
    /// Days count from 1 and the list from 0. With currentDay 3, frames 0 and 1 are collected,
    /// frame 2 is current and the rest are still to come.
    /// </summary>
    private void FramesSetUp()
    {
        bool open = !_claimed && DailyCalendar.CanClaim(DailyClock.Now);
        for (int i = 0; i < dailyFrames.Count; i++)
        {
            dailyFrames[i].claimableNow = open;
            dailyFrames[i].Initialize(i + 1, TypeOfDay(i), DailyCalendar.StateOf(i + 1, currentDay));
        }
    }

    private void PanelSetUp(DateTime now)
    {
        if (rewardPopup is not null) rewardPopup.localScale = Vector3.Zero;
        // Nothing to claim today, or no frame for the day: the panel goes away without having been
        // seen, and Open can bring it back.
        if (!DailyCalendar.CanClaim(now) || currentDay < 1 || currentDay > dailyFrames.Count)
        {
            State = DailyPanelState.Hidden;
            gameObject.SetActive(false);
            return;
        }
        State = DailyPanelState.Shown;
        if (dim is not null) dim.enabled = true;
        Scaled.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        UIScreens.Report(CalendarScreen);
    }

    /// <summary>Closes the panel without claiming; today's reward waits.</summary>
    public void Later()
    {
        // Refused once the reward card is open, so from there the panel closes only by taking the
        // reward.
        if (State is not (DailyPanelState.Shown or DailyPanelState.Viewing)) return;
        State = DailyPanelState.Hidden;
        Close();
    }

    /// <summary>
    /// Opens the calendar from the menu's entry: with today's claim when it is still open, otherwise to look
    /// at the streak until tomorrow.
    /// </summary>
    public void Open()
    {
        // Does nothing while the name is awaited, while the panel is already open or while a
        // reward is being handed out.
        if (State is not (DailyPanelState.Hidden or DailyPanelState.Claimed)) return;
        var now = DailyClock.Now;
        // Read again because the stored day may have moved. After day 3 is claimed the store holds
        // 4, so days 1 to 3 show as collected and day 4 as current, though it cannot be claimed
        // before midnight.
        currentDay = DailyCalendar.DayToOffer(now);
        ChooseItems();
        FramesSetUp();
        bool claimable = !_claimed && DailyCalendar.CanClaim(now);
        State = claimable ? DailyPanelState.Shown : DailyPanelState.Viewing;
        if (claimButton is not null) claimButton.interactable = claimable;
        claimPill?.SetLabel(claimable ? "Claim" : "Tomorrow");
        claimPill?.Paint();
        gameObject.SetActive(true);
        if (dim is not null) dim.enabled = true;
        Scaled.localScale = Vector3.One * 0.8f;
        Scaled.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        UIScreens.Report(CalendarScreen);
    }

    public DailyFrame? CurrentFrame => currentDay >= 1 && currentDay <= dailyFrames.Count ? dailyFrames[currentDay - 1] : null;

    private void OpenRewardPopup()
    {
        // Viewing is turned away here, so a day that is not claimable never reaches the reward
        // card. The state changes at once, which makes a second press do nothing.
        if (State != DailyPanelState.Shown || CurrentFrame is not { } frame) return;
        State = DailyPanelState.RewardShown;
        if (claimButton is not null) claimButton.interactable = false;
        coinsDisplay?.SetActive(false);
        boostDisplay?.SetActive(false);
        switch (frame.GetFrameType())
        {
            case DailyFrameType.Money:
                Preview(coinsSprite);
                coinsDisplay?.SetActive(true);
                if (coinsCountText is not null) coinsCountText.text = "x" + frame.GetCost().ToString(CultureInfo.InvariantCulture);
                break;
            case DailyFrameType.FreeSlavesUpgrade: Preview(slavesSprite); break;
            case DailyFrameType.FreeCoinsUpgrade:
                Preview(coinsSprite);
                boostDisplay?.SetActive(true);
                break;
            case DailyFrameType.BonusLevel:
                // Kept in the field so that Claim loads the same level the player was shown.
                bonusLevel = levelManager?.GetBonusLevel();
                Preview(bonusLevel?.LevelPreviewSprite ?? frame.bonusLevelPreview);
                break;
            case DailyFrameType.Skin: Preview(defaultSkin?.UnlockSprite); break;
            case DailyFrameType.Hat: Preview(hat?.UnlockSprite); break;
            case DailyFrameType.Vip: Preview(vipSkin?.UnlockSprite); break;
        }
        rewardPopup?.TweenScale(Vector3.One, 0.3f).SetUpdate(true);
        UIScreens.Report(RewardScreen);
    }

    private void Preview(Sprite? sprite)
    {
        // Without a sprite the previous picture stays.
        if (rewardPreview is not null && sprite is not null) rewardPreview.sprite = sprite;
    }

    private void TakeReward()
    {
        if (State != DailyPanelState.RewardShown || _claimed || CurrentFrame is not { } frame) return;
        if (rewardClaimButton is not null) rewardClaimButton.interactable = false;
        // Finish runs at once for most rewards, but for coins only after the shower. Until then
        // the state stays RewardShown, which keeps Later and Open from acting.
        Claim(Finish, frame);
    }

    private void Finish()
    {
        State = DailyPanelState.Claimed;
        Close();
    }

    private Transform Scaled => panel is not null ? panel : transform;

    /// <summary>
    /// The object is deactivated only when the shrink ends.
    /// </summary>
    private void Close() => Scaled.TweenScale(Vector3.Zero, 0.3f).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));

    /// <summary>Hands out <paramref name="frame"/>'s reward and steps the calendar, in one save; runs <paramref name="callback"/> when done.</summary>
    public void Claim(Action? callback, DailyFrame frame)
    {
        // Does not ask the calendar whether a claim is due; TakeReward gets here only through the
        // Shown state. The reward comes from the frame but the step from currentDay, so pass
        // CurrentFrame.
        if (_claimed) return;
        _claimed = true;
        var now = DailyClock.Now;
        HubServices.Send("daily_reward_taken", ("daily_reward_num", currentDay));
        PlayerPrefs.Batch(() =>
        {
            // A bonus level has no case because it stores nothing; the level is loaded further
            // down.
            switch (frame.GetFrameType())
            {
                case DailyFrameType.Money: wallet.Add(frame.GetCost()); break;
                case DailyFrameType.FreeSlavesUpgrade: Progress.SetBool(ProgressKeys.FreeSlavesBoost, true); break;
                case DailyFrameType.FreeCoinsUpgrade: Progress.SetBool(ProgressKeys.FreeCoinsBoost, true); break;
                case DailyFrameType.Skin: Give(defaultSkin); break;
                case DailyFrameType.Hat: Give(hat); break;
                case DailyFrameType.Vip: Give(vipSkin); break;
            }
            // Claiming day 3 stores 4 and the coming midnight. Claiming day 7 stores 8, which
            // DayToOffer turns back into day 1.
            DailyCalendar.WriteClaim(currentDay, now);
            Progress.Save();
        });
        Dress(frame.GetFrameType());

        switch (frame.GetFrameType())
        {
            case DailyFrameType.Money:
                ClaimMoney(callback, frame.GetCost());
                break;
            case DailyFrameType.BonusLevel:
                // The callback goes first, so the state is already Claimed when the level load is
                // requested.
                callback?.Invoke();
                levelManager?.LoadBonusLevel(bonusLevel ?? levelManager.GetBonusLevel());
                break;
            default:
                callback?.Invoke();
                break;
        }
    }

    // The item's record and the worn-item key; saved by the claim's one save.
    private static void Give(SkinObject? item)
    {
        if (item is null) return;
        // The skin type's name is the key for what is worn, so the gift is put on as well as
        // unlocked.
        PlayerPrefs.SetString(item.SkinType.ToString(), item.Skin.GetID());
        var status = item.GetStatus();
        status.isOpen = true;
        Progress.SetRecord(item.Skin.GetID(), status);
    }

    /// <summary>
    /// Brings the running game in line with what Give stored. Must use the same items, so it runs
    /// before ChooseItems can pick new ones.
    /// </summary>
    private void Dress(DailyFrameType type)
    {
        var item = type switch { DailyFrameType.Skin => defaultSkin, DailyFrameType.Vip => vipSkin, DailyFrameType.Hat => hat, _ => null };
        if (item is null || Database.Instance is not { } db) return;
        if (item.SkinType == SkinType.Hat)
        {
            db.playerHat = item.Skin;
            skinPanelManager?.ChangeHat(item.Skin, false);
        }
        else
        {
            db.playerSkin = item.Skin;
            skinPanelManager?.ChangeSkin(item.Skin, false);
        }
    }

    /// <summary>The coin shower: the coins are already banked; the counter follows when they land.</summary>
    private void ClaimMoney(Action? callback, int coins)
    {
        // The amount has no effect on the show: 50 coins fly whatever the reward.
        _ = coins;
        if (coinTemplate is not null && coinsTransform is not null)
        {
            var start = coinTemplate.rectTransform.anchoredPosition;
            // The counter's centre is converted into the space of the template's parent, where the
            // coins move. Without such a parent the coins return to their starting point.
            var target = coinTemplate.rectTransform.parent is RectTransform parent
                ? parent.CanvasToLocal(coinsTransform.GetCanvasRect().center) : start;
            for (int i = 0; i < ShowerCoins; i++)
            {
                var coin = Instantiate(coinTemplate.gameObject, coinTemplate.transform.parent!);
                coin.SetActive(true);
                var rt = (RectTransform)coin.transform;
                // Scatters each coin by up to 300 units on either axis before it heads for the
                // counter.
                var offset = new Vector2(Random.Range(-300, 300), Random.Range(-300, 300));
                Tweens.Sequence()
                    .Append(rt.TweenAnchorPos(start + offset, 1f).SetUpdate(true))
                    .Append(rt.TweenAnchorPos(target, 0.5f).SetUpdate(true))
                    .AppendCallback(() => Destroy(coin))
                    .SetTarget(coin)
                    .SetUpdate(true);
            }
        }
        // Scheduled even when there is no template to fly, so the panel still closes after a coin
        // reward.
        Tweens.DelayedCall(ShowerTime, () => callback?.Invoke(), unscaled: true).SetTarget(this);
    }
}
