/*
 * Assembles the daily rewards popup and hands each piece that changes later to a DailyManager
 * component added to the popup itself. Build creates the popup and the calendar panel, calls Card
 * once per day, then adds the claim button, the reward popup and a hidden coin image. Card returns
 * a DailyFrame that Build appends in day order, and BuildRewardPopup fills in more fields of the
 * same manager. Creation order matters, because elements made later under one parent draw over
 * earlier ones. The class keeps no state between calls; the returned manager holds the references.
 */
using System.Numerics;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Daily;

/// <summary>
/// Builds the seven-day calendar: a popup with seven day cards (the seventh twice as wide), the claim button,
/// and the reward popup that shows what today gives before it is taken.
/// </summary>
public static class DailyPanel
{
    public static readonly Vector2 PanelSize = new(980, 1240);
    /// <summary>
    /// Build steps its columns by a literal 224, which is this width plus a gap of 24, so a new
    /// width needs a new step there. The second row follows the height by itself.
    /// </summary>
    public static readonly Vector2 CardSize = new(200, 270);
    private static readonly Vector2 TodayTagSize = new(150, 40);
    /// <summary>How far below a card's top edge the "TODAY" tag reaches; the card's caption starts under it.</summary>
    private const float TagClearance = 20f;

    /// <summary>
    /// Returns the manager with its references filled in. The coinsTarget transform is created by
    /// the caller and is only stored here, as coinsTransform.
    /// </summary>
    public static DailyManager Build(Transform root, RectTransform coinsTarget)
    {
        var popup = UIKit.Popup("DailyPanel", root, PanelSize);
        popup.gameObject.SetActive(true);
        var daily = popup.gameObject.AddComponent<DailyManager>();
        var panel = UIKit.Panel("Calendar", popup.content!, PanelSize, "Daily rewards", PanelTone.Info);
        daily.panel = popup.content;
        daily.dim = popup.dim;
        var later = UIKit.CloseButton("LaterButton", panel.root);
        // Anchored to the panel's top right corner and pushed 28 units out both ways, so the
        // button overhangs the corner.
        later.rectTransform.Place(new Vector2(1f, 1f), new Vector2(28, 28), new Vector2(UITheme.CloseButtonSize, UITheme.CloseButtonSize));
        daily.laterButton = later.button;

        var body = panel.body;
        var subtitle = UIKit.Label("Subtitle", body, "Come back every day for a bigger prize!", UITheme.BodySize, UITheme.TextMuted);
        subtitle.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(880, 60));
        // Cards are added in day order, so index i in dailyFrames is day i + 1.
        for (int i = 0; i < DailyCalendar.Days; i++)
        {
            bool last = i == DailyCalendar.Days - 1;
            // The last card spans two columns and the gap between them: 200 * 2 + 24 = 424.
            var size = last ? new Vector2(CardSize.X * 2 + 24, CardSize.Y) : CardSize;
            // The first four cards centre on -336, -112, 112 and 336, and the next row starts
            // again at -336. The wide card would centre on 112, so it moves half a column to 224;
            // it then spans 12 to 436 and ends flush with the fourth card, whose right edge is 336
            // + 100 = 436.
            float x = i < 4 ? -336 + i * 224 : -336 + (i - 4) * 224 + (last ? 112 : 0);
            // This is the card's top edge: -100 for the first row and -100 - 270 - 30 = -400 for
            // the second, a gap of 30 between rows.
            float y = i < 4 ? -100 : -100 - CardSize.Y - 30;
            daily.dailyFrames.Add(Card(body, i + 1, new Vector2(x, y), size));
        }
        // Seven entries, in step with the seven cards; a change to DailyCalendar.Days needs a
        // matching change here and in the row layout above.
        daily.rewards =
        [
            DailyFrameType.Money, DailyFrameType.FreeSlavesUpgrade, DailyFrameType.Skin, DailyFrameType.FreeCoinsUpgrade,
            DailyFrameType.Hat, DailyFrameType.BonusLevel, DailyFrameType.Vip,
        ];
        var claim = UIKit.Button("ClaimButton", body, "Claim", ButtonStyle.Primary, new Vector2(560, 170));
        claim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(560, 170));
        daily.claimButton = claim.button;
        daily.claimPill = claim;

        BuildRewardPopup(daily, popup.content!);
        daily.coinsSprite = HubIcons.CoinStack;
        daily.slavesSprite = HubIcons.Crowd;
        daily.coinsTransform = coinsTarget;
        // Created after the calendar and the reward popup under the same parent, so it draws over
        // both. It starts hidden and is kept as coinTemplate.
        var coin = HubUI.Icon("FlyingCoin", popup.content!, HubIcons.Coin, 70f, new Vector2(0.5f, 0.5f), new Vector2(0, 60));
        coin.gameObject.SetActive(false);
        daily.coinTemplate = coin;
        return daily;
    }

    /// <summary>
    /// Builds one card and returns its DailyFrame. The topCentre point is measured from the middle
    /// of the body's top edge to the middle of the card's top edge, so a wider card grows evenly to
    /// both sides.
    /// </summary>
    private static DailyFrame Card(RectTransform body, int day, Vector2 topCentre, Vector2 size)
    {
        var card = UIFactory.CreateImage($"Day {day}", body, UITheme.Well, null, size);
        card.cornerRadius = 30f;
        card.raycastTarget = false;
        card.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, size);
        card.rectTransform.pivot = new Vector2(0.5f, 1f);
        card.rectTransform.anchoredPosition = topCentre;
        var glow = UIFactory.CreateImage("Glow", card.transform, UITheme.Primary, null, size);
        glow.cornerRadius = 38f;
        glow.raycastTarget = false;
        // Negative insets make the glow reach 10 units past the card on each side. The face is
        // laid over it at the card's own size, so what remains visible is the rim.
        glow.rectTransform.Stretch(-10, -10, -10, -10);
        glow.transform.SetSiblingIndex(0);
        var face = UIFactory.CreateImage("Face", card.transform, UITheme.Well, null, size);
        face.cornerRadius = 30f;
        face.raycastTarget = false;
        face.rectTransform.Stretch();

        var frame = card.gameObject.AddComponent<DailyFrame>();
        frame.rewardStatusFrame = face;
        var number = UIKit.Label("Number", card.transform, $"Day {day}", UITheme.CaptionSize, bold: true);
        // Below the "TODAY" tag that straddles the card's top edge.
        number.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -TagClearance), new Vector2(size.X - 20, 46));
        frame.currentNumber = number;
        var picture = HubUI.Icon("Reward", card.transform, HubIcons.CoinStack, 120f, new Vector2(0.5f, 0.5f), new Vector2(0, 4));
        frame.rewardDisplay = picture;

        var coins = UIKit.Label("Coins", card.transform, "100", UITheme.BodySize, UITheme.Primary, bold: true);
        // Coins and the "FREE" tag below share the bottom centre of the card, so showing both at
        // once would overlap them. The frame gets each one's game object and can switch them
        // separately.
        coins.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(size.X - 20, 56));
        frame.coinsDisplay = coins.gameObject;
        frame.coinsCount = coins;
        var random = UIKit.Badge("Random", card.transform, "?", 60f);
        random.back.color = UITheme.Rare;
        random.root.Place(new Vector2(1f, 0f), new Vector2(-12, 14), new Vector2(60, 60));
        frame.randomDisplay = random.root.gameObject;
        var upgrade = UIKit.Tag("Upgrade", card.transform, "FREE", new Vector2(130, 50), UITheme.Success, 30f);
        upgrade.root.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(130, 50));
        frame.upgradeDisplay = upgrade.root.gameObject;

        // Each card gets the full set of pictures, because its reward is not known here: Build
        // sets the rewards list on the manager after the cards exist.
        frame.coinsPreview = HubIcons.CoinStack;
        frame.slavesPreview = HubIcons.Crowd;
        frame.bonusLevelPreview = HubIcons.Star;
        frame.skinPreview = HubIcons.Shirt;
        frame.hatPreview = HubIcons.Hat;
        frame.vipPreview = HubIcons.Crown;

        var look = card.gameObject.AddComponent<DailyCardLook>();
        look.face = face;
        look.glow = glow;
        look.check = HubUI.Icon("Check", card.transform, HubIcons.Check, 70f, new Vector2(1f, 1f), new Vector2(14, 14));
        look.today = UIKit.Tag("Today", card.transform, "TODAY", TodayTagSize, UITheme.Primary, 28f);
        look.today.label.color = UITheme.PrimaryText;
        // The offset is 40 - 20 + 4 = 24, so the 40-unit tag rises 24 above the card's edge and
        // hangs 16 below it, 4 short of the caption that starts at 20.
        look.today.root.Place(new Vector2(0.5f, 1f), new Vector2(0, TodayTagSize.Y - TagClearance + 4), TodayTagSize);
        // Subscribed after the look has its face, glow, check and tag, so a change raised by the
        // frame finds them set.
        frame.Changed += look.Apply;
        return frame;
    }

    /// <summary>
    /// Adds the reward card to the same content as the calendar, after it, so the card draws on
    /// top. The picture, figure, text and button are stored on the manager.
    /// </summary>
    private static void BuildRewardPopup(DailyManager daily, RectTransform content)
    {
        var size = new Vector2(820, 820);
        var reward = UIKit.Panel("RewardPopup", content, size, "Today's reward", PanelTone.Success);
        daily.rewardPopup = reward.root;
        // The card darkens the calendar behind it (and takes its taps), so the calendar's own Claim button
        // does not read as a second button of the card.
        var dim = UIFactory.CreateImage("Dim", reward.root, UITheme.Dim, null, new Vector2(2400, 3200));
        dim.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2400, 3200));
        // Moved to the back of the card's children, otherwise the dim would cover the picture and
        // the button.
        dim.rectTransform.SetSiblingIndex(0);
        // Picture, figure and button one under the other, with room between the figure and the button.
        var preview = HubUI.Icon("Preview", reward.body, HubIcons.CoinStack, 260f, new Vector2(0.5f, 1f), new Vector2(0, -10));
        daily.rewardPreview = preview;
        var count = UIKit.Label("Count", reward.body, "x100", UITheme.FigureSize, UITheme.Primary, bold: true);
        count.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -276), new Vector2(600, 100));
        daily.coinsDisplay = count.gameObject;
        daily.coinsCountText = count;
        var boost = UIKit.Label("Boost", reward.body, "Next upgrade is free!", UITheme.BodySize, bold: true);
        // Takes the same spot as the count: 281 + 90 / 2 and 276 + 100 / 2 both put the centre 326
        // below the top. The two are meant to alternate, not to show together.
        boost.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -281), new Vector2(700, 90));
        daily.boostDisplay = boost.gameObject;
        var take = UIKit.Button("CollectButton", reward.body, "Collect", ButtonStyle.Primary, new Vector2(520, 160));
        take.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(520, 160));
        daily.rewardClaimButton = take.button;
    }
}
