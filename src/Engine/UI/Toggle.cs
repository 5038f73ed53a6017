/*
 * Holds an on/off state, flips it on a click while active and interactable, and shows or hides a
 * graphic to match. Clicks and code share the isOn setter, which updates the graphic through
 * SetIsOnWithoutNotify before it tells the listeners.
 */
namespace Hordekeep.Engine.UI;

/// <summary>An on/off switch: a tap flips it; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private UIEvent<bool>? _onValueChanged;
    private bool _isOn = true;
    private Graphic? _graphic;

    public UIEvent<bool> onValueChanged => UIEvent<bool>.Own(ref _onValueChanged, this);

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the current state again raises no event, so a listener may write the same
            // value back without looping.
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    private void UpdateGraphic()
    {
        if (_graphic != null) _graphic!.enabled = _isOn;
    }
}
