/*
 * Wraps an in-memory key-value store so that a test can see what the SDK wrote and when it saved.
 * Calls pass on to the wrapped store, which holds the values, while string writes are also listed
 * in call order. A save sets the count of unsaved changes back to zero, so the count tells what
 * has happened since.
 */
using VarnisSdk.Core;

namespace Hordekeep.Sdk.Tests.Support;

/// <summary>An in-memory store that records every string write.</summary>
public sealed class CountingStore(InMemoryKeyValueStore inner) : IKeyValueStore
{
    public InMemoryKeyValueStore Inner { get; } = inner;

    public List<(string Key, string Value)> Writes { get; } = new();

    public int SaveCount => Inner.SaveCount;

    /// <summary>Writes and deletions since the last save: what a killed app would lose.</summary>
    public int UnsavedChanges { get; private set; }

    /// <summary>
    /// The list holds the keys as the store received them, so the SDK key is mapped through
    /// Storage.GetKey before comparing. Overwritten values are included, oldest first.
    /// </summary>
    public IEnumerable<string> WritesTo(string sdkKey) => Writes.Where(w => w.Key == Storage.GetKey(sdkKey)).Select(w => w.Value);

    public int GetInt(string key, int defaultValue) => Inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        UnsavedChanges++;
        Inner.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue) => Inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);

    public string GetString(string key, string defaultValue) => Inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes.Add((key, value));
        UnsavedChanges++;
        Inner.SetString(key, value);
    }

    public bool HasKey(string key) => Inner.HasKey(key);

    public void DeleteKey(string key)
    {
        UnsavedChanges++;
        Inner.DeleteKey(key);
    }

    public void Save()
    {
        UnsavedChanges = 0;
        Inner.Save();
    }
}
