/*
 * Builds the skin and bonus level offers, the island panel and the item gauge from code. Shell
 * makes the frame the two offers share and hands back its body, which CreateSkin and
 * CreateBonusLevel fill before storing their views in the panel's fields. The caller then passes
 * the item or level to the panel's Initialize and calls Activate, as an offer waits hidden until
 * then. CreateIsland builds its own tree and leaves it inactive. Place takes an anchor, an offset
 * and a size; y points up, so a negative offset from a top anchor moves down.
 */
using System.Numerics;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>Builds the unlock offers and the item gauge they share with the win panel.</summary>
public static class UnlockPanelViews
{
    private static readonly Vector2 PanelSize = new(860, 1200);
    private static readonly Vector2 ClaimSize = new(640, 150);

    /// <summary>An item gauge: the locked picture, the unlocked one filling over it from below, and the percent in a tag.</summary>
    public static SkinOpenDisplay Gauge(Transform parent, float size, string caption)
    {
        // The 90 units added to the height hold the 76-unit tag and leave 14 between it and the
        // square frame: a size of 440 gives 440 × 530.
        var root = UIFactory.CreateElement("SkinOpenDisplay", parent, new Vector2(size, size + 90));
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size + 90));
        var well = UIFactory.CreateImage("Frame", root, UITheme.Well, null, new Vector2(size, size));
        well.cornerRadius = size * 0.18f;
        well.raycastTarget = false;
        well.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size));
        var back = UIFactory.CreateImage("Background", well.transform, Color.white, null, new Vector2(size * 0.86f, size * 0.86f));
        back.preserveAspect = true;
        back.raycastTarget = false;
        // Shares Background's parent and size and is created after it, so the unlocked picture
        // covers the locked one exactly as it fills.
        var fill = UIFactory.CreateImage("Fill", well.transform, Color.white, null, new Vector2(size * 0.86f, size * 0.86f));
        fill.preserveAspect = true;
        fill.raycastTarget = false;
        // SkinOpenDisplay writes Progress / 100 to fillAmount, so a progress of 45 uncovers the
        // lower 45% of the picture. That needs the Filled type.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = 0;
        // Small gauges still get a tag of 320, so the caption and percent have room; a gauge of
        // 440 gets 440.
        var pillSize = new Vector2(MathF.Max(size, 320f), 76);
        var pill = UIFactory.CreateImage("Tag", root, UITheme.Rare, null, pillSize);
        pill.cornerRadius = pillSize.Y / 2f;
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, pillSize);
        var name = UIKit.Label("Caption", pill.transform, caption, 36f, bold: true, align: TextAlign.MiddleLeft);
        // Insets are left, then right. In a 440 tag the caption's box runs from 34 to about 255
        // and the percent's from 242 to 406, with the texts aligned to opposite ends.
        name.rectTransform.Stretch(34, pillSize.X * 0.42f);
        var percent = UIKit.Label("Percent", pill.transform, "0%", 40f, UITheme.Primary, bold: true, align: TextAlign.MiddleRight);
        percent.rectTransform.Stretch(pillSize.X * 0.55f, 34);
        var display = root.gameObject.AddComponent<SkinOpenDisplay>();
        display._fill = fill;
        display._background = back;
        display._percent = percent;
        return display;
    }

    public static SkinUnlockPanel CreateSkin(Transform parent)
    {
        var panel = Shell<SkinUnlockPanel>("SkinUnlockPanel", parent, "New skin!", PanelTone.Rare, "Get it", out var body);
        // Created before the gauge, so the rays lie behind it. Both are centred 280 below the
        // body's top (40 − 320 and −60 − 220), so moving or resizing one means adjusting the
        // other.
        var glow = UIFactory.CreateImage("Glow", body, Color.Html("#DDD6FE").WithAlpha(0.5f), HudIcons.Rays, new Vector2(640, 640));
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(640, 640));
        var spin = glow.gameObject.AddComponent<Pulse>();
        spin.amount = 0f;
        spin.spin = 25f;
        // Gauge centres its root in the parent, so the next line places it again from the top,
        // keeping the 440 + 90 height.
        var gauge = Gauge(body, 440f, "Yours for one video");
        ((RectTransform)gauge.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(440, 530));
        // The offer's gauge is always full; what it asks for is the video, so it says that instead of "100%".
        var caption = gauge.transform.Find("Tag/Caption")?.GetComponent<Text>();
        // The path above repeats the object names set in Gauge. If those change, the lookup finds
        // nothing and the caption silently stays left-aligned in its narrow box.
        if (caption is not null)
        {
            caption.alignment = TextAlign.MiddleCenter;
            caption.rectTransform.Stretch(34, 34);
        }
        // SkinOpenDisplay goes on writing the percent each frame, so clearing the text would not
        // last; the object itself has to be off.
        gauge._percent?.gameObject.SetActive(false);
        panel._skinOpenDisplay = gauge;
        return panel;
    }

    public static BonusLevelUnlockPanel CreateBonusLevel(Transform parent)
    {
        var panel = Shell<BonusLevelUnlockPanel>("BonusLevelUnlockPanel", parent, "Bonus level!", PanelTone.Info, "Play it", out var body);
        var frame = UIFactory.CreateImage("PreviewFrame", body, UITheme.Well, null, new Vector2(700, 520));
        frame.cornerRadius = UITheme.PanelRadius;
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(700, 520));
        // Leaves 20 units of the 700 × 520 frame visible on each side. The video label below is
        // inset by the same 20, so both views fill the same area.
        var preview = UIFactory.CreateImage("LevelPreview", frame.transform, Color.white, null, new Vector2(660, 480));
        preview.cornerRadius = UITheme.PanelRadius * 0.7f;
        preview.preserveAspect = true;
        preview.raycastTarget = false;
        panel._levelPreview = preview;
        var video = UIKit.Label("LevelPreviewVideo", frame.transform, "", UITheme.BodySize, UITheme.TextMuted);
        video.rectTransform.Stretch(20, 20, 20, 20);
        // The picture is the default view. BonusLevelUnlockPanel.Initialize turns this label on,
        // and the picture off, when the level names a video.
        video.gameObject.SetActive(false);
        panel._levelPreviewVideo = video;
        var hint = UIKit.Label("Hint", body, "A bonus level with extra coins to win", UITheme.BodySize, UITheme.TextMuted);
        // The preview frame ends 40 + 520 = 560 below the top, so the hint starts 30 under it.
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -590), new Vector2(740, 70));
        return panel;
    }

    /// <summary>The island offer; shown by whoever enables it.</summary>
    public static IslandUnlockPanel CreateIsland(Transform parent)
    {
        // This image is among the graphics the panel records and clears in OnEnable, so the
        // dimming fades in together with the content.
        var root = UIFactory.CreateImage("IslandUnlockPanel", parent, UITheme.Dim.WithAlpha(0.85f));
        root.rectTransform.Stretch();
        var size = new Vector2(880, 1040);
        var panel = UIKit.Panel("Panel", root.transform, size, "Island unlocked!", PanelTone.Success);
        IslandArt(panel.body);
        var line1 = UIKit.Label("Text", panel.body, "Build money castles on your island.", UITheme.BodySize, UITheme.TextLight, bold: true);
        // The sea of the drawing ends 20 + 420 = 440 below the top, which leaves 30 above this
        // line; the second line follows 60 lower.
        line1.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(780, 56));
        var line2 = UIKit.Label("Text2", panel.body, "They earn coins while you play.", UITheme.BodySize, UITheme.TextMuted);
        line2.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -530), new Vector2(780, 56));
        var claim = UIKit.Button("ClaimButton", panel.body, "Go to the island", ButtonStyle.Primary, ClaimSize);
        ((RectTransform)claim.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), ClaimSize);
        // Attached to the panel's root instead of its body, so the offset of 28 is measured from
        // the panel's own corner and the button sticks out past it.
        var close = UIKit.CloseButton("CloseButton", panel.root);
        ((RectTransform)close.transform).Place(new Vector2(1f, 1f), new Vector2(28, 28), new Vector2(UITheme.CloseButtonSize, UITheme.CloseButtonSize));
        // Must come before AddComponent: OnEnable starts the fade and wires the buttons, and it
        // returns without wiring when claimButton is null. Kept inactive, the panel has both
        // buttons by the time it is enabled.
        root.gameObject.SetActive(false);
        var island = root.gameObject.AddComponent<IslandUnlockPanel>();
        island.claimButton = claim.button;
        island.closeButton = close.button;
        return island;
    }

    // A little island in its sea, drawn from rounded shapes like the other item pictures: sand and grass, a palm,
    // a money castle with its coin and the ship at the pier.
    private static void IslandArt(Transform body)
    {
        // Later shapes cover earlier ones, so the order of calls is the drawing order. Each offset
        // is relative to the parent shape: moving the sand takes the grass, palm and castle along,
        // while the waves and ship stay with the sea.
        var sea = Shape("Sea", body, Color.Html("#38BDF8"), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(700, 420), 80f);
        Shape("Wave1", sea, Color.white.WithAlpha(0.45f), new Vector2(0.5f, 0.5f), new Vector2(-250, -140), new Vector2(90, 12), 6f);
        Shape("Wave2", sea, Color.white.WithAlpha(0.45f), new Vector2(0.5f, 0.5f), new Vector2(250, 150), new Vector2(110, 12), 6f);
        Shape("Wave3", sea, Color.white.WithAlpha(0.35f), new Vector2(0.5f, 0.5f), new Vector2(230, -160), new Vector2(70, 10), 5f);
        var sand = Shape("Sand", sea, Color.Html("#FDE68A"), new Vector2(0.5f, 0.5f), new Vector2(-20, 10), new Vector2(500, 280), 140f);
        var grass = Shape("Grass", sand, Color.Html("#4ADE80"), new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(400, 200), 100f);
        Shape("GrassShade", grass, Color.Html("#22C55E"), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(400, 40), 20f);
        // The palm on the left.
        Shape("Trunk", grass, Color.Html("#92400E"), new Vector2(0.5f, 0.5f), new Vector2(-120, 40), new Vector2(22, 130), 11f);
        // The trunk's top is at 40 + 65 = 105 and the leaves reach down to 90 or lower, so they
        // hide its end.
        Shape("Leaf1", grass, Color.Html("#15803D"), new Vector2(0.5f, 0.5f), new Vector2(-160, 110), new Vector2(110, 40), 20f);
        Shape("Leaf2", grass, Color.Html("#16A34A"), new Vector2(0.5f, 0.5f), new Vector2(-80, 112), new Vector2(110, 40), 20f);
        Shape("Leaf3", grass, Color.Html("#166534"), new Vector2(0.5f, 0.5f), new Vector2(-120, 128), new Vector2(60, 60), 30f);
        // The money castle: walls, towers with roofs, a door and its coin above.
        Shape("Wall", grass, Color.Html("#E7E5E4"), new Vector2(0.5f, 0.5f), new Vector2(60, 10), new Vector2(150, 90), 10f);
        // The towers stand 60 to either side of x = 60, the centre of the wall, door and coin; to
        // move the castle, shift all of these and the roofs equally.
        Shape("TowerL", grass, Color.Html("#D6D3D1"), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(44, 120), 8f);
        Shape("TowerR", grass, Color.Html("#D6D3D1"), new Vector2(0.5f, 0.5f), new Vector2(120, 30), new Vector2(44, 120), 8f);
        Shape("RoofL", grass, UITheme.Info, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(60, 34), 17f);
        Shape("RoofR", grass, UITheme.Info, new Vector2(0.5f, 0.5f), new Vector2(120, 100), new Vector2(60, 34), 17f);
        Shape("Door", grass, Color.Html("#78350F"), new Vector2(0.5f, 0.5f), new Vector2(60, -10), new Vector2(40, 50), 20f);
        var coin = UIKit.CoinIcon("Coin", grass, 84f);
        coin.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 120), new Vector2(84, 84));
        // The ship at the island's foot.
        Shape("Hull", sea, Color.Html("#F87171"), new Vector2(0.5f, 0.5f), new Vector2(200, -150), new Vector2(150, 44), 22f);
        // The mast's foot at −140 lies below the hull's top at −128, so no gap shows between them.
        Shape("Mast", sea, Color.Html("#78350F"), new Vector2(0.5f, 0.5f), new Vector2(200, -100), new Vector2(10, 80), 5f);
        Shape("Sail", sea, Color.white, new Vector2(0.5f, 0.5f), new Vector2(224, -96), new Vector2(46, 58), 10f);
    }

    private static RectTransform Shape(string name, Transform parent, Color color, Vector2 anchor, Vector2 at, Vector2 size, float radius)
    {
        // With no sprite the shape is a plain coloured box; a radius of half its shorter side
        // gives fully round ends, as with the sand's 280 and 140. Raycasts are off so the drawing
        // catches no taps.
        var image = UIFactory.CreateImage(name, parent, color, null, size);
        image.cornerRadius = radius;
        image.raycastTarget = false;
        image.rectTransform.Place(anchor, at, size);
        return image.rectTransform;
    }

    /// <summary>The shared layout of the two offers: full-screen background, one panel group with the claim, and "No, thanks" under it.</summary>
    private static T Shell<T>(string name, Transform parent, string title, PanelTone tone, string claim, out RectTransform body) where T : UnlockPopupPanel, new()
    {
        var background = UIFactory.CreateImage(name, parent, UITheme.Dim.WithAlpha(0.92f));
        background.rectTransform.Stretch();
        // Kept apart from the background because UnlockPopupPanel scales the groups but only fades
        // the background.
        var group = UIFactory.CreateElement("Group", background.transform, PanelSize);
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), PanelSize);
        var panel = UIKit.Panel("Panel", group, PanelSize, title, tone);
        body = panel.body;
        ScreenParts.AdButton("ClaimButton", body, claim, ButtonStyle.Primary, ClaimSize, out var claimButton);
        ((RectTransform)claimButton.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 120), ClaimSize);

        // Inside the panel under the claim, so the choice reads as one of the offer's two.
        var noThanksRoot = UIFactory.CreateElement("NoThanks", body, new Vector2(420, 100));
        // The 100-unit root sits at the bottom and the claim starts at 120, leaving 20 between the
        // two tap areas.
        noThanksRoot.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(420, 100));
        var noThanks = UIKit.Label("NoThanksButton", noThanksRoot, "No, thanks", UITheme.ButtonSize, UITheme.TextMuted, bold: true);
        noThanks.rectTransform.Stretch();
        // The label is itself the button's tap area, so it has to receive raycasts.
        noThanks.raycastTarget = true;
        var noThanksButton = noThanks.gameObject.AddComponent<Button>();

        var panelView = background.gameObject.AddComponent<T>();
        panelView._background = background;
        panelView._elementsGroups.Add(group);
        panelView._claimButton = claimButton.button;
        panelView._noThanksButton = noThanksButton;
        // Passed separately from the group because it grows in on its own after NoThanksDelay. As
        // a child of the group it still shrinks with it on close.
        panelView._noThanksButtonRoot = noThanksRoot;
        return panelView;
    }
}
