using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hordekeep.Engine;

/// <summary>
/// Integer, float and text values by key. Reads come from memory; <see cref="Save"/> writes only the
/// keys changed (or deleted) since the last save to a SQLite file, in one transaction, so a crash leaves
/// every key at either its old or its new value. Without a file the store lives in memory.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public enum ValueKind { Int, Float, Text }

    private readonly record struct Value(ValueKind Kind, int Int, float Float, string? Text)
    {
        public object Boxed => Kind switch
        {
            ValueKind.Int => Int,
            ValueKind.Float => (double)Float,
            _ => Text!,
        };
    }

    // SQLite result codes that mean the file is not a usable preferences database.
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    // Keys whose wrong-kind read was already logged, so a reader polling every frame logs once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _clearAll;
    private bool _saveFailing;
    private SqliteConnection? _connection;
    // A file should back the store but is not open for writing now (read-only, full, locked, gone): the changes
    // stay pending and a later save opens it again, so progress is saved as soon as the file can take it.
    private bool _detached;
    private long _retryAtMs;
    private int _retryDelayMs;

    /// <summary>First wait after a failed save before the next attempt; it doubles up to <see cref="MaxRetryDelayMs"/>.</summary>
    public const int FirstRetryDelayMs = 1_000;

    public const int MaxRetryDelayMs = 30_000;

    /// <summary>An in-memory store: nothing is written anywhere.</summary>
    public PreferencesStore() { }

    /// <summary>
    /// Opens (or creates) the store file at <paramref name="path"/>. A file that is not a preferences
    /// database is moved aside with a timestamp suffix and a fresh one is started; a file that can be read but
    /// not written is read and left as it is, and the store goes on with its values in memory; if the file cannot
    /// be opened at all the store works in memory from empty. Either way the fault is logged and nothing throws.
    /// </summary>
    public PreferencesStore(string path) : this(path, SqliteOpenMode.ReadWriteCreate) { }

    /// <summary>
    /// Test seam: <paramref name="writeMode"/> is the mode the store asks for when it opens the file to write;
    /// <see cref="SqliteOpenMode.ReadOnly"/> stands for a file or folder this user may not write, which the
    /// system answers the same way (file modes do not hold back root, so tests cannot use them).
    /// </summary>
    internal PreferencesStore(string path, SqliteOpenMode writeMode)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        WriteMode = writeMode;
        OpenFile();
    }

    /// <summary>Test seam: the mode asked for when opening to write; a test turns it back to stand for a folder made writable again.</summary>
    internal SqliteOpenMode WriteMode { get; set; } = SqliteOpenMode.ReadWriteCreate;

    /// <summary>Test seam: the clock of the retry back-off, in milliseconds.</summary>
    internal Func<long> NowMs { get; set; } = () => Environment.TickCount64;

    /// <summary>The file behind the store, or null when it lives in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when values reach a file on <see cref="Save"/>.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>
    /// True when the file could be read but not written (a read-only file or folder): its values were loaded
    /// and the store goes on with them in memory, saving nothing this run.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where the last unreadable file was moved, if that happened when opening.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How long a save waits for a lock held by another process before it gives up.</summary>
    public const int BusyTimeoutMs = 100;

    /// <summary>Why the last save failed, or null when none has.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Keys changed or deleted since the last successful save.</summary>
    public int PendingChanges
    {
        get { lock (_gate) return _dirty.Count + (_clearAll ? 1 : 0); }
    }

    /// <summary>Test hook: runs after each row is written inside the save transaction (row index).</summary>
    internal Action<int>? AfterRowWritten { get; set; }

    // ---- reads --------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) => Read(key, ValueKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, ValueKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => Read(key, ValueKind.Text, out var v) ? v.Text! : defaultValue;

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The kind of the stored value, or null when the key is absent.</summary>
    public ValueKind? KindOf(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v.Kind : null;
    }

    /// <summary>Every key held, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    private bool Read(string key, ValueKind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out value)) return false;
            if (value.Kind == kind) return true;
            // A number kept as text (an older writer, a hand edit) still means that number.
            if (value.Kind == ValueKind.Text && TryParseText(value.Text!, kind, out var parsed))
            {
                value = parsed;
                return true;
            }
            if (!_reported.Add(key)) return false;
        }
        Log.Error($"Preferences: \"{key}\" holds a {Describe(value.Kind)} value, read as {Describe(kind)}; the default is used");
        return false;
    }

    private static bool TryParseText(string text, ValueKind kind, out Value value)
    {
        value = default;
        if (kind == ValueKind.Int && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            value = new Value(ValueKind.Int, i, 0, null);
            return true;
        }
        if (kind == ValueKind.Float && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            value = new Value(ValueKind.Float, 0, f, null);
            return true;
        }
        return false;
    }

    private static string Describe(ValueKind kind) => kind switch
    {
        ValueKind.Int => "integer",
        ValueKind.Float => "float",
        _ => "text",
    };

    // ---- writes -------------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Write(key, new Value(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Write(key, new Value(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Value(ValueKind.Text, 0, 0, value));
    }

    private void Write(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _reported.Remove(key);
            _dirty.Add(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty.Clear();
            _clearAll = true;
        }
    }

    // ---- saving -------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the pending changes in one transaction. True when they reached the file (or there was
    /// nothing to write, or the store lives in memory); on failure the error is logged, the file keeps
    /// its previous values and the changes stay pending for the next save.
    /// </summary>
    public bool Save() => Save(force: false);

    /// <summary>
    /// As <see cref="Save()"/>; after a failure the next attempts wait a growing while (1 s doubling up to 30 s)
    /// and return false at once meanwhile, unless <paramref name="force"/> (the last save at exit) asks for one now.
    /// </summary>
    public bool Save(bool force)
    {
        lock (_gate)
        {
            if (_connection is null && !_detached)
            {
                _dirty.Clear();
                _clearAll = false;
                return true;
            }
            if (_dirty.Count == 0 && !_clearAll) return true;
            if (!force && _retryDelayMs > 0 && NowMs() < _retryAtMs) return false;
            if (_connection is null && !TryReattach(out var why))
            {
                Failed(why);
                return false;
            }
            bool begun = false;
            try
            {
                // Taking the write lock up front, with a short wait, lets a store locked by another process fail
                // this save at once (the changes stay pending) instead of holding the main thread.
                var rc = raw.sqlite3_exec(_connection!.Handle, "BEGIN IMMEDIATE");
                if (rc != raw.SQLITE_OK)
                    throw new IOException(rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
                        ? "the file is locked by another program"
                        : raw.sqlite3_errmsg(_connection.Handle).utf8_to_string());
                begun = true;
                if (_clearAll)
                {
                    using var clear = _connection.CreateCommand();
                    clear.CommandText = "DELETE FROM prefs";
                    clear.ExecuteNonQuery();
                }

                using var upsert = _connection.CreateCommand();
                upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
                var uValue = upsert.Parameters.Add("$value", SqliteType.Blob);

                using var delete = _connection.CreateCommand();
                delete.CommandText = "DELETE FROM prefs WHERE key = $key";
                var dKey = delete.Parameters.Add("$key", SqliteType.Text);

                int row = 0;
                foreach (var key in _dirty)
                {
                    if (_values.TryGetValue(key, out var v))
                    {
                        uKey.Value = key;
                        uValue.SqliteType = v.Kind switch
                        {
                            ValueKind.Int => SqliteType.Integer,
                            ValueKind.Float => SqliteType.Real,
                            _ => SqliteType.Text,
                        };
                        uValue.Value = v.Boxed;
                        upsert.ExecuteNonQuery();
                    }
                    else if (!_clearAll)
                    {
                        dKey.Value = key;
                        delete.ExecuteNonQuery();
                    }
                    AfterRowWritten?.Invoke(row++);
                }
                rc = raw.sqlite3_exec(_connection.Handle, "COMMIT");
                if (rc != raw.SQLITE_OK) throw new IOException(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string());
                begun = false;
                _dirty.Clear();
                _clearAll = false;
                _retryDelayMs = 0;
                if (_saveFailing)
                {
                    _saveFailing = false;
                    Log.Info($"Preferences: progress is saved to {FilePath} again");
                }
                return true;
            }
            catch (Exception e)
            {
                if (begun) raw.sqlite3_exec(_connection!.Handle, "ROLLBACK");
                // Opened afresh at the next attempt: a file remounted, freed or unlocked meanwhile is then written.
                CloseConnection();
                _detached = true;
                Failed(e.Message);
                return false;
            }
        }
    }

    private void Failed(string why)
    {
        // Said once per run of failures: a locked or full disk would otherwise repeat it at every save.
        if (!_saveFailing)
        {
            _saveFailing = true;
            Log.Error($"Preferences: progress cannot be saved to {FilePath} ({why}); the changes stay pending and the game goes on");
        }
        LastSaveError = why;
        _retryDelayMs = _retryDelayMs == 0 ? FirstRetryDelayMs : Math.Min(_retryDelayMs * 2, MaxRetryDelayMs);
        _retryAtMs = NowMs() + _retryDelayMs;
    }

    /// <summary>Opens the file for writing again, without reading it: the values in memory are the run's own.</summary>
    private bool TryReattach(out string why)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath!)!);
            Connect(FilePath!, WriteMode);
            using (var setup = _connection!.CreateCommand())
            {
                setup.CommandText = SetupSql;
                setup.ExecuteNonQuery();
            }
            if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw new IOException("the file is read-only");
            _detached = false;
            IsReadOnly = false;
            why = "";
            return true;
        }
        catch (Exception e)
        {
            CloseConnection();
            why = e.Message;
            return false;
        }
    }

    /// <summary>Saves, then closes the file; the store keeps its values in memory afterwards.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            Save(force: true);
            CloseConnection();
            _detached = false;
        }
    }

    // ---- opening ------------------------------------------------------------------------------------

    private void OpenFile()
    {
        var path = FilePath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            Detach($"Preferences: cannot create the folder of {path} ({e.Message}); progress is kept in memory and saved once the folder can be written");
            return;
        }

        Dictionary<string, Value>? readable = null;
        try
        {
            Load(path);
            if (IntegrityProblem() is not { } problem) return;
            // Damaged pages (an index that lost rows) would let a later save write a key twice:
            // keep what the table scan could read and start a sound file with it.
            readable = new Dictionary<string, Value>(_values, StringComparer.Ordinal);
            CloseConnection();
            _values.Clear();
            MovedAsidePath = MoveAside(path);
            Log.Error($"Preferences: {path} failed its integrity check ({problem}); {readable.Count} readable values kept, the file "
                + (MovedAsidePath is null ? "could not be moved aside" : $"moved to {MovedAsidePath}") + ", starting afresh with them");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt or SqliteError)
        {
            CloseConnection();
            _values.Clear();
            MovedAsidePath = MoveAside(path);
            Log.Error($"Preferences: {path} is not a readable preferences database ({e.Message}); "
                + (MovedAsidePath is null ? "it could not be moved aside" : $"moved to {MovedAsidePath}") + ", starting afresh");
        }
        catch (Exception e)
        {
            CloseConnection();
            _values.Clear();
            // A file this user may read but not write (a read-only file or folder) still holds the player's
            // progress: read it and play on with it in memory. It is not damaged, so it stays where it is.
            if (File.Exists(path) && LoadReadOnly(path) is null)
            {
                IsReadOnly = true;
                Detach($"Preferences: {path} cannot be written ({e.Message}); its {_values.Count} saved values are used, "
                    + "and progress is saved again once the file can be written");
                return;
            }
            // A store that could not even be made (a full disk, a folder that cannot be written) starts empty
            // and is made as soon as that works. One that exists but cannot be read stays out of reach.
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                Detach($"Preferences: cannot make {path} ({e.Message}); progress is kept in memory and saved once the folder can be written");
                return;
            }
            Log.Error($"Preferences: cannot open {path}; progress cannot be saved this run: {e.Message}");
            return;
        }

        try
        {
            Load(path);
        }
        catch (Exception e)
        {
            CloseConnection();
            _values.Clear();
            Log.Error($"Preferences: cannot start a fresh store at {path}; progress cannot be saved this run: {e.Message}");
        }

        if (readable is null) return;
        foreach (var (key, value) in readable)
        {
            _values[key] = value;
            _dirty.Add(key);
        }
        Save();
    }

    private void Detach(string warning)
    {
        _detached = true;
        _saveFailing = true;
        Log.Warning(warning);
    }

    private const string SetupSql =
        "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " +
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)";

    /// <summary>The first problem <c>PRAGMA integrity_check</c> finds, or null for a sound file.</summary>
    private string? IntegrityProblem()
    {
        using var check = _connection!.CreateCommand();
        check.CommandText = "PRAGMA integrity_check(1)";
        var result = check.ExecuteScalar() as string;
        return string.Equals(result, "ok", StringComparison.Ordinal) ? null : result ?? "no answer";
    }

    private void Load(string path)
    {
        Connect(path, WriteMode);
        using (var setup = _connection!.CreateCommand())
        {
            // The value column has no declared type, so each value keeps its own kind.
            setup.CommandText = SetupSql;
            setup.ExecuteNonQuery();
        }
        // SQLite opens a file it may not write read-only without a word; every save would then fail.
        if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            throw new IOException("the file is read-only");
        ReadValues();
    }

    /// <summary>
    /// Reads the values of a file that cannot be written, leaving the file and its journal mode as they are,
    /// and closes it again. Null when that worked, else why not.
    /// </summary>
    private string? LoadReadOnly(string path)
    {
        string? why = null;
        // A file in WAL mode needs its shared-memory file beside it; in a folder that cannot be written, where
        // that file cannot be made, it can only be read as a file nobody changes (immutable).
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                Connect(path, SqliteOpenMode.ReadOnly, immutable);
                ReadValues();
                CloseConnection();
                return null;
            }
            catch (Exception e)
            {
                CloseConnection();
                _values.Clear();
                why ??= e.Message;
            }
        }
        return why;
    }

    private void Connect(string path, SqliteOpenMode mode, bool immutable = false)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? FileUri(path) + "?immutable=1" : path,
            Mode = mode,
            Pooling = false,
            // Bounds the library's own retries on a locked file (seconds; 0 would wait for ever).
            DefaultTimeout = 1,
        }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();
        raw.sqlite3_busy_timeout(_connection.Handle, BusyTimeoutMs);
    }

    /// <summary>The file URI SQLite reads for <paramref name="path"/>, every name escaped ("%", "?", "#" and spaces too).</summary>
    private static string FileUri(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        for (int i = 0; i < parts.Length; i++)
            if (!(i == 0 && parts[i].Length == 2 && parts[i][1] == ':')) parts[i] = Uri.EscapeDataString(parts[i]);
        var joined = string.Join("/", parts);
        return "file:" + (joined.StartsWith('/') ? "" : "/") + joined;
    }

    private void ReadValues()
    {
        using var read = _connection!.CreateCommand();
        read.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            switch (r.GetString(2))
            {
                case "integer":
                    var n = r.GetInt64(1);
                    if (n is >= int.MinValue and <= int.MaxValue) _values[key] = new Value(ValueKind.Int, (int)n, 0, null);
                    else Log.Error($"Preferences: \"{key}\" holds {n}, outside the integer range; ignored");
                    break;
                case "real":
                    _values[key] = new Value(ValueKind.Float, 0, (float)r.GetDouble(1), null);
                    break;
                case "text":
                    _values[key] = new Value(ValueKind.Text, 0, 0, r.GetString(1));
                    break;
                default:
                    Log.Error($"Preferences: \"{key}\" holds a {r.GetString(2)} value; ignored");
                    break;
            }
        }
    }

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + side)) File.Move(path + side, target + side);
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences: moving {path} aside failed: {e.Message}");
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return null;
        }
    }
}
