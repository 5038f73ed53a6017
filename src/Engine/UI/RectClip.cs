namespace Hordekeep.Engine.UI;

/// <summary>Clips everything below this element to its rectangle, for drawing and for the pointer (scroll viewports).</summary>
public class RectClip : UIBehaviour
{
}
