/*
 * Builds the present popup's widgets and hands them to a PresentPopup component, which does the
 * rest. Create makes the full-screen dim as the root and keeps it inactive during the build, puts
 * the panel and the prize reveal inside a content element, assigns the references and switches the
 * root on last. The popup then hides itself by scale until it is activated. The picture for a
 * coins prize is painted on first use and shared by later popups.
 */
using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the present popup: the gift box, the open button (free or for an ad), "No, thanks", and the
/// prize reveal with its close button. The win screen queues it; the menu's gift button activates it.
/// </summary>
public static class PresentPopupView
{
    /// <summary>
    /// Used for both the content element and the panel in it, so the element that grows and shrinks
    /// has exactly the panel's bounds.
    /// </summary>
    private static readonly Vector2 PanelSize = new(880, 1180);

    /// <summary>A present popup under <paramref name="parent"/>, invisible until <see cref="PresentPopup.Activate"/>.</summary>
    public static PresentPopup Create(Transform parent)
    {
        // The dim is the root and content is its child, so the panel can scale while the dim keeps
        // covering the screen and only fades.
        var dim = UIFactory.CreateImage("PresentPopup", parent, UITheme.Dim);
        dim.rectTransform.Stretch();
        dim.gameObject.SetActive(false);
        var content = UIFactory.CreateElement("Content", dim.transform, PanelSize);
        content.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var panel = UIKit.Panel("Panel", content, PanelSize, "A present!", PanelTone.Rare);
        var body = panel.body;

        var balance = UIKit.CoinPill("Balance", body, new Vector2(300, 90));
        ((RectTransform)balance.transform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 90));

        // Created before the box and so drawn behind it. Both are centred 370 below the body's
        // top: 60 + 620 / 2 for the rays and 180 + 380 / 2 for the box.
        var glow = UIFactory.CreateImage("Glow", body, Color.Html("#DDD6FE").WithAlpha(0.5f), HudIcons.Rays, new Vector2(620, 620));
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(620, 620));
        var spin = glow.gameObject.AddComponent<Pulse>();
        spin.amount = 0f;
        spin.spin = 20f;

        var box = UIFactory.CreateImage("GiftBox", body, Color.white, HudIcons.GiftBox, new Vector2(380, 380));
        box.preserveAspect = true;
        box.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(380, 380));
        // As a child of the box, of the same size and centre, the lid follows the box's shaking
        // until it is thrown off. With raycasts off it does not block presses meant for the box.
        var lid = UIFactory.CreateImage("Lid", box.transform, Color.white, HudIcons.GiftLid, new Vector2(380, 380));
        lid.preserveAspect = true;
        lid.raycastTarget = false;
        lid.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(380, 380));
        var boxButton = box.gameObject.AddComponent<Button>();
        // The box only takes presses once it is opening; until then it is artwork and keeps its own colours
        // instead of the control's washed-out disabled tint.
        boxButton.disabledColor = Color.white;
        var presentButton = box.gameObject.AddComponent<PresentButton>();
        presentButton.button = boxButton;
        presentButton.lid = lid.rectTransform;

        var open = UIKit.Button("AdButton", body, "Open", ButtonStyle.Primary, new Vector2(600, 150));
        ((RectTransform)open.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(600, 150));
        var noThanks = UIKit.Label("NoThanksButton", body, "No, thanks", UITheme.ButtonSize, UITheme.TextMuted, bold: true);
        noThanks.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(420, 100));
        // The button is made from a plain label, which has to be a raycast target to receive
        // presses.
        noThanks.raycastTarget = true;
        var noThanksButton = noThanks.gameObject.AddComponent<Button>();

        // The reveal: the prize over the box, with its own close.
        var reveal = UIFactory.CreateImage("SkinPopup", content, UITheme.Panel, null, new Vector2(760, 900));
        reveal.cornerRadius = UITheme.PanelRadius;
        reveal.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 900));
        var title = UIKit.Label("Title", reveal.transform, "You got", UITheme.HeaderSize, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(600, 100));
        var prizeWell = UIKit.Well("PrizeWell", reveal.transform, new Vector2(440, 440));
        prizeWell.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(440, 440));
        var prize = UIFactory.CreateImage("RewardImage", prizeWell.transform, Color.white, null, new Vector2(380, 380));
        prize.preserveAspect = true;
        prize.raycastTarget = false;
        // Covers 560 to 660 below the top, overlapping the well's lowest 40 units, and is drawn
        // over it because it is created later. Its root is shown or hidden by the kind of prize,
        // while its label takes the amount.
        var countTag = UIKit.Tag("CoinsCount", reveal.transform, "x0", new Vector2(300, 100), UITheme.Rare, 64f);
        var countLabel = countTag.label;
        var countRoot = countTag.root;
        countRoot.Place(new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(300, 100));
        var close = UIKit.Button("CloseButton", reveal.transform, "Collect", ButtonStyle.Primary, new Vector2(480, 130));
        ((RectTransform)close.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(480, 130));

        // A hidden template that the flight copies. It shares the reveal's centre, so coins burst
        // from the middle of the prize card, and its copies are drawn above the card as later
        // siblings.
        var coinTemplate = UIKit.CoinIcon("FlyingCoin", content, 64f);
        coinTemplate.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(64, 64));
        coinTemplate.gameObject.SetActive(false);

        var popup = dim.gameObject.AddComponent<PresentPopup>();
        popup.dim = dim;
        popup.content = content;
        popup.button = presentButton;
        popup.closeButton = close.button;
        popup.noThanksButton = noThanksButton;
        popup.skinPopup = reveal.transform;
        popup.rewardImage = prize;
        popup.adButton = open.button;
        popup.coinsText = balance.amount;
        popup.balancePill = balance.gameObject;
        popup.coinsSprite = CoinSprite();
        popup.coinsCountText = countLabel;
        popup.coinsCountLabel = countRoot.gameObject;
        popup.coinImage = coinTemplate;
        reveal.transform.localScale = Vector3.Zero;
        // Comes after the assignments because enabling runs PresentPopup's OnEnable, which writes
        // the balance to coinsText and scales the root to zero, and PresentButton's OnEnable,
        // which makes the box unpressable.
        dim.gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Kept for the life of the program, so the texture is painted once however many popups are
    /// created.
    /// </summary>
    private static Sprite? _coins;

    /// <summary>The picture of a coins prize: a small heap of coins.</summary>
    private static Sprite CoinSprite()
    {
        if (_coins is not null) return _coins;
        var tex = new Texture2D("coins prize", 128, 128);
        tex.Fill(Color.clear);
        // Paints one coin: a disc of radius 26, then one of 21 over it, which leaves a rim 5 wide,
        // and a small shine off centre.
        void Coin(float x, float y)
        {
            tex.FillCircle(x, y, 26, UITheme.CoinRing);
            tex.FillCircle(x, y, 21, UITheme.Coin);
            tex.FillCircle(x - 7, y - 7, 4, UITheme.CoinShine);
        }
        // Painting order decides the overlap: three coins in the first row, then two, then one,
        // each row partly covering the row before. The discs span 14 to 114 across and 10 to 118
        // down, inside the 128 pixel texture.
        Coin(40, 92); Coin(88, 92); Coin(64, 88); Coin(52, 62); Coin(78, 62); Coin(64, 36);
        tex.Apply();
        return _coins = new Sprite("coins prize", tex);
    }
}
