using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// Base of the controls: interactable state (also switched off by any <see cref="CanvasGroup"/> above),
/// and press feedback that tints the target graphic and shrinks the control a little while pressed.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; its own graphic unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetResolved)
            {
                _targetResolved = true;
                Attach(GetComponent<Graphic>());
            }
            return _targetGraphic;
        }
        set
        {
            _targetResolved = true;
            Attach(value);
        }
    }

    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale applied while pressed, around the centre (1 for none).</summary>
    public float pressedScale { get; set; } = 1f;

    public bool isPressed { get; private set; }

    /// <summary>Interactable, and no group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    internal Color CurrentTint()
    {
        if (!IsInteractable()) return disabledColor;
        return isPressed ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _ = targetGraphic;
        if (!IsActive() || !IsInteractable()) return;
        SetPressed(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    protected internal override void OnEnable() => _ = targetGraphic;

    protected internal override void OnDisable() => SetPressed(false);

    protected internal override void OnCloned(Component original) => isPressed = false;

    private void SetPressed(bool value)
    {
        isPressed = value;
        if (transform is RectTransform rt) rt.visualScale = value ? new Vector2(pressedScale, pressedScale) : Vector2.One;
    }

    private void Attach(Graphic? g)
    {
        if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintSource, this)) _targetGraphic.tintSource = null;
        _targetGraphic = g;
        if (g is not null) g.tintSource = this;
    }
}
