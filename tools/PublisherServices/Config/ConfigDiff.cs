using System.Text.Encodings.Web;
using System.Text.Json;
using DiffPlex.DiffBuilder;
using DiffPlex.DiffBuilder.Model;

namespace Hordekeep.PublisherServices.Config;

/// <summary>Line-by-line comparison of two documents, both laid out the same way first so that only content differs.</summary>
public static class ConfigDiff
{
    /// <summary>One line of the comparison: <c>+</c> added, <c>-</c> removed, a space for unchanged.</summary>
    public sealed record Line(string Kind, string Text);

    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The document laid out one member per line; text that is not JSON is given as it is.</summary>
    public static string Pretty(string document)
    {
        try
        {
            using var parsed = JsonDocument.Parse(document);
            return JsonSerializer.Serialize(parsed.RootElement, Indented);
        }
        catch (JsonException)
        {
            return document;
        }
    }

    public static IReadOnlyList<Line> Compare(string? before, string after)
    {
        var model = InlineDiffBuilder.Diff(before is null ? "" : Pretty(before), Pretty(after), ignoreWhiteSpace: false);
        return model.Lines.Select(l => new Line(
            l.Type switch { ChangeType.Inserted => "+", ChangeType.Deleted => "-", _ => " " },
            l.Text)).ToList();
    }

    /// <summary>Which lines to show: every change and <paramref name="context"/> unchanged lines on either side of it.</summary>
    public static bool[] AroundChanges(IReadOnlyList<Line> lines, int context)
    {
        var shown = new bool[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Kind == " ")
            {
                continue;
            }

            for (var j = Math.Max(0, i - context); j <= Math.Min(lines.Count - 1, i + context); j++)
            {
                shown[j] = true;
            }
        }

        return shown;
    }
}
