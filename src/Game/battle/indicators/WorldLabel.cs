/*
 * Builds a pill with text on the level's label layer and keeps it over this object's position.
 * Start creates the elements once; LateUpdate then refreshes them and asks LabelSpacing for a
 * place each frame, and the spacing pass settles the final position and opacity. Without a label
 * layer nothing is built and the later callbacks do nothing.
 */
using System.Numerics;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>A short text in a coloured pill that floats over a point of the world (a fence's "X2", a "Help!").</summary>
public class WorldLabel : MonoBehaviour
{
    public string text = "";
    public Color color = Color.white;
    public Color textColor = Color.white;
    /// <summary>
    /// Read once in Start, like textColor; text and color are read again every frame.
    /// </summary>
    public float fontSize = 54f;
    public Vector2 size = new(150, 76);
    /// <summary>The level whose label layer this draws on; set by the scene's builder (copies share it).</summary>
    public BattleHost? battle;

    private RectTransform? _root;
    private Image? _pill;
    private Text? _text;
    private LabelSlot? _slot;

    protected override void Start()
    {
        if (battle?.labels is not { } layer) return;
        _root = UIFactory.CreateElement(name + " text", layer.Root, size);
        // Anchored to the canvas's bottom-left corner, so anchoredPosition is a plain canvas
        // coordinate.
        _root.anchorMin = _root.anchorMax = Vector2.Zero;
        _root.pivot = new Vector2(0.5f, 0.5f);
        _pill = UIFactory.CreateImage("Pill", _root, color, null, size);
        _pill.cornerRadius = size.Y / 2f;
        _pill.raycastTarget = false;
        _pill.rectTransform.Stretch();
        _text = UIFactory.CreateText("Text", _pill.transform, text, fontSize);
        _text.bold = true;
        _text.color = textColor;
        _text.raycastTarget = false;
        _text.rectTransform.Stretch();
        _slot = new LabelSlot(_root, LabelSlot.WorldText);
    }

    protected override void LateUpdate()
    {
        if (_root is null || Camera.main is not { } cam) return;
        // Compares references, not characters, so an unchanged string costs almost nothing.
        if (_text is not null && !ReferenceEquals(_text.text, text)) _text.text = text;
        if (_pill is not null) _pill.color = color;
        var screen = cam.WorldToScreenPoint(transform.position);
        bool inFront = screen.Z > 0f;
        if (_root.gameObject.activeSelf != inFront) _root.gameObject.SetActive(inFront);
        // A label behind the camera does not ask, so it takes no room from others.
        if (inFront && _slot is not null) LabelSpacing.Want(_slot, CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y)), size);
    }

    protected override void OnEnable()
    {
        if (_root is not null) _root.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_root is not null && _root) _root.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The element hangs under the layer, not this object, so it must be destroyed separately.
        if (_root is not null && _root) Destroy(_root.gameObject);
    }
}
