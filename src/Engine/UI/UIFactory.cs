/*
 * Builds ready-made UI object trees in code. CreateElement makes the bare RectTransform,
 * CreateImage and CreateText add a graphic to one, and the larger controls start from these, put
 * their behaviour component on the outer object and hang children under it. Where the behaviour
 * drives a child, that child's rect or graphic is handed to its fields at the end, which is the
 * only link between the two. No state is kept between calls.
 */
using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>Builds the usual elements from code, wired together and centred in their parent.</summary>
public static class UIFactory
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, ui: true).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform CreateElement(string name, Transform? parent, Vector2? size = null)
    {
        var go = new GameObject(name, ui: true);
        // A null parent skips this step, so the new object stays without a parent until the caller
        // places it.
        if (parent is not null) go.transform.SetParent(parent, false);
        // The cast relies on the object having been created with ui: true; a plain transform here
        // would throw.
        var rt = (RectTransform)go.transform;
        // A null size leaves the sizeDelta a new RectTransform starts with, which suits callers
        // that stretch the element afterwards.
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }

    public static Image CreateImage(string name, Transform? parent, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        var image = CreateElement(name, parent, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A label; it lets the pointer through so it never hides what lies under it.</summary>
    public static Text CreateText(string name, Transform? parent, string text, float fontSize = 40f, TextAlign alignment = TextAlign.MiddleCenter, Vector2? size = null)
    {
        var label = CreateElement(name, parent, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label (its child "Text").</summary>
    public static Button CreateButton(string name, Transform? parent, string label, Color color, Vector2? size = null, float fontSize = 48f)
    {
        var image = CreateImage(name, parent, color, null, size ?? new Vector2(400, 140));
        image.cornerRadius = 24f;
        var button = image.gameObject.AddComponent<Button>();
        // The label is stretched over the whole button, so its default MiddleCenter alignment
        // centres the text in the button at whatever size was asked for.
        CreateText("Text", image.transform, label, fontSize).rectTransform.Stretch();
        return button;
    }

    /// <summary>A box with a check mark (its child "Checkmark").</summary>
    public static Toggle CreateToggle(string name, Transform? parent, bool isOn, Color box, Color mark, Vector2? size = null)
    {
        var image = CreateImage(name, parent, box, null, size ?? new Vector2(100, 100));
        var toggle = image.gameObject.AddComponent<Toggle>();
        var check = CreateImage("Checkmark", image.transform, mark);
        // The mark ignores the pointer so that a press on it reaches the box, which carries the
        // Toggle.
        check.raycastTarget = false;
        check.rectTransform.Stretch(15, 15, 15, 15);
        // The mark is assigned before the state is set, so the toggle already has its graphic when
        // isOn arrives, and the starting state is set without a notification.
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal bar with a fill (child "Fill Area/Fill") and a round handle (child "Handle Area/Handle").</summary>
    public static Slider CreateSlider(string name, Transform? parent, Color back, Color fill, Vector2? size = null)
    {
        var image = CreateImage(name, parent, back, null, size ?? new Vector2(600, 40));
        image.cornerRadius = 20f;
        var slider = image.gameObject.AddComponent<Slider>();
        var fillArea = CreateElement("Fill Area", image.transform).Stretch();
        var fillImage = CreateImage("Fill", fillArea, fill);
        fillImage.cornerRadius = 20f;
        fillImage.raycastTarget = false;
        fillImage.rectTransform.Stretch();
        var handleArea = CreateElement("Handle Area", image.transform).Stretch();
        var handle = CreateImage("Handle", handleArea, Color.white);
        handle.cornerRadius = 30f;
        handle.raycastTarget = false;
        var hrt = handle.rectTransform;
        // Both anchors sit on the left edge and span the full height, so sizeDelta is an absolute
        // width but an addition to the area's height. With the default bar of 40 the handle is 60
        // wide and 40 + 20 = 60 high, and its corner radius of 30 makes it a circle; another bar
        // height gives an oblong.
        hrt.anchorMin = new Vector2(0, 0);
        hrt.anchorMax = new Vector2(0, 1);
        hrt.sizeDelta = new Vector2(60, 20);
        slider.fillRect = fillImage.rectTransform;
        slider.handleRect = hrt;
        return slider;
    }

    /// <summary>A text box with its text (child "Text") and a placeholder (child "Placeholder").</summary>
    public static InputField CreateInputField(string name, Transform? parent, string placeholder, Color back, Color textColor, Vector2? size = null, float fontSize = 48f)
    {
        var image = CreateImage(name, parent, back, null, size ?? new Vector2(700, 120));
        image.cornerRadius = 16f;
        var field = image.gameObject.AddComponent<InputField>();
        var text = CreateText("Text", image.transform, "", fontSize, TextAlign.MiddleLeft);
        text.color = textColor;
        text.rectTransform.Stretch(24, 24);
        var hint = CreateText("Placeholder", image.transform, placeholder, fontSize, TextAlign.MiddleLeft);
        // The hint takes half of the text colour's own alpha, so a text alpha of 0.8 gives 0.4 and
        // the hint stays fainter than typed text.
        hint.color = textColor.WithAlpha(textColor.a * 0.5f);
        hint.rectTransform.Stretch(24, 24);
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// A vertical scroll view (child "Viewport/Content") with a recycling list whose rows copy
    /// <paramref name="rowTemplate"/> (moved under the content and kept inactive).
    /// </summary>
    public static RecyclingScrollList CreateScrollList(string name, Transform? parent, GameObject rowTemplate, float rowHeight, Vector2? size = null)
    {
        var root = CreateElement(name, parent, size ?? new Vector2(900, 1200));
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // The clear colour makes UIRenderer skip drawing this image, yet unlike the labels it
        // keeps its raycastTarget setting.
        var viewport = CreateImage("Viewport", root, Color.clear);
        viewport.rectTransform.Stretch();
        scroll.viewport = viewport.rectTransform;
        scroll.content = CreateElement("Content", viewport.transform);
        // The caller's own object is moved here, not a copy, so it must not be in use elsewhere.
        // Being inactive, it is skipped by the renderer and serves purely as a pattern for rows.
        rowTemplate.transform.SetParent(scroll.content, false);
        rowTemplate.SetActive(false);
        var list = root.gameObject.AddComponent<RecyclingScrollList>();
        // These fields are set after AddComponent has returned, so list code that runs while the
        // component is being added cannot rely on them.
        list.scrollRect = scroll;
        list.itemTemplate = rowTemplate;
        list.rowHeight = rowHeight;
        return list;
    }
}
