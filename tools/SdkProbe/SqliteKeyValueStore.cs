/*
 * Holds typed preferences in a dictionary that the constructor fills from the prefs table. Setters
 * and DeleteKey touch only memory and note the key in a change set, which Save later turns into
 * upserts and deletes. Dispose just closes the connection, so changes made since the last Save are
 * lost unless it is called first.
 */
using Microsoft.Data.Sqlite;
using VarnisSdk.Core;

namespace Hordekeep.SdkProbe;

/// <summary>
/// The probe's preferences store: reads come from memory, <see cref="Save"/> writes the changed keys to a SQLite
/// file in one transaction, so a killed process leaves the file as it was after the last complete save.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>
    /// These numbers are stored in the kind column, so changing one makes existing rows load as
    /// another type.
    /// </summary>
    private const int IntKind = 0;
    private const int FloatKind = 1;
    private const int StringKind = 2;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds written and deleted keys alike; Save tells them apart by whether the key is still in
    /// _values.
    /// </summary>
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    public SqliteKeyValueStore(string path)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        using (var create = _connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";
            create.ExecuteNonQuery();
        }

        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            // SQLite returns reals as doubles, hence the narrowing to float; a kind other than 0
            // or 1 is read as text.
            _values[reader.GetString(0)] = reader.GetInt32(1) switch
            {
                IntKind => reader.GetInt32(2),
                FloatKind => (float)reader.GetDouble(2),
                _ => reader.GetString(2),
            };
        }
    }

    public bool HasChanges => _changed.Count > 0;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// A value of another type counts as absent: after SetString("a", "5"), GetInt("a", 7) returns
    /// 7.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // An unknown key is not marked, so it causes no write. A key set and deleted between two
        // saves is marked, and its DELETE simply matches no row.
        if (_values.Remove(key))
        {
            _changed.Add(key);
        }
    }

    public void Save()
    {
        if (_changed.Count == 0)
        {
            return;
        }

        using var transaction = _connection.BeginTransaction();
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = $kind, value = $value";
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No type is fixed here because the value may be an integer, a real or text from one key
        // to the next.
        var upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        using var delete = _connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var key in _changed)
        {
            if (_values.TryGetValue(key, out var value))
            {
                upsertKey.Value = key;
                upsertKind.Value = value switch
                {
                    int => IntKind,
                    float => FloatKind,
                    _ => StringKind,
                };
                // Widening a finite float to double is exact, so the cast on load gives back the
                // same float.
                upsertValue.Value = value is float f ? (double)f : value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }

        transaction.Commit();
        // Cleared only after the commit: if a statement throws, the transaction rolls back on
        // disposal and the keys stay marked for the next Save.
        _changed.Clear();
    }

    public void Dispose() => _connection.Dispose();

    private void Set(string key, object value)
    {
        _values[key] = value;
        _changed.Add(key);
    }
}
