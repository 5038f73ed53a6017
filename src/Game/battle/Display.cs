using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// The overhead label of a leader or a castle: a count in a coloured frame, a name and a flag. The
/// label's place is its object in the world; what the player sees is an element of the level's
/// label canvas, moved over that place every frame. A template without its own texts gets a
/// plain element built at start.
/// </summary>
public class Display : MonoBehaviour
{
    private static readonly Vector2 LabelSize = new(200f, 84f);

    public Text? display;
    public Image? frame;
    public Text? characterName;
    public Image? flagImage;
    /// <summary>The label's element on the label canvas.</summary>
    public RectTransform? screenRoot;
    public bool buildScreenLabel = true;
    /// <summary>How much the label matters when labels crowd (<see cref="LabelSlot"/>); set by the label's view.</summary>
    public int labelPriority = LabelSlot.Castle;
    /// <summary>The name plate over the count, dropped first when the label has no room.</summary>
    public RectTransform? nameRoot;
    /// <summary>The count's size at the bottom of the label, all that is left without the name plate.</summary>
    public Vector2 compactSize;

    public string Value = "";
    public Color Color = Color.white;
    public string CharacterName = "";

#pragma warning disable IDE1006 // private field names the design gives
    private Sprite? flagSprite;
    private Transform? camera;
#pragma warning restore IDE1006

    private static Canvas? _labels;
    private bool _built;
    private LabelSlot? _slot;

    protected override void Start()
    {
        camera = Camera.main?.transform;
        if (screenRoot is null && display is null && buildScreenLabel) BuildScreenLabel();
        if (screenRoot is not null) screenRoot.gameObject.SetActive(isActiveAndEnabled);
    }

    private static readonly Color DarkText = Color.Html("#3B2A05");

    /// <summary>Whether white text would be hard to read on <paramref name="c"/> (its perceived lightness).</summary>
    public static bool IsLight(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.7f;

    public void SetFlag(Sprite? flag)
    {
        flagSprite = flag;
        if (flagImage is not null) flagImage.sprite = flag;
    }

    public Sprite? GetFlag() => flagSprite;

    protected override void LateUpdate()
    {
        if (flagImage is not null && flagImage.gameObject.activeSelf != (flagSprite is not null))
            flagImage.gameObject.SetActive(flagSprite is not null);
        if (frame is not null)
        {
            frame.color = Color;
            // White reads on the deep owner colours; a light one (yellow) takes the dark text of the yellow buttons.
            if (display is not null) display.color = IsLight(Color) ? DarkText : Color.white;
        }
        if (display is not null) display.text = Value;
        if (characterName is not null) characterName.text = CharacterName;

        if (screenRoot is null)
        {
            if (camera is not null) transform.rotation = camera.rotation;
            return;
        }
        if (Camera.main is not { } cam) return;
        var screen = cam.WorldToScreenPoint(transform.position);
        var size = screenRoot.sizeDelta;
        var point = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
        bool shown = screen.Z > 0f && InView(point, size);
        if (screenRoot.gameObject.activeSelf != shown) screenRoot.gameObject.SetActive(shown);
        if (!shown) return;
        if (_slot is null || !ReferenceEquals(_slot.root, screenRoot)) _slot = new LabelSlot(screenRoot, labelPriority);
        _slot.priority = labelPriority;
        _slot.extra = nameRoot;
        _slot.compactSize = compactSize;
        LabelSpacing.Want(_slot, point, size);
    }

    /// <summary>
    /// Whether a label (pivot at its bottom centre) at <paramref name="point"/> would show any part of
    /// itself on the canvas. One wholly beyond an edge is hidden rather than held at that edge: the
    /// edge pointers show where off-screen castles are, and held labels of several of them would stack
    /// into a column far from anything they belong to.
    /// </summary>
    public static bool InView(Vector2 point, Vector2 size)
    {
        float half = size.X / 2f;
        return point.X > -half && point.X < CanvasSpace.ReferenceWidth + half
            && point.Y > -size.Y && point.Y < CanvasSpace.ReferenceHeight;
    }

    /// <summary>Canvas units at the top that belong to the level's top bar; labels stay below it.</summary>
    public const float TopReserved = 240f;
    /// <summary>Canvas units from the sides and the bottom that labels keep clear of.</summary>
    public const float EdgeMargin = 48f;

    protected override void OnEnable()
    {
        if (screenRoot is not null) screenRoot.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (screenRoot is not null && screenRoot) screenRoot.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (screenRoot is not null && screenRoot) Destroy(screenRoot.gameObject);
    }

    // A copy of a label that built its element gets its own element, not the original's.
    protected override void OnCloned(Component original)
    {
        _slot = null;
        if (!_built) return;
        _built = false;
        screenRoot = null;
        _slot = null;
        nameRoot = null;
        display = null;
        frame = null;
        characterName = null;
        flagImage = null;
    }

    private void BuildScreenLabel()
    {
        _built = true;
        var root = Element("Label " + name, LabelsCanvas().transform, Vector2.Zero, LabelSize);
        root.pivot = new Vector2(0.5f, 0f);
        screenRoot = root;

        frame = root.gameObject.AddComponent<Image>();
        frame.cornerRadius = 20f;
        frame.raycastTarget = false;

        display = Element("Count", root, new Vector2(0f, 0f), new Vector2(LabelSize.X, LabelSize.Y)).gameObject.AddComponent<Text>();
        display.fontSize = 52f;
        display.bold = true;
        display.raycastTarget = false;

        characterName = Element("Name", root, new Vector2(0f, LabelSize.Y), new Vector2(LabelSize.X * 2f, 48f)).gameObject.AddComponent<Text>();
        characterName.fontSize = 36f;
        characterName.raycastTarget = false;

        flagImage = Element("Flag", root, new Vector2(-LabelSize.X * 0.5f - 30f, LabelSize.Y * 0.5f - 20f), new Vector2(54f, 40f)).gameObject.AddComponent<Image>();
        flagImage.raycastTarget = false;
        flagImage.sprite = flagSprite;
        flagImage.gameObject.SetActive(flagSprite is not null);
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, ui: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        if (parent is RectTransform parentRect && parentRect.GetComponent<Canvas>() is null)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
        }
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>One canvas per level for every label, under the level's screens.</summary>
    private static Canvas LabelsCanvas()
    {
        if (_labels is not null && _labels) return _labels;
        var go = new GameObject("Labels", ui: true);
        _labels = go.AddComponent<Canvas>();
        _labels.sortingOrder = -100;
        return _labels;
    }
}
