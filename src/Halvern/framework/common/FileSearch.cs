using Velmor.Common.Async.Operations;

namespace Velmor.Common;

/// <summary>What the file and directory searches share: their argument checks and the upward walk.</summary>
internal static class FileSearch
{
    /// <summary>Checks the arguments (messages quote them as passed) and answers the normalised location.</summary>
    public static string Check(string? location, string? pattern)
    {
        if (string.IsNullOrWhiteSpace(location) || string.IsNullOrWhiteSpace(pattern))
        {
            throw new ArgumentException("Invalid arguments: location -> [" + location + "], pattern -> [" + pattern + "]");
        }

        var normalized = Paths.Normalize(location);
        if (!Directory.Exists(normalized))
        {
            throw new DirectoryNotFoundException("Directory [" + location + "] doesn't exist");
        }

        return normalized;
    }

    public static void CheckLevel(uint searchUpwardsLevel)
    {
        if (searchUpwardsLevel == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(searchUpwardsLevel), "Search upwards level must be greater than zero");
        }
    }

    /// <summary>
    /// Runs <paramref name="search"/> in <paramref name="location"/>, then in up to
    /// <paramref name="searchUpwardsLevel"/> parents, stopping at the root; answers the first success, or null.
    /// </summary>
    public static IOperationResult<string?>? Upwards(string location, uint searchUpwardsLevel, Func<string, IOperationResult<string?>> search)
    {
        var directory = location;

        // Parents come from the absolute path, so a relative start still climbs.
        var absolute = Path.TrimEndingDirectorySeparator(Path.GetFullPath(location));
        for (uint level = 0; ; level++)
        {
            var found = search(directory);
            if (found.IsSuccess)
            {
                return found;
            }

            var parent = Path.GetDirectoryName(absolute);
            if (level == searchUpwardsLevel || parent == null)
            {
                return null;
            }

            directory = absolute = parent;
        }
    }

    public static IOperationResult<string?> Found(string path) => new OperationResult<string?>(path);

    public static IOperationResult<string?> NotFound(string? result, string message) => new OperationResult<string?>(result, false, message);
}
