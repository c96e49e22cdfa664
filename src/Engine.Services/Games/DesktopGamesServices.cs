/*
 * Simulates a games account for desktop runs: a sign-in flag, achievement progress and a
 * saved-game client. Results come back through ServiceTimers.After, so callers meet the same
 * delayed callbacks as with a real service. The three achievement operations differ only in the
 * small function they pass to Change, which checks sign-in and id, applies the function and writes
 * the progress file. Until SignIn has answered, achievement changes are refused and loading
 * answers null.
 */
namespace Engine.Services.Games;

/// <summary>
/// The games services on the desktop: the local player always signs in; achievements are the given
/// definitions, with the player's progress kept in "games-services/achievements.json"; saved games
/// live under "games-services/saved-games". Callbacks arrive on the main thread.
/// </summary>
public sealed class DesktopGamesServices : IGamesServices
{
    public const string FolderName = "games-services";
    private const string Tag = "GamesServices";
    private const double AnswerSeconds = 0.1;
    private readonly Dictionary<string, AchievementDefinition> _definitions = new();
    private readonly string _progressPath;
    /// <summary>
    /// Read from disk once, in the constructor; from then on this map is what counts, and the file
    /// is rewritten from it. Entries whose id has no definition stay in it but are not reported.
    /// </summary>
    private readonly Dictionary<string, AchievementProgress> _progress;
    private bool _debugLogging;

    public DesktopGamesServices(string dataDirectory, IEnumerable<AchievementDefinition> achievements, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        foreach (var definition in achievements)
        {
            // When two definitions share an id, the first one wins and the later one is ignored.
            _definitions.TryAdd(definition.Id, definition);
        }

        var folder = Path.Combine(dataDirectory, FolderName);
        _progressPath = Path.Combine(folder, "achievements.json");
        _progress = JsonFiles.Read<Dictionary<string, AchievementProgress>>(_progressPath, Tag);
        // The sign-in state is passed as a function, not a value, because this client is built
        // before anyone has signed in and must see the later change.
        SavedGames = new DesktopSavedGames(Path.Combine(folder, "saved-games"), () => IsSignedIn, clock ?? TimeProvider.System);
    }

    public bool IsSignedIn { get; private set; }

    public ISavedGames? SavedGames { get; }

    public void SetDebugLogging(bool enabled) => _debugLogging = enabled;

    public void SignIn(Action<SignInStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            IsSignedIn = true;
            Debug("the local player signed in");
            onDone(SignInStatus.Success);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            // Sign-in is tested when the answer is due, not when the call was made.
            if (!IsSignedIn)
            {
                onLoaded(null);
                return;
            }

            var list = new List<AchievementState>(_definitions.Count);
            foreach (var definition in _definitions.Values)
            {
                var progress = _progress.GetValueOrDefault(definition.Id) ?? new AchievementProgress();
                // An unlocked achievement reports 100 whatever its stored steps; otherwise 3 of 10
                // steps gives 30. The 100.0 forces floating-point division.
                var percent = progress.Unlocked ? 100 : 100.0 * progress.Steps / definition.TotalSteps;
                list.Add(new AchievementState(definition.Id, progress.Unlocked, percent));
            }

            onLoaded(list);
        });
    }

    /// <summary>
    /// Works for one-step and incremental achievements alike; steps are filled up so that the
    /// stored count agrees with the unlocked flag.
    /// </summary>
    public void UnlockAchievement(string id, Action<bool> onDone) =>
        Change(id, onDone, static (definition, progress) =>
        {
            progress.Unlocked = true;
            progress.Steps = definition.TotalSteps;
            return true;
        });

    /// <summary>
    /// A one-step achievement is refused with false, before its progress is touched.
    /// </summary>
    public void SetStepsAtLeast(string id, int steps, Action<bool> onDone) =>
        Change(id, onDone, (definition, progress) => definition.IsIncremental && Raise(definition, progress, steps));

    /// <summary>
    /// The sum is made in long and capped at int.MaxValue, so a huge increment cannot wrap round to
    /// a negative count. Zero or negative increments are refused.
    /// </summary>
    public void IncrementAchievement(string id, int steps, Action<bool> onDone) =>
        Change(id, onDone, (definition, progress) =>
            definition.IsIncremental && steps > 0 && Raise(definition, progress, (int)Math.Min(int.MaxValue, (long)progress.Steps + steps)));

    private static bool Raise(AchievementDefinition definition, AchievementProgress progress, int steps)
    {
        // Steps never go down and never pass the total: with 8 of 10 stored, a target of 3 leaves
        // 8, and a target of 13 gives 10 and unlocks.
        progress.Steps = Math.Clamp(Math.Max(progress.Steps, steps), 0, definition.TotalSteps);
        progress.Unlocked |= progress.Steps >= definition.TotalSteps;
        return true;
    }

    private void Change(string id, Action<bool> onDone, Func<AchievementDefinition, AchievementProgress, bool> change)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ServiceTimers.After(AnswerSeconds, () =>
        {
            // The null test comes before the lookup because a dictionary throws on a null key. An
            // unknown id is answered with false, not an exception.
            if (!IsSignedIn || id == null || !_definitions.TryGetValue(id, out var definition))
            {
                Debug("refused a change of achievement " + id);
                onDone(false);
                return;
            }

            // Progress made here for a first change enters the map only if the change is accepted.
            // An existing entry is edited in place, so a change function must not modify it and
            // then return false.
            var progress = _progress.GetValueOrDefault(id) ?? new AchievementProgress();
            var done = change(definition, progress);
            if (done)
            {
                _progress[id] = progress;
                // The whole map is written before the caller hears of success.
                JsonFiles.Write(_progressPath, _progress, Tag);
            }

            onDone(done);
        });
    }

    private void Debug(string message)
    {
        if (_debugLogging)
        {
            Log.Info("[" + Tag + "] " + message);
        }
    }

    private sealed class AchievementProgress
    {
        public int Steps { get; set; }

        public bool Unlocked { get; set; }
    }
}
