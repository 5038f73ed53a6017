/*
 * Builds the island's screen entirely in code and keeps references to the pieces that other code
 * drives. Build makes the canvas, then a label layer, a switched-off holder for templates, the top
 * bar, the ship's load bar, the passive-coins button and the tutorial finger, in that order,
 * because later elements are drawn over earlier ones. Each helper lays out one widget, attaches
 * its component, hands that component the images and texts it will change, and returns it for
 * Build to collect. Behaviour such as filling, fading and claiming lives in those components; the
 * ring sprite is the one thing kept between builds.
 */
using System.Numerics;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>
/// The island's screen: the balance and the way back at the top, the ship's load under them, the
/// passive-coins button, and the templates of the tags, counters and tooltips placed over the island.
/// </summary>
public sealed class IslandScreen
{
    public static readonly Color Gold = UITheme.Coin;
    private static readonly Color Navy = UITheme.Panel;
    private static readonly Color Pill = UITheme.TagBack;
    private static readonly Color Good = UITheme.Success;
    private static readonly Color Vip = UITheme.Rare;
    private static readonly Color Ink = UITheme.PrimaryText;

    /// <summary>
    /// Filled on the first read of Ring and then shared by the tracks and fills of the
    /// passive-coins button and the counter, so the texture is drawn once.
    /// </summary>
    private static Sprite? _ring;

    /// <summary>A white ring for radial fills, so the sweep stays round.</summary>
    internal static Sprite Ring => _ring ??= new Sprite("island ring", new Texture2D("island ring", 128, 128).DrawCircle(64f, 64f, 56f, 16f, Color.white));

    /// <summary>
    /// Every reference is required, so a widget added here does not compile until Build's
    /// initializer supplies it.
    /// </summary>
    public required Canvas canvas;
    public required Transform labels;
    public required Text score;
    public required RectTransform coinIcon;
    public required Button closeButton;
    public required CapacitySlider capacitySlider;
    public required PassiveCoinsButton passiveCoins;
    public required CostLabel costLabelTemplate;
    public required GameObject adLabelTemplate;
    public required CharactersCounter counterTemplate;
    /// <summary>
    /// Not a template, unlike its neighbours: this one instance sits in the label layer and starts
    /// fully transparent.
    /// </summary>
    public required TapTooltip tapTooltip;
    public required ShipCoinsTooltip coinsTooltipTemplate;
    public required RectTransform finger;
    /// <summary>
    /// The same image that Build gives to the passive-coins button as its coinImage, so a change
    /// made through either reference shows in both. It sits under the switched-off template holder.
    /// </summary>
    public required Image flyingCoin;

    /// <summary>
    /// Makes a new canvas on each call. Of the island's data only the passive-coins interval and
    /// amount are used, passed on to PassiveButton.
    /// </summary>
    public static IslandScreen Build(IslandData data)
    {
        var canvas = UIFactory.CreateCanvas("IslandCanvas");
        var root = canvas.transform;
        // Labels over the island sit below the top bar and the buttons.
        var labels = UIFactory.CreateElement("Labels", root).Stretch();
        var templates = UIFactory.CreateElement("Templates", root).Stretch();
        // The holder is switched off before anything is put into it. The templates do not hide
        // themselves, so this parent is what keeps them off the screen.
        templates.gameObject.SetActive(false);

        // The top bar as on the menu's screens: the shared coin pill and close button.
        var balance = HubUI.TopBarCoins("Balance", root);
        // Relies on TopBarCoins having set both the amount and the icon. A missing icon would
        // throw on the next line, but a missing amount would pass unnoticed into score.
        var score = balance.amount!;
        var coin = balance.icon!.rectTransform;
        var close = HubUI.TopBarClose("CloseButton", root);

        var capacity = ShipBar(root);

        // Must follow the top bar, because the button keeps the balance's coin icon as its
        // coinsTransform.
        var passive = PassiveButton(root, data, coin);

        var finger = Finger(root);
        // Built after the bars and the button so that it is drawn over them, and hidden until
        // other code needs to point at something.
        finger.gameObject.SetActive(false);

        var flying = UIKit.CoinIcon("FlyingCoin", templates, 64f);
        // PassiveButton leaves coinImage unset, so this assignment completes the button. Without
        // it the component would have no coin image to work with.
        passive.coinImage = flying;

        return new IslandScreen
        {
            canvas = canvas,
            labels = labels,
            score = score,
            coinIcon = coin,
            closeButton = close,
            capacitySlider = capacity,
            passiveCoins = passive,
            costLabelTemplate = PriceTag(templates),
            adLabelTemplate = AdTag(templates),
            counterTemplate = Counter(templates),
            tapTooltip = TapHint(labels),
            coinsTooltipTemplate = CoinsTooltip(templates),
            finger = finger,
            flyingCoin = flying,
        };
    }

