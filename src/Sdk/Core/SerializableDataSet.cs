/*
 * Collects named values by type through chained setters and converts them to and from a flat entry
 * list. ToEntries boxes each value with its own type, and FromEntries uses that runtime type to
 * choose the map, so a set survives the round trip even when one name is used for several types.
 */
namespace VarnisSdk.Core;

/// <summary>A typed property bag: one map per value type; a name may appear in several maps.</summary>
public sealed class SerializableDataSet
{
    private readonly Dictionary<string, bool> _boolProps = new();
    private readonly Dictionary<string, int> _intProps = new();
    private readonly Dictionary<string, float> _floatProps = new();
    private readonly Dictionary<string, string> _stringProps = new();

    /// <summary>
    /// Setting a name again overwrites the value in this map only. Each setter returns the same
    /// instance for chaining, not a copy.
    /// </summary>
    public SerializableDataSet SetBool(string name, bool value)
    {
        _boolProps[name] = value;
        return this;
    }

    public SerializableDataSet SetInt(string name, int value)
    {
        _intProps[name] = value;
        return this;
    }

    public SerializableDataSet SetFloat(string name, float value)
    {
        _floatProps[name] = value;
        return this;
    }

    public SerializableDataSet SetString(string name, string value)
    {
        _stringProps[name] = value;
        return this;
    }

    /// <summary>
    /// The getters use the dictionary indexer, so a name that is missing from the map of that type
    /// throws KeyNotFoundException, even if another map has it.
    /// </summary>
    public bool GetBool(string name) => _boolProps[name];

    public int GetInt(string name) => _intProps[name];

    public float GetFloat(string name) => _floatProps[name];

    public string GetString(string name) => _stringProps[name];

    /// <summary>The flat list of entries: ints, then floats, then bools, then strings.</summary>
    public List<KeyValuePair<string, object?>> ToEntries()
    {
        // With int "a" = 1 and bool "a" = true, the list holds two entries named "a", the int
        // first. Code that turns the list into a single map must handle such repeats.
        var entries = new List<KeyValuePair<string, object?>>();
        entries.AddRange(_intProps.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        entries.AddRange(_floatProps.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        entries.AddRange(_boolProps.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        entries.AddRange(_stringProps.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        return entries;
    }

    /// <summary>Restores a set from a flat list; entries of other value types are ignored.</summary>
    public static SerializableDataSet FromEntries(IEnumerable<KeyValuePair<string, object?>> entries)
    {
        var set = new SerializableDataSet();
        foreach (var (name, value) in entries)
        {
            // Matching is on the exact runtime type: a double or long is dropped, not converted,
            // and null matches no case. When a name comes twice with the same type, the later
            // entry wins.
            switch (value)
            {
                case bool b: set.SetBool(name, b); break;
                case float f: set.SetFloat(name, f); break;
                case int i: set.SetInt(name, i); break;
                case string s: set.SetString(name, s); break;
            }
        }

        return set;
    }
}
