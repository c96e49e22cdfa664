/*
 * Drives SettingsStore through locks, a full disk and a table without its key, and checks three
 * things: what Save answers, what stays in the file and what is logged. Most tests open the store
 * directly, without a host, and use a second raw SQLite connection to hold a lock or to read the
 * file behind the store's back. CapturedLog collects the log lines while it is in scope. The order
 * of opening matters: a lock taken before OpenStore gives a store in memory only, while one taken
 * afterwards lets the store open normally and makes its saves fail.
 */
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>A settings file that another program locks, that lost its key, or that cannot be written.</summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// Passed to Open as the time to wait for a lock, so tests that expect a locked store to fail
    /// do so quickly.
    /// </summary>
    private static readonly TimeSpan ShortWait = TimeSpan.FromSeconds(1);

    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// An extended SQLite code carries its primary code in the low byte: 267 is 256 + 11 and counts
    /// as damaged, 266 is 256 + 10 and does not. The distinction matters because a damaged store is
    /// moved aside, while one that is merely busy or full still holds good data.
    /// </summary>
    [Theory]
    [InlineData(11, true)] // damaged
    [InlineData(26, true)] // not a database
    [InlineData(5, false)] // busy
    [InlineData(6, false)] // locked
    [InlineData(8, false)] // read-only
    [InlineData(10, false)] // input or output error
    [InlineData(13, false)] // full
    [InlineData(14, false)] // cannot open
    [InlineData(266, false)] // an extended input or output error
    [InlineData(267, true)] // an extended damaged-file error
    public void OnlyAStoreSqliteFindsDamagedCountsAsUnreadable(int code, bool damaged) =>
        Assert.Equal(damaged, SettingsDatabase.IsDamaged(new SqliteException("test", code)));

    [Fact]
    public void AStoreThatAnotherProgramKeepsLockedIsLeftAloneAndTheGameRunsInMemory()
    {
        SaveValues(("progress", 42));
        // SaveValues has closed its store by now, so these bytes are the finished file to compare
        // with later.
        var before = File.ReadAllBytes(_folder.SettingsFile);

        using (var holder = HoldExclusiveLock())
        {
            using var store = OpenStore();
            Assert.False(store.IsPersistent);
            // The file does hold this key, but the store could not read it and starts empty.
            Assert.False(store.HasKey("progress"));
            store.SetInt("progress", 1);
            Assert.False(store.Save());
        }

        Assert.Equal(before, File.ReadAllBytes(_folder.SettingsFile));
        // A second match would be a copy moved aside or a journal left behind.
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.db*"));
        using var reopened = OpenStore();
        Assert.Equal(42, reopened.GetInt("progress"));
    }

    [Fact]
    public void TheBusyStoreIsNamedInOneClearLine()
    {
        SaveValues(("progress", 42));
        // Capturing starts after the values are saved, so the single entry can only come from
        // opening the locked store.
        using var capture = Capture();
        using var holder = HoldExclusiveLock();
        using var store = OpenStore();
        var entry = Assert.Single(capture.Sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Null(entry.Exception);
        Assert.Equal(
            "[Settings] The settings store \"settings.db\" cannot be used now (SQLite Error 5: 'database is locked'.); it is left as it is and settings are kept in memory only.",
            entry.Message);
    }

    [Fact]
    public void ASettingsTableWithoutItsPrimaryKeyIsRebuiltKeepingTheLastRowOfEachKey()
    {
        // With no primary key the table can hold "a" three times. The last row inserted wins, so
        // four rows shrink to two keys, with 3 for "a".
        Execute(
            "CREATE TABLE settings (key TEXT, kind INTEGER, value)",
            "INSERT INTO settings VALUES ('a', 0, 1), ('b', 2, 'x'), ('a', 0, 2), ('a', 0, 3)");

        using (var capture = Capture())
        {
            using var store = OpenStore();
            Assert.Equal(3, store.GetInt("a"));
            Assert.Equal("x", store.GetString("b"));
            Assert.Contains(capture.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Settings] The settings table had no primary key; it was rebuilt with 2 keys.");
            // Saves 10, 11 and 12 under one key. The row count of 2 checked below shows that each
            // save replaced the row instead of adding one.
            for (var save = 0; save < 3; save++)
            {
                store.SetInt("a", 10 + save);
                Assert.True(store.Save());
            }
        }

        Assert.Equal(2L, Scalar("SELECT COUNT(*) FROM settings"));
        // The pk column gives a column's place in the primary key, counted from 1, and 0 for a
        // column outside it.
        Assert.Equal(1L, Scalar("SELECT pk FROM pragma_table_info('settings') WHERE name = 'key'"));
        using var reopened = OpenStore();
        Assert.Equal(12, reopened.GetInt("a"));
    }

    [Fact]
    public void ASaveThatKeepsFailingIsLoggedOnceUntilItSucceeds()
    {
        using var capture = Capture();
        using var store = OpenStore();
        store.SetInt("a", 1);
        using (var holder = HoldExclusiveLock())
        {
            Assert.False(store.Save());
            store.SetInt("a", 2);
            Assert.False(store.Save());
            // Nothing has changed since the last attempt, yet the answer is still false, because
            // the earlier changes are still waiting.
            Assert.False(store.Save());
        }

        var failures = capture.Sink.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        var failure = Assert.Single(failures);
        Assert.Equal("[Settings] The settings could not be saved (SQLite Error 5: 'database is locked'.); the changes are kept for the next save.", failure.Message);
        Assert.Null(failure.Exception);

        Assert.True(store.Save());
        Assert.Contains(capture.Sink.Entries, e => e.Message == "[Settings] The settings are saved again.");
        using var again = HoldExclusiveLock();
        store.SetInt("a", 3);
        Assert.False(store.Save());
        // One line for each run of failures: three failed saves gave the first, and the success in
        // between allowed the second.
        Assert.Equal(2, capture.Sink.Entries.Count(e => e.Level >= LogLevel.Warning));
    }

    [Fact]
    public void ADiskThatFillsDuringPlayIsSaidOnceEvenWithTheLogSwitchedOffAndTheChangesAreSavedWhenThereIsRoom()
    {
        var big = new string('x', 40_000);
        using (var host = _folder.StartHost())
        {
            host.Settings.SetString("early", "kept");
            Assert.True(host.Settings.Save());

            // A release build switches the log off once the main scene is up.
            Log.Enabled = false;
            // The file may not grow past its present length, so the 40,000 characters find no room
            // and SQLite reports error 13.
            host.Settings.LimitFileSize(new FileInfo(_folder.SettingsFile).Length);
            for (var frame = 0; frame < 5; frame++)
            {
                host.Settings.SetString("progress", big + frame);
                Assert.False(host.Settings.Save());
                host.StepFrames(1, 1f / 60);
            }

            var failure = Assert.Single(host.Logs!.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Equal((LogLevel.Error, "[Settings] The settings could not be saved (SQLite Error 13: 'database or disk is full'.); the changes are kept for the next save."), (failure.Level, failure.Message));

            host.Settings.LimitFileSize(1L << 30);
            Assert.True(host.Settings.Save());
            LogAssert.Logged(host, LogLevel.Notice, "[Settings] The settings are saved again.");
        }

        // The last of the five refused writes ended in 4, and that is the one saved once the limit
        // was raised.
        _folder.RunAndCrash(host => Assert.Equal(("kept", big + 4), (host.Settings.GetString("early"), host.Settings.GetString("progress"))));
    }

    [Fact]
    public void AReaderThatHoldsTheStoreKeepsTheCommitBackAndTheChangesWaitForTheNextSave()
    {
        SaveValues(("progress", 1));
        using var store = OpenStore();
        using (var reader = Connect())
        {
            using var read = reader.CreateCommand();
            // The open transaction keeps its shared lock after the SELECT has ended. In SQLite's
            // rollback mode a writer can still begin beside a reader, but it cannot commit until
            // the reader is gone.
            read.CommandText = "BEGIN; SELECT COUNT(*) FROM settings;";
            read.ExecuteScalar();
            store.SetInt("progress", 2);
            Assert.False(store.Save());
            Assert.Equal(2, store.GetInt("progress"));
        }

        // The refused commit was undone: nothing of it holds the file, and the next save writes it.
        Assert.Equal(1L, Scalar("SELECT value FROM settings WHERE key = 'progress'"));
        Assert.True(store.Save());
        Assert.Equal(2L, Scalar("SELECT value FROM settings WHERE key = 'progress'"));
    }

    [Fact]
    public void TwoStoresOfOneDataDirectoryAreNamedApartWhenNeitherCanBeUsed()
    {
        SaveValues(("a", 1));
        using var capture = Capture();
        using var holder = HoldExclusiveLock();
        // The last argument changes the name used in the message. The file opened is still the
        // locked one in the folder, as the error shows.
        using var store = SettingsStore.Open(_folder.Path, _folder.Device.Clock, ShortWait, "shared-preferences/settings.db");
        Assert.Equal(
            "[Settings] The settings store \"shared-preferences/settings.db\" cannot be used now (SQLite Error 5: 'database is locked'.); it is left as it is and settings are kept in memory only.",
            Assert.Single(capture.Sink.Entries).Message);
    }

    private SettingsStore OpenStore() => SettingsStore.Open(_folder.Path, _folder.Device.Clock, ShortWait);

    /// <summary>
    /// Closes the store before returning, so that the caller can lock the file or read it.
    /// </summary>
    private void SaveValues(params (string Key, int Value)[] values)
    {
        using var store = OpenStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        Assert.True(store.Save());
    }

    /// <summary>
    /// The transaction belongs to the connection and outlives the command. The caller owns the
    /// connection, and disposing it releases the lock.
    /// </summary>
    private SqliteConnection HoldExclusiveLock()
    {
        var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE";
        command.ExecuteNonQuery();
        return connection;
    }

    private void Execute(params string[] statements)
    {
        using var connection = Connect();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Returns the first column of the first row. SQLite integers arrive as long, which is why
    /// callers compare with 1L or 2L.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Pooling is off so that Dispose closes the file; a pooled connection would keep it open into
    /// the next step of the test.
    /// </summary>
    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False");
        connection.Open();
        return connection;
    }

    private static CapturedLog Capture() => new();

    private sealed class CapturedLog : IDisposable
    {
        /// <summary>
        /// The Sink initializer runs before this body, so the sink exists when it is registered.
        /// Dispose has to remove it, or it would go on collecting lines from later tests.
        /// </summary>
        public CapturedLog() => Log.AddSink(Sink);

        public LogCapture Sink { get; } = new();

        public void Dispose() => Log.RemoveSink(Sink);
    }
}
