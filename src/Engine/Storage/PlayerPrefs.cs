namespace Hordekeep.Engine;

/// <summary>
/// The app-wide preferences store. Until <see cref="Open(string)"/> names a file it lives in memory.
/// Pending changes are saved when the app quits normally.
/// </summary>
public static class PlayerPrefs
{
    public const string DefaultFileName = "prefs.db";

    private static PreferencesStore _store = new();

    /// <summary>The store behind the facade (the SDK's key/value adapter wraps it).</summary>
    public static PreferencesStore Store => _store;

    /// <summary>The default file: prefs.db in <see cref="Application.persistentDataPath"/>.</summary>
    public static string DefaultPath => Path.Combine(Application.persistentDataPath, DefaultFileName);

    /// <summary>Opens the file in the user's data folder.</summary>
    public static void Open() => Open(DefaultPath);

    /// <summary>
    /// Saves and closes the current store, then opens <paramref name="path"/>. The facade owns the store it opens
    /// (<see cref="Store"/>): it disposes it on the next open or on <see cref="Close"/>, and saves it at quit.
    /// </summary>
    public static void Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Save and close first: reopening the same file must see what was pending.
        _store.Dispose();
        var next = new PreferencesStore(path);
        _store = next;
        // The engine clears its quit handlers after raising them, so subscribe again on every open.
        Application.quitting -= OnQuitting;
        Application.quitting += OnQuitting;
    }

    /// <summary>Saves and closes the file; the facade continues with an empty store in memory.</summary>
    public static void Close()
    {
        var previous = _store;
        _store = new PreferencesStore();
        previous.Dispose();
        Application.quitting -= OnQuitting;
    }

    private static void OnQuitting() => _store.Save(force: true);

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes pending changes to disk, or, inside a <see cref="Batch"/>, when the outermost batch ends.</summary>
    public static void Save()
    {
        if (_batchDepth > 0)
        {
            _saveAsked = true;
            return;
        }
        _store.Save();
    }

    private static int _batchDepth;
    private static bool _saveAsked;

    /// <summary>
    /// Runs <paramref name="work"/> with every <see cref="Save"/> held back, then saves once, so writes made by
    /// several parts (a purchase and its grant, the progress of one win) land in one transaction. Batches nest:
    /// the outermost one saves. Work that throws saves nothing; its changes stay pending for the next save.
    /// </summary>
    public static void Batch(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        bool done = false;
        _batchDepth++;
        try
        {
            work();
            done = true;
        }
        finally
        {
            if (--_batchDepth == 0)
            {
                bool save = _saveAsked && done;
                _saveAsked = false;
                if (save) _store.Save();
            }
        }
    }
}
