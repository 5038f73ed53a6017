/*
 * Gives a copied label its badge on the screen layer and ties that badge to the label's life.
 * Start does nothing until OnCloned has cleared the template flag; then it builds the element
 * under LabelLayer's root and hands the frame, texts and flag to the Display beside it. Since the
 * badge lives outside the label's own hierarchy, enabling, disabling and destroying are passed on
 * to it by hand. LateUpdate recolours only labels that sit under a Castle.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// Gives each copy of a label template its own screen element (a coloured badge with the count, and
/// for leaders the name and flag) and keeps it shown only while the label's object is.
/// </summary>
public class LabelView : MonoBehaviour
{
    private static readonly Color Neutral = Color.Html("#6B7280");

    /// <summary>The template itself shows nothing; its copies do.</summary>
    public bool isTemplate = true;
    public bool withName = true;

    private Display? _display;
    private Castle? _castle;
    private RectTransform? _root;

    protected override void OnCloned(Component original) => isTemplate = false;

    protected override void Start()
    {
        // With no LabelLayer, _display stays null as well, which turns LateUpdate into a no-op.
        if (isTemplate || LabelLayer.Instance is not { } layer) return;
        _display = GetComponent<Display>();
        _castle = GetComponentInParent<Castle>();
        if (_display is null) return;

        _root = UIFactory.CreateElement(name + " label", layer.Root, new Vector2(withName ? 240 : 130, withName ? 130 : 70));
        _root.anchorMin = _root.anchorMax = Vector2.Zero;
        _root.pivot = new Vector2(0.5f, 0f);

        var frame = UIFactory.CreateImage("Frame", _root, Color.white, null, new Vector2(120, 64));
        frame.cornerRadius = 24f;
        frame.raycastTarget = false;
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        frame.rectTransform.pivot = new Vector2(0.5f, 0f);
        var count = UIFactory.CreateText("Count", frame.transform, "", 44f);
        count.bold = true;
        count.color = Color.white;
        count.rectTransform.Stretch();
        _display.frame = frame;
        _display.display = count;

        if (withName)
        {
            var nameText = UIFactory.CreateText("Name", _root, "", 40f, TextAlign.MiddleLeft, new Vector2(220, 48));
            nameText.color = Color.Html("#1F2937");
            nameText.bold = true;
            var nrt = nameText.rectTransform;
            nrt.anchorMin = nrt.anchorMax = new Vector2(0.5f, 0f);
            nrt.anchoredPosition = new Vector2(24, 90);
            var flag = UIFactory.CreateImage("Flag", _root, Color.white, null, new Vector2(48, 32));
            flag.raycastTarget = false;
            flag.preserveAspect = true;
            var frt = flag.rectTransform;
            frt.anchorMin = frt.anchorMax = new Vector2(0.5f, 0f);
            frt.anchoredPosition = new Vector2(-100, 90);
            _display.characterName = nameText;
            _display.flagImage = flag;
            flag.sprite = _display.GetFlag();
        }
        // The Display receives the root last, once its frame, count and optional name and flag are
        // in place.
        _display.screenRoot = _root;
    }

    protected override void LateUpdate()
    {
        if (_display is null || _castle is null) return;
        // Asked anew each frame, so a change of owner shows without any event; a castle without an
        // owner is grey.
        _display.Color = _castle.GetOwner() is { } owner ? owner.GetCharacterColor() : Neutral;
    }

    protected override void OnEnable()
    {
        // Null until Start has built the badge.
        if (_root is not null) _root.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The bare _root test asks the engine whether the element still exists, as the layer can
        // go before the label.
        if (_root is not null && _root) _root.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The badge is no child of this object, so it would outlive it if not destroyed here.
        if (_root is not null && _root) Destroy(_root.gameObject);
    }
}
