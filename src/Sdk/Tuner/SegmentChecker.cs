/*
 * Tests one property, looked up by the configured option name, against the configured values. The
 * presence conditions are answered first from the lookup alone; after that the value type picks a
 * numeric, string or version comparison inherited from the base class. A value type outside these
 * three does not fit.
 */
using System.Text.Json;
using VarnisSdk.Core.DeviceProperties;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Tuner;

/// <summary>A test on one device or user property.</summary>
public sealed class SegmentChecker : BaseConditionChecker
{
    private readonly int _id;
    private readonly string _valueType;
    private readonly List<JsonElement> _values = new();
    private readonly string _option;
    private readonly string _condition;

    internal SegmentChecker(JsonElement element, string path)
    {
        _id = ConfigJson.Int(element, "id", path);
        _valueType = ConfigJson.String(element, "type", path);
        foreach (var value in ConfigJson.Array(element, "value", path).EnumerateArray())
        {
            // Cloned so that the checker does not depend on the lifetime of the parsed document.
            _values.Add(value.Clone());
        }

        _option = ConfigJson.String(element, "option", path);
        _condition = ConfigJson.String(element, "condition", path);
    }

    public int Id => _id;

    public bool IsFit(DeviceProps deviceProps, UserProps userProps) => IsFit(ConditionContext.From(deviceProps, userProps));

    public bool IsFit(ConditionContext context)
    {
        var present = context.Properties.TryGetValue(_option, out var property);
        // A property whose value is JSON null still counts as present for these two conditions,
        // which also ignore the configured values and type.
        switch (_condition)
        {
            case "set":
                return present;
            case "not_set":
                return !present;
        }

        // These cases fail whatever the condition is, so a negative comparison does not fit an
        // absent property either.
        if (_condition.Length == 0 || _values.Count == 0 || !present || property.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        switch (_valueType)
        {
            case "numeric":
                if (!TryNumber(property, out var number))
                {
                    return false;
                }

                var numbers = new List<float>(_values.Count);
                foreach (var value in _values)
                {
                    // One configured value that is not a number fails the whole test, even if
                    // another value would have matched.
                    if (!TryNumber(value, out var n))
                    {
                        return false;
                    }

                    numbers.Add(n);
                }

                return TestNumeric(number, _condition, numbers);
            case "string":
                return TestString(TextForm(property), _condition, _values.Select(TextForm).ToList());
            case "version":
                return TestVersion(TextForm(property), _condition, _values.Select(TextForm).ToList());
            default:
                return false;
        }
    }
}
