using Microsoft.Data.Sqlite;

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
    /// Opens (or creates) the file and reads every value into <paramref name="values"/>. A file that is
    /// no settings store throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/>;
    /// <see cref="IsDamaged"/> tells a damaged store from one that cannot be used just now.
    /// A lock held by another program is waited for up to <paramref name="busyTimeout"/>.
    /// </summary>
    public static SettingsDatabase OpenAndRead(string path, Dictionary<string, SettingValue> values, TimeSpan busyTimeout)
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
            ReadRows(connection, values);
            var database = new SettingsDatabase(connection);
            if (schema == TableSchema.WithoutPrimaryKey)
            {
                database.Rebuild(values);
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
    /// Writes the changed keys (and, after a delete-all, removes everything first) in one transaction.
    /// <paramref name="committing"/> runs when every row is written, just before the commit.
    /// </summary>
    public void Write(Dictionary<string, SettingValue> values, HashSet<string> changed, bool deleteAllFirst, Action? committing) =>
        Write(values, changed, deleteAllFirst, committing, rebuildTable: false);

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Write(Dictionary<string, SettingValue> values, HashSet<string> changed, bool deleteAllFirst, Action? committing, bool rebuildTable)
    {
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
        if (rebuildTable)
        {
            Execute(_connection, "DROP TABLE settings", transaction);
            Execute(_connection, CreateTable, transaction);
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
        transaction.Commit();
    }

    /// <summary>
    /// A settings table that lost its primary key gains a row per save; it is rebuilt with the key, keeping
    /// the last row of each key (the one read last), in one transaction.
    /// </summary>
    private void Rebuild(Dictionary<string, SettingValue> values)
    {
        Write(values, [.. values.Keys], deleteAllFirst: false, committing: null, rebuildTable: true);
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

    private static void ReadRows(SqliteConnection connection, Dictionary<string, SettingValue> values)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = select.ExecuteReader();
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
                Log.Warning($"[Settings] Ignored the stored value of \"{Log.Clip(key)}\": it does not match its kind.");
                continue;
            }

            values[key] = value;
        }
    }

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

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private enum TableSchema
    {
        Missing,
        Sound,
        WithoutPrimaryKey,
    }
}
