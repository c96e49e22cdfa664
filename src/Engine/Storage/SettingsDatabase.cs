using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The settings file: one SQLite table of key, kind and value. SQLite's rollback journal makes each
/// write all-or-nothing, also when the process dies in the middle of it.
/// </summary>
internal sealed class SettingsDatabase : IDisposable
{
    private const string CreateTable = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    // SQLite's primary result codes for a damaged file and for a file that is no database.
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private SettingsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO settings (key, kind, value) VALUES ($key, $kind, $value)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (integer, real, text or null).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM settings";
    }

    /// <summary>
    /// Opens (or creates) the file and reads every value into <paramref name="values"/>; a row whose value
    /// does not match its kind is read as text under its key followed by <see cref="SettingsStore.UnreadableSuffix"/>,
    /// and those keys are added to <paramref name="keptAside"/>. A file that is no settings store throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/>;
    /// <see cref="IsDamaged"/> tells a damaged store from one that cannot be used just now.
    /// A lock held by another program is waited for up to <paramref name="busyTimeout"/>.
    /// </summary>
    public static SettingsDatabase OpenAndRead(string path, Dictionary<string, SettingValue> values, List<string> keptAside, TimeSpan busyTimeout)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after the store is closed.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = DELETE");
            Execute(connection, "PRAGMA synchronous = FULL");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    throw new InvalidDataException($"The integrity check of {path} answered: {verdict}");
                }
            }

            var schema = ReadSchema(connection);
            if (schema == TableSchema.Missing)
            {
                Execute(connection, CreateTable);
            }

            KeepToOwner(path);
            ReadRows(connection, values, keptAside);
            var database = new SettingsDatabase(connection);
            if (schema == TableSchema.WithoutPrimaryKey)
            {
                database.Rebuild(values, busyTimeout);
            }

            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // The settings hold credentials (the profile server's secret): only the owner may read them. The
    // journal files that SQLite makes beside the file take its permissions.
    private static void KeepToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file of another owner still works; it only stays as readable as it was.
            Log.Warning($"[Settings] The settings file could not be kept to its owner: {e.Message}");
        }
    }

    /// <summary>
    /// Whether an error opening the store means the file is damaged or no settings store (so it may be
    /// moved aside), rather than busy, full, read-only or out of reach (so it must be left alone).
    /// </summary>
    public static bool IsDamaged(Exception e) =>
        e is InvalidDataException
        || (e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteFormat);

    /// <summary>
    /// Writes the changed keys (and, after a delete-all, removes everything first) in one transaction,
    /// waiting at most <paramref name="lockWait"/> for a lock another program holds. <paramref name="committing"/>
    /// runs when every row is written, just before the commit.
    /// </summary>
    public void Write(Dictionary<string, SettingValue> values, HashSet<string> changed, bool deleteAllFirst, Action? committing, TimeSpan lockWait) =>
        Write(values, changed, deleteAllFirst, committing, lockWait, rebuildTable: false);

    /// <summary>Caps the file at <paramref name="bytes"/> (never below its present size), as a full disk would.</summary>
    public void LimitSize(long bytes)
    {
        using var size = _connection.CreateCommand();
        size.CommandText = "PRAGMA page_size";
        var pageSize = (long)size.ExecuteScalar()!;
        Execute(_connection, "PRAGMA max_page_count = " + Math.Max(1, bytes / pageSize).ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    // The transaction is begun and committed through SQLite itself, whose wait for a lock is bounded by
    // the busy timeout in milliseconds; the provider's own retries would wait whole seconds on the main thread.
    private void Write(Dictionary<string, SettingValue> values, HashSet<string> changed, bool deleteAllFirst, Action? committing, TimeSpan lockWait, bool rebuildTable)
    {
        Execute(_connection, "PRAGMA busy_timeout = " + ((long)Math.Ceiling(lockWait.TotalMilliseconds)).ToString(CultureInfo.InvariantCulture));
        Native("BEGIN IMMEDIATE");
        try
        {
            if (rebuildTable)
            {
                Execute(_connection, "DROP TABLE settings");
                Execute(_connection, CreateTable);
            }
            else if (deleteAllFirst)
            {
                _deleteAll.ExecuteNonQuery();
            }

            foreach (var key in changed)
            {
                if (values.TryGetValue(key, out var value))
                {
                    _upsertKey.Value = key;
                    _upsertKind.Value = (int)value.Kind;
                    _upsertValue.Value = ToColumn(value);
                    _upsert.ExecuteNonQuery();
                }
                else if (!deleteAllFirst)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }

            committing?.Invoke();
            Native("COMMIT");
        }
        catch
        {
            // A commit refused for a lock leaves the transaction open: it is undone, and the changes wait for the next save.
            if (raw.sqlite3_get_autocommit(_connection.Handle) == 0)
            {
                raw.sqlite3_exec(_connection.Handle, "ROLLBACK");
            }

            throw;
        }
    }

    private void Native(string sql)
    {
        var code = raw.sqlite3_exec(_connection.Handle, sql);
        if (code != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(code, _connection.Handle);
        }
    }

    /// <summary>
    /// A settings table that lost its primary key gains a row per save; it is rebuilt with the key, keeping
    /// the last row of each key (the one read last), in one transaction.
    /// </summary>
    private void Rebuild(Dictionary<string, SettingValue> values, TimeSpan busyTimeout)
    {
        Write(values, [.. values.Keys], deleteAllFirst: false, committing: null, busyTimeout, rebuildTable: true);
        Log.Warning($"[Settings] The settings table had no primary key; it was rebuilt with {values.Count} keys.");
    }

    private static TableSchema ReadSchema(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
        using var reader = info.ExecuteReader();
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            columns[reader.GetString(0)] = reader.GetInt64(1);
        }

        if (columns.Count == 0)
        {
            return TableSchema.Missing;
        }

        if (!columns.ContainsKey("key") || !columns.ContainsKey("kind") || !columns.ContainsKey("value"))
        {
            throw new InvalidDataException("The settings table has no key, kind and value columns.");
        }

        return columns["key"] == 1 && columns.Values.Count(pk => pk > 0) == 1 ? TableSchema.Sound : TableSchema.WithoutPrimaryKey;
    }

    private static object ToColumn(in SettingValue value) => value.Kind switch
    {
        SettingKind.Int => (long)value.IntValue,
        // SQLite keeps NaN as NULL; reading NULL back as a float gives NaN again.
        SettingKind.Float => float.IsNaN(value.FloatValue) ? DBNull.Value : (double)value.FloatValue,
        _ => value.Text!,
    };

    private static void ReadRows(SqliteConnection connection, Dictionary<string, SettingValue> values, List<string> keptAside)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = select.ExecuteReader();
        var unreadable = new List<(string Key, string Text)>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }

            var key = reader.GetString(0);
            var stored = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (reader.GetValue(1) is not long kind || !TryDecode(kind, stored, out var value))
            {
                unreadable.Add((key, AsText(stored)));
                continue;
            }

            values[key] = value;
        }

        // After every row, so that the text read now is the one kept, whatever the order of the rows.
        foreach (var (key, text) in unreadable)
        {
            var aside = key + SettingsStore.UnreadableSuffix;
            values[aside] = SettingValue.Of(text);
            keptAside.Add(aside);
            Log.Warning($"[Settings] The stored value of \"{Log.Clip(key)}\" does not match its kind; it is kept under \"{Log.Clip(aside)}\".");
        }
    }

    // What a row of the wrong kind held, as text: nothing of it is lost by keeping it as a string.
    private static string AsText(object? stored) => stored switch
    {
        null => string.Empty,
        byte[] bytes => Convert.ToBase64String(bytes),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => stored.ToString() ?? string.Empty,
    };

    private static bool TryDecode(long kind, object? stored, out SettingValue value)
    {
        switch ((SettingKind)kind, stored)
        {
            case (SettingKind.Int, long number) when number is >= int.MinValue and <= int.MaxValue:
                value = SettingValue.Of((int)number);
                return true;
            case (SettingKind.Float, double number):
                value = SettingValue.Of((float)number);
                return true;
            case (SettingKind.Float, null):
                value = SettingValue.Of(float.NaN);
                return true;
            case (SettingKind.String, string text):
                value = SettingValue.Of(text);
                return true;
            default:
                value = default;
                return false;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private enum TableSchema
    {
        Missing,
        Sound,
        WithoutPrimaryKey,
    }
}
