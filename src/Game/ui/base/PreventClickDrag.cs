using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>A scroll view the player cannot drag; code still scrolls it and the buttons inside still take taps.</summary>
public class PreventClickDrag : ScrollRect
{
    public override void OnBeginDrag(PointerEventData eventData) { }

    public override void OnDrag(PointerEventData eventData) { }

    public override void OnEndDrag(PointerEventData eventData) { }
}