    private static RectTransform CoinIcon(Transform parent, float size) => UIKit.CoinIcon("Coin", parent, size).rectTransform;

    /// <summary>
    /// Lays two alternatives over one pill: the caption, bar and count, or a single note. The parts
    /// fit the 700 width without touching: the caption ends at 36 + 120 = 156, the bar runs from
    /// 160 to 500, and the count starts at 700 − 36 − 160 = 504.
    /// </summary>
    private static CapacitySlider ShipBar(Transform root)
    {
        var frame = UIFactory.CreateImage("ShipLoad", root, Pill, null, new Vector2(700, 96));
        frame.cornerRadius = 48f;
        // Decoration must not catch taps, or it would block whatever lies beneath it. The other
        // plain images on this screen are switched off for the same reason.
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -176), new Vector2(700, 96));
        var caption = UIFactory.CreateText("Caption", frame.transform, "Ship", 40f, TextAlign.MiddleLeft);
        caption.bold = true;
        caption.color = Color.white;
        caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(120, 70));
        var slider = UIKit.ProgressBar("Bar", frame.transform, new Vector2(340, 36), Good);
        slider.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160, 0), new Vector2(340, 36));
        var label = UIFactory.CreateText("Label", frame.transform, "0/0", 44f, TextAlign.MiddleRight);
        label.bold = true;
        label.color = Color.white;
        label.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(160, 70));
        // Before any castle is bought the ship has no places: say what fills it instead of "0/0".
        var note = UIKit.Label("EmptyNote", frame.transform, "Build a castle to fill the ship", UITheme.BodySize, UITheme.TextMuted, bold: true);
        // Stretched over the same space as the caption, bar and count, so the note is readable
        // only while those are hidden.
        note.rectTransform.Stretch(36, 36, 8, 8);
        note.gameObject.SetActive(false);
        var bar = frame.gameObject.AddComponent<CapacitySlider>();
        bar.slider = slider;
        bar.label = label;
        bar.emptyNote = note.gameObject;
        // These are the parts that give way to the note. The frame is left out because the note
        // and the component itself sit on it, and hiding it would hide them too.
        bar.loadParts.AddRange([caption.gameObject, slider.gameObject, label.gameObject]);
        return bar;
    }

    /// <summary>
    /// Stacks a dark disc, a faint track, the gold fill and the claim button, each over the one
    /// before. With a size of 230 the ring is 214 across and the button 174, which leaves a rim of
    /// (214 − 174) ÷ 2 = 20 visible all round.
    /// </summary>
    private static PassiveCoinsButton PassiveButton(Transform root, IslandData data, RectTransform coin)
    {
        const float size = 230f;
        var holder = UIFactory.CreateElement("PassiveCoins", root, new Vector2(size, size));
        holder.Place(new Vector2(1f, 0f), new Vector2(-60, 420), new Vector2(size, size));
        var back = UIFactory.CreateImage("Back", holder, Navy.WithAlpha(0.85f), null, new Vector2(size, size));
        back.cornerRadius = size / 2f;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        var track = UIFactory.CreateImage("Track", holder, new Color(1f, 1f, 1f, 0.18f), Ring, new Vector2(size - 16, size - 16));
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        // Same sprite, size and place as the track, so the part not yet swept shows the faint ring
        // beneath. The amount of fill is not set here; the component receives this image for that.
        var ring = UIFactory.CreateImage("Fill", holder, Gold, Ring, new Vector2(size - 16, size - 16));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        var inner = UIFactory.CreateButton("PassiveCoinsClaim", holder, "", Navy, new Vector2(size - 56, size - 56));
        // The corners are rounded only when the button's graphic is an Image; any other graphic
        // keeps its own shape. Half of 174 gives a radius of 87, a full circle.
        if (inner.targetGraphic is Image innerImage) innerImage.cornerRadius = (size - 56) / 2f;
        inner.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 56, size - 56));
        var icon = CoinIcon(inner.transform, 96f);
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(96, 96));
        // Written once: the component gets no reference to this text. It shows the amount from the
        // same field that sets coinsCount below, and the two must stay in step.
        var amount = UIFactory.CreateText("Amount", inner.transform, "+" + data.passiveCoins, 40f);
        amount.bold = true;
        amount.color = Color.white;
        amount.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(size - 70, 50));

        // The component sits on the holder, not on the inner button, which it gets as claimButton.
        // The interval is passed as separate seconds, minutes and hours; the data's defaults are
        // 0, 0 and 1, one hour in all.
        var button = holder.gameObject.AddComponent<PassiveCoinsButton>();
        button.secondsInterval = data.passiveSeconds;
        button.minutesInterval = data.passiveMinutes;
        button.hoursInterval = data.passiveHours;
        button.coinsCount = data.passiveCoins;
        button.fill = ring;
        button.claimButton = inner;
        button.coinsTransform = coin;
        return button;
    }

    /// <summary>
    /// Builds a paid face and a free face on one root and leaves both switched on. Free is made
    /// later and so lies on top; CostLabel holds both in order to choose between them.
    /// </summary>
    private static CostLabel PriceTag(Transform templates)
    {
        var root = ScreenAnchor.Element("PriceTag", templates, new Vector2(230, 86));
        var paid = UIFactory.CreateImage("Paid", root, Pill, null, new Vector2(230, 86));
        paid.cornerRadius = 43f;
        paid.raycastTarget = false;
        paid.rectTransform.Stretch();
        var icon = CoinIcon(paid.transform, 60f);
        icon.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(60, 60));
        var cost = UIFactory.CreateText("Cost", paid.transform, "0", 46f, TextAlign.MiddleCenter);
        cost.bold = true;
        cost.color = Gold;
        // Long prices shrink to fit the 136 by 70 box, which ends at 80 + 136 = 216 and leaves the
        // same margin of 14 that the coin has on the left.
        cost.autoSize = true;
        cost.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(136, 70));
        var free = UIFactory.CreateImage("Free", root, Good, null, new Vector2(200, 86));
        free.cornerRadius = 43f;
        free.raycastTarget = false;
        free.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 86));
        var freeText = UIFactory.CreateText("FreeText", free.transform, "FREE", 46f);
        freeText.bold = true;
        freeText.color = Color.white;
        freeText.rectTransform.Stretch();
        var label = root.gameObject.AddComponent<CostLabel>();
        // Both fields hold the same image, so hiding or recolouring one changes the other.
        label.background = paid;
        label.nonFreeBackground = paid;
        label.freeBackground = free;
        label.costLabel = cost;
        label.freeLabel = freeText;
        return label;
    }

    /// <summary>
    /// Returns a bare object because nothing on it changes: its texts are fixed. Its size and text
    /// box match the price tag's, so either can stand over a castle in the same place.
    /// </summary>
    private static GameObject AdTag(Transform templates)
    {
        var root = ScreenAnchor.Element("AdTag", templates, new Vector2(230, 86));
        var back = UIFactory.CreateImage("Back", root, Vip, null, new Vector2(230, 86));
        back.cornerRadius = 43f;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        var play = UIFactory.CreateImage("Play", back.transform, Color.white, null, new Vector2(56, 56));
        play.cornerRadius = 28f;
        play.raycastTarget = false;
        play.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(56, 56));
        var mark = UIFactory.CreateText("Mark", play.transform, "AD", 26f);
        mark.bold = true;
        mark.color = Vip;
        mark.rectTransform.Stretch();
        var text = UIFactory.CreateText("Text", back.transform, "Watch", 40f);
        text.bold = true;
        text.color = Color.white;
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(136, 70));
        return root.gameObject;
    }

    /// <summary>
    /// A smaller form of the passive-coins ring: 110 across with a ring of 100, a green fill over a
    /// faint track, and a count in the middle instead of a button.
    /// </summary>
    private static CharactersCounter Counter(Transform templates)
    {
        const float size = 110f;
        var root = ScreenAnchor.Element("Counter", templates, new Vector2(size, size));
        var back = UIFactory.CreateImage("Back", root, Navy.WithAlpha(0.8f), null, new Vector2(size, size));
        back.cornerRadius = size / 2f;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        var track = UIFactory.CreateImage("Track", root, new Color(1f, 1f, 1f, 0.18f), Ring, new Vector2(size - 10, size - 10));
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 10, size - 10));
        var ring = UIFactory.CreateImage("Fill", root, Good, Ring, new Vector2(size - 10, size - 10));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 10, size - 10));
        var label = UIFactory.CreateText("Label", root, "0/0", 34f);
        label.bold = true;
        label.color = Color.white;
        // The text box is only 70 wide so that it stays inside the ring; longer counts shrink
        // instead of running over it.
        label.autoSize = true;
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 40, 50));
        var counter = root.gameObject.AddComponent<CharactersCounter>();
        counter.fill = ring;
        counter.label = label;
        return counter;
    }

    /// <summary>
    /// The hint is active from the start but invisible, since both its background and its text have
    /// an alpha of 0. TapTooltip gets both, and they have to be faded together, or one would show
    /// without the other.
    /// </summary>
    private static TapTooltip TapHint(Transform labels)
    {
        var root = ScreenAnchor.Element("TapHint", labels, new Vector2(250, 86));
        var back = UIFactory.CreateImage("Back", root, Gold, null, new Vector2(250, 86));
        back.cornerRadius = 43f;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        back.color = back.color.WithAlpha(0f);
        var text = UIFactory.CreateText("Text", back.transform, "Sail!", 48f);
        text.bold = true;
        text.color = Ink.WithAlpha(0f);
        text.rectTransform.Stretch();
        var hint = root.gameObject.AddComponent<TapTooltip>();
        hint.image = back;
        hint.label = text;
        return hint;
    }

    /// <summary>
    /// The component receives only the text, as the coin and the pill stay the same. The coin ends
    /// at 15 + 66 = 81 and the text runs from 90 to 240 within the 260 width.
    /// </summary>
    private static ShipCoinsTooltip CoinsTooltip(Transform templates)
    {
        var root = ScreenAnchor.Element("ShipCoins", templates, new Vector2(260, 96));
        var back = UIFactory.CreateImage("Back", root, Pill, null, new Vector2(260, 96));
        back.cornerRadius = 48f;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        var icon = CoinIcon(back.transform, 66f);
        icon.Place(new Vector2(0f, 0.5f), new Vector2(15, 0), new Vector2(66, 66));
        var text = UIFactory.CreateText("Cost", back.transform, "0", 52f);
        text.bold = true;
        text.color = Gold;
        text.autoSize = true;
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(150, 80));
        var tooltip = root.gameObject.AddComponent<ShipCoinsTooltip>();
        tooltip.cost = text;
        return tooltip;
    }

    /// <summary>A hand pointing down (palm above, finger reaching to the point), bobbing as it points.</summary>
    private static RectTransform Finger(Transform root)
    {
        var rt = UIFactory.CreateElement("TutorialFinger", root, new Vector2(140, 220));
        // Anchored to the canvas's lower left corner with its pivot at the middle of its lower
        // edge, so a position set on it is measured from that corner and is where the fingertip
        // lands.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        // The drawing has an element of its own, so the component can move the hand while the
        // outer element keeps the place it points at.
        var hand = UIFactory.CreateElement("Hand", rt, new Vector2(140, 220));
        hand.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(140, 220));
        // A dark edge all round, knuckles folded over the palm and a blue cuff: it reads as a hand at any size.
        var outline = Color.Html("#1E293B");
        var skin = Color.Html("#FFE4D6");
        var shade = Color.Html("#F5C6AE");
        // All the dark edges come first, so the skin shapes cover them where they meet and only
        // the outer contour stays dark. Each edge is slightly larger than its shape: the palm's is
        // 124 by 114 against 112 by 102, and starts 6 lower, which leaves 6 all round.
        Shape(hand, "CuffEdge", outline, new Vector2(12, 176), new Vector2(112, 46), 14f);
        Shape(hand, "FingerEdge", outline, new Vector2(0, -6), new Vector2(56, 132), 28f);
        Shape(hand, "PalmEdge", outline, new Vector2(12, 88), new Vector2(124, 114), 46f);
        Shape(hand, "ThumbEdge", outline, new Vector2(-46, 108), new Vector2(50, 82), 25f);
        Shape(hand, "Finger", skin, new Vector2(0, 0), new Vector2(44, 122), 22f);
        Shape(hand, "Palm", skin, new Vector2(12, 94), new Vector2(112, 102), 40f);
        Shape(hand, "Thumb", skin, new Vector2(-46, 114), new Vector2(38, 70), 19f);
        Shape(hand, "Knuckle1", shade, new Vector2(30, 100), new Vector2(28, 40), 14f);
        // Reaches 60 + 13 = 73 to the right, past the palm's 68 but still inside the dark edge at
        // 74. Moving or widening it would break the contour.
        Shape(hand, "Knuckle2", shade, new Vector2(60, 104), new Vector2(26, 36), 13f);
        // Drawn after the palm because they overlap: the palm ends at 94 + 102 = 196 and the cuff
        // begins at 180.
        Shape(hand, "Cuff", UITheme.Info, new Vector2(12, 180), new Vector2(104, 38), 12f);
        Shape(hand, "Nail", Color.Html("#FBCFE8"), new Vector2(0, 8), new Vector2(28, 30), 12f);
        rt.gameObject.AddComponent<TutorialFinger>().hand = hand;
        return rt;
    }

    /// <summary>
    /// The bottom argument places the middle of the shape's lower edge, measured from the middle of
    /// the parent's lower edge, so a negative x lies to the left. A radius of half the width gives
    /// round ends, as with the finger's 44 and 22.
    /// </summary>
    private static void Shape(RectTransform parent, string name, Color color, Vector2 bottom, Vector2 size, float radius)
    {
        var image = UIFactory.CreateImage(name, parent, color, null, size);
        image.cornerRadius = radius;
        image.raycastTarget = false;
        image.rectTransform.Place(new Vector2(0.5f, 0f), bottom, size);
    }
}
