/*
 * Checks what the settings store promises a game: values come back with their kind, changes reach
 * the file when they are saved, and stored data that cannot be read is put aside and not lost.
 * Most tests run two or three hosts in turn on one DataFolder. RunAndCrash ends each host without
 * saving, so what the next one reads was written by an explicit Save or by the quit path. Raw SQL
 * and direct file writes produce contents that the store's own methods would not.
 */
using Engine.Scenes;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The default asked for, 7, is none of the inputs, so a lost value cannot pass as a stored
    /// one.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void IntsSurviveSaveAndReopen(int value) =>
        AssertSurvivesReopen(s => s.SetInt("key", value), s => Assert.Equal(value, s.GetInt("key", 7)));

    /// <summary>
    /// SQLite turns a NaN real into NULL, so that row passes only if the store restores it on
    /// reading. Assert.Equal compares with Equals, for which NaN equals NaN, unlike the ==
    /// operator.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1.5f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatsSurviveSaveAndReopen(float value) =>
        AssertSurvivesReopen(s => s.SetFloat("key", value), s => Assert.Equal(value, s.GetFloat("key", 7f)));

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("{\"a\":[1,2],\"b\":\"line\\nbreak\"}")]
    [InlineData("ünïcødé ✓ 日本")]
    public void StringsSurviveSaveAndReopen(string value) =>
        AssertSurvivesReopen(s => s.SetString("key", value), s => Assert.Equal(value, s.GetString("key", "default")));

    [Fact]
    public void OnlyTheOwnerMayReadOrWriteTheSettingsFile()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test ends early
        // and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (var host = _folder.StartHost())
        {
            host.Settings.SetString("secret", "value");
            host.Settings.Save();
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.SettingsFile));
    }

    [Fact]
    public void AValueReadAsAnotherKindAnswersTheDefault()
    {
        // Each default differs from the stored value, so a conversion would show: the text "1"
        // read as a whole number must answer 5, not 1. The checks run twice, on the values just
        // written and again after a restart.
        static void AssertKindsKept(SettingsStore s)
        {
            Assert.Equal(9f, s.GetFloat("int", 9f));
            Assert.Equal("d", s.GetString("int", "d"));
            Assert.Equal(5, s.GetInt("float", 5));
            Assert.Equal("d", s.GetString("float", "d"));
            Assert.Equal(5, s.GetInt("string", 5));
            Assert.Equal(9f, s.GetFloat("string", 9f));
            Assert.Equal(5, s.GetInt("missing", 5));
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal(string.Empty, s.GetString("missing"));
        }

        AssertSurvivesReopen(
            s =>
            {
                s.SetInt("int", 1);
                s.SetFloat("float", 1f);
                s.SetString("string", "1");
            },
            AssertKindsKept);
    }

    [Fact]
    public void DeletionsReachTheFileOnlyWhenSaved()
    {
        _folder.RunAndCrash(host =>
        {
            foreach (var key in new[] { "a", "b", "c" })
            {
                host.Settings.SetInt(key, 1);
            }

            host.Settings.Save();
            host.Settings.DeleteKey("b");
            Assert.False(host.Settings.HasKey("b"));
            host.Settings.Save();
            host.Settings.DeleteAll();
            Assert.False(host.Settings.HasKey("a"));
        });

        _folder.RunAndCrash(host =>
        {
            // The unsaved delete-all is gone; the saved delete stayed.
            Assert.True(host.Settings.HasKey("a"));
            Assert.False(host.Settings.HasKey("b"));
            Assert.True(host.Settings.HasKey("c"));
            // The delete-all and the later write of "d" go out in one save, so their order has to
            // be kept: the old keys go and "d" stays.
            host.Settings.DeleteAll();
            host.Settings.SetString("d", "after");
            host.Settings.Save();
        });

        _folder.RunAndCrash(host =>
        {
            Assert.False(host.Settings.HasKey("a"));
            Assert.False(host.Settings.HasKey("c"));
            Assert.Equal("after", host.Settings.GetString("d"));
        });
    }

    [Fact]
    public void UnsavedWritesAreLostInACrashAndSavedOnesAreNot()
    {
        _folder.RunAndCrash(host =>
        {
            host.Settings.SetInt("saved", 1);
            host.Settings.SetString("overwritten", "saved");
            host.Settings.Save();
            // The three changes from here on, an overwrite, a new key and a deletion, are not
            // followed by a save, so the next host must see none of them.
            host.Settings.SetString("overwritten", "unsaved");
            host.Settings.SetInt("unsaved", 2);
            host.Settings.DeleteKey("saved");
        });

        _folder.RunAndCrash(host =>
        {
            Assert.Equal(1, host.Settings.GetInt("saved"));
            Assert.Equal("saved", host.Settings.GetString("overwritten"));
            Assert.False(host.Settings.HasKey("unsaved"));
        });
    }

    [Fact]
    public void QuittingSavesWhatTheGameWroteUpToAndDuringQuit()
    {
        _folder.RunAndCrash(host =>
        {
            host.Settings.SetInt("before", 1);
            new SceneObject("quitter").AddComponent<WritesOnQuit>();
            host.Step(1f / 60);
            // The host ends without saving when the callback returns, so both values can reach the
            // file only through the save made on quitting, which has to come after the components'
            // quit callbacks.
            host.Device.Quit();
        });

        _folder.RunAndCrash(host =>
        {
            Assert.Equal(1, host.Settings.GetInt("before"));
            Assert.Equal("bye", host.Settings.GetString("on-quit"));
        });
    }

    /// <summary>
    /// These names select the branches in MakeUnreadableStore. "foreign table" has no case of its
    /// own and takes the default branch, as any unknown name would.
    /// </summary>
    public static TheoryData<string> UnreadableStores => new() { "garbage", "truncated", "foreign table" };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void AnUnreadableStoreIsMovedAsideAndTheGameStartsFresh(string damage)
    {
        MakeUnreadableStore(damage);
        // Read before a host starts, because starting one moves the file away.
        var original = File.ReadAllBytes(_folder.SettingsFile);

        _folder.RunAndCrash(host =>
        {
            // The suffix comes from the folder's simulated clock, which starts at
            // DataFolder.Start, so the file name can be foretold.
            LogAssert.Logged(host, LogLevel.Error, "[Settings] The settings store could not be read; it was moved to \"settings.db.corrupt-20300102-030405\" and a fresh store is used.");
            Assert.True(host.Settings.IsPersistent);
            Assert.False(host.Settings.HasKey("k0"));
            host.StepFrames(3, 1f / 60);
            host.Settings.SetInt("fresh", 1);
            Assert.True(host.Settings.Save());
        });

        Assert.Equal(original, File.ReadAllBytes(_folder.File("settings.db.corrupt-20300102-030405")));
        // The second start finds a healthy store and must not complain again about the file moved
        // aside.
        _folder.RunAndCrash(host =>
        {
            Assert.Equal(1, host.Settings.GetInt("fresh"));
            Assert.DoesNotContain(host.Logs!.Entries, e => e.Level >= LogLevel.Warning);
        });
    }

    [Fact]
    public void AStoreThatCanNeitherBeReadNorMovedKeepsTheGameRunningInMemory()
    {
        // A folder in the way of the file: SQLite cannot open it and it is no file to move.
        Directory.CreateDirectory(_folder.SettingsFile);
        _folder.RunAndCrash(host =>
        {
            LogAssert.Logged(host, LogLevel.Error, "[Settings] The settings store \"settings.db\" cannot be used now (SQLite Error 14: 'unable to open database file'.); it is left as it is and settings are kept in memory only.");
            Assert.False(host.Settings.IsPersistent);
            // In memory, reads and writes work as usual. Save answers false, so a caller can tell
            // that nothing was stored, and the frames must go on regardless.
            host.Settings.SetInt("kept", 4);
            Assert.Equal(4, host.Settings.GetInt("kept"));
            Assert.False(host.Settings.Save());
            host.StepFrames(3, 1f / 60);
        });
        Assert.True(Directory.Exists(_folder.SettingsFile));
    }

    [Fact]
    public void StoredRowsOfTheWrongKindAreKeptAsTextUnderTheirUnreadableKeysAndSurviveAWriteOverThem()
    {
        _folder.RunAndCrash(host =>
        {
            host.Settings.SetInt("good", 3);
            host.Settings.Save();
        });
        // Each row breaks its kind in another way: text under whole number, 9999999999 above the
        // int maximum of 2147483647, a kind that does not exist, and a real and a blob under text.
        // The first host had to run before this so that the table exists.
        ExecuteSql(
            "INSERT INTO settings (key, kind, value) VALUES ('text as int', 0, 'seven'), ('huge int', 0, 9999999999), ('unknown kind', 9, 1), ('real as text', 2, 2.5), ('bytes', 2, x'0102')");
        // The text expected for each row. Bytes are kept as base64, so 01 02 becomes "AQI=".
        var kept = new Dictionary<string, string>
        {
            ["text as int"] = "seven",
            ["huge int"] = "9999999999",
            ["unknown kind"] = "1",
            ["real as text"] = "2.5",
            ["bytes"] = "AQI=",
        };

        _folder.RunAndCrash(host =>
        {
            Assert.Equal(3, host.Settings.GetInt("good"));
            foreach (var (key, text) in kept)
            {
                // The damaged key itself reads as missing, so the game falls back to its default,
                // while the old value can be found under the suffixed key.
                Assert.False(host.Settings.HasKey(key));
                Assert.Equal(text, host.Settings.GetString(key + SettingsStore.UnreadableSuffix));
                LogAssert.Logged(host, LogLevel.Warning, $"[Settings] The stored value of \"{key}\" does not match its kind; it is kept under \"{key}.unreadable\".");
            }

            // The game writes a fresh value over one of them; the old text is saved beside it.
            host.Settings.SetString("text as int", "{}");
            Assert.True(host.Settings.Save());
        });

        _folder.RunAndCrash(host =>
        {
            Assert.Equal("{}", host.Settings.GetString("text as int"));
            Assert.Equal("seven", host.Settings.GetString("text as int.unreadable"));
            // The closing quote is part of the search, so a line about the key "text as
            // int.unreadable" would not match. The key now holds a proper text and gives no reason
            // for a warning.
            Assert.DoesNotContain(host.Logs!.Entries, e => e.Message.Contains("\"text as int\"", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void AValueWrittenOverByAnotherKindIsKeptFirstAndSavedWithTheWrite()
    {
        _folder.RunAndCrash(host =>
        {
            host.Settings.SetString("Crystals", "lots");
            host.Settings.SetFloat("Timer", 2.5f);
            Assert.True(host.Settings.Save());
        });

        _folder.RunAndCrash(host =>
        {
            // A reader of whole numbers finds none and writes its default.
            Assert.Equal(0, host.Settings.GetInt("Crystals"));
            host.Settings.SetInt("Crystals", 0);
            // Writing a whole number over the stored 2.5 also changes the kind, so the old value
            // is kept as the text "2.5".
            host.Settings.SetInt("Timer", 0);
            // Asking to keep a key that does not exist must not create an entry, as checked below.
            host.Settings.KeepUnreadable("absent");
            Assert.True(host.Settings.Save());
            LogAssert.Logged(host, LogLevel.Warning, "[Settings] The stored value of \"Crystals\" is a text written over by a whole number; it is kept under \"Crystals.unreadable\".");
            Assert.False(host.Settings.HasKey("absent.unreadable"));
        });

        _folder.RunAndCrash(host =>
        {
            Assert.Equal(("lots", "2.5"), (host.Settings.GetString("Crystals.unreadable"), host.Settings.GetString("Timer.unreadable")));
            Assert.Equal(0, host.Settings.GetInt("Crystals"));
        });
    }

    /// <summary>
    /// Runs the same check before the save and after a restart. A failure in the first host points
    /// to the values in memory, one in the second to writing or reading the file.
    /// </summary>
    private void AssertSurvivesReopen(Action<SettingsStore> write, Action<SettingsStore> check)
    {
        _folder.RunAndCrash(host =>
        {
            write(host.Settings);
            check(host.Settings);
            Assert.True(host.Settings.Save());
        });
        _folder.RunAndCrash(host => check(host.Settings));
    }

    private void MakeUnreadableStore(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The cast keeps the low byte, so i = 37 gives 259 - 256 = 3. The file begins 0,
                // 7, 14, which is not the header SQLite looks for.
                File.WriteAllBytes(_folder.SettingsFile, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "truncated":
                _folder.RunAndCrash(host =>
                {
                    // 2000 values of 100 characters fill many pages, so cutting the file in half
                    // keeps a valid header but loses pages it refers to.
                    for (var i = 0; i < 2000; i++)
                    {
                        host.Settings.SetString("k" + i, new string('v', 100));
                    }

                    host.Settings.Save();
                });
                using (var file = new FileStream(_folder.SettingsFile, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            default:
                // A sound database whose settings table lacks the key, kind and value columns, so
                // the store must look at the table and not just at the file.
                ExecuteSql("CREATE TABLE settings (name TEXT, data BLOB)");
                break;
        }
    }

    private void ExecuteSql(string sql)
    {
        // Pooling is off so that the file is closed on return; tests then read it, or let a host
        // move it.
        using var connection = new SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class WritesOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => SceneObject.Host.Settings.SetString("on-quit", "bye");
    }
}
