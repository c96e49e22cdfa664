/*
 * Connects the game to the platform's achievements and its cloud save. Initialization resolves the
 * managers and starts the sign-in without waiting for it; success sets IsAuthenticated, subscribes
 * the save to level gains and loads the achievement states into two id sets that later calls
 * consult. Achievement calls made before sign-in are logged and dropped, not queued. A save opens
 * and reads the cloud copy, compares it and then commits, and a failed open or read ends it
 * without writing. Callbacks become tasks through Open, Read and Answer. The static methods work
 * without an instance.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;
using Engine.Services.Games;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The games services: signs the player in when the main scene starts, reports the achievements the
/// achievements manager decides on, and keeps the save as one saved game, written one frame after
/// every level gained. The services may answer on any thread; every answer is awaited, so the rest
/// of each step runs on the main thread.
/// </summary>
public sealed class MPlayServices : Manager<MPlayServices>
{
    /// <summary>
    /// Loading and saving both open this name; with another name, saves already stored under this
    /// one would no longer be found.
    /// </summary>
    public const string CLOUD_SAVE_FILENAME = "dunmarsh-main-save";

    /// <summary>Steps of an incremental achievement on the desktop's games services when the asset gives it none.</summary>
    public const int DEFAULT_INCREMENTAL_STEPS = 100;

    /// <summary>
    /// Holds platform ids, not AchievementId values. Filled from the loaded states and by unlocks
    /// as they are sent; an id in here stops further unlock and progress calls.
    /// </summary>
    private readonly HashSet<string> _completedAchievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Platform ids the services reported at zero percent. PrimeIncrementalFirstStep takes an id
    /// out when it uses it.
    /// </summary>
    private readonly HashSet<string> _zeroProgressAchievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays empty until initialization has found its managers and services; until then Find
    /// returns null and callers log the achievement as not found.
    /// </summary>
    private readonly List<Achievement> _achievements = new();
    private IGamesServices? _services;
    private MConfig? _mConfig;
    private MData? _mData;
    private MMissions? _mMissions;

    /// <summary>
    /// Set to true after a successful sign-in; nothing in this class sets it back.
    /// </summary>
    public ReactiveProperty<bool> IsAuthenticated { get; } = new(false);

    /// <summary>
    /// Means that the answer was processed, not that it held anything: a null list also sets it to
    /// true.
    /// </summary>
    public ReactiveProperty<bool> AchievementsLoaded { get; } = new(false);

    public IReadOnlyList<Achievement> Achievements => _achievements;

    /// <summary>What the games services should know of the asset's achievements: one step for a one-step one, the authored steps for an incremental one.</summary>
    public static List<AchievementDefinition> ServiceAchievements(AchievementsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var definitions = new List<AchievementDefinition>(config.Achievements.Count);
        foreach (var achievement in config.Achievements)
        {
            // An achievement without a platform id cannot be reported, so it gets no definition.
            if (!string.IsNullOrEmpty(achievement.GooglePlayId))
            {
                definitions.Add(new AchievementDefinition(achievement.GooglePlayId, TotalSteps(achievement)));
            }
        }

        return definitions;
    }

    private static int TotalSteps(Achievement achievement)
    {
        // The kind is tested before the authored steps: a one-step achievement with Steps 50 still
        // counts 1, an incremental one with 50 counts 50, and an incremental one with 0 falls back
        // to 100.
        if (!achievement.IsIncremental)
        {
            return 1;
        }

        if (achievement.Steps > 0)
        {
            return achievement.Steps;
        }

        Engine.Log.Warning(Format("<b>[MPlayServices]:</b> Incremental achievement {0} has no steps ({1}); it counts {2}", achievement.Id, achievement.Steps, DEFAULT_INCREMENTAL_STEPS));
        return DEFAULT_INCREMENTAL_STEPS;
    }

    /// <summary>The saved game's text (empty for no bytes); null on any failure, which is logged.</summary>
    public static async Task<string?> LoadFromCloud()
    {
        var savedGames = GameServices.IsInstalled ? GameServices.Current.GamesServices.SavedGames : null;
        if (savedGames == null)
        {
            Engine.Log.Error("LoadFromCloud: saved game client is not available");
            return null;
        }

        var (openStatus, game) = await Open(savedGames);
        if (openStatus != SavedGameStatus.Success)
        {
            Engine.Log.Error(Format("LoadSaveFromCloud open failed: {0}", openStatus));
            return null;
        }

        if (game == null)
        {
            Engine.Log.Error("LoadSaveFromCloud metadata is null");
            return null;
        }

        var (readStatus, bytes) = await Read(savedGames, game);
        if (readStatus != SavedGameStatus.Success)
        {
            Engine.Log.Error(Format("LoadFromCloud read failed: {0}", readStatus));
            return null;
        }

        if (bytes == null)
        {
            Engine.Log.Error("LoadFromCloud save bytes is null");
            return null;
        }

        Engine.Log.Info(Format("LoadFromCloud bytes size: {0}", bytes.Length));
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Only for one-step achievements; an incremental id is logged as an error and nothing is sent.
    /// </summary>
    public void UnlockAchievement(AchievementId id)
    {
        if (Find(id) is not { } achievement)
        {
            LogError(Format("Achievement {0} not found", id));
            return;
        }

        if (achievement.IsIncremental)
        {
            LogError(Format("Achievement {0} is incremental", id));
            return;
        }

        var platformId = achievement.GooglePlayId;
        // An empty platform id is never looked up, so such an achievement is logged on every call.
        if (platformId.Length > 0 && _completedAchievements.Contains(platformId))
        {
            return;
        }

        Log(Format("Achievement {0} unlocked", id));
        if (!IsAuthenticated.Value || platformId.Length == 0)
        {
            return;
        }

        // Marked before the answer arrives, so a second call while the request is under way
        // returns early instead of sending it twice. UnlockCloudAchievement takes the mark back if
        // the services refuse.
        _completedAchievements.Add(platformId);
        UnlockCloudAchievement(id, platformId).RunParallel();
    }

    /// <summary>
    /// Progress is the total number of steps reached, not an increment. This path never adds to the
    /// completed set; an incremental achievement enters it through the loaded states.
    /// </summary>
    public void SetAchievementProgress(AchievementId id, int progress)
    {
        if (Find(id) is not { } achievement)
        {
            LogError(Format("Achievement {0} not found", id));
            return;
        }

        if (!achievement.IsIncremental)
        {
            LogError(Format("Achievement {0} is not incremental", id));
            return;
        }

        var platformId = achievement.GooglePlayId;
        if (platformId.Length > 0 && _completedAchievements.Contains(platformId))
        {
            return;
        }

        Log(Format("Achievement {0} progress set to {1}", id, progress));
        if (IsAuthenticated.Value && platformId.Length > 0)
        {
            SetCloudAchievementSteps(id, platformId, progress).RunParallel();
        }
    }

    public void PrimeIncrementalFirstStep(AchievementId id)
    {
        // A wrong kind, a missing platform id or no sign-in ends this quietly, unlike the two
        // methods above, which log errors for an unknown id or a wrong kind.
        if (Find(id) is not { IsIncremental: true, GooglePlayId.Length: > 0 } achievement || !IsAuthenticated.Value)
        {
            return;
        }

        var platformId = achievement.GooglePlayId;
        // Remove both tests and claims the id, so repeated calls send one increment. Before the
        // states are loaded the set is empty and nothing is sent.
        if (_completedAchievements.Contains(platformId) || !_zeroProgressAchievements.Remove(platformId))
        {
            return;
        }

        Log(Format("Achievement {0} primed (increment first step)", id));
        IncrementCloudAchievementSteps(id, platformId, 1).RunParallel();
    }

    /// <summary>Exports the save (which writes it locally first) and writes it to the saved game.</summary>
    public void SaveToCloud()
    {
        if (_mData == null)
        {
            LogError("SaveToCloud: the player data is not available");
            return;
        }

        var snapshot = _mData.ExportCloudSave();
        SaveToCloud(snapshot.ToJson(), TimeSpan.FromSeconds(_mData.TotalPlaytime.Value));
    }

    /// <summary>
    /// Returns at once; the outcome of the commit reaches the log, not the caller. Without sign-in
    /// the save is dropped, and a later call has to send a newer one.
    /// </summary>
    public void SaveToCloud(string json, TimeSpan totalPlaytime)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!IsAuthenticated.Value)
        {
            Log("SaveToCloud: not authenticated");
            return;
        }

        Log(Format("SaveToCloud: bytes size: {0}", Encoding.UTF8.GetByteCount(json)));
        CommitWhenNotBehind(json, totalPlaytime).RunParallel();
    }

    protected override async Task ManagerInitialization()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        _services = GameServices.IsInstalled ? GameServices.Current.GamesServices : null;
        // The missions manager is left out of this check on purpose: without it only the automatic
        // save after level gains is missing, while sign-in and achievements still work.
        if (_mConfig == null || _mData == null || _services == null)
        {
            LogError("The configuration, the player data or the games services are missing; the games services stay off");
            return;
        }

        _services.SetDebugLogging(GameHost.Require.Device.IsDebugBuild || _mConfig.Dev.EnableDevPanel);
        // Filled before the sign-in starts, so the definitions are there when IsAuthenticated
        // turns true.
        _achievements.AddRange(_mConfig.Achievements.Achievements);
        Authenticate(_services).RunParallel();
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Turns the callback into a task. Continuations run asynchronously, so the awaiting code does
    /// not run inside the service's callback, and TrySetResult ignores a repeated answer. If the
    /// callback is never called, the await never ends.
    /// </summary>
    private static Task<(SavedGameStatus Status, SavedGameInfo? Game)> Open(ISavedGames savedGames)
    {
        var opened = new TaskCompletionSource<(SavedGameStatus, SavedGameInfo?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        savedGames.Open(CLOUD_SAVE_FILENAME, (status, game) => opened.TrySetResult((status, game)));
        return opened.Task;
    }

    private static Task<(SavedGameStatus Status, byte[]? Data)> Read(ISavedGames savedGames, SavedGameInfo game)
    {
        var read = new TaskCompletionSource<(SavedGameStatus, byte[]?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        savedGames.Read(game, (status, data) => read.TrySetResult((status, data)));
        return read.Task;
    }

    /// <summary>
    /// The same bridge for calls that answer with a single value; Open and Read have their own
    /// because their callbacks carry two.
    /// </summary>
    private static Task<TR> Answer<TR>(Action<Action<TR>> ask)
    {
        var answered = new TaskCompletionSource<TR>(TaskCreationOptions.RunContinuationsAsynchronously);
        ask(value => answered.TrySetResult(value));
        return answered.Task;
    }

    private Achievement? Find(AchievementId id) => _achievements.Find(a => a.Id == id);

    private async Task Authenticate(IGamesServices services) => ProcessAuthentication(await Answer<SignInStatus>(services.SignIn));

    private void ProcessAuthentication(SignInStatus status)
    {
        Log(Format("Sign in status: {0}", status));
        // The answer may arrive after the manager is destroyed; stopping here avoids subscribing
        // and loading for a dead object.
        if (status != SignInStatus.Success || IsDestroyed)
        {
            return;
        }

        // Set before the achievements are loaded, so unlocks can already be sent while both id
        // sets are still empty.
        IsAuthenticated.Value = true;
        if (_mMissions == null)
        {
            Log("No missions hub: the cloud copy is not saved after level gains");
        }
        else
        {
            // The one-frame delay lets the export include what other code writes during the frame
            // of the level gain. The subscription ends with the manager.
            _mMissions.LevelGained.DelayFrame(1).Subscribe(this, static (_, m) => m.SaveToCloud()).AddTo(LifetimeDisposables);
        }

        LoadAchievements(_services!).RunParallel();
    }

    private async Task LoadAchievements(IGamesServices services) =>
        OnAchievementsLoaded(await Answer<IReadOnlyList<AchievementState>?>(services.LoadAchievements));

    private void OnAchievementsLoaded(IReadOnlyList<AchievementState>? list)
    {
        // Sorts the states into the two sets: a completed one goes to the first, one at 0 percent
        // to the second, and one at 40 percent to neither, so it is never primed.
        foreach (var achievement in list ?? [])
        {
            if (achievement.Completed)
            {
                _completedAchievements.Add(achievement.Id);
            }
            else if (achievement.PercentCompleted <= 0)
            {
                _zeroProgressAchievements.Add(achievement.Id);
            }
        }

        // Raised after both sets are filled, so an observer that primes an achievement in response
        // finds its id.
        AchievementsLoaded.Value = true;
        Log(Format("Loaded {0} already-unlocked achievements from cloud", _completedAchievements.Count));
    }

    private async Task UnlockCloudAchievement(AchievementId id, string platformId)
    {
        var done = await Answer<bool>(answer => _services!.UnlockAchievement(platformId, answer));
        Log(Format("Unlock achievement {0} result: {1}", id, done));

        // A refused unlock is not completed: a later call may send it again.
        if (!done)
        {
            _completedAchievements.Remove(platformId);
        }
    }

    /// <summary>
    /// A refusal is only logged; as no mark was set, the next progress call sends the steps again.
    /// </summary>
    private async Task SetCloudAchievementSteps(AchievementId id, string platformId, int steps)
    {
        var done = await Answer<bool>(answer => _services!.SetStepsAtLeast(platformId, steps, answer));
        Log(Format("Set achievement {0} steps {1} result: {2}", id, steps, done));
    }

    /// <summary>
    /// Adds to the steps the services already hold, where SetCloudAchievementSteps gives a total;
    /// calling it twice counts twice.
    /// </summary>
    private async Task IncrementCloudAchievementSteps(AchievementId id, string platformId, int steps)
    {
        var done = await Answer<bool>(answer => _services!.IncrementAchievement(platformId, steps, answer));
        Log(Format("Increment achievement {0} steps {1} result: {2}", id, steps, done));
    }

    /// <summary>
    /// Opens and reads the saved game, and commits over it unless it holds more progress; a continent the
    /// cloud copy holds further than the device keeps the cloud's record.
    /// </summary>
    private async Task CommitWhenNotBehind(string json, TimeSpan totalPlaytime)
    {
        if (_services!.SavedGames is not { } savedGames)
        {
            LogError("SaveToCloud: saved game client is not available");
            return;
        }

        var (openStatus, game) = await Open(savedGames);
        if (openStatus != SavedGameStatus.Success)
        {
            LogError(Format("SaveToCloud: file open failed: {0}", openStatus));
            return;
        }

        if (game == null)
        {
            Log("SaveToCloud: file metadata is null");
            return;
        }

        var (readStatus, cloudBytes) = await Read(savedGames, game);
        // Without the cloud copy its progress cannot be compared, so nothing is written over it.
        if (readStatus != SavedGameStatus.Success || cloudBytes == null)
        {
            LogError(Format("SaveToCloud: cloud save read failed ({0}), commit skipped", readStatus));
            return;
        }

        var localLevels = _mData!.TotalLevelsGained.Value;
        // If the cloud text does not parse as a save there is nothing to compare, and the local
        // save is committed unchanged.
        if (CloudSaveData.TryParse(Encoding.UTF8.GetString(cloudBytes), out var cloud))
        {
            // Playtime is compared in whole seconds with the fraction cut off: 90.7 seconds counts
            // as 90.
            if (cloud.HasMoreProgressThan(localLevels, (int)totalPlaytime.TotalSeconds))
            {
                Log("SaveToCloud: cloud save has more progress than the local one, commit skipped");
                return;
            }

            // The save arrives as text, so it is parsed again for the merge; json is replaced only
            // if that succeeds and the transfer returns true.
            if (CloudSaveData.TryParse(json, out var upload) && CloudSaveTransfer.KeepContinentsAhead(upload, cloud))
            {
                json = upload.ToJson();
            }
        }

        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json);
        await CommitCloudSave(savedGames, game, bytes, totalPlaytime);
    }

    /// <summary>
    /// Writes to the game opened earlier in the same save. The playtime goes into the saved game's
    /// metadata with a description dated in the device's local time and format.
    /// </summary>
    private async Task CommitCloudSave(ISavedGames savedGames, SavedGameInfo game, byte[] bytes, TimeSpan totalPlaytime)
    {
        var localNow = GameHost.Require.Device.Clock.GetLocalNow().DateTime;
        var change = new SavedGameChange(totalPlaytime, "Dunmarsh - " + localNow.ToString(CultureInfo.CurrentCulture));
        var committed = new TaskCompletionSource<SavedGameStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        savedGames.Commit(game, change, bytes, (status, _) => committed.TrySetResult(status));
        // The status is logged and not acted on; after a failed commit the next save starts again
        // from the open.
        Log(Format("SaveToCloud commit status: {0}", await committed.Task));
    }
}
