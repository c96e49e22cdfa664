using Velmor.Common.Async.Operations;

namespace Velmor.Common;

/// <summary>What the file and directory searches share: their argument checks and the upward walk.</summary>
internal static class FileSearch
{
    /// <summary>
    /// Checks the arguments and runs <paramref name="first"/> (directory, pattern, location to quote) in
    /// the normalised location.
    /// </summary>
    public static IOperationResult<string?> Find(string? location, string? pattern, Func<string, string, string, IOperationResult<string?>> first) =>
        first(Check(location, pattern), pattern!, location!);

    /// <summary>
    /// As <see cref="Find"/> in the location, then in up to <paramref name="searchUpwardsLevel"/> parents,
    /// stopping at the root; answers the first success, else a failure whose message is
    /// <paramref name="failure"/> formatted with the pattern, the location and the level.
    /// </summary>
    public static IOperationResult<string?> FindUpwards(
        string? location,
        string? pattern,
        uint searchUpwardsLevel,
        Func<string, string, string, IOperationResult<string?>> first,
        string failure)
    {
        var directory = Check(location, pattern);
        if (searchUpwardsLevel == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(searchUpwardsLevel), "Search upwards level must be greater than zero");
        }

        // Parents come from the absolute path, so a relative start still climbs.
        var absolute = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        for (uint level = 0; ; level++)
        {
            var found = first(directory, pattern!, directory);
            if (found.IsSuccess)
            {
                return found;
            }

            var parent = Path.GetDirectoryName(absolute);
            if (level == searchUpwardsLevel || parent == null)
            {
                return NotFound(string.Empty, string.Format(failure, pattern, location, searchUpwardsLevel));
            }

            directory = absolute = parent;
        }
    }

    private static string Check(string? location, string? pattern)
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

    public static IOperationResult<string?> Found(string path) => new OperationResult<string?>(path);

    public static IOperationResult<string?> NotFound(string? result, string message) => new OperationResult<string?>(result, false, message);
}
