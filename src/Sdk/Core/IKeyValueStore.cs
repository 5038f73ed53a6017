namespace VarnisSdk.Core;

/// <summary>The platform's key/value preferences store that the SDK keeps its state in.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Flushes pending changes to durable storage.</summary>
    void Save();
}
