using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.UI;

/// <summary>Draws the UI of this frame into a list and keeps the colour each sprite was drawn with.</summary>
internal sealed class DrawnTints : IUIDrawList
{
    private readonly List<(Sprite? sprite, Color tint)> _sprites = new();

    public static DrawnTints Render()
    {
        var list = new DrawnTints();
        UIRenderer.Render(list);
        return list;
    }

    /// <summary>The colours <paramref name="sprite"/> was drawn with, back to front.</summary>
    public IEnumerable<Color> Of(Sprite sprite) => _sprites.Where(s => ReferenceEquals(s.sprite, sprite)).Select(s => s.tint);

    public void DrawRect(CanvasRect rect, Color color, float cornerRadius = 0f) { }

    public void DrawSprite(CanvasRect rect, Sprite? sprite, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f, bool fillFromEnd = false) =>
        _sprites.Add((sprite, tint));

    public void DrawText(CanvasRect rect, string text, float fontSize, Color color, TextAlign align, bool bold = false) { }

    public void PushClip(CanvasRect rect) { }

    public void PopClip() { }
}
