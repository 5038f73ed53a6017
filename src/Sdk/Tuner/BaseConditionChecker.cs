/*
 * Compares a property value with a condition's values as a number, a string or a version, under an
 * operator given as text. The tests are static and share no state. Ordering operators read just
 * the first condition value, while the equality and containment operators look at the whole list.
 * Version tests first pass both sides through GetCorrectVersionString, because CompareVersions
 * needs exactly three parts. TryNumber and TextForm turn JSON property values into the number and
 * string forms that such tests take.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace VarnisSdk.Tuner;

/// <summary>The comparison tests shared by segment and performed-event checks. None of them fails; what cannot be compared does not fit.</summary>
public abstract partial class BaseConditionChecker
{
    public static bool TestNumeric(float propValue, string? condition, IReadOnlyList<float> conditionValues)
    {
        // The count guard protects conditionValues[0] below, and it also makes "!=" false for an
        // empty list, where All alone would give true.
        if (string.IsNullOrEmpty(condition) || conditionValues.Count == 0)
        {
            return false;
        }

        // With the values 3 and 5, a property of 5 passes "=" because one value matches, and fails
        // "!=" because that needs all of them to differ. Equality is exact float equality, with no
        // tolerance.
        return condition switch
        {
            "<" => propValue < conditionValues[0],
            "<=" => propValue <= conditionValues[0],
            ">" => propValue > conditionValues[0],
            ">=" => propValue >= conditionValues[0],
            "=" => conditionValues.Any(v => v == propValue),
            "!=" => conditionValues.All(v => v != propValue),
            _ => false,
        };
    }

    public static bool TestString(string propValue, string? condition, IReadOnlyList<string> conditionValues)
    {
        // An empty value list is let through here, unlike in the other two tests: Any then makes
        // "=" and "contains" false, and All makes "!=" and "not_contains" true.
        if (string.IsNullOrEmpty(condition))
        {
            return false;
        }

        // Lowercasing both sides is what makes the ordinal comparisons below ignore case. For
        // "contains" the property is the text searched: "Premium" contains "prem", not the other
        // way round.
        var p = propValue.ToLowerInvariant();
        var values = conditionValues.Select(v => v.ToLowerInvariant());
        return condition switch
        {
            "=" => values.Any(v => string.Equals(v, p, StringComparison.Ordinal)),
            "!=" => values.All(v => !string.Equals(v, p, StringComparison.Ordinal)),
            "contains" => values.Any(v => p.Contains(v, StringComparison.Ordinal)),
            "not_contains" => values.All(v => !p.Contains(v, StringComparison.Ordinal)),
            _ => false,
        };
    }

    public static bool TestVersion(string propValue, string? condition, IReadOnlyList<string> conditionValues)
    {
        if (string.IsNullOrEmpty(condition) || conditionValues.Count == 0)
        {
            return false;
        }

        // Both sides are brought to three numeric parts, so "2.1" equals "2.1.0". A text without
        // digits counts as "0.0.0" and still takes part in the comparison.
        var current = GetCorrectVersionString(propValue);
        var values = conditionValues.Select(GetCorrectVersionString).ToList();
        return condition switch
        {
            "<" => CompareVersions(current, values[0]) < 0,
            "<=" => CompareVersions(current, values[0]) <= 0,
            ">" => CompareVersions(current, values[0]) > 0,
            ">=" => CompareVersions(current, values[0]) >= 0,
            "=" => values.Any(v => CompareVersions(current, v) == 0),
            "!=" => values.All(v => CompareVersions(current, v) != 0),
            _ => false,
        };
    }

    /// <summary>The first run of up to three dot-separated numbers in the text, padded to major.minor.patch.</summary>
    public static string GetCorrectVersionString(string versionString)
    {
        var parts = new[] { "0", "0", "0" };
        var match = VersionPattern().Match(versionString ?? string.Empty);
        if (match.Success)
        {
            var pieces = match.Value.Split('.');
            for (var i = 0; i < pieces.Length && i < 3; i++)
            {
                parts[i] = pieces[i];
            }
        }

        return string.Join(".", parts);
    }

    /// <summary>
    /// Both arguments must have at least three parts, or the indexing throws. The first differing
    /// part decides, and parts compare as numbers, so "1.10.0" is above "1.9.0".
    /// </summary>
    internal static int CompareVersions(string a, string b)
    {
        var left = a.Split('.');
        var right = b.Split('.');
        for (var i = 0; i < 3; i++)
        {
            var c = CompareNumbers(left[i], right[i]);
            if (c != 0)
            {
                return c;
            }
        }

        return 0;
    }

    // Digit runs of any length compare as integers, without overflow.
    private static int CompareNumbers(string a, string b)
    {
        // Without leading zeros a longer digit run is the larger number, and runs of equal length
        // order digit by digit. "007" and "7" become equal, and "0" becomes an empty text, shorter
        // than any positive number.
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        return a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);
    }

    /// <summary>
    /// Accepts JSON numbers alone; the string "5" gives false with value 0, so callers must check
    /// the result before using the value.
    /// </summary>
    internal static bool TryNumber(System.Text.Json.JsonElement element, out float value)
    {
        if (element.ValueKind == System.Text.Json.JsonValueKind.Number)
        {
            value = (float)element.GetDouble();
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// Numbers that read as 64-bit integers keep all their digits; the rest go through double in
    /// round-trip form, with a point in every culture. JSON null becomes an empty text, and arrays
    /// and objects give their raw JSON.
    /// </summary>
    internal static string TextForm(System.Text.Json.JsonElement element) => element.ValueKind switch
    {
        System.Text.Json.JsonValueKind.String => element.GetString()!,
        System.Text.Json.JsonValueKind.True => "True",
        System.Text.Json.JsonValueKind.False => "False",
        System.Text.Json.JsonValueKind.Number => element.TryGetInt64(out var l)
            ? l.ToString(CultureInfo.InvariantCulture)
            : element.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        System.Text.Json.JsonValueKind.Null => string.Empty,
        _ => element.GetRawText(),
    };

    /// <summary>
    /// The ECMAScript option limits \d to the digits 0 to 9, which the zero trimming and ordinal
    /// comparison in CompareNumbers rely on.
    /// </summary>
    [GeneratedRegex(@"(\d+(\.\d+(\.\d+)?)?)", RegexOptions.ECMAScript | RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
