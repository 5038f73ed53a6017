/*
 * Runs PreferencesStore and the static Log against faults made on purpose: a foreign lock, a
 * damaged file or index, a file or folder that cannot be written, and a log writer that throws.
 * Each test prepares its file in a private temp folder, closes that handle, drives the store
 * through Save, then reopens the file to see what reached the disk. Log messages gathered in _log
 * show how often a fault was reported, and _nowMs replaces the store's clock so that retry delays
 * pass without waiting.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Hordekeep.Engine.Tests.Storage;

/// <summary>The store and the log when the disk, another program or an old writer works against them.</summary>
public sealed class StoreFaultTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each one its own
    /// folder and no database or side file carries over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hk-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by OnLog for as long as this instance is subscribed; tests count its entries to tell
    /// one report per fault from one report per save.
    /// </summary>
    private readonly List<(LogLevel level, string text)> _log = new();
    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>
    /// The folder has to exist before a test opens SQLite or writes a file in it, and the
    /// subscription must precede the first store so that messages logged on opening are caught.
    /// </summary>
    public StoreFaultTests()
    {
        Directory.CreateDirectory(_dir);
        Log.MessageLogged += OnLog;
    }

    private void OnLog(LogLevel level, string text) => _log.Add((level, text));

    /// <summary>
    /// Log is static and outlives the instance, so the handler is removed or it would go on
    /// collecting from later tests. The log file is closed before the folder is deleted, since an
    /// open file can block that. A leftover temp folder is tolerated rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Log.CloseFile();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Milliseconds handed to the store through NowMs. It moves only when a test adds to it, so
    /// back-off expires exactly where the test says.
    /// </summary>
    private long _nowMs;

    [Fact]
    public void A_store_locked_by_another_program_fails_the_save_at_once_and_keeps_the_changes()
    {
        using var s = new PreferencesStore(DbPath) { NowMs = () => _nowMs };
        s.SetInt("levelNum", 9);
        Assert.True(s.Save());

        // Without pooling, disposing the connection really closes the file, which ends the open
        // transaction and its lock.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using (var lockIt = other.CreateCommand())
            {
                // The transaction is never committed, so the lock lasts until the enclosing using
                // block ends.
                lockIt.CommandText = "BEGIN EXCLUSIVE";
                lockIt.ExecuteNonQuery();
            }

            s.SetInt("levelNum", 10);
            var clock = Stopwatch.StartNew();
            // The first save runs into the lock. The second comes at the same _nowMs, inside the
            // back-off started by the first.
            Assert.False(s.Save());
            Assert.False(s.Save());
            // Loose on purpose: the fault was a 30 s wait per save; the store gives up after its short busy wait.
            Assert.True(clock.ElapsedMilliseconds < 3_000, $"two saves took {clock.ElapsedMilliseconds} ms");
            // The failed value stays queued: one key was changed since the last good save, so one
            // change is pending. Two failed saves give only one error entry.
            Assert.Equal(1, s.PendingChanges);
            Assert.Single(_log, l => l.level == LogLevel.Error && l.text.Contains("progress cannot be saved"));
        }

        // Unlocked now, but the next attempt waits out its back-off rather than paying for a try at every save.
        Assert.False(s.Save());
        // Moving the clock by the first delay is enough, because only one real attempt has failed
        // so far.
        _nowMs += PreferencesStore.FirstRetryDelayMs;
        Assert.True(s.Save());
        Assert.Contains(_log, l => l.text.Contains("saved to") && l.text.Contains("again"));
        Assert.Equal(0, s.PendingChanges);
        using var reopened = new PreferencesStore(DbPath);
        Assert.Equal(10, reopened.GetInt("levelNum"));
    }

    /// <summary>
    /// Each type is parsed on its own and falls back to the caller's default. "2.5" is no int, so
    /// GetInt gives 7 while GetFloat gives 2.5; "ten" gives both defaults, 7 and 0.5.
    /// </summary>
    [Theory]
    [InlineData("10", 10, 10f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("2.5", 7, 2.5f)]
    [InlineData("ten", 7, 0.5f)]
    public void A_number_stored_as_text_reads_as_that_number(string text, int asInt, float asFloat)
    {
        using (var s = new PreferencesStore(DbPath))
        {
            s.SetString("v", text);
            s.Save();
        }

        using var r = new PreferencesStore(DbPath);
        Assert.Equal(asInt, r.GetInt("v", 7));
        Assert.Equal(asFloat, r.GetFloat("v", 0.5f));
        Assert.Equal(text, r.GetString("v"));

        // The next write stores the proper kind.
        r.SetInt("v", r.GetInt("v", 7) + 1);
        // SetInt replaces the text whatever it held: "10" becomes 11, and "ten" becomes 8 from the
        // default 7.
        Assert.Equal(PreferencesStore.ValueKind.Int, r.KindOf("v"));
    }

    [Fact]
    public void A_damaged_index_is_noticed_at_open_and_the_readable_rows_move_to_a_sound_file()
    {
        // The table is made by plain SQL and the unpooled connection closed, so the page can then
        // be overwritten with no other handle on the file.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value); " +
                "INSERT INTO prefs VALUES ('levelNum', 10), ('Score', 250), ('Skin', 'knight');";
            cmd.ExecuteNonQuery();
        }
        EmptyTheKeyIndex(DbPath);

        using (var s = new PreferencesStore(DbPath))
        {
            // A non-null path means the damaged file was set aside; the values read next were
            // carried over into its replacement.
            Assert.NotNull(s.MovedAsidePath);
            Assert.Equal(10, s.GetInt("levelNum"));
            Assert.Equal("knight", s.GetString("Skin"));
            s.SetInt("levelNum", 11);
            Assert.True(s.Save());
        }

        Assert.Contains(_log, l => l.level == LogLevel.Error && l.text.Contains("integrity check"));
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // With an index that had forgotten its rows, writing levelNum could add a second row
            // for the key instead of replacing the first. One row holding 11 proves the new file's
            // key is sound.
            cmd.CommandText = "SELECT COUNT(*), MAX(value) FROM prefs WHERE key = 'levelNum'";
            using var r = cmd.ExecuteReader();
            r.Read();
            Assert.Equal(1, r.GetInt64(0));
            Assert.Equal(11, r.GetInt64(1));
        }
        using var reopened = new PreferencesStore(DbPath);
        // The second open finds nothing wrong, so the repair happened once and Score, untouched
        // since, came along with it.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(250, reopened.GetInt("Score"));
    }

    // A store the game wrote (WAL mode) and one an older writer left in rollback-journal mode.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_that_can_be_read_but_not_written_keeps_the_saved_progress_in_memory(bool written_by_the_game)
    {
        if (written_by_the_game)
        {
            // Declared inside the branch, so the store is disposed at its closing brace, before
            // the file's bytes are read for comparison.
            using var s = new PreferencesStore(DbPath);
            s.SetInt("levelNum", 12);
            s.SetInt("Coins", 4321);
            s.SetString("Skin", "knight");
            Assert.True(s.Save());
        }
        else
        {
            using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=DELETE; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value); " +
                "INSERT INTO prefs VALUES ('levelNum', 12), ('Coins', 4321), ('Skin', 'knight');";
            cmd.ExecuteNonQuery();
        }
        // Taken after the writer has closed; the same bytes are expected once the read-only store
        // has come and gone.
        var before = File.ReadAllBytes(DbPath);

        using (var ro = new PreferencesStore(DbPath, SqliteOpenMode.ReadOnly))
        {
            Assert.True(ro.IsReadOnly);
            Assert.False(ro.IsPersistent);
            Assert.Null(ro.MovedAsidePath);
            Assert.Equal(12, ro.GetInt("levelNum"));
            Assert.Equal(4321, ro.GetInt("Coins"));
            Assert.Equal("knight", ro.GetString("Skin"));
            // The run plays on with its progress in memory.
            ro.SetInt("Coins", 5000);
            Assert.Equal(5000, ro.GetInt("Coins"));
            // The save reports failure, yet the changed Coins value stays readable and counts as
            // pending.
            Assert.False(ro.Save());
            Assert.Equal(1, ro.PendingChanges);
        }

        // Being unable to write is a warning, given once; an error entry would mean the store took
        // the file for damaged.
        var warning = Assert.Single(_log, l => l.level == LogLevel.Warning);
        Assert.Contains("saved again once the file can be written", warning.text);
        Assert.DoesNotContain(_log, l => l.level == LogLevel.Error);
        // Neither moved aside nor changed: the file is the player's, only this run could not write it.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.Contains(".corrupt-"));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var reopened = new PreferencesStore(DbPath);
        Assert.False(reopened.IsReadOnly);
        Assert.Equal(4321, reopened.GetInt("Coins"));
    }

    /// <summary>How the store could not be written at start: the file read-only, or no folder to make it in.</summary>
    [Theory]
    [InlineData("read-only file")]
    [InlineData("folder cannot be made")]
    public void A_store_that_could_not_be_written_saves_again_once_it_can(string fault)
    {
        var path = DbPath;
        var blocker = Path.Combine(_dir, "later");
        if (fault == "read-only file")
        {
            using var s = new PreferencesStore(path);
            s.SetInt("levelNum", 3);
        }
        else
        {
            // An ordinary file stands where the folder should be, so neither the folder nor a
            // database below it can be created.
            File.WriteAllText(blocker, "");
            path = Path.Combine(blocker, "prefs.db");
        }

        using (var store = new PreferencesStore(path, fault == "read-only file" ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate) { NowMs = () => _nowMs })
        {
            store.SetInt("levelNum", 4);
            Assert.False(store.Save());
            // The longest delay is certain to outlast the back-off, so this save is a real second
            // attempt and fails because the fault is still there.
            _nowMs += PreferencesStore.MaxRetryDelayMs;
            Assert.False(store.Save());

            // The player freed the disk or made the folder writable again.
            store.WriteMode = SqliteOpenMode.ReadWriteCreate;
            // Frees the name for the folder. In the read-only case the file was never made, and
            // File.Delete does nothing for a missing file.
            File.Delete(blocker);
            _nowMs += PreferencesStore.MaxRetryDelayMs;
            Assert.True(store.Save());
            Assert.Equal(0, store.PendingChanges);
        }

        // Two failed saves share one warning; the recovery is then announced by a message
        // containing "again".
        Assert.Single(_log, l => l.level == LogLevel.Warning);
        Assert.Contains(_log, l => l.text.Contains("again"));
        using var reopened = new PreferencesStore(path);
        Assert.Equal(4, reopened.GetInt("levelNum"));
    }

    [Fact]
    public void A_damaged_store_that_cannot_be_written_is_still_moved_aside()
    {
        File.WriteAllText(DbPath, "this is not a database, it is long enough to fill a header of one hundred bytes or so....");
        using var s = new PreferencesStore(DbPath, SqliteOpenMode.ReadOnly);
        // Damage outranks the read-only mode: the bad file is moved away, and the store starts
        // empty without counting as read-only.
        Assert.False(s.IsReadOnly);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_or_written_falls_back_to_the_console()
    {
        // A path that runs through an ordinary file cannot be opened, so OpenFile returns false
        // and records the reason; logging afterwards must not throw.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        Assert.False(Log.OpenFile(Path.Combine(blocker, "hordekeep.log")));
        Assert.Contains("cannot be opened", Log.FileFailure);
        Log.Info("still logging");

        var full = new FullDiskWriter();
        Log.OpenWriter(full, "full.log");
        Log.Info("first line fails");
        Log.Info("second line goes to the console only");
        // One attempt for two messages: after the first exception the log stops using the writer,
        // while MessageLogged still delivers the second line.
        Assert.Equal(1, full.Attempts);
        Assert.Contains("cannot be written", Log.FileFailure);
        Assert.Contains(_log, l => l.text == "second line goes to the console only");
    }

    /// <summary>Turns the primary-key index into an empty leaf page: the rows stay, the index forgets them.</summary>
    private static void EmptyTheKeyIndex(string path)
    {
        long root, pageSize;
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The TEXT primary key makes SQLite keep a separate index for the table, and rootpage
            // is the number of that index's top page.
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'prefs'";
            root = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (long)cmd.ExecuteScalar()!;
        }

        // In SQLite's file format 0x0A marks a leaf index page, and the zeroed bytes after it give
        // a cell count of 0. Bytes 5 and 6 hold the start of the cell content, high byte first;
        // with nothing stored that is the page's end. For 4096 they are 0x10 and 0x00.
        var page = new byte[pageSize];
        page[0] = 0x0A;
        page[5] = (byte)(pageSize >> 8);
        page[6] = (byte)pageSize;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so root page 3 with 4096-byte pages starts at byte 8192.
        file.Seek((root - 1) * pageSize, SeekOrigin.Begin);
        file.Write(page);
    }

    private sealed class FullDiskWriter : StringWriter
    {
        public int Attempts { get; private set; }

        /// <summary>
        /// Counts before throwing, so a failed write is counted too.
        /// </summary>
        public override void WriteLine(ReadOnlySpan<char> buffer)
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}
