/*
 * Tests PreferencesStore on real SQLite files and PlayerPrefs, the static facade over it. Results
 * are checked by opening a second store on the same path, or through ReadRaw and WriteRaw, which
 * use a connection of their own and so see only what has reached the file. Logged messages are
 * gathered in _log for the tests that expect an error or warning.
 */
using Microsoft.Data.Sqlite;

namespace Hordekeep.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : EngineTest, IDisposable
{
    /// <summary>
    /// A new folder for each test instance. It is only a path at this point, so tests that put a
    /// file there before a store opens must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hk-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel level, string text)> _log = new();
    private string DbPath => Path.Combine(_dir, "prefs.db");

    public PreferencesStoreTests()
    {
        Log.MessageLogged += OnLog;
    }

    private void OnLog(LogLevel level, string text) => _log.Add((level, text));

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        // The facade is static and may still hold the database open, which on Windows would block
        // the delete below.
        PlayerPrefs.Close();
        // Also covers a folder that was never made, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_keep_their_kind_across_reopen_and_deletes_persist()
    {
        using (var s = new PreferencesStore(DbPath))
        {
            s.SetInt("i", -42);
            s.SetFloat("f", 0.1f);
            // Quotes and SQL in a value must come back unchanged, as text and not as part of a
            // statement.
            s.SetString("t", "héllo \"quoted\" '; DROP TABLE prefs; --");
            s.SetString("gone", "x");
            s.SetInt("max", int.MaxValue);
            Assert.True(s.Save());
            // Deleted only after a save, so the row is already in the file and the second save has
            // to remove it.
            s.DeleteKey("gone");
            Assert.True(s.Save());
        }

        using var r = new PreferencesStore(DbPath);
        Assert.Equal(-42, r.GetInt("i"));
        Assert.Equal(0.1f, r.GetFloat("f"));
        Assert.Equal("héllo \"quoted\" '; DROP TABLE prefs; --", r.GetString("t"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(PreferencesStore.ValueKind.Float, r.KindOf("f"));
        Assert.Equal(7, r.GetInt("absent", 7));
        Assert.Equal("", r.GetString("absent"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_delete_all_clears_the_file()
    {
        using (var s = new PreferencesStore(DbPath))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.Save();
            s.SetInt("a", 100);
            // Read the file from the side: the change is only in memory so far.
            Assert.Equal(1L, ReadRaw("a"));
            Assert.Equal(100, s.GetInt("a"));
            // Must drop the pending 100 for "a" along with the saved rows, while "c", set
            // afterwards, survives the same save.
            s.DeleteAll();
            s.SetInt("c", 3);
            s.Save();
        }
        using var r = new PreferencesStore(DbPath);
        Assert.Equal(new[] { "c" }, r.Keys);
    }

    [Fact]
    public void Save_writes_only_the_changed_keys()
    {
        using var s = new PreferencesStore(DbPath);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        // Something else changes "a" in the file; a save of "b" alone must not overwrite it.
        WriteRaw("a", 99L);
        s.SetInt("b", 3);
        s.SetInt("a", 1); // same value as held: not a change
        Assert.Equal(1, s.PendingChanges);
        s.Save();
        Assert.Equal(99L, ReadRaw("a"));
        Assert.Equal(3L, ReadRaw("b"));
    }

    [Fact]
    public void A_save_that_fails_midway_leaves_every_key_at_its_old_value_and_stays_pending()
    {
        long now = 0;
        // The clock is replaced by a variable, so the wait before a retry passes without sleeping.
        using var s = new PreferencesStore(DbPath) { NowMs = () => now };
        for (int i = 0; i < 5; i++) s.SetInt("k" + i, i);
        s.SetString("doomed", "old");
        s.Save();

        for (int i = 0; i < 5; i++) s.SetInt("k" + i, 1000 + i);
        s.DeleteKey("doomed");
        // Throws partway through six pending changes, five updates and one delete, so some rows
        // are already written when the save fails.
        s.AfterRowWritten = row => { if (row == 2) throw new IOException("disk pulled"); };
        Assert.False(s.Save());
        Assert.Contains(_log, l => l.level == LogLevel.Error && l.text.Contains("disk pulled"));

        // Opened while the first store still holds its changes: old values here mean that the rows
        // already written were rolled back.
        using (var other = new PreferencesStore(DbPath))
        {
            for (int i = 0; i < 5; i++) Assert.Equal(i, other.GetInt("k" + i));
            Assert.Equal("old", other.GetString("doomed"));
        }

        s.AfterRowWritten = null;
        // Moves the clock on by the first retry delay before the save is expected to work.
        now += PreferencesStore.FirstRetryDelayMs;
        Assert.True(s.Save());
        using var after = new PreferencesStore(DbPath);
        Assert.Equal(1004, after.GetInt("k4"));
        Assert.False(after.HasKey("doomed"));
    }

    [Fact]
    public void Reading_the_wrong_kind_gives_the_default_and_logs()
    {
        using (var s = new PreferencesStore(DbPath))
        {
            s.SetString("Score", "abc");
            s.SetInt("n", 5);
            s.Save();
        }
        // A blob is none of the three kinds, and the key must then count as absent.
        WriteRaw("weird", new byte[] { 1, 2 });

        using var r = new PreferencesStore(DbPath);
        Assert.Equal(12, r.GetInt("Score", 12));
        Assert.Equal(13, r.GetInt("Score", 13)); // logged once per key
        Assert.Equal(2.5f, r.GetFloat("n", 2.5f));
        Assert.Equal("dflt", r.GetString("n", "dflt"));
        Assert.False(r.HasKey("weird"));
        // One error each for "Score", "n" and "weird", however often or as whatever kind they are
        // read.
        Assert.Equal(3, _log.Count(l => l.level == LogLevel.Error));
        Assert.Contains(_log, l => l.text.Contains("\"Score\" holds a text value, read as integer"));
    }

    [Fact]
    public void A_garbage_file_is_moved_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_dir);
        var garbage = new byte[4096];
        // A fixed seed, so the same bytes are tried on each run.
        new System.Random(3).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);

        using (var s = new PreferencesStore(DbPath))
        {
            Assert.True(s.IsPersistent);
            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(DbPath + ".corrupt-", s.MovedAsidePath);
            Assert.Equal(garbage, File.ReadAllBytes(s.MovedAsidePath!));
            Assert.Empty(s.Keys);
            s.SetInt("fresh", 1);
            s.Save();
        }
        Assert.Contains(_log, l => l.level == LogLevel.Error && l.text.Contains("moved to"));
        using var r = new PreferencesStore(DbPath);
        Assert.Equal(1, r.GetInt("fresh"));
    }

    [Fact]
    public void An_unopenable_location_works_in_memory()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where the path needs a folder, so the database cannot be created
        // below it.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        using var s = new PreferencesStore(Path.Combine(blocker, "prefs.db"));
        Assert.False(s.IsPersistent);
        s.SetInt("a", 1);
        // Kept pending: the store is made once the location can take it.
        Assert.False(s.Save());
        Assert.Equal(1, s.GetInt("a"));
        Assert.Contains(_log, l => l.level == LogLevel.Warning && l.text.Contains("kept in memory"));
    }

