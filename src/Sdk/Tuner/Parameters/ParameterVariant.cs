/*
 * Wraps one JSON value and converts it to bool, long, double or string on each read. The
 * conversions switch on the JSON kind and fall back to false, 0 or an empty string where the kind
 * or its text does not fit.
 */
using System.Globalization;
using System.Text.Json;

namespace VarnisSdk.Tuner.Parameters;

/// <summary>The value selected for this user, read through conversions that never fail.</summary>
public sealed class ParameterVariant
{
    /// <summary>
    /// Cloned so that it does not depend on its parsed document; the Zero results share it.
    /// </summary>
    private static readonly JsonElement ZeroElement = JsonDocument.Parse("0").RootElement.Clone();

    public ParameterVariant(JsonElement value)
    {
        Value = value;
    }

    /// <summary>What a key that the configuration lacks reads as: the integer 0.</summary>
    public static ParameterVariant Zero() => new(ZeroElement);

    public JsonElement Value { get; }

    public bool BoolValue => Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => Value.GetDouble() != 0,
        JsonValueKind.String => string.Equals(Value.GetString(), "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    public long LongValue
    {
        get
        {
            switch (Value.ValueKind)
            {
                case JsonValueKind.Number:
                    // Tried first because a double cannot hold all whole numbers above 2^53
                    // exactly.
                    if (Value.TryGetInt64(out var integer))
                    {
                        return integer;
                    }

                    // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
                    var rounded = Math.Round(Value.GetDouble(), MidpointRounding.ToEven);
                    // The upper bound is strict because long.MaxValue becomes 2^63 as a double,
                    // one more than a long can hold. A value out of range, such as 1e19, gives 0.
                    return rounded >= long.MinValue && rounded < long.MaxValue ? (long)rounded : 0;
                case JsonValueKind.True:
                    return 1;
                case JsonValueKind.String:
                    // Integer text only: "12" gives 12, but "1.5" gives 0 here while DoubleValue
                    // reads it as 1.5.
                    return long.TryParse(Value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
                default:
                    return 0;
            }
        }
    }

    public double DoubleValue => Value.ValueKind switch
    {
        JsonValueKind.Number => Value.GetDouble(),
        JsonValueKind.True => 1,
        JsonValueKind.String => double.TryParse(Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0,
        _ => 0,
    };

    public string StringValue => Value.ValueKind switch
    {
        JsonValueKind.String => Value.GetString()!,
        JsonValueKind.Number => Value.TryGetInt64(out var integer)
            ? integer.ToString(CultureInfo.InvariantCulture)
            : Value.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Object or JsonValueKind.Array => Value.GetRawText(),
        _ => string.Empty,
    };

    public override string ToString() => StringValue;
}
