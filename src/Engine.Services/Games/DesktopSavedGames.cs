/*
 * Stores named saves as JSON files and detects commits made from an outdated copy. Open, Read and
 * Commit check sign-in and name at the call, then do their file work when the delayed answer runs.
 * The Version inside SavedGameInfo links the calls: Commit compares it with the version on disk to
 * choose between the main file and the conflict file. Resolve, reached only through Open, later
 * merges the two into one main file.
 */
namespace Engine.Services.Games;

/// <summary>
/// Saved games on the desktop, one JSON file each under "games-services/saved-games". A commit made
/// over a version that changed since it was opened is kept beside it as a conflicting version; the
/// next open keeps whichever of the two has the longest played time (the later one on a tie).
/// </summary>
public sealed class DesktopSavedGames : ISavedGames
{
    /// <summary>The largest saved game the service takes.</summary>
    public const int MaxDataBytes = 3 * 1024 * 1024;

    private const string Tag = "SavedGames";
    private const double AnswerSeconds = 0.1;
    private readonly string _folder;
    private readonly Func<bool> _signedIn;
    private readonly TimeProvider _clock;

    internal DesktopSavedGames(string folder, Func<bool> signedIn, TimeProvider clock)
    {
        _folder = folder;
        _signedIn = signedIn;
        _clock = clock;
    }

