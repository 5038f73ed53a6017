/*
 * Walks a JsonElement depth first in document order and returns the path of the first text that
 * .NET cannot turn into a string. FindUndecodable calls itself for array items and member values,
 * extending the path on the way down, and Decodes tests each string. Both detect bad text by
 * catching the InvalidOperationException that reading it raises.
 */
using System.Globalization;
using System.Text.Json;

namespace Hordekeep.PublisherServices.Api;

/// <summary>Finds text in a JSON document that does not decode: a lone UTF-16 surrogate written as an escape.</summary>
public static class TextCheck
{
    /// <summary>The path of the first member name or string value that does not decode, or null when all do.</summary>
    public static string? FindUndecodable(JsonElement element, string path = "body")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(element) ? null : path;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Any non-null result ends the search and is handed up unchanged. A bad second
                    // item in member a gives body.a[1].
                    if (FindUndecodable(item, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]") is { } found)
                    {
                        return found;
                    }

                    index++;
                }

                return null;
            case JsonValueKind.Object:
                var position = 0;
                foreach (var member in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        // Reading the name is what decodes it. A name that fails cannot appear in
                        // the path, so its zero-based position is reported instead.
                        name = member.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"{path} (the name of member {position.ToString(CultureInfo.InvariantCulture)})";
                    }

                    if (FindUndecodable(member.Value, path + "." + name) is { } found)
                    {
                        return found;
                    }

                    position++;
                }

                return null;
            // Numbers, booleans and null hold no text to decode.
            default:
                return null;
        }
    }

    private static bool Decodes(JsonElement value)
    {
        try
        {
            _ = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
