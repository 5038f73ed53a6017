/*
 * Captures what the UI renderer would draw, so that tests can check it as data. Each drawing
 * method appends one record to the same list, which makes the list order the draw order. The
 * static helper creates a fresh recorder, runs the renderer over it once and returns it, so calls
 * from separate renders never mix.
 */
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

/// <summary>Keeps every draw call as a line of text plus its arguments, in order.</summary>
internal sealed class RecordingDrawList : IUIDrawList
{
    public sealed record Call(string Kind, CanvasRect Rect, Color Color, string? Text = null, Sprite? Sprite = null,
        FillMethod Fill = FillMethod.None, float FillAmount = 1f, bool FromEnd = false, float Size = 0f, bool Bold = false, float Radius = 0f);

    public readonly List<Call> Calls = new();

    public void DrawRect(CanvasRect rect, Color color, float cornerRadius = 0f) => Calls.Add(new Call("rect", rect, color, Radius: cornerRadius));

    public void DrawSprite(CanvasRect rect, Sprite? sprite, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f, bool fillFromEnd = false) =>
        Calls.Add(new Call("sprite", rect, tint, Sprite: sprite, Fill: fill, FillAmount: fillAmount, FromEnd: fillFromEnd));

    /// <summary>
    /// The alignment is dropped here, so a test about it needs a new field on the record first.
    /// </summary>
    public void DrawText(CanvasRect rect, string text, float fontSize, Color color, TextAlign align, bool bold = false) =>
        Calls.Add(new Call("text", rect, color, Text: text, Size: fontSize, Bold: bold));

    public void PushClip(CanvasRect rect) => Calls.Add(new Call("push", rect, default));

    /// <summary>
    /// A pop carries no rectangle; match it to its push by position in the list.
    /// </summary>
    public void PopClip() => Calls.Add(new Call("pop", default, default));

    public static RecordingDrawList Render()
    {
        var list = new RecordingDrawList();
        UIRenderer.Render(list);
        return list;
    }
}
