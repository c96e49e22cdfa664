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

    /// <summary>Ends the key under which a stored value that cannot be read is kept before anything is written over it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>How long opening and the save before exit wait for a lock that another program holds on the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a save in play waits for such a lock: a busy store keeps the changes for the next save
    /// rather than stop the frame.
    /// </summary>
    public static readonly TimeSpan PlayBusyTimeout = TimeSpan.FromMilliseconds(5);

    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private SettingsDatabase? _database;
    private bool _deleteAllPending;
    private bool _disposed;

    private readonly TimeSpan _busyTimeout;

    // A failing save is said once, until a save succeeds again.
    private bool _saveFailing;

    private SettingsStore(string filePath, string name, TimeSpan busyTimeout)
    {
        FilePath = filePath;
        Name = name;
        _busyTimeout = busyTimeout;
    }

    /// <summary>Where the settings file lives.</summary>
    public string FilePath { get; }

    /// <summary>The file as log lines name it (a data directory holds more than one store).</summary>
    public string Name { get; }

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
    public static SettingsStore Open(string directory, TimeProvider clock, TimeSpan busyTimeout) => Open(directory, clock, busyTimeout, FileName);

    /// <inheritdoc cref="Open(string, TimeProvider)"/>
    /// <param name="name">How log lines name the file.</param>
    public static SettingsStore Open(string directory, TimeProvider clock, TimeSpan busyTimeout, string name)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(name);
        var store = new SettingsStore(Path.Combine(directory, FileName), name, busyTimeout);
        store._database = store.OpenOrReplace(clock);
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
    /// Keeps the key's value, which its reader could not use, under the key followed by
    /// <see cref="UnreadableSuffix"/> (the newest per key), before anything is written over it.
    /// </summary>
    public void KeepUnreadable(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var current))
        {
            KeepAside(key, current, "cannot be read");
        }
    }

    /// <summary>Caps the settings file at about <paramref name="bytes"/> (never below its size), so that saves fail as on a full disk.</summary>
    internal void LimitFileSize(long bytes) => _database?.LimitSize(bytes);

    /// <summary>
    /// A save in play: commits every change since the last save in one transaction, waiting at most
    /// <see cref="PlayBusyTimeout"/> for another program's lock. Answers false when the file could not be
    /// written (said once until a save succeeds); the changes are then kept for the next save.
    /// </summary>
    public bool Save() => Save(PlayBusyTimeout);

    /// <summary>The save as the game ends: like <see cref="Save"/>, but it waits for another program's lock as long as opening does.</summary>
    public bool SaveBeforeExit() => Save(_busyTimeout);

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

    private bool Save(TimeSpan lockWait)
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
            _database.Write(_values, _changed, _deleteAllPending, Committing, lockWait);
        }
        catch (SqliteException e)
        {
            // A store that stays unwritable (read-only, full, locked) fails every save: said once, until one succeeds.
            if (!_saveFailing)
            {
                _saveFailing = true;
                Log.Error($"[Settings] The settings could not be saved ({e.Message}); the changes are kept for the next save.", this);
            }

            return false;
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            Log.Notice("[Settings] The settings are saved again.", this);
        }

        _changed.Clear();
        _deleteAllPending = false;
        return true;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var current))
        {
            if (current.Equals(value))
            {
                return;
            }

            // A writer of another kind could not have read what it writes over.
            if (current.Kind != value.Kind)
            {
                KeepAside(key, current, $"is a {Describe(current.Kind)} written over by a {Describe(value.Kind)}");
            }
        }

        _values[key] = value;
        _changed.Add(key);
    }

    private static string Describe(SettingKind kind) => kind switch
    {
        SettingKind.Int => "whole number",
        SettingKind.Float => "number",
        _ => "text",
    };

    private void KeepAside(string key, SettingValue current, string why)
    {
        var aside = key + UnreadableSuffix;
        var text = SettingValue.Of(current.ToText());

        // An empty text holds nothing to keep.
        if (text.Text!.Length == 0 || (_values.TryGetValue(aside, out var kept) && kept.Equals(text)))
        {
            return;
        }

        // Saved with whatever is written over the key, in the same transaction.
        _values[aside] = text;
        _changed.Add(aside);
        Log.Warning($"[Settings] The stored value of \"{Log.Clip(key)}\" {why}; it is kept under \"{Log.Clip(aside)}\".", this);
    }

    private SettingsDatabase? OpenOrReplace(TimeProvider clock)
    {
        try
        {
            return ReadFile();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            _values.Clear();
            _changed.Clear();
            if (!SettingsDatabase.IsDamaged(e))
            {
                // Busy, full, read-only or out of reach: the file may hold good progress, so it is never renamed.
                Log.Error($"[Settings] The settings store \"{Name}\" cannot be used now ({e.Message}); it is left as it is and settings are kept in memory only.", this);
                return null;
            }

            if (!TryMoveAside(clock, out var aside))
            {
                Log.Error($"[Settings] The settings store \"{Name}\" could not be read or moved aside; settings are kept in memory only.", this);
                return null;
            }

            Log.Error($"[Settings] The settings store could not be read; it was moved to \"{aside}\" and a fresh store is used.", this);
        }

        try
        {
            return ReadFile();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Log.Error($"[Settings] A fresh settings store could not be created ({e.Message}); settings are kept in memory only.", this);
            return null;
        }
    }

    /// <summary>Reads the file; the values of rows kept aside are saved with the next save.</summary>
    private SettingsDatabase ReadFile()
    {
        var keptAside = new List<string>();
        var database = SettingsDatabase.OpenAndRead(FilePath, _values, keptAside, _busyTimeout);
        _changed.UnionWith(keptAside);
        return database;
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
