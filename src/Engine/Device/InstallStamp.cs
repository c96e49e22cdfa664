using System.Globalization;
using Engine.Storage;

namespace Engine.Device;

/// <summary>
/// The first-run stamp: a file in the data directory holding the time of the first start, in
/// milliseconds since 1970. A new data directory (a reinstall) gets a new stamp.
/// </summary>
internal static class InstallStamp
{
    public const string FileName = "install-time";

    // A count of milliseconds with a line end; a larger file is no stamp.
    private const int MaxBytes = 64;

    public static long ReadOrCreate(string directory, TimeProvider clock)
    {
        var path = Path.Combine(directory, FileName);
        if (TryRead(path, out var stamped))
        {
            return stamped;
        }

        var now = Math.Max(1, clock.GetUtcNow().ToUnixTimeMilliseconds());
        try
        {
            AtomicFile.WriteAllText(path, now.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Device] The install stamp could not be written: {e.Message}");
        }

        return now;
    }

    private static bool TryRead(string path, out long milliseconds)
    {
        milliseconds = 0;
        try
        {
            var text = SmallFile.ReadText(path, MaxBytes);
            if (text == null)
            {
                return false;
            }

            if (long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out milliseconds) && milliseconds > 0)
            {
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Treated like an unreadable stamp below.
        }

        Log.Warning($"[Device] The install stamp \"{FileName}\" is unreadable; a new one is written.");
        return false;
    }
}
