/*
 * Keeps values of all types in one dictionary, so a key holds one value at a time and setting it
 * with another type replaces the old one. Nothing reaches disk: Save only counts its calls.
 */
namespace VarnisSdk.Core;

/// <summary>A key/value store held in memory, for tests and tools.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// A value of another type counts as absent: after SetFloat("a", 2f), GetInt("a", 7) returns 7,
    /// while HasKey("a") is still true.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => SaveCount++;
}
