namespace Hordekeep.Engine.UI;

/// <summary>Something the UI draws: it has a colour and can catch the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>The control whose state tints this graphic (pressed, disabled), if any.</summary>
    internal Selectable? tintSource;

    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic (alpha does not matter: a clear image still catches taps).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Draws the graphic into <paramref name="rect"/> (canvas units) with the final colour (tints and group alphas applied).</summary>
    protected internal abstract void Draw(IUIDrawList list, CanvasRect rect, Color finalColor, float scale);
}
