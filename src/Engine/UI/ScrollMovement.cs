namespace Hordekeep.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
    /// <summary>No edges.</summary>
    Unrestricted,
}
