using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Raylib;

/// <summary>Measures text with the same font and line rules the draw list uses (canvas units in, canvas units out).</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    private readonly FontLibrary _fonts;

    public RaylibTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, false);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, fontSize * LineHeight);
        var font = _fonts.Get(FontLibrary.MeasureSize, bold);
        float width = 0f;
        int lines = 0;
        if (text.IndexOf('\n') < 0)
        {
            lines = 1;
            width = Raylib_cs.Raylib.MeasureTextEx(font, text, fontSize, 0f).X;
        }
        else
            foreach (var line in SplitLines(text))
            {
                lines++;
                if (line.Length > 0) width = MathF.Max(width, Raylib_cs.Raylib.MeasureTextEx(font, line, fontSize, 0f).X);
            }
        return new Vector2(width, lines * fontSize * LineHeight);
    }

    /// <summary>The lines of multi-line text (line ends of either kind).</summary>
    public static string[] SplitLines(string text) => text.Replace("\r", "").Split('\n');

    public static int LineCount(string text)
    {
        int n = 1;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }
}
