using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The builders every screen uses, in the theme's colours, sizes and shapes: panel, well, pill button, coin pill
/// and coin icon, tag, badge, progress bar, popup and labels that shrink to fit. Each returns what the caller
/// places and changes later; positions are set with <see cref="RectTransformPlacement"/>.
/// </summary>
public static class UIKit
{
    /// <summary>A label in the theme's font that shrinks to fit its rectangle instead of clipping.</summary>
    public static Text Label(string name, Transform parent, string text, float size, Color? color = null, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = UIFactory.CreateText(name, parent, text, size, align);
        label.color = color ?? UITheme.TextLight;
        label.bold = bold;
        label.autoSize = true;
        label.minFontSize = size * UITheme.MinShrink;
        label.wrap = false;
        return label;
    }

    /// <summary>
    /// A navy panel with a soft shadow, a header strip in the colour of <paramref name="tone"/> carrying
    /// <paramref name="title"/>, and a body under it. Pinned to the parent's centre.
    /// </summary>
    public static ThemedPanel Panel(string name, Transform parent, Vector2 size, string title, PanelTone tone)
    {
        var shadow = Shadow(parent, size, UITheme.PanelRadius);
        var panel = UIFactory.CreateImage(name, parent, UITheme.Panel, null, size);
        panel.cornerRadius = UITheme.PanelRadius;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        shadow.transform.SetParent(panel.transform, false);
        shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -UITheme.ShadowOffset), size);
        shadow.rectTransform.SetSiblingIndex(0);
        // The shadow is drawn as the panel's first child, so the panel's own face covers it except below.
        var back = UIFactory.CreateImage("Face", panel.transform, UITheme.Panel, null, size);
        back.cornerRadius = UITheme.PanelRadius;
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        panel.color = Color.clear;

        var color = UITheme.Tone(tone);
        var header = UIFactory.CreateImage("Header", panel.transform, color, null, new Vector2(size.X, UITheme.HeaderHeight));
        header.cornerRadius = UITheme.PanelRadius;
        header.raycastTarget = false;
        header.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, UITheme.HeaderHeight));
        // Squares off the strip's lower corners where it meets the panel.
        var seam = UIFactory.CreateImage("Seam", header.transform, color, null, new Vector2(size.X, UITheme.PanelRadius));
        seam.raycastTarget = false;
        seam.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, UITheme.PanelRadius));
        var label = Label("Title", header.transform, title, UITheme.HeaderSize, bold: true);
        label.rectTransform.Stretch(UITheme.PanelPadding, UITheme.PanelPadding);

        var body = UIFactory.CreateElement("Body", panel.transform);
        float pad = UITheme.PanelPadding;
        body.Stretch(pad, pad, UITheme.HeaderHeight + pad, pad);
        return new ThemedPanel(panel.rectTransform, header, label, body);
    }

    /// <summary>The lighter inset well of a panel that holds its figures.</summary>
    public static Image Well(string name, Transform parent, Vector2 size)
    {
        var well = UIFactory.CreateImage(name, parent, UITheme.Well, null, size);
        well.cornerRadius = UITheme.PanelRadius * 0.75f;
        well.raycastTarget = false;
        return well;
    }

    /// <summary>
    /// A pill button with a darker lip, a bold label that shrinks to fit and a bounce on press.
    /// <paramref name="onClick"/>, when given, is added after the bounce.
    /// </summary>
    public static PillButton Button(string name, Transform parent, string label, ButtonStyle style, Vector2 size, Action? onClick = null, bool enabled = true)
    {
        float radius = size.Y / 2f;
        // The hit area: clear but catching the pointer, so the lip and face below are only pictures.
        var hit = UIFactory.CreateImage(name, parent, Color.clear, null, size);
        var button = hit.gameObject.AddComponent<Button>();
        button.pressedScale = 0.96f;
        // The theme colours the parts itself; the control's tint would grey them twice.
        button.disabledColor = Color.white;
        var lip = UIFactory.CreateImage("Lip", hit.transform, Color.white, null, size);
        lip.cornerRadius = radius;
        lip.raycastTarget = false;
        lip.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -UITheme.LipDepth), size);
        var face = UIFactory.CreateImage("Face", hit.transform, Color.white, null, size);
        face.cornerRadius = radius;
        face.raycastTarget = false;
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var text = Label("Text", hit.transform, label, MathF.Min(UITheme.ButtonSize, size.Y * 0.5f), bold: true);
        text.rectTransform.Stretch(radius * 0.6f, radius * 0.6f);

        var pill = hit.gameObject.AddComponent<PillButton>();
        pill.button = button;
        pill.face = face;
        pill.lip = lip;
        pill.label = text;
        pill.style = style;
        button.interactable = enabled;
        pill.Paint();
        button.onClick.AddListener(pill.Bounce);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return pill;
    }

    /// <summary>
    /// The close button every screen uses: a primary pill with a cross, in the panel's top-right corner or
    /// the top bar's right end.
    /// </summary>
    public static PillButton CloseButton(string name, Transform parent, float size = UITheme.CloseButtonSize)
    {
        var pill = Button(name, parent, "", ButtonStyle.Primary, new Vector2(size, size));
        var cross = UIFactory.CreateImage("Icon", pill.transform, UITheme.ButtonColors(ButtonStyle.Primary).label, HudIcons.Close, new Vector2(size * 0.56f, size * 0.56f));
        cross.raycastTarget = false;
        cross.preserveAspect = true;
        return pill;
    }

    /// <summary>A gold coin drawn from circles: a darker ring, the face and a small shine.</summary>
    public static Image CoinIcon(string name, Transform parent, float size)
    {
        var ring = UIFactory.CreateImage(name, parent, UITheme.CoinRing, null, new Vector2(size, size));
        ring.cornerRadius = size / 2f;
        ring.raycastTarget = false;
        float faceSize = size * 0.8f;
        var face = UIFactory.CreateImage("Face", ring.transform, UITheme.Coin, null, new Vector2(faceSize, faceSize));
        face.cornerRadius = faceSize / 2f;
        face.raycastTarget = false;
        float markW = size * 0.18f, markH = size * 0.44f;
        var mark = UIFactory.CreateImage("Mark", ring.transform, UITheme.CoinRing, null, new Vector2(markW, markH));
        mark.cornerRadius = markW / 2f;
        mark.raycastTarget = false;
        float shine = size * 0.16f;
        var dot = UIFactory.CreateImage("Shine", ring.transform, UITheme.CoinShine, null, new Vector2(shine, shine));
        dot.cornerRadius = shine / 2f;
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, size * 0.2f), new Vector2(shine, shine));
        return ring;
    }

    /// <summary>A coin figure in a dark pill with the coin on its left; <see cref="CoinPill.Bind"/> ties it to a wallet.</summary>
    public static CoinPill CoinPill(string name, Transform parent, Vector2 size, int amount = 0)
    {
        var back = UIFactory.CreateImage(name, parent, UITheme.CoinPill, null, size);
        back.cornerRadius = size.Y / 2f;
        back.raycastTarget = false;
        float icon = size.Y * 0.72f;
        float inset = (size.Y - icon) / 2f;
        var coin = CoinIcon("Coin", back.transform, icon);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(inset, 0), new Vector2(icon, icon));
        var text = Label("Amount", back.transform, "0", size.Y * 0.55f, bold: true, align: TextAlign.MiddleLeft);
        text.rectTransform.Stretch(inset * 2f + icon, size.Y / 2f);
        var pill = back.gameObject.AddComponent<CoinPill>();
        pill.amount = text;
        pill.icon = coin;
        pill.SetAmount(amount);
        return pill;
    }

    /// <summary>A small pill with a caption ("Level 3", "VIP"), dark unless given a colour.</summary>
    public static ThemedTag Tag(string name, Transform parent, string text, Vector2 size, Color? back = null, float? fontSize = null)
    {
        var pill = UIFactory.CreateImage(name, parent, back ?? UITheme.TagBack, null, size);
        pill.cornerRadius = size.Y / 2f;
        pill.raycastTarget = false;
        var label = Label("Text", pill.transform, text, fontSize ?? MathF.Min(UITheme.CaptionSize * 2f, size.Y * 0.6f), bold: true);
        label.rectTransform.Stretch(size.Y / 2f, size.Y / 2f);
        return new ThemedTag(pill.rectTransform, pill, label);
    }

    /// <summary>A round red badge with a short figure, for the corner of a button.</summary>
    public static ThemedTag Badge(string name, Transform parent, string text, float size = 64f)
    {
        var dot = UIFactory.CreateImage(name, parent, UITheme.Badge, null, new Vector2(size, size));
        dot.cornerRadius = size / 2f;
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1f, 1f), new Vector2(size * 0.25f, size * 0.25f), new Vector2(size, size));
        var label = Label("Text", dot.transform, text, size * 0.55f, bold: true);
        label.rectTransform.Stretch(size * 0.12f, size * 0.12f);
        return new ThemedTag(dot.rectTransform, dot, label);
    }

    /// <summary>A rounded bar whose fill follows the slider's value (0 to 1); it takes no input.</summary>
    public static Slider ProgressBar(string name, Transform parent, Vector2 size, Color? fill = null)
    {
        var back = UIFactory.CreateImage(name, parent, UITheme.BarBack, null, size);
        back.cornerRadius = size.Y / 2f;
        back.raycastTarget = false;
        float inset = MathF.Min(8f, size.Y / 6f);
        var area = UIFactory.CreateElement("Fill Area", back.transform).Stretch(inset, inset, inset, inset);
        var bar = UIFactory.CreateImage("Fill", area, fill ?? UITheme.Primary);
        bar.cornerRadius = size.Y / 2f - inset;
        bar.raycastTarget = false;
        bar.rectTransform.anchorMin = Vector2.Zero;
        bar.rectTransform.anchorMax = new Vector2(0f, 1f);
        bar.rectTransform.offsetMin = Vector2.Zero;
        bar.rectTransform.offsetMax = Vector2.Zero;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.targetGraphic = back;
        slider.fillRect = bar.rectTransform;
        slider.value = 0f;
        return slider;
    }

    /// <summary>
    /// A hidden popup over the whole canvas: the dim (which catches taps, so the world behind ignores them) and a
    /// content element of <paramref name="size"/> at the centre to build the popup's panel in.
    /// </summary>
    public static Popup Popup(string name, Transform parent, Vector2 size)
    {
        var dim = UIFactory.CreateImage(name, parent, UITheme.Dim);
        dim.rectTransform.Stretch();
        var content = UIFactory.CreateElement("Content", dim.transform, size);
        content.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var popup = dim.gameObject.AddComponent<Popup>();
        popup.dim = dim;
        popup.content = content;
        dim.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>The theme's soft shadow for an element of <paramref name="size"/>, placed by the caller.</summary>
    public static Image Shadow(Transform parent, Vector2 size, float radius)
    {
        var shadow = UIFactory.CreateImage("Shadow", parent, UITheme.Shadow, null, size);
        shadow.cornerRadius = radius;
        shadow.raycastTarget = false;
        return shadow;
    }
}