    [Fact]
    public void Facade_works_in_memory_opens_files_and_flushes_on_quit()
    {
        PlayerPrefs.SetInt("mem", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("mem"));
        Assert.False(PlayerPrefs.Store.IsPersistent);

        PlayerPrefs.Open(DbPath);
        // Opening a file switches to that file's store; values held in memory are not carried
        // over.
        Assert.False(PlayerPrefs.HasKey("mem"));
        PlayerPrefs.SetString("quit", "flushed");
        GameLoop.Shutdown();
        // Read from the file while the facade is still open, so it was Shutdown that wrote the
        // value and not Close.
        Assert.Equal("flushed", ReadRaw("quit"));

        PlayerPrefs.Close();
        Assert.False(PlayerPrefs.HasKey("quit"));
        PlayerPrefs.Open(DbPath);
        Assert.Equal("flushed", PlayerPrefs.GetString("quit"));

        // Reopening the open file keeps what was still pending.
        PlayerPrefs.SetInt("pending", 5);
        PlayerPrefs.Open(DbPath);
        Assert.Equal(5, PlayerPrefs.GetInt("pending"));
    }

    private object? ReadRaw(string key)
    {
        // Without pooling, disposing the connection releases the file, which Dispose needs in
        // order to delete the folder.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // Null when the key has no row. SQLite integers arrive as long, hence the 1L and 99L in
        // the tests.
        return cmd.ExecuteScalar();
    }

    private void WriteRaw(string key, object value)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, value) VALUES ($k, $v)";
        cmd.Parameters.AddWithValue("$k", key);
        // The value's .NET type decides what is stored: a long becomes an integer, a byte array a
        // blob.
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }
}
