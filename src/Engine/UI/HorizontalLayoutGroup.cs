namespace Hordekeep.Engine.UI;

/// <summary>Children from left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool vertical => false;
}
