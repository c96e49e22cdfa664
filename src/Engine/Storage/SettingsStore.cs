using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The stored key-value settings: int, float and string values. Writes change memory only;
/// <see cref="Save"/> commits every change since the last save to the settings file in one
/// transaction, so a crash leaves the file as it was before the save or after it, never half-way.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>How long opening and saving wait for a lock that another program holds on the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(30);

    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private SettingsDatabase? _database;
    private bool _deleteAllPending;
    private bool _disposed;

    // The last save failure logged; the same failure again is not logged again.
    private string? _saveFailure;

    private SettingsStore(string filePath) => FilePath = filePath;

    /// <summary>Where the settings file lives.</summary>
    public string FilePath { get; }

    /// <summary>False when no settings file could be used: values then live in memory only.</summary>
    public bool IsPersistent => _database != null;

    /// <summary>Runs inside <see cref="Save"/> after every row is written, just before the commit.</summary>
    internal Action? Committing { get; set; }

    /// <summary>
    /// Opens the settings file in <paramref name="directory"/>, creating it when missing. A file that
    /// SQLite finds damaged or no database is moved aside (named with <paramref name="clock"/>'s time) and
    /// a fresh one is used; a file that is busy, full or out of reach is left alone and the values are kept
    /// in memory only.
    /// </summary>
    public static SettingsStore Open(string directory, TimeProvider clock) => Open(directory, clock, DefaultBusyTimeout);

    /// <inheritdoc cref="Open(string, TimeProvider)"/>
    public static SettingsStore Open(string directory, TimeProvider clock, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(clock);
        var store = new SettingsStore(Path.Combine(directory, FileName));
        store._database = store.OpenOrReplace(clock, busyTimeout);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            _changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changed.Clear();
        _deleteAllPending = true;
    }

    /// <summary>
    /// Commits every change since the last save in one transaction. Answers false when the file could
    /// not be written (logged); the changes are then kept for the next save.
    /// </summary>
    public bool Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_deleteAllPending && _changed.Count == 0)
        {
            return true;
        }

        if (_database == null)
        {
            return false;
        }

        try
        {
            _database.Write(_values, _changed, _deleteAllPending, Committing);
        }
        catch (SqliteException e)
        {
            // A store that stays unwritable (read-only, full) fails every save: say so once, until it changes.
            if (e.Message != _saveFailure)
            {
                _saveFailure = e.Message;
                Log.Error($"[Settings] The settings could not be saved ({e.Message}); the changes are kept for the next save.", this);
            }

            return false;
        }

        if (_saveFailure != null)
        {
            _saveFailure = null;
            Log.Info("[Settings] The settings are saved again.", this);
        }

        _changed.Clear();
        _deleteAllPending = false;
        return true;
    }

    /// <summary>Closes the file without saving.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var current) && current.Equals(value))
        {
            return;
        }

        _values[key] = value;
        _changed.Add(key);
    }

    private SettingsDatabase? OpenOrReplace(TimeProvider clock, TimeSpan busyTimeout)
    {
        try
        {
            return SettingsDatabase.OpenAndRead(FilePath, _values, busyTimeout);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            _values.Clear();
            if (!SettingsDatabase.IsDamaged(e))
            {
                // Busy, full, read-only or out of reach: the file may hold good progress, so it is never renamed.
                Log.Error($"[Settings] The settings store \"{FileName}\" cannot be used now ({e.Message}); it is left as it is and settings are kept in memory only.", this);
                return null;
            }

            if (!TryMoveAside(clock, out var aside))
            {
                Log.Error($"[Settings] The settings store \"{FileName}\" could not be read or moved aside; settings are kept in memory only.", this);
                return null;
            }

            Log.Error($"[Settings] The settings store could not be read; it was moved to \"{aside}\" and a fresh store is used.", this);
        }

        try
        {
            return SettingsDatabase.OpenAndRead(FilePath, _values, busyTimeout);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Log.Error($"[Settings] A fresh settings store could not be created ({e.Message}); settings are kept in memory only.", this);
            return null;
        }
    }

    /// <summary>Renames the file (and its journal) to a free "settings.db.corrupt-…" name.</summary>
    private bool TryMoveAside(TimeProvider clock, out string asideName)
    {
        var stem = FileName + ".corrupt-" + clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var directory = Path.GetDirectoryName(FilePath)!;
        asideName = stem;
        for (var n = 2; File.Exists(Path.Combine(directory, asideName)); n++)
        {
            asideName = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            var aside = Path.Combine(directory, asideName);
            File.Move(FilePath, aside);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, aside + suffix);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
