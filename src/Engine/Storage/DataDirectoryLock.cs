namespace Engine.Storage;

/// <summary>
/// Keeps one running instance per data directory. The lock is the operating system's lock on an open
/// file, so it goes away with the process, however the process ends; a lock file left behind by a
/// crash never blocks the next start. The settings file, which the running game keeps open, is locked
/// too: a lock file deleted under a running game must not let a second one share its store.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "instance.lock";

    private const string ProbeFileName = "instance.write-check";

    private readonly FileStream _file;
    private readonly FileStream? _store;

    private DataDirectoryLock(FileStream file, FileStream? store)
    {
        _file = file;
        _store = store;
    }

    /// <summary>
    /// Takes the directory's lock or throws <see cref="DataDirectoryInUseException"/>; a directory the
    /// game cannot write throws <see cref="DataDirectoryUnusableException"/>.
    /// </summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(directory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryUnusableException(directory, $"its lock file \"{FileName}\" cannot be opened ({e.Message})", e);
        }

        FileStream? store;
        try
        {
            ProbeWritable(directory);
            store = LockStore(directory);
        }
        catch
        {
            file.Dispose();
            throw;
        }

        return new DataDirectoryLock(file, store);
    }

    // SQLite's own locks are of another kind and do not meet this one, so the store can still open the
    // file. On Windows an open lock file cannot be deleted, and a lock there would shut SQLite out.
    private static FileStream? LockStore(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var path = Path.Combine(directory, SettingsStore.FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(directory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A settings file that cannot be opened (a folder in its place) is the store's to report.
            return null;
        }
    }

    // A writable lock file left in a read-only directory would let the game start and then lose every save.
    private static void ProbeWritable(string directory)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(directory, ProbeFileName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryUnusableException(directory, $"it cannot be written ({e.Message})", e);
        }
    }

    // The lock is refused with "would block" on Linux (11) and macOS (35), and as a sharing or lock
    // violation on Windows; any other failure (a read-only disk, say) keeps its own message.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _store?.Dispose();
        _file.Dispose();
    }
}
