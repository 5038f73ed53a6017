namespace Hordekeep.Engine.UI;

/// <summary>A control that runs its listeners when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UIEvent? _onClick;

    /// <summary>Raised before the listeners of any button's click, in every scene (for the click sound).</summary>
    public static event Action<Button>? AnyClicked;

    public Button() => pressedScale = 0.95f;

    public UIEvent onClick => UIEvent.Own(ref _onClick, this);

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as a tap would (nothing happens when it is not active or not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        try { AnyClicked?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Button.AnyClicked"); }
        onClick.Invoke();
    }

    internal static void ClearAnyClicked() => AnyClicked = null;
}
