using Hordekeep.PublisherServices.Storage;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// The configuration documents, every saved version kept, in the service's SQLite file beside what arrived.
/// A save names the version it was edited from and is written only while that is still the newest, inside one
/// immediate transaction, so two editors of the same version cannot both win and a failed save leaves nothing.
/// </summary>
public sealed class ConfigStore : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS config_versions(
            version INTEGER PRIMARY KEY, saved_ms INTEGER NOT NULL, source TEXT NOT NULL,
            base_version INTEGER, comment TEXT NOT NULL, document TEXT NOT NULL);
        """;

    private const string Columns = "version, saved_ms, source, base_version, comment, document";

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly TimeProvider _time;

    public ConfigStore(PublisherStore store, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        _time = time ?? TimeProvider.System;
        // A connection of its own on the same file (WAL): intake never waits for an editor, nor an editor for intake.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = store.DatabasePath,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        _connection.Open();
        using var command = _connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    public ConfigVersion? Newest()
    {
        lock (_gate)
        {
            return One($"SELECT {Columns} FROM config_versions ORDER BY version DESC LIMIT 1");
        }
    }

    public ConfigVersion? Get(long version)
    {
        lock (_gate)
        {
            return One($"SELECT {Columns} FROM config_versions WHERE version = $v", ("$v", version));
        }
    }

    /// <summary>The version saved just before <paramref name="version"/>, if any.</summary>
    public ConfigVersion? Before(long version)
    {
        lock (_gate)
        {
            return One($"SELECT {Columns} FROM config_versions WHERE version < $v ORDER BY version DESC LIMIT 1", ("$v", version));
        }
    }

    /// <summary>Every version, newest first, without their documents' text.</summary>
    public IReadOnlyList<ConfigVersion> List()
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT version, saved_ms, source, base_version, comment, '' FROM config_versions ORDER BY version DESC";
            return Read(command);
        }
    }

    /// <summary>
    /// Saves <paramref name="document"/> as the new newest version when <paramref name="baseVersion"/> is the
    /// newest (0 for an empty store). A document equal to the newest, sent again from the version before it or
    /// from itself (a save whose answer was lost), is not written twice: the newest is answered.
    /// </summary>
    public ConfigSaveResult Save(string document, long baseVersion, string source, string comment)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
            var newest = One($"SELECT {Columns} FROM config_versions ORDER BY version DESC LIMIT 1", transaction);
            var newestVersion = newest?.Version ?? 0;
            if (newest is not null && SameContent(newest.Document, document) && (baseVersion == newestVersion || baseVersion == newest.BaseVersion))
            {
                return new ConfigSaveResult(newest, false, null);
            }

            if (baseVersion != newestVersion)
            {
                return new ConfigSaveResult(null, false, newest);
            }

            var saved = Insert(transaction, document, newest is null ? null : newestVersion, source, comment);
            transaction.Commit();
            return new ConfigSaveResult(saved, true, null);
        }
    }

    /// <summary>
    /// Takes the configuration file's text as a new version when it differs from the last text taken from the
    /// file, so that a file edited while the service runs (or between runs on a kept store) is served, and an
    /// unchanged one adds nothing. Returns the newest version.
    /// </summary>
    public ConfigVersion TakeFromFile(string text, string fileName)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
            var lastTaken = One($"SELECT {Columns} FROM config_versions WHERE source = $s ORDER BY version DESC LIMIT 1", transaction, ("$s", ConfigSource.File));
            var newest = One($"SELECT {Columns} FROM config_versions ORDER BY version DESC LIMIT 1", transaction);
            if (lastTaken is not null && lastTaken.Document == text)
            {
                return newest!;
            }

            var saved = Insert(transaction, text, null, ConfigSource.File, "taken from " + fileName);
            transaction.Commit();
            return saved;
        }
    }

    /// <summary>Equal documents, whatever their layout: the page sends compact text, a file is laid out by hand.</summary>
    public static bool SameContent(string a, string b)
    {
        if (a == b)
        {
            return true;
        }

        try
        {
            using var first = JsonDocument.Parse(a);
            using var second = JsonDocument.Parse(b);
            return JsonSerializer.Serialize(first.RootElement) == JsonSerializer.Serialize(second.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection.Dispose();
        }
    }

    private ConfigVersion Insert(SqliteTransaction transaction, string document, long? baseVersion, string source, string comment)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO config_versions(saved_ms, source, base_version, comment, document) VALUES ($ms, $source, $base, $comment, $document);
            SELECT last_insert_rowid();
            """;
        var savedMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
        command.Parameters.AddWithValue("$ms", savedMs);
        command.Parameters.AddWithValue("$source", source);
        command.Parameters.AddWithValue("$base", (object?)baseVersion ?? DBNull.Value);
        command.Parameters.AddWithValue("$comment", comment);
        command.Parameters.AddWithValue("$document", document);
        var version = (long)command.ExecuteScalar()!;
        return new ConfigVersion(version, savedMs, source, baseVersion, comment, document);
    }

    private ConfigVersion? One(string sql, params (string Name, object Value)[] parameters) => One(sql, null, parameters);

    private ConfigVersion? One(string sql, SqliteTransaction? transaction, params (string Name, object Value)[] parameters)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return Read(command).FirstOrDefault();
    }

    private static List<ConfigVersion> Read(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var versions = new List<ConfigVersion>();
        while (reader.Read())
        {
            versions.Add(new ConfigVersion(
                reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetInt64(3), reader.GetString(4), reader.GetString(5)));
        }

        return versions;
    }
}
