/*
 * Splits a marked-up string into runs of uniform look and a plain copy without the tags. Parse
 * walks the source once, keeping a bold depth and a stack of colours, and closes the current run
 * whenever a tag or line break is met. TryTag decides what counts as a tag; whatever it rejects is
 * copied as text. For example, "a<b>b</b>" gives a normal run "a", a bold run "b" and the plain
 * text "ab".
 */
namespace Hordekeep.Engine.UI;

/// <summary>One piece of text with one look, from the simple markup a <see cref="Text"/> understands.</summary>
internal readonly record struct TextRun(string text, Color? color, bool bold, int line);

/// <summary>
/// Parses <c>&lt;color=#RRGGBB&gt;..&lt;/color&gt;</c> and <c>&lt;b&gt;..&lt;/b&gt;</c>, nested; anything else stays as typed.
/// </summary>
internal static class RichText
{
    /// <summary>The runs of <paramref name="source"/>, or null when it has no markup at all.</summary>
    internal static TextRun[]? Parse(string source, out string plain)
    {
        plain = source;
        if (source.IndexOf('<') < 0) return null;
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        int boldDepth = 0, line = 0;
        bool anyTag = false;
        var sb = new System.Text.StringBuilder();
        var plainSb = new System.Text.StringBuilder();

        // Stamps the pending text with the current look, so it must run before a tag changes that
        // look or the line number advances.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, boldDepth > 0, line));
            sb.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int end = source.IndexOf('>', i);
                if (end > i && TryTag(source.AsSpan(i + 1, end - i - 1), out var kind, out var color))
                {
                    Flush();
                    anyTag = true;
                    switch (kind)
                    {
                        case Tag.Bold: boldDepth++; break;
                        // A closing tag without an opening one changes nothing, yet is still
                        // removed from the text.
                        case Tag.BoldEnd: if (boldDepth > 0) boldDepth--; break;
                        case Tag.Color: colors.Push(color); break;
                        case Tag.ColorEnd: if (colors.Count > 0) colors.Pop(); break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            if (ch == '\n')
            {
                Flush();
                line++;
                plainSb.Append(ch);
                i++;
                continue;
            }
            sb.Append(ch);
            plainSb.Append(ch);
            i++;
        }
        Flush();
        // Null means no tag was recognised, and plain is still the source. Tags around nothing, as
        // in "<b></b>", give an empty array instead.
        if (!anyTag) return null;
        plain = plainSb.ToString();
        return runs.ToArray();
    }

    private enum Tag { Bold, BoldEnd, Color, ColorEnd }

    /// <summary>
    /// Matching is exact and case-sensitive, so "&lt;B&gt;" or "&lt;b &gt;" stays visible. A colour
    /// may be quoted; one that does not parse leaves its tag as text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, out Tag kind, out Color color)
    {
        color = default;
        kind = Tag.Bold;
        if (tag.SequenceEqual("b")) { kind = Tag.Bold; return true; }
        if (tag.SequenceEqual("/b")) { kind = Tag.BoldEnd; return true; }
        if (tag.SequenceEqual("/color")) { kind = Tag.ColorEnd; return true; }
        if (tag.StartsWith("color="))
        {
            var value = tag["color=".Length..].Trim('"').ToString();
            if (Color.TryParseHtml(value, out color)) { kind = Tag.Color; return true; }
        }
        return false;
    }
}
