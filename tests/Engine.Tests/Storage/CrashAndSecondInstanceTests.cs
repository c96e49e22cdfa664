/*
 * Checks the settings store and the data directory lock against a second, real process. Each test
 * uses one DataFolder: hosts started in this process prepare or inspect the folder through
 * RunAndCrash, and a ChildGame works on it in between. WaitFor lines the two processes up, so a
 * kill, a refused start or a foreign lock comes at a point the child has reported. The child has
 * to be gone before the next host starts here, because the directory admits one game at a time.
 */
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Against a real second process: one killed with SIGKILL while saving, one that holds the data directory.</summary>
public sealed class CrashAndSecondInstanceTests : IDisposable
{
    // Large enough that the batch spills into the file before its commit.
    private const int BatchSize = 20000;

    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("pause", "committing", "old")]
    [InlineData("run", "committing", "old or new")]
    [InlineData("run", "saved", "new")]
    public void AGameKilledWhileSavingLeavesTheOldOrTheNewBatchNeverAMix(string pause, string killAt, string expected)
    {
        _folder.RunAndCrash(host =>
        {
            for (var i = 0; i < BatchSize; i++)
            {
                host.Settings.SetString("k" + i, $"old-{i}");
            }

            host.Settings.Save();
        });

        using (var child = ChildGame.Start("save", _folder.Path, BatchSize.ToString(), "new", pause))
        {
            child.WaitFor(killAt);
            child.Kill();
        }

        if (pause == "pause")
        {
            // Killed inside the transaction: the journal that undoes it is still there.
            Assert.True(File.Exists(_folder.SettingsFile + "-journal"));
        }

        // The killed game held the data directory; its lock went with it.
        _folder.RunAndCrash(host =>
        {
            // The first key tells which batch survived, for example "new" from "new-0", and each
            // other key must then carry the same word. Assert.Contains looks for that word inside
            // the expected text, so "old or new" accepts either batch.
            var generation = host.Settings.GetString("k0").Split('-')[0];
            Assert.Contains(generation, expected);
            for (var i = 0; i < BatchSize; i++)
            {
                var value = host.Settings.GetString("k" + i);
                Assert.True(value.StartsWith($"{generation}-{i}", StringComparison.Ordinal), $"k{i} is \"{value}\" in a {generation} store");
            }

            Assert.DoesNotContain(host.Logs!.Entries, e => e.Level >= LogLevel.Warning);
        });
    }

    [Fact]
    public void ASecondInstanceOnTheSameDataDirectoryIsRefusedWithAClearMessage()
    {
        using (var other = ChildGame.Start("hold", _folder.Path))
        {
            other.WaitFor("ready");

            var refused = Assert.Throws<DataDirectoryInUseException>(() => _folder.StartHost());
            Assert.Equal(
                $"Dunmarsh is already running with the data directory \"{_folder.Path}\". Close it before starting the game again.",
                refused.Message);
            // A refused start must not leave a half-built host behind as the current one.
            Assert.Null(GameHost.Current);
            Assert.Equal(0, other.Finish());
        }

        _folder.RunAndCrash(host => Assert.True(host.Settings.IsPersistent));
    }

    [Fact]
    public void ALockFileDeletedUnderARunningGameDoesNotLetASecondOneUseTheFolder()
    {
        using (var other = ChildGame.Start("hold", _folder.Path))
        {
            other.WaitFor("ready");
            // On Unix a deleted file lives on for the process that has it open, while a new file
            // under the same name is a different one. A lock on that file alone would therefore
            // let the second game in.
            File.Delete(_folder.File(DataDirectoryLock.FileName));

            Assert.Throws<DataDirectoryInUseException>(() => _folder.StartHost());
            Assert.Null(GameHost.Current);
            Assert.Equal(0, other.Finish());
        }

        _folder.RunAndCrash(host => Assert.True(host.Settings.IsPersistent));
    }

    [Fact]
    public void FramesGoOnWhileAnotherProgramHoldsTheStoresLockAndTheExitSaveWaitsForIt()
    {
        const int Frames = 240;
        _folder.RunAndCrash(host =>
        {
            host.Settings.SetInt("progress", 0);
            Assert.True(host.Settings.Save());
        });

        using (var game = ChildGame.Start("play", _folder.Path, Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            game.WaitFor("ready");
            // Without pooling, disposing the connection really closes it, which rolls back the
            // open transaction and frees the lock.
            using (var other = new SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False"))
            {
                other.Open();
                using (var command = other.CreateCommand())
                {
                    command.CommandText = "BEGIN EXCLUSIVE";
                    command.ExecuteNonQuery();
                }

                // Every frame saves into the locked store. A save that waited out the lock (30 s each) would
                // not get through these frames within the child's answer bound.
                game.Send("go");
                game.WaitFor($"stepped {Frames} frames, {Frames} saves kept for the next");
            }

            // The locking connection is closed by now, so the save on exit can write the last
            // value, 240, in place of the 0 stored at the start.
            Assert.Equal(0, game.Finish());
        }

        _folder.RunAndCrash(host => Assert.Equal(Frames, host.Settings.GetInt("progress")));
    }
}
