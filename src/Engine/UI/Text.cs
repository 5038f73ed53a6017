/*
 * Measures, breaks and draws a string inside a rectangle. Draw first has EnsureParsed split off
 * any markup, then FitSize choose the size; plain text goes through Wrapped into one DrawText
 * call, while marked-up text goes to DrawRuns piece by piece. A null _runs marks plain text and
 * selects between the two. GetDrawnText and GetDrawnFontSize repeat the same steps at scale 1.
 * FitSize and Wrapped each remember their last result, which the text and wrap setters must
 * discard.
 */
using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// A label. Understands <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;b&gt;</c> markup; can shrink itself to fit its rectangle.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private TextRun[]? _runs;
    private string _plain = "";
    private bool _parsed;

    // Auto-size and wrap caches: recomputed only when the text, the size or the rectangle changes.
    private float _fitKeyW = -1, _fitKeyH = -1, _fitKeySize = -1, _fitSize;
    private float _wrapKeyW = -1, _wrapKeySize = -1;
    private string _wrapped = "";

    /// <summary>Set by an input field that shows its text here, to draw the caret.</summary>
    internal InputField? caretOwner;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            // Neither cache key holds the text, so new text must spoil both; -1 matches no
            // ordinary size. Parsing waits until the result is needed.
            _parsed = false;
            _fitKeySize = -1;
            _wrapKeySize = -1;
        }
    }

    /// <summary>Size in canvas units.</summary>
    public float fontSize { get; set; } = 40f;

    public TextAlign alignment { get; set; } = TextAlign.MiddleCenter;

    public bool bold { get; set; }

    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits the rectangle.</summary>
    public bool autoSize { get; set; }

    public float minFontSize { get; set; } = 10f;

    public bool richText { get; set; } = true;

    /// <summary>Breaks plain text between words so that no line is wider than the rectangle.</summary>
    public bool wrap
    {
        get => _wrap;
        set { _wrap = value; _fitKeySize = -1; _wrapKeySize = -1; }
    }

    private bool _wrap = true;

    /// <summary>The text without markup.</summary>
    public string plainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    /// <summary>The size the text takes at <see cref="fontSize"/>, in canvas units.</summary>
    public Vector2 preferredSize => MeasureLines(plainText, fontSize);

    /// <summary>The text as drawn into the current rectangle, with its line breaks.</summary>
    public string GetDrawnText()
    {
        var r = rectTransform.rect;
        EnsureParsed();
        // Marked-up text is not wrapped, so its plain form already has the line breaks that are
        // drawn.
        return _runs is null ? Wrapped(r.width, FitSize(r.width, r.height, 1f)) : plainText;
    }

    /// <summary>The size used when drawn into the current rectangle (after any auto-size), in own units.</summary>
    public float GetDrawnFontSize()
    {
        var r = rectTransform.rect;
        return FitSize(r.width, r.height, 1f);
    }

    protected internal override void Draw(IUIDrawList list, CanvasRect rect, Color finalColor, float scale)
    {
        EnsureParsed();
        float size = FitSize(rect.width, rect.height, scale);
        if (_runs is null)
        {
            if (_text.Length > 0) list.DrawText(rect, Wrapped(rect.width, size), size, finalColor, alignment, bold);
        }
        else
        {
            DrawRuns(list, rect, size, finalColor);
        }
        // Kept outside the branches above, so an empty field still shows its caret.
        if (caretOwner is { } field && field.CaretVisible) DrawCaret(list, rect, size, finalColor);
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        _parsed = true;
        _runs = richText ? RichText.Parse(_text, out _plain) : null;
        if (_runs is null) _plain = _text;
    }

    /// <summary>
    /// Only shrinks, never enlarges: text still too big at minFontSize stays at that size and
    /// overflows. One result is cached, so calls that alternate between scales measure again each
    /// time.
    /// </summary>
    private float FitSize(float width, float height, float scale)
    {
        float size = fontSize * scale;
        if (!autoSize) return size;
        if (width == _fitKeyW && height == _fitKeyH && size == _fitKeySize) return _fitSize;
        _fitKeyW = width; _fitKeyH = height; _fitKeySize = size;
        float min = minFontSize * scale, fitted = size;
        for (int i = 0; i < 40; i++)
        {
            var text = _wrap && _runs is null ? Wrap(plainText, width, fitted) : plainText;
            var need = MeasureLines(text, fitted);
            if ((need.X <= width && need.Y <= height) || fitted <= min) break;
            // The tighter of the two ratios wins: text 200 wide in a rectangle of 100 gives 0.5.
            // Without wrapping that is applied at once; with it a step removes at most a tenth, as
            // in 40, 36, 32.4.
            float k = MathF.Min(need.X > width && need.X > 0 ? width / need.X : 1f, need.Y > height && need.Y > 0 ? height / need.Y : 1f);
            // Wrapped text reflows as it shrinks, so approach the fit in steps.
            fitted = MathF.Max(min, fitted * (_wrap ? MathF.Max(k, 0.9f) : k));
        }
        _fitSize = fitted;
        return fitted;
    }

    private string Wrapped(float width, float size)
    {
        if (!_wrap) return _text;
        if (width == _wrapKeyW && size == _wrapKeySize) return _wrapped;
        _wrapKeyW = width;
        _wrapKeySize = size;
        _wrapped = Wrap(_text, width, size);
        return _wrapped;
    }

    /// <summary>Puts line breaks between words where a line would grow wider than <paramref name="width"/>; a single long word stays whole.</summary>
    internal static string Wrap(string s, float width, float size)
    {
        var m = TextMetrics.Measurer;
        // There is nothing to break without a space, or when a single line already fits. Text with
        // its own line breaks goes on, since each of its lines is wrapped separately.
        if (s.IndexOf(' ') < 0 || m.Measure(s, size).X <= width && s.IndexOf('\n') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length + 8);
        var lines = s.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            if (li > 0) sb.Append('\n');
            var line = new System.Text.StringBuilder();
            foreach (var word in lines[li].Split(' '))
            {
                // The first word goes in whatever its width, which keeps overlong words whole. A
                // leading space yields an empty word that leaves the line empty, so that space is
                // lost.
                if (line.Length == 0) { line.Append(word); continue; }
                var candidate = line + " " + word;
                if (m.Measure(candidate, size).X <= width) line.Append(' ').Append(word);
                else
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    private static Vector2 MeasureLines(string s, float size)
    {
        var m = TextMetrics.Measurer;
        if (s.IndexOf('\n') < 0) return m.Measure(s, size);
        float w = 0, h = 0;
        foreach (var line in s.Split('\n'))
        {
            // A blank line is measured as a space so that it still adds a line's height.
            var v = m.Measure(line.Length == 0 ? " " : line, size);
            w = MathF.Max(w, v.X);
            h += v.Y;
        }
        return new Vector2(w, h);
    }

    private void DrawRuns(IUIDrawList list, CanvasRect rect, float size, Color finalColor)
    {
        var runs = _runs!;
        var m = TextMetrics.Measurer;
        // Relies on the runs being ordered by line, so that the last one gives the count; no runs
        // count as one line.
        int lines = runs.Length == 0 ? 1 : runs[^1].line + 1;
        float lineH = m.Measure("A", size).Y;
        float blockH = lines * lineH;
        // y grows upwards, and top is the upper edge of the whole block. In a rectangle from 0 to
        // 100, two centred lines of 20 give (100 + 40) / 2 = 70, so the lines sit at y = 50 and
        // 30.
        float top = alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.yMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.y + blockH,
            _ => rect.y + (rect.height + blockH) / 2f,
        };
        int i = 0;
        for (int line = 0; line < lines; line++)
        {
            // The line's full width must be known before x can be aligned, so its runs are
            // measured first and drawn in a second pass. A line without runs still takes up its
            // height.
            int start = i;
            float width = 0;
            while (i < runs.Length && runs[i].line == line) width += m.Measure(runs[i++].text, size).X;
            float x = alignment switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.x,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.xMax - width,
                _ => rect.x + (rect.width - width) / 2f,
            };
            float y = top - (line + 1) * lineH;
            for (int k = start; k < i; k++)
            {
                var run = runs[k];
                float w = m.Measure(run.text, size).X;
                // A run keeps its own colour but is multiplied by the label's alpha, so coloured
                // words fade with the rest.
                var c = run.color is { } rc ? new Color(rc.r, rc.g, rc.b, rc.a * finalColor.a) : finalColor;
                list.DrawText(new CanvasRect(x, y, w, lineH), run.text, size, c, TextAlign.MiddleLeft, bold || run.bold);
                x += w;
            }
        }
    }

    /// <summary>
    /// Puts the caret just after the end of the text. Centred text 60 wide in a rectangle of 200
    /// starts at 70, so it ends at (200 + 60) / 2 = 130; right-aligned text ends at xMax whatever
    /// its width.
    /// </summary>
    private void DrawCaret(IUIDrawList list, CanvasRect rect, float size, Color finalColor)
    {
        var m = TextMetrics.Measurer;
        float w = _text.Length == 0 ? 0 : m.Measure(plainText, size).X;
        float h = size * 1.1f;
        float x = alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.x + w,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.xMax,
            _ => rect.x + (rect.width + w) / 2f,
        };
        float y = alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.yMax - h,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.y,
            _ => rect.y + (rect.height - h) / 2f,
        };
        list.DrawRect(new CanvasRect(x + 2f, y, MathF.Max(2f, size * 0.08f), h), finalColor);
    }
}
