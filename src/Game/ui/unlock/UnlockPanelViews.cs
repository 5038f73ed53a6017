/*
 * Builds three popups and an item gauge entirely in code and hands back their components with the
 * view fields wired. CreateSkin and CreateBonusLevel both start from Shell, which lays out the
 * background, panel, ad claim button and decline button, then add their own content to the body it
 * returns. CreateIsland stands apart, with its own root and a plain button. The views carry no
 * item or level yet; callers supply that through Initialize, and Activate then lets
 * UnlockPopupPanel bring an offer in.
 */
using System.Numerics;
using Game.UI.Shop;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>Builds the unlock offers and the item gauge they share with the win panel.</summary>
public static class UnlockPanelViews
{
    /// <summary>
    /// Sizes the group and panel of both ad offers, and its height also sets how low the decline
    /// button sits. Offsets of content inside the body are fixed numbers, so check them when
    /// changing this.
    /// </summary>
    private static readonly Vector2 PanelSize = new(860, 1080);
    private static readonly Vector2 ClaimSize = new(640, 150);

    /// <summary>An item gauge: the locked picture, the unlocked one filling over it from below, and the percent in a tag.</summary>
    public static SkinOpenDisplay Gauge(Transform parent, float size, string caption)
    {
        // The extra 90 units hold the 76-unit tag below the square frame and leave a gap of 14. A
        // size of 440 gives a root of 440 by 530.
        var root = UIFactory.CreateElement("SkinOpenDisplay", parent, new Vector2(size, size + 90));
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size + 90));
        var well = UIFactory.CreateImage("Frame", root, UITheme.Well, null, new Vector2(size, size));
        well.cornerRadius = size * 0.18f;
        well.raycastTarget = false;
        well.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size));
        var back = UIFactory.CreateImage("Background", well.transform, Color.white, null, new Vector2(size * 0.86f, size * 0.86f));
        back.preserveAspect = true;
        back.raycastTarget = false;
        // Same size and parent as the background picture and created after it, so the unlocked
        // picture lies exactly over the locked one. Both sprites stay null until
        // SkinOpenDisplay.Initialize.
        var fill = UIFactory.CreateImage("Fill", well.transform, Color.white, null, new Vector2(size * 0.86f, size * 0.86f));
        fill.preserveAspect = true;
        fill.raycastTarget = false;
        // SkinOpenDisplay drives fillAmount from 0 to 1, which only crops the picture when the
        // image is of the filled type.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = 0;
        // Small gauges still get a tag 320 wide so that caption and percent have room; a size of
        // 200 gives 320, while 440 stays 440.
        var pillSize = new Vector2(MathF.Max(size, 320f), 76);
        var pill = UIFactory.CreateImage("Tag", root, UITheme.Rare, null, pillSize);
        pill.cornerRadius = pillSize.Y / 2f;
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, pillSize);
        var name = UIKit.Label("Caption", pill.transform, caption, 36f, bold: true, align: TextAlign.MiddleLeft);
        name.rectTransform.Stretch(34, pillSize.X * 0.42f);
        var percent = UIKit.Label("Percent", pill.transform, "0%", 40f, UITheme.Primary, bold: true, align: TextAlign.MiddleRight);
        percent.rectTransform.Stretch(pillSize.X * 0.55f, 34);
        var display = root.gameObject.AddComponent<SkinOpenDisplay>();
        display._fill = fill;
        display._background = back;
        display._percent = percent;
        return display;
    }

    /// <summary>
    /// Call Initialize before Activate on the result: Activate marks the item's offer as spent
    /// through _skinObject, which is null until then, and ClaimReward does nothing without it.
    /// </summary>
    public static SkinUnlockPanel CreateSkin(Transform parent)
    {
        var panel = Shell<SkinUnlockPanel>("SkinUnlockPanel", parent, "New skin!", PanelTone.Rare, "Get it", out var body);
        // Created before the gauge so that the rays turn behind it.
        var glow = UIFactory.CreateImage("Glow", body, Color.Html("#DDD6FE").WithAlpha(0.5f), HudIcons.Rays, new Vector2(640, 640));
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(640, 640));
        var spin = glow.gameObject.AddComponent<Pulse>();
        spin.amount = 0f;
        spin.spin = 25f;
        // The 530 in the placement below is this 440 plus the 90 that Gauge adds for its tag;
        // change them together.
        var gauge = Gauge(body, 440f, "Unlocked");
        ((RectTransform)gauge.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(440, 530));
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
        var preview = UIFactory.CreateImage("LevelPreview", frame.transform, Color.white, null, new Vector2(660, 480));
        preview.cornerRadius = UITheme.PanelRadius * 0.7f;
        preview.preserveAspect = true;
        preview.raycastTarget = false;
        panel._levelPreview = preview;
        // Shares the frame with the picture and starts hidden. Initialize shows one and hides the
        // other, choosing the video when a level has both.
        var video = UIKit.Label("LevelPreviewVideo", frame.transform, "", UITheme.BodySize, UITheme.TextMuted);
        video.rectTransform.Stretch(20, 20, 20, 20);
        video.gameObject.SetActive(false);
        panel._levelPreviewVideo = video;
        var hint = UIKit.Label("Hint", body, "A bonus level with extra coins to win", UITheme.BodySize, UITheme.TextMuted);
        // The frame starts 40 below the top and is 520 high, so it ends at 560; starting at 590
        // leaves a gap of 30.
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -590), new Vector2(740, 70));
        return panel;
    }

    /// <summary>The island offer; shown by whoever enables it.</summary>
    public static IslandUnlockPanel CreateIsland(Transform parent)
    {
        var root = UIFactory.CreateImage("IslandUnlockPanel", parent, UITheme.Dim.WithAlpha(0.85f));
        root.rectTransform.Stretch();
        var panel = UIKit.Panel("Panel", root.transform, new Vector2(860, 900), "Island unlocked!", PanelTone.Success);
        var art = UIFactory.CreateImage("Island", panel.body, Color.Html("#38BDF8"), null, new Vector2(560, 340));
        // Half the height of 340, which rounds the ends fully. The sand (85 of 170) and the palm
        // (55 of 110) follow the same rule, and the square palm becomes a circle.
        art.cornerRadius = 170f;
        art.raycastTarget = false;
        art.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(560, 340));
        var sand = UIFactory.CreateImage("Sand", art.transform, Color.Html("#FDE68A"), null, new Vector2(360, 170));
        sand.cornerRadius = 85f;
        sand.raycastTarget = false;
        var palm = UIFactory.CreateImage("Palm", sand.transform, Color.Html("#22C55E"), null, new Vector2(110, 110));
        palm.cornerRadius = 55f;
        palm.raycastTarget = false;
        palm.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 50), new Vector2(110, 110));
        var text = UIKit.Label("Text", panel.body, "Build money castles that earn coins while you play", UITheme.BodySize, UITheme.TextMuted);
        text.wrap = true;
        text.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -390), new Vector2(720, 120));
        var claim = UIKit.Button("ClaimButton", panel.body, "Go to the island", ButtonStyle.Primary, ClaimSize);
        ((RectTransform)claim.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), ClaimSize);
        // Deactivated before the component is added, because IslandUnlockPanel does its work in
        // OnEnable: it blanks its graphics, starts the fades and wires claimButton, which must be
        // set by then.
        root.gameObject.SetActive(false);
        var island = root.gameObject.AddComponent<IslandUnlockPanel>();
        island.claimButton = claim.button;
        return island;
    }

    /// <summary>The shared layout of the two offers: full-screen background, one panel group with the claim, and "No, thanks" under it.</summary>
    private static T Shell<T>(string name, Transform parent, string title, PanelTone tone, string claim, out RectTransform body) where T : UnlockPopupPanel, new()
    {
        var background = UIFactory.CreateImage(name, parent, UITheme.Dim.WithAlpha(0.92f));
        background.rectTransform.Stretch();
        // UnlockPopupPanel scales this group as a whole, so content that callers put in the body
        // grows and shrinks with the panel.
        var group = UIFactory.CreateElement("Group", background.transform, PanelSize);
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), PanelSize);
        var panel = UIKit.Panel("Panel", group, PanelSize, title, tone);
        body = panel.body;
        ScreenParts.AdButton("ClaimButton", body, claim, ButtonStyle.Primary, ClaimSize, out var claimButton);
        ((RectTransform)claimButton.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), ClaimSize);

        // Kept outside the group because it appears on its own, after NoThanksDelay, while the
        // panel grows at once.
        var noThanksRoot = UIFactory.CreateElement("NoThanks", background.transform, new Vector2(420, 110));
        // Well below the panel, clear of the buttons of the screen underneath.
        noThanksRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -PanelSize.Y / 2f - 200f), new Vector2(420, 110));
        var noThanks = UIKit.Label("NoThanksButton", noThanksRoot, "No, thanks", UITheme.ButtonSize, UITheme.TextMuted, bold: true);
        noThanks.rectTransform.Stretch();
        // The label is the only graphic of this button, so it has to receive the taps itself.
        noThanks.raycastTarget = true;
        var noThanksButton = noThanks.gameObject.AddComponent<Button>();

        // The component sits on the background, the root of the popup, so hiding or destroying its
        // object in AfterClose takes the panel and the decline button along.
        var panelView = background.gameObject.AddComponent<T>();
        panelView._background = background;
        panelView._elementsGroups.Add(group);
        panelView._claimButton = claimButton.button;
        panelView._noThanksButton = noThanksButton;
        panelView._noThanksButtonRoot = noThanksRoot;
        return panelView;
    }
}
