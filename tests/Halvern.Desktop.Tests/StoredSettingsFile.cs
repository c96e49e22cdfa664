using System.Globalization;
using Microsoft.Data.Sqlite;
using Pavlet;

namespace Halvern.Desktop.Tests;

/// <summary>Reads and seeds the settings file of a data folder while the game is not using it.</summary>
internal static class StoredSettingsFile
{
    /// <summary>Writes one text value as the game stores it.</summary>
    public static void Seed(string dataFolder, string key, string value) => Seed(dataFolder, key, 2, value);

    public static void Seed(string dataFolder, string key, int value) => Seed(dataFolder, key, 0, value);

    /// <summary>
    /// What a returning player answered to the consent questions (the GDPR consent, the terms version, a CMP
    /// answer of now on the machine's clock, which the game's process runs on), unless the folder holds answers.
    /// </summary>
    public static void SeedAnsweredConsent(string dataFolder)
    {
        if (Read(dataFolder, UserConsentContext.GdprConsentKey) != null)
        {
            return;
        }

        Seed(dataFolder, UserConsentContext.GdprConsentKey, 0, 1);
        Seed(dataFolder, UserConsentContext.TermsPrivacyVersionKey, "1.0");
        Seed(dataFolder, UserConsentContext.CmpAnsweredKey, DateTime.UtcNow.ToString(UserConsentContext.CmpAnsweredFormat, CultureInfo.InvariantCulture));
    }

    private static void Seed(string dataFolder, string key, int kind, object value)
    {
        Directory.CreateDirectory(dataFolder);
        using var connection = Connect(dataFolder, SqliteOpenMode.ReadWriteCreate);
        Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR REPLACE INTO settings VALUES ($key, $kind, $value)";
        insert.Parameters.AddWithValue("$key", key);
        insert.Parameters.AddWithValue("$kind", kind);
        insert.Parameters.AddWithValue("$value", value);
        insert.ExecuteNonQuery();
    }

    /// <summary>The stored value of <paramref name="key"/>, or null; a file being written reads as absent.</summary>
    public static object? Read(string dataFolder, string key)
    {
        if (!File.Exists(Path.Combine(dataFolder, "settings.db")))
        {
            return null;
        }

        try
        {
            using var connection = Connect(dataFolder, SqliteOpenMode.ReadOnly);
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT value FROM settings WHERE key = $key";
            select.Parameters.AddWithValue("$key", key);
            return select.ExecuteScalar();
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static SqliteConnection Connect(string dataFolder, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, "settings.db"),
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