    public void Open(string name, Action<SavedGameStatus, SavedGameInfo?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(onOpened);
        // Checked at the call, so signing in before the answer arrives does not turn a refusal
        // into success.
        var status = Check(name);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            if (status != SavedGameStatus.Success)
            {
                onOpened(status, null);
                return;
            }

            var record = Resolve(name);
            onOpened(record == null ? SavedGameStatus.InternalError : SavedGameStatus.Success, record?.Info(name));
        });
    }

    public void Read(SavedGameInfo game, Action<SavedGameStatus, byte[]?> onRead)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(onRead);
        var status = Check(game.Name);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            if (status != SavedGameStatus.Success)
            {
                onRead(status, null);
                return;
            }

            // Reads the main file as it is now, which may be newer than the version in the
            // caller's info. A conflict file is not looked at.
            var record = Load(MainPath(game.Name));
            onRead(SavedGameStatus.Success, record.Bytes());
        });
    }

    public void Commit(SavedGameInfo game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGameInfo?> onCommitted)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(onCommitted);
        var status = Check(game.Name);
        // Null data and data over the limit become BadInput, delivered through the callback like
        // other refusals; exactly MaxDataBytes is accepted. An earlier failure keeps its own
        // status.
        if (status == SavedGameStatus.Success && (data == null || data.Length > MaxDataBytes))
        {
            status = SavedGameStatus.BadInput;
        }

        // Copied now because writing happens later, and the caller may reuse its array in the
        // meantime.
        var bytes = data?.ToArray();
        ServiceTimers.After(AnswerSeconds, () =>
        {
            if (status != SavedGameStatus.Success)
            {
                onCommitted(status, null);
                return;
            }

            // Loaded inside the delayed step so the version comparison sees commits that landed
            // after this call was made.
            var current = Load(MainPath(game.Name));
            var record = new SavedGameRecord
            {
                Version = current.Version + 1,
                PlayedSeconds = Math.Max(0, change.PlayedTime.TotalSeconds),
                Description = change.Description ?? string.Empty,
                LastModified = _clock.GetUtcNow(),
                Data = Convert.ToBase64String(bytes!),
            };

            // Someone committed since this copy was opened: keep both until the next open decides.
            var path = current.Version == game.Version ? MainPath(game.Name) : ConflictPath(game.Name);
            // Example: a copy opened at version 3 while the main file is at 4 is stored as version
            // 5 in the conflict file, and the main file stays untouched. Had the main file still
            // been at 3, it would be overwritten as version 4.
            JsonFiles.Write(path, record, Tag);
            onCommitted(SavedGameStatus.Success, record.Info(game.Name));
        });
    }

    /// <summary>
    /// Sign-in is judged first, so a signed-out caller gets AuthenticationError even for a bad
    /// name. The name rule also matters for the disk: names become file names, and the rule keeps
    /// path separators out.
    /// </summary>
    private SavedGameStatus Check(string name) =>
        !_signedIn() ? SavedGameStatus.AuthenticationError
        : !SavedGameNames.IsValid(name) ? SavedGameStatus.BadInput
        : SavedGameStatus.Success;

    /// <summary>The saved game to open, or null when it cannot be read (answered as an error, not left waiting).</summary>
    private SavedGameRecord? Resolve(string name)
    {
        if (!TryLoad(MainPath(name), out var main))
        {
            return null;
        }

        var conflictPath = ConflictPath(name);
        if (!File.Exists(conflictPath))
        {
            return main;
        }

        // The blank record put in place of an unreadable one has 0 played seconds and the earliest
        // possible time stamp, so the comparison below cannot choose it.
        if (!TryLoad(conflictPath, out var conflict))
        {
            // The damaged other version loses; the readable one stays.
            conflict = new SavedGameRecord();
        }

        // Both comparisons are strict, so the main version stays when played time and time stamp
        // are both equal.
        var keepConflict = conflict.PlayedSeconds > main.PlayedSeconds
            || (conflict.PlayedSeconds == main.PlayedSeconds && conflict.LastModified > main.LastModified);
        var winner = keepConflict ? conflict : main;
        // The result gets a number above both inputs: versions 4 and 5 merge into 6. A copy opened
        // at either older version therefore no longer matches, and its commit becomes a conflict
        // instead of overwriting the merged save.
        winner.Version = Math.Max(main.Version, conflict.Version) + 1;
        // The winner is written before the conflict file is deleted, so stopping between the two
        // steps does not lose the chosen version.
        JsonFiles.Write(MainPath(name), winner, Tag);
        try
        {
            File.Delete(conflictPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed delete is only logged and the open still succeeds. If nothing is committed
            // in between, the next open compares the two again and keeps the same content.
            Engine.Log.Error($"[{Tag}] the resolved conflict of {name} could not be removed: {e.Message}");
        }

        return winner;
    }

    private string MainPath(string name) => Path.Combine(_folder, name + ".json");

    private string ConflictPath(string name) => Path.Combine(_folder, name + ".conflict.json");

    /// <summary>
    /// For callers that can go on without a record: an unreadable file counts as a blank save at
    /// version 0. Resolve uses TryLoad instead, to report the failure.
    /// </summary>
    private static SavedGameRecord Load(string path) => TryLoad(path, out var record) ? record : new SavedGameRecord();

    private static bool TryLoad(string path, out SavedGameRecord record)
    {
        if (!JsonFiles.TryRead(path, Tag, out record))
        {
            return false;
        }

        // Info turns this number into a TimeSpan, which throws on NaN and on values out of range.
        // Rejecting them here, negatives included, makes a bad file an ordinary read failure, not
        // an exception inside a timer callback.
        if (double.IsFinite(record.PlayedSeconds) && record.PlayedSeconds >= 0 && record.PlayedSeconds < TimeSpan.MaxValue.TotalSeconds)
        {
            return true;
        }

        Engine.Log.Warning($"[{Tag}] {Path.GetFileName(path)} has a played time of {record.PlayedSeconds} s, which no saved game has; it cannot be read.");
        record = new SavedGameRecord();
        return false;
    }

    private sealed class SavedGameRecord
    {
        public long Version { get; set; }

        public double PlayedSeconds { get; set; }

        public string Description { get; set; } = string.Empty;

        public DateTimeOffset LastModified { get; set; }

        public string Data { get; set; } = string.Empty;

        /// <summary>
        /// The name is not stored in the record; it comes from the caller, as the file name carries
        /// it.
        /// </summary>
        public SavedGameInfo Info(string name) =>
            new(name, TimeSpan.FromSeconds(PlayedSeconds), Description, LastModified, Version);

        /// <summary>
        /// Damaged Base64 yields an empty array, so Read still answers Success, with no bytes in
        /// it.
        /// </summary>
        public byte[] Bytes()
        {
            try
            {
                return Convert.FromBase64String(Data);
            }
            catch (FormatException)
            {
                Engine.Log.Warning($"[{Tag}] a saved game's data is damaged; it reads as empty");
                return Array.Empty<byte>();
            }
        }
    }
}
