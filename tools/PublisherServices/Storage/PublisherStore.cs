using Microsoft.Data.Sqlite;

namespace Hordekeep.PublisherServices.Storage;

/// <summary>
/// What arrived at the service, in SQLite. One connection behind a lock: the service sees a handful of
/// requests a second, and a single connection lets the in-memory database live as long as the store.
/// </summary>
public sealed class PublisherStore : IDisposable
{
    /// <summary>Largest size the write-ahead log keeps after a checkpoint; it is truncated to this.</summary>
    public const long WalLimitBytes = 8_000_000;

    /// <summary>How often the write-ahead log is folded into the database and cut back.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(10);

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA journal_size_limit = 8000000;
        CREATE TABLE IF NOT EXISTS event_keys(key BLOB PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS repeats(batch_id INTEGER PRIMARY KEY, count INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS batches(
            id INTEGER PRIMARY KEY, kind TEXT NOT NULL, received_ms INTEGER NOT NULL,
            idfv TEXT NOT NULL, idfm TEXT NOT NULL, item_count INTEGER NOT NULL,
            answer_lost INTEGER NOT NULL, content_type TEXT NOT NULL, accept TEXT NOT NULL, body TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events(
            id INTEGER PRIMARY KEY, batch_id INTEGER NOT NULL, name TEXT NOT NULL, params TEXT, time_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_properties(
            id INTEGER PRIMARY KEY, batch_id INTEGER NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS variants(
            id INTEGER PRIMARY KEY, batch_id INTEGER NOT NULL, idfv TEXT NOT NULL,
            experiment_id INTEGER NOT NULL, variant_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS requests(
            id INTEGER PRIMARY KEY, time_ms INTEGER NOT NULL, method TEXT NOT NULL, path TEXT NOT NULL,
            status INTEGER NOT NULL, outcome TEXT NOT NULL);
        """;

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly TimeProvider _time;
    private readonly string _readConnectionString;
    private readonly string? _scratchFile;
    private readonly ITimer _checkpoints;

    public PublisherStore(string? databasePath, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;

        // Without a file the store keeps a scratch file that goes with it: unlike a database in memory, a file in
        // WAL mode lets the overview page read on its own connection while intake writes.
        if (string.IsNullOrEmpty(databasePath))
        {
            _scratchFile = Path.Combine(Path.GetTempPath(), $"publisher-{Guid.NewGuid():N}.db");
            databasePath = _scratchFile;
        }

        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false };
        DatabasePath = databasePath;
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute(Schema);
        _readConnectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = true }.ToString();
        // Readers that keep coming (a page reloaded over and over) stop the automatic checkpoints from ever
        // reaching the end of the log, which then only grows; a regular full checkpoint cuts it back.
        _checkpoints = _time.CreateTimer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>A text column <see cref="Latest{T}"/> read cut: at most <paramref name="cellChars"/> characters, and whether it was longer.</summary>
    public static (string Text, bool Cut) CutText(SqliteDataReader reader, int column, int cellChars)
    {
        var text = reader.GetValue(column) switch
        {
            byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes),
            string plain => plain,
            var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        return text.Length > cellChars ? (text[..cellChars], true) : (text, false);
    }

    /// <summary>Folds the write-ahead log into the database and truncates it; false when readers kept part of it.</summary>
    public bool Checkpoint()
    {
        lock (_gate)
        {
            try
            {
                using var command = _connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var reader = command.ExecuteReader();
                return reader.Read() && reader.GetInt64(0) == 0;
            }
            catch (SqliteException)
            {
                return false;
            }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
            {
                // A tick that comes as the store closes finds nothing to fold.
                return false;
            }
        }
    }

    /// <summary>The whole parameters of one stored event, or null when there is no such event.</summary>
    public string? EventParams(long id) => ReadOne("SELECT coalesce(params, 'null') FROM events WHERE id = $id", id);

    /// <summary>The whole value of one stored user property, or null when there is no such row.</summary>
    public string? UserPropertyValue(long id) => ReadOne("SELECT value FROM user_properties WHERE id = $id", id);

    /// <summary>Events that arrived again (a batch sent twice) and were recognised and not stored again.</summary>
    public long RepeatedEvents()
    {
        using var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coalesce(sum(count), 0) FROM repeats";
        return (long)command.ExecuteScalar()!;
    }

    private string? ReadOne(string sql, long id)
    {
        using var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() as string;
    }

    /// <summary>The SQLite file, the scratch file included; other stores of the service keep their tables in it.</summary>
    public string DatabasePath { get; }

    /// <summary>
    /// One page of the newest rows of <paramref name="table"/> (newest first), read on a connection of its own,
    /// so that a page never holds up intake; with the table's row count.
    /// </summary>
    /// <remarks>
    /// Text columns come as the first bytes of their UTF-8 text, enough for <paramref name="cellChars"/> characters
    /// (read them with <see cref="CutText"/>), so a page never loads large records. Cut as bytes, not as text:
    /// SQLite's text functions stop at a NUL that a client may have sent.
    /// </remarks>
    public (List<T> Rows, long Total) Latest<T>(OverviewTable table, int page, int pageSize, int cellChars, Func<SqliteDataReader, T> read)
    {
        var (name, columns) = table switch
        {
            OverviewTable.Events => ("events", "id, batch_id, substr(CAST(name AS BLOB), 1, $cut), substr(CAST(params AS BLOB), 1, $cut), time_ms"),
            OverviewTable.UserProperties => ("user_properties", "id, batch_id, substr(CAST(name AS BLOB), 1, $cut), substr(CAST(value AS BLOB), 1, $cut)"),
            OverviewTable.Variants => ("variants", "id, batch_id, substr(CAST(idfv AS BLOB), 1, $cut), experiment_id, variant_id"),
            OverviewTable.Batches => ("batches", "id, kind, received_ms, substr(CAST(idfv AS BLOB), 1, $cut), substr(CAST(idfm AS BLOB), 1, $cut), item_count, answer_lost"),
            _ => ("requests", "id, time_ms, method, substr(CAST(path AS BLOB), 1, $cut), status, substr(CAST(outcome AS BLOB), 1, $cut)"),
        };
        using var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {columns} FROM {name} ORDER BY id DESC LIMIT $limit OFFSET $offset";
        command.Parameters.AddWithValue("$limit", pageSize);
        command.Parameters.AddWithValue("$offset", (long)page * pageSize);
        command.Parameters.AddWithValue("$cut", ((long)cellChars * 4) + 4);
        var rows = new List<T>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add(read(reader));
            }
        }

        using var count = connection.CreateCommand();
        count.CommandText = $"SELECT COUNT(*) FROM {name}";
        return (rows, (long)count.ExecuteScalar()!);
    }

    /// <summary>Stores a validated batch with its raw body and returns its id.</summary>
    public long AddBatch(ReceivedBatch batch, string body, string contentType, string accept, bool answerLost)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            var batchId = InsertReturningId(
                transaction,
                """
                INSERT INTO batches(kind, received_ms, idfv, idfm, item_count, answer_lost, content_type, accept, body)
                VALUES ($kind, $received, $idfv, $idfm, $count, $lost, $contentType, $accept, $body)
                """,
                ("$kind", batch.Kind),
                ("$received", _time.GetUtcNow().ToUnixTimeMilliseconds()),
                ("$idfv", batch.Idfv),
                ("$idfm", batch.Idfm),
                ("$count", batch.ItemCount),
                ("$lost", answerLost ? 1 : 0),
                ("$contentType", contentType),
                ("$accept", accept),
                ("$body", body));

            var repeats = 0;
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var e in batch.Events)
            {
                if (!IsFirstArrival(transaction, batch, e, seen))
                {
                    repeats++;
                    continue;
                }

                InsertReturningId(
                    transaction,
                    "INSERT INTO events(batch_id, name, params, time_ms) VALUES ($batch, $name, $params, $time)",
                    ("$batch", batchId), ("$name", e.Name), ("$params", e.ParamsJson), ("$time", e.TimeMs));
            }

            if (repeats > 0)
            {
                InsertReturningId(transaction, "INSERT INTO repeats(batch_id, count) VALUES ($batch, $count)", ("$batch", batchId), ("$count", repeats));
            }

            foreach (var p in batch.UserProperties)
            {
                InsertReturningId(
                    transaction,
                    "INSERT INTO user_properties(batch_id, name, value) VALUES ($batch, $name, $value)",
                    ("$batch", batchId), ("$name", p.Name), ("$value", p.ValueJson));
            }

            foreach (var v in batch.Variants)
            {
                InsertReturningId(
                    transaction,
                    "INSERT INTO variants(batch_id, idfv, experiment_id, variant_id) VALUES ($batch, $idfv, $experiment, $variant)",
                    ("$batch", batchId), ("$idfv", batch.Idfv), ("$experiment", v.ExperimentId), ("$variant", v.VariantId));
            }

            transaction.Commit();
            return batchId;
        }
    }

    /// <summary>
    /// An event is known by what the wire format carries: the device, its time, name and parameters, and how many
    /// alike came before it in the same batch (two taps in one millisecond are two events). A batch sent again
    /// after a lost answer or a kill carries the same, so its events are recognised and not stored twice.
    /// </summary>
    private bool IsFirstArrival(SqliteTransaction transaction, ReceivedBatch batch, ReceivedEvent e, Dictionary<string, int> seen)
    {
        var identity = string.Join('\n', batch.Idfv, batch.Idfm, e.TimeMs.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Name, e.ParamsJson ?? "null");
        var before = seen.GetValueOrDefault(identity);
        seen[identity] = before + 1;
        var key = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(identity + "\n" + before.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT OR IGNORE INTO event_keys(key) VALUES ($key)";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Appends one row to the request log, stamped with the store's own clock.
    /// </summary>
    public void LogRequest(string method, string path, int status, string outcome)
    {
        lock (_gate)
        {
            // No transaction is passed, so SQLite commits the single insert by itself.
            InsertReturningId(
                null,
                "INSERT INTO requests(time_ms, method, path, status, outcome) VALUES ($time, $method, $path, $status, $outcome)",
                ("$time", _time.GetUtcNow().ToUnixTimeMilliseconds()),
                ("$method", method),
                ("$path", path),
                ("$status", status),
                ("$outcome", outcome));
        }
    }

    /// <summary>Accepted batches, oldest first; <paramref name="kind"/> narrows to one <see cref="BatchKind"/>.</summary>
    public IReadOnlyList<StoredBatch> Batches(string? kind = null, int limit = int.MaxValue) =>
        Query(
            """
            SELECT id, kind, received_ms, idfv, idfm, item_count, answer_lost, content_type, accept, body FROM batches
            WHERE $kind IS NULL OR kind = $kind ORDER BY id LIMIT $limit
            """,
            r => new StoredBatch(
                r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4),
                r.GetInt32(5), r.GetInt64(6) != 0, r.GetString(7), r.GetString(8), r.GetString(9)),
            ("$kind", kind), ("$limit", limit));

    /// <summary>
    /// Oldest first, by id. The default limit of int.MaxValue stands for no limit, here and in the
    /// other list methods. Column 3 is tested first because GetString throws on NULL.
    /// </summary>
    public IReadOnlyList<StoredEvent> Events(int limit = int.MaxValue) =>
        Query(
            "SELECT id, batch_id, name, params, time_ms FROM events ORDER BY id LIMIT $limit",
            r => new StoredEvent(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4)),
            ("$limit", limit));

    public IReadOnlyList<StoredUserProperty> UserProperties(int limit = int.MaxValue) =>
        Query(
            "SELECT id, batch_id, name, value FROM user_properties ORDER BY id LIMIT $limit",
            r => new StoredUserProperty(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3)),
            ("$limit", limit));

    /// <summary>
    /// The two ids are read back as int, matching the int fields AddBatch wrote them from.
    /// </summary>
    public IReadOnlyList<StoredVariant> Variants(int limit = int.MaxValue) =>
        Query(
            "SELECT id, batch_id, idfv, experiment_id, variant_id FROM variants ORDER BY id LIMIT $limit",
            r => new StoredVariant(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4)),
            ("$limit", limit));

    /// <summary>Every API request seen, faults and refusals included, oldest first.</summary>
    public IReadOnlyList<RequestLogEntry> Requests(string? path = null, int limit = int.MaxValue) =>
        Query(
            """
            SELECT id, time_ms, method, path, status, outcome FROM requests
            WHERE $path IS NULL OR path = $path ORDER BY id LIMIT $limit
            """,
            r => new RequestLogEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5)),
            ("$path", path), ("$limit", limit));

    /// <summary>
    /// One statement under the lock reads the five totals, so they describe the same moment and no
    /// half-stored batch. The order of the subqueries has to match the order of the tuple.
    /// </summary>
    public (long Batches, long Events, long UserProperties, long Variants, long Requests) Counts()
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = """
                SELECT (SELECT COUNT(*) FROM batches), (SELECT COUNT(*) FROM events),
                       (SELECT COUNT(*) FROM user_properties), (SELECT COUNT(*) FROM variants),
                       (SELECT COUNT(*) FROM requests)
                """;
            using var reader = command.ExecuteReader();
            // A SELECT made of scalar subqueries yields exactly one row, so the result of Read
            // needs no check.
            reader.Read();
            return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
        }
    }

    /// <summary>Forgets everything that arrived.</summary>
    public void Clear() =>
        Execute("DELETE FROM batches; DELETE FROM events; DELETE FROM user_properties; DELETE FROM variants; DELETE FROM requests; " +
            "DELETE FROM event_keys; DELETE FROM repeats;");

    public void Dispose()
    {
        _checkpoints.Dispose();
        lock (_gate)
        {
            _connection.Dispose();
        }

        if (_scratchFile is not null)
        {
            using (var pooled = new SqliteConnection(_readConnectionString))
            {
                SqliteConnection.ClearPool(pooled);
            }

            foreach (var file in new[] { _scratchFile, _scratchFile + "-wal", _scratchFile + "-shm" })
            {
                try
                {
                    File.Delete(file);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>
    /// Runs SQL without parameters or a result, and may hold several statements, as Schema and
    /// Clear do. It takes the lock itself.
    /// </summary>
    private void Execute(string sql)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Takes no lock, so the caller must hold _gate: the insert and last_insert_rowid() belong
    /// together on the shared connection. While a transaction is open the caller must pass it,
    /// because the provider refuses a command that does not carry it.
    /// </summary>
    private long InsertReturningId(SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql + "; SELECT last_insert_rowid();";
        AddParameters(command, parameters);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Collects the rows into a list before the lock is released, so callers never hold a live
    /// reader on the shared connection. The read callback runs under the lock and should do no more
    /// than build its record.
    /// </summary>
    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            AddParameters(command, parameters);
            using var reader = command.ExecuteReader();
            var result = new List<T>();
            while (reader.Read())
            {
                result.Add(read(reader));
            }

            return result;
        }
    }

    /// <summary>
    /// A null value is bound as DBNull, since the provider rejects a parameter with no value. The
    /// optional filters rely on it: with kind null, "$kind IS NULL" is true and every batch
    /// matches.
    /// </summary>
    private static void AddParameters(SqliteCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
    }
}
