namespace Hordekeep.Engine.UI;

/// <summary>Children from top to bottom.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    protected override bool vertical => true;
}
