/*
 * Checks the cloud save, the cloud load and the achievement calls of MPlayServices against fake
 * games services. A manager test scripts the fakes in LaunchData, starts the manager with
 * StartSignedIn or StartPlayServices, makes its call and then runs the game so that the pending
 * answers arrive. Results are read from two sides: what the fake store or service received, and
 * the log, where Own keeps the manager's prefixed lines and strips the prefix. LaunchData has to
 * come first, because it assigns Services, Hub and Continent. The load tests and the
 * achievement-definition tests call static members and start no manager.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Services.Games;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Modules.Data;
using R3;

namespace Halvern.Tests.Game.Services.Device;

public sealed class MPlayServicesTests : PlayServicesTestBase
{
    /// <summary>
    /// Taken from the manager's own constant, so the tests seed and read the same saved game that
    /// the manager opens.
    /// </summary>
    private const string SAVE = MPlayServices.CLOUD_SAVE_FILENAME;
    private const string EUROPE = "dunmarsh_complete_continent_europe";
    private const string ROADS_1 = "dunmarsh_build_roads_1";
    private const string ROADS_2 = "dunmarsh_build_roads_2";

    /// <summary>
    /// Looked up at each use, because Services is null until LaunchData assigns it.
    /// </summary>
    private FakeSavedGames Store => Services.GamesServices.SavedGameStore;

    /// <summary>
    /// Levels decide first and playtime only breaks a tie. With 12 levels on both sides, 500 cloud
    /// seconds beat 400 local ones and the commit is skipped, while 13 local levels win with only
    /// 10 seconds. Equal progress commits, since the cloud must hold strictly more to be kept.
    /// </summary>
    [Theory]
    [InlineData(12, 500, 12, 400, false)]
    [InlineData(12, 500, 13, 400, true)]
    [InlineData(12, 500, 13, 10, true)]
    [InlineData(12, 500, 12, 500, true)]
    [InlineData(12, 400, 12, 500, true)]
    public void The_cloud_copy_is_overwritten_unless_it_holds_more_progress(int cloudLevels, int cloudSeconds, int localLevels, int localSeconds, bool commits)
    {
        LaunchData(s => s.GamesServices.SavedGameStore.Store(SAVE, Bytes(new CloudSaveData { TotalLevelsGained = cloudLevels, TotalPlaytime = cloudSeconds }.ToJson()), TimeSpan.FromSeconds(cloudSeconds)));

        // Levels gained before the sign-in save nothing by themselves.
        Data.TotalLevelsGained.Value = localLevels;
        Data.TotalPlaytime.Value = localSeconds;
        var manager = StartSignedIn();

        // The call only starts the save. The cloud copy has to be opened, read and compared before
        // a commit, so the game must run before anything is asserted.
        manager.SaveToCloud();
        Game.Run(1);

        Assert.Equal(commits ? 1 : 0, Store.Commits);
        // Only the last line is compared, because the sign-in and the earlier steps of the save
        // log at Info too.
        Assert.Equal(
            commits ? "SaveToCloud commit status: Success" : "SaveToCloud: cloud save has more progress than the local one, commit skipped",
            Own(LogLevel.Info)[^1]);
        Assert.True(CloudSaveData.TryParse(Encoding.UTF8.GetString(Store.Data(SAVE)!), out var cloud));
        // A skipped commit must leave the stored copy as it was: the first row still reads 12 from
        // the seeded save, while the second reads the local 13.
        Assert.Equal(commits ? localLevels : cloudLevels, cloud.TotalLevelsGained);
    }

    /// <summary>
    /// The continent record is chosen by its own Level, apart from the totals: 7 in the cloud
    /// against 0 on the device uploads 7, and 2 against 4 uploads 4. A tie at 3 uploads 3 without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 7)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 3, 3)]
    public void An_upload_never_puts_a_continent_record_behind_the_cloud_copys_over_it(int cloudLevel, int localLevel, int uploadedLevel)
    {
        var cloudRecord = new ContinentSaveData(3, 3, 3, 2) { Level = cloudLevel, Money = 5000 };
        // Id 3 is the continent that LaunchData creates with TestContinent.Create(3), so the cloud
        // and the device each hold a record of the same continent and the upload has to choose
        // between them.
        var cloudCopy = new CloudSaveData
        {
            TotalLevelsGained = 7,
            TotalPlaytime = 100,
            Continents = [new CloudSaveData.ContinentEntry { Id = 3, Json = RecordJson.Serialize(cloudRecord) }],
        };
        LaunchData(s => s.GamesServices.SavedGameStore.Store(SAVE, Bytes(cloudCopy.ToJson()), TimeSpan.FromSeconds(100)));

        // The device is ahead in all, but its record of the continent may have been started afresh.
        Data.TotalLevelsGained.Value = 8;
        Data.TotalPlaytime.Value = 200;
        Data.CCData.Level = localLevel;
        var manager = StartSignedIn();

        manager.SaveToCloud();
        Game.Run(1);

        Assert.Equal(1, Store.Commits);
        Assert.True(CloudSaveData.TryParse(Encoding.UTF8.GetString(Store.Data(SAVE)!), out var uploaded));
        Assert.Equal(8, uploaded.TotalLevelsGained);
        // A single entry shows that the chosen record takes the other's place and is not added
        // beside it. Its Json is a record serialized as text inside the save, so it needs a second
        // parse.
        var entry = Assert.Single(uploaded.Continents);
        Assert.Equal(uploadedLevel, RecordJson.Deserialize<ContinentSaveData>(entry.Json)!.Level);
        // Read from the whole log and not through Own, because this warning carries no manager
        // prefix and Own would drop it. The comparison also rules out warnings from elsewhere.
        Assert.Equal(
            cloudLevel > localLevel ? ["SaveToCloud: the cloud copy of continent 3 holds more progress than the device's record; it is kept"] : [],
            Game.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("not a save at all")]
    [InlineData("")]
    public void An_unreadable_or_empty_cloud_copy_is_overwritten_by_the_local_one(string text)
    {
        // The 900 seconds of played time kept beside the text do not protect it. Progress is
        // judged from the parsed content, and a copy that does not parse has none to compare.
        LaunchData(s => s.GamesServices.SavedGameStore.Store(SAVE, Bytes(text), TimeSpan.FromSeconds(900)));
        Data.TotalLevelsGained.Value = 3;
        var manager = StartSignedIn();

        manager.SaveToCloud();
        Game.Run(1);

        Assert.Equal(1, Store.Commits);
        Assert.True(CloudSaveData.TryParse(Encoding.UTF8.GetString(Store.Data(SAVE)!), out var cloud));
        Assert.Equal(3, cloud.TotalLevelsGained);
    }

    [Fact]
    public void The_saved_game_is_utf8_without_a_byte_order_mark_with_the_play_time_and_the_local_time()
    {
        // The description holds a date formatted for the current culture, so a culture with its
        // own date order is set here and the same one is used to parse the date back.
        using var culture = new CultureScope("de-DE");
        // With a zone three hours ahead of UTC, local and UTC time differ visibly: the hour 13
        // expected at the end is 10 in UTC, so writing UTC time would fail the test.
        Device.Clock.SetTimeZone(TimeZoneInfo.CreateCustomTimeZone("Plus3", TimeSpan.FromHours(3), "Plus3", "Plus3"));
        LaunchData();
        var manager = StartSignedIn();
        Data.TotalPlaytime.Value = 4321;
        Data.CCData.Money = 777;

        manager.SaveToCloud();
        Game.Run(1);

        var bytes = Store.Data(SAVE)!;
        // 0xEF is the first byte of the UTF-8 byte order mark. GetString would keep the mark as a
        // character in front of the JSON, so the raw byte is checked.
        Assert.NotEqual(0xEF, bytes[0]);
        var json = Encoding.UTF8.GetString(bytes);
        Assert.True(CloudSaveData.TryParse(json, out var cloud));
        Assert.Equal(4321, cloud.TotalPlaytime);
        Assert.Contains($"SaveToCloud: bytes size: {bytes.Length}", Own(LogLevel.Info));
        var info = Store.Info(SAVE)!;
        Assert.Equal(TimeSpan.FromSeconds(4321), info.PlayedTime);
        Assert.StartsWith("Dunmarsh - ", info.Description, StringComparison.Ordinal);
        var written = DateTime.Parse(info.Description["Dunmarsh - ".Length..], CultureInfo.CurrentCulture);
        // The time must not lie ahead of the clock and may trail it by up to two seconds, which
        // leaves room for the run after the save and for a text without fractions of a second.
        Assert.InRange(Device.Clock.GetLocalNow().DateTime - written, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.Equal(13, written.Hour);

        // The export saved the continent record locally first.
        Assert.Contains("\"Money\":777", Game.Settings.GetString(MData.ContinentKey(Continent.UniqueID)), StringComparison.Ordinal);
    }

    [Fact]
    public void Signed_out_the_save_still_writes_the_local_records_and_then_says_it_is_not_authenticated()
    {
        LaunchData(s => s.GamesServices.SignInAnswer = SignInStatus.Canceled);
        // StartSignedIn does not fit here: it waits for AchievementsLoaded, which stays false
        // after a canceled sign-in. A fixed run gives the refusal time to arrive instead.
        var manager = StartPlayServices();
        Game.Run(0.5);
        Data.CCData.Money = 4242;

        manager.SaveToCloud();
        Game.Run(1);

        Assert.Contains("\"Money\":4242", Game.Settings.GetString(MData.ContinentKey(Continent.UniqueID)), StringComparison.Ordinal);
        // The complete list is compared, so a signed-out save may log nothing but this refusal,
        // even though the local record was written.
        Assert.Equal(["Sign in status: Canceled", "SaveToCloud: not authenticated"], Own(LogLevel.Info));
        Assert.Equal(0, Store.Commits);
        Assert.False(manager.IsAuthenticated.Value);
        Assert.False(manager.AchievementsLoaded.Value);
    }

    [Fact]
    public void Each_level_gained_saves_one_frame_later_once_signed_in()
    {
        // The slow answer keeps the sign-in pending while the first level is gained below.
        LaunchData(s => s.GamesServices.Answering.Latency = 1);
        var manager = StartPlayServices();
        Hub.LevelGained.Execute(Unit.Default);
        Game.Run(0.5);
        // A level gained this early does not even reach the "not authenticated" line that a direct
        // SaveToCloud call logs, so the level event is not acted on before the sign-in.
        Assert.DoesNotContain(Own(LogLevel.Info), m => m.StartsWith("SaveToCloud", StringComparison.Ordinal));
        Game.RunUntil(() => manager.IsAuthenticated.Value, 2);
        // Without latency in the service, the one-frame wait checked next can only come from the
        // manager.
        Services.GamesServices.Answering.Latency = 0;

        Hub.LevelGained.Execute(Unit.Default);
        Assert.Empty(Saves());
        Game.Step();
        Assert.Single(Saves());

        // Two levels gained in the same frame are not merged into one save: with the one before,
        // that makes three saves and three commits.
        Hub.LevelGained.Execute(Unit.Default);
        Hub.LevelGained.Execute(Unit.Default);
        Game.Run(1);
        Assert.Equal(3, Saves().Length);
        Assert.Equal(3, Store.Commits);
    }

    [Fact]
    public void Answers_from_another_thread_are_taken_on_the_main_thread()
    {
        LaunchData(s =>
        {
            // Set before the manager starts, so the sign-in and the achievement list are answered
            // from the other thread as well, not just the calls made below.
            s.GamesServices.Answering.FromOtherThread = true;
            // The list is not empty, so its answer carries data across threads. It names Europe as
            // completed and not Russia, because a completed achievement would not be sent again.
            s.GamesServices.ReportedAchievements = [new AchievementState(EUROPE, true, 100)];
        });
        var manager = StartSignedIn();

        manager.SaveToCloud();
        manager.UnlockAchievement(AchievementId.CompleteContinent_Russia);
        Game.Run(1);

        Assert.Equal(1, Store.Commits);
        Assert.Contains("Unlock achievement CompleteContinent_Russia result: True", Own(LogLevel.Info));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Each row holds the failure to script, the expected last message and its level. The "bytes"
    /// row reports Success because the read itself succeeded but returned no bytes, which still
    /// skips the commit. Missing metadata and a refused commit are logged as Info, the others as
    /// errors.
    /// </summary>
    public static TheoryData<string, string, LogLevel> SaveFailures => new()
    {
        { "no client", "SaveToCloud: saved game client is not available", LogLevel.Error },
        { "open", "SaveToCloud: file open failed: Timeout", LogLevel.Error },
        { "metadata", "SaveToCloud: file metadata is null", LogLevel.Info },
        { "read", "SaveToCloud: cloud save read failed (InternalError), commit skipped", LogLevel.Error },
        { "bytes", "SaveToCloud: cloud save read failed (Success), commit skipped", LogLevel.Error },
        { "commit", "SaveToCloud commit status: AuthenticationError", LogLevel.Info },
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_save_that_cannot_reach_the_saved_game_says_why(string failure, string message, LogLevel level)
    {
        LaunchData();
        var manager = StartSignedIn();
        var games = Services.GamesServices;
        // The failures are switched on after the sign-in, so that part still succeeds. Each row
        // changes one setting and leaves the rest at success, so the save gets as far as the step
        // under test.
        games.WithoutSavedGames = failure == "no client";
        Store.OpenStatus = failure == "open" ? SavedGameStatus.Timeout : SavedGameStatus.Success;
        Store.OpenWithoutMetadata = failure == "metadata";
        Store.ReadStatus = failure == "read" ? SavedGameStatus.InternalError : SavedGameStatus.Success;
        Store.ReadWithoutBytes = failure == "bytes";
        Store.CommitStatus = failure == "commit" ? SavedGameStatus.AuthenticationError : SavedGameStatus.Success;

        manager.SaveToCloud();
        Game.Run(1);

        Assert.Equal(message, Own(level)[^1]);
        // No row may leave data behind. A copy that could not be read might hold more progress, so
        // a failed read stops the save, unlike a copy that was read but does not parse, which is
        // overwritten.
        Assert.Null(Store.Data(SAVE));
        // An error row logs exactly one error and an Info row none, so a failure is not reported a
        // second time by a later step.
        Assert.Equal(level == LogLevel.Error ? 1 : 0, Own(LogLevel.Error).Length);
    }

    [Fact]
    public void A_saved_game_of_zero_bytes_loads_as_the_empty_text()
    {
        LaunchData(s => s.GamesServices.SavedGameStore.Store(SAVE, [], TimeSpan.Zero));

        var loading = MPlayServices.LoadFromCloud();
        Game.Run(0.5);

        // An empty saved game gives an empty text, not null, because null is the result of a
        // failed load. A caller can tell the two apart.
        Assert.Equal(string.Empty, loading.Result);
        // The load's messages carry no manager prefix, so they are taken from the whole log.
        Assert.Equal(["LoadFromCloud bytes size: 0"], Game.Messages(LogLevel.Info)[^1..]);
    }

    /// <summary>
    /// Every load failure is logged as an error, including missing metadata, which the save reports
    /// as Info.
    /// </summary>
    public static TheoryData<string, string> LoadFailures => new()
    {
        { "no client", "LoadFromCloud: saved game client is not available" },
        { "open", "LoadSaveFromCloud open failed: BadInput" },
        { "metadata", "LoadSaveFromCloud metadata is null" },
        { "read", "LoadFromCloud read failed: Timeout" },
        { "bytes", "LoadFromCloud save bytes is null" },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void Every_failure_of_the_load_gives_nothing_with_its_message(string failure, string error)
    {
        LaunchData(s =>
        {
            var store = s.GamesServices.SavedGameStore;
            // A readable save is stored first, so a null result can only come from the scripted
            // failure and not from an absent file.
            store.Store(SAVE, Bytes("{}"), TimeSpan.Zero);
            s.GamesServices.WithoutSavedGames = failure == "no client";
            store.OpenStatus = failure == "open" ? SavedGameStatus.BadInput : SavedGameStatus.Success;
            store.OpenWithoutMetadata = failure == "metadata";
            store.ReadStatus = failure == "read" ? SavedGameStatus.Timeout : SavedGameStatus.Success;
            store.ReadWithoutBytes = failure == "bytes";
        });

        var loading = MPlayServices.LoadFromCloud();
        Game.Run(0.5);

        // A failure is not thrown: the task completes normally with null, so a caller has to check
        // the result and cannot rely on an exception.
        Assert.True(loading.IsCompletedSuccessfully);
        Assert.Null(loading.Result);
        Assert.Equal([error], Errors());
    }

    [Fact]
    public void A_completed_achievement_is_neither_sent_nor_logged()
    {
        // Only Europe is reported as completed, so the load message counts 1 although two
        // achievements are listed.
        LaunchData(s => s.GamesServices.ReportedAchievements = [new AchievementState(EUROPE, true, 100), new AchievementState(ROADS_1, false, 0)]);
        var manager = StartSignedIn();
        // Counted after the sign-in, whose own messages would otherwise hide whether the unlock
        // call logged anything.
        var before = Own(LogLevel.Info).Length;

        manager.UnlockAchievement(AchievementId.CompleteContinent_Europe);
        Game.Run(0.5);

        Assert.Empty(Services.GamesServices.Unlocks);
        Assert.Equal(before, Own(LogLevel.Info).Length);
        Assert.Contains("Loaded 1 already-unlocked achievements from cloud", Own(LogLevel.Info));
    }

    [Fact]
    public void An_unlock_before_sign_in_is_only_logged_and_the_same_call_after_it_unlocks()
    {
        LaunchData(s => s.GamesServices.Answering.Latency = 1);
        var manager = StartPlayServices();

        manager.UnlockAchievement(AchievementId.UnlockNewRegion0);
        Game.Run(0.2);
        // This line is written on the call, even though nothing is sent. The service's answer
        // shows only in the later "result" line.
        Assert.Equal(["Achievement UnlockNewRegion0 unlocked"], Own(LogLevel.Info));
        Assert.Empty(Services.GamesServices.Unlocks);

        Game.RunUntil(() => manager.AchievementsLoaded.Value, 5);
        manager.UnlockAchievement(AchievementId.UnlockNewRegion0);
        // The second call comes before the first one's answer and neither sends nor logs anything,
        // so an unlock still on its way already blocks a repeat.
        manager.UnlockAchievement(AchievementId.UnlockNewRegion0);
        // Longer than the latency of 1 set above, so the answer to the unlock has arrived before
        // the checks.
        Game.Run(1.5);

        Assert.Equal(["dunmarsh_unlock_new_region_0"], Services.GamesServices.Unlocks);
        Assert.Equal(
            ["Achievement UnlockNewRegion0 unlocked", "Sign in status: Success", "Loaded 0 already-unlocked achievements from cloud", "Achievement UnlockNewRegion0 unlocked", "Unlock achievement UnlockNewRegion0 result: True"],
            Own(LogLevel.Info));
    }

    [Fact]
    public void A_refused_unlock_is_not_taken_as_completed_so_a_later_call_sends_it_again()
    {
        LaunchData(s => s.GamesServices.ChangeAnswer = false);
        var manager = StartSignedIn();

        manager.UnlockAchievement(AchievementId.CompleteContinent_Asia);
        Game.Run(0.5);
        Services.GamesServices.ChangeAnswer = true;
        manager.UnlockAchievement(AchievementId.CompleteContinent_Asia);
        Game.Run(0.5);
        // The third call follows an accepted unlock and must not be sent, which is why three calls
        // leave two entries: the refused one and the accepted one.
        manager.UnlockAchievement(AchievementId.CompleteContinent_Asia);
        Game.Run(0.5);

        Assert.Equal(["dunmarsh_complete_continent_asia", "dunmarsh_complete_continent_asia"], Services.GamesServices.Unlocks);
        Assert.Contains("Unlock achievement CompleteContinent_Asia result: False", Own(LogLevel.Info));
        Assert.Contains("Unlock achievement CompleteContinent_Asia result: True", Own(LogLevel.Info));
    }

    [Fact]
    public void Only_an_achievement_reported_unstarted_is_primed_and_only_once()
    {
        // Of the four achievements tried below, only BuildRoads1 is reported at 0. BuildRoads2
        // already stands at 40, and BuildRoads3 and UnlockNewRegion0 are not in the list at all,
        // so those three are passed over without an error.
        LaunchData(s => s.GamesServices.ReportedAchievements = [new AchievementState(ROADS_1, false, 0), new AchievementState(ROADS_2, false, 40)]);
        var manager = StartSignedIn();

        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads1);
        // Repeated before the first answer can arrive, so the mark against priming twice must be
        // set when the step is sent.
        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads1);
        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads2);
        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads3);
        manager.PrimeIncrementalFirstStep(AchievementId.UnlockNewRegion0);
        Game.Run(0.5);

        Assert.Equal([(ROADS_1, 1)], Services.GamesServices.Increments);
        Assert.Equal(
            ["Achievement BuildRoads1 primed (increment first step)", "Increment achievement BuildRoads1 steps 1 result: True"],
            Own(LogLevel.Info)[^2..]);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Nothing_is_primed_before_sign_in()
    {
        LaunchData(s =>
        {
            s.GamesServices.Answering.Latency = 1;
            s.GamesServices.ReportedAchievements = [new AchievementState(ROADS_1, false, 0)];
        });
        var manager = StartPlayServices();

        // The early call is dropped, not queued, and leaves no mark that would block the later
        // one: a single increment is sent in the end.
        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads1);
        Game.RunUntil(() => manager.AchievementsLoaded.Value, 5);
        manager.PrimeIncrementalFirstStep(AchievementId.BuildRoads1);
        Game.Run(1.5);

        Assert.Equal([(ROADS_1, 1)], Services.GamesServices.Increments);
    }

    [Fact]
    public void Progress_of_an_incremental_achievement_is_sent_with_its_steps()
    {
        LaunchData();
        var manager = StartSignedIn();

        // The 17 is sent as the step count to set and is recorded in StepsSet, unlike priming,
        // which adds a step and is recorded in Increments.
        manager.SetAchievementProgress(AchievementId.BuildRoads3, 17);
        Game.Run(0.5);

        Assert.Equal([(("dunmarsh_build_roads_3"), 17)], Services.GamesServices.StepsSet);
        Assert.Equal(
            ["Achievement BuildRoads3 progress set to 17", "Set achievement BuildRoads3 steps 17 result: True"],
            Own(LogLevel.Info)[^2..]);
    }

    /// <summary>
    /// Unlock takes one-step achievements and progress takes incremental ones; the wrong pairing is
    /// refused before anything is sent. The id 999 has no name in the enum, so its message shows
    /// the number.
    /// </summary>
    [Theory]
    [InlineData("unlock", AchievementId.Null, "Achievement Null not found")]
    [InlineData("unlock", AchievementId.BuildRoads1, "Achievement BuildRoads1 is incremental")]
    [InlineData("progress", AchievementId.Null, "Achievement Null not found")]
    [InlineData("progress", AchievementId.CompleteContinent_Europe, "Achievement CompleteContinent_Europe is not incremental")]
    [InlineData("unlock", (AchievementId)999, "Achievement 999 not found")]
    public void A_call_the_achievement_does_not_fit_is_an_error_and_sends_nothing(string call, AchievementId id, string error)
    {
        LaunchData();
        var manager = StartSignedIn();

        if (call == "unlock")
        {
            manager.UnlockAchievement(id);
        }
        else
        {
            manager.SetAchievementProgress(id, 5);
        }

        Game.Run(0.5);

        Assert.Equal([error], Own(LogLevel.Error));
        Assert.Empty(Services.GamesServices.Unlocks);
        Assert.Empty(Services.GamesServices.StepsSet);
    }

    [Fact]
    public void An_empty_or_missing_list_of_achievements_still_counts_as_loaded()
    {
        LaunchData(s => s.GamesServices.ReportedAchievements = null);
        // This waits for AchievementsLoaded, so a null list must still set the flag, or whatever
        // waits for it would never go on.
        var manager = StartSignedIn();

        Assert.True(manager.AchievementsLoaded.Value);
        Assert.Equal(["Sign in status: Success", "Loaded 0 already-unlocked achievements from cloud"], Own(LogLevel.Info));
        // The manager's list comes from the configuration and does not depend on what the service
        // reports.
        Assert.Equal(Library.Get<AchievementsConfig>().Achievements, manager.Achievements);
    }

    /// <summary>
    /// Either switch alone turns the logging on; it stays off only when both are off.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_services_debug_logging_follows_a_debug_build_or_the_debug_panel(bool debugBuild, bool devPanel, bool logging)
    {
        Device.IsDebugBuild = debugBuild;
        LaunchData(_ => Dev.EnableDevPanel = devPanel);

        StartSignedIn();

        Assert.Equal(logging, Services.GamesServices.DebugLogging);
    }

    [Fact]
    public void The_desktop_games_services_get_one_step_for_one_step_achievements_and_the_authored_steps_for_incremental_ones()
    {
        var config = ConfigLibrary.Load().Get<AchievementsConfig>();

        var definitions = MPlayServices.ServiceAchievements(config);

        // Equal counts show that no configured achievement is left out of the definitions.
        Assert.Equal(config.Achievements.Count, definitions.Count);
        Assert.Contains(new AchievementDefinition("dunmarsh_build_roads_0", 1), definitions);
        Assert.Contains(new AchievementDefinition(ROADS_1, 10), definitions);
        Assert.Contains(new AchievementDefinition(ROADS_2, 50), definitions);
        Assert.Contains(new AchievementDefinition(EUROPE, 1), definitions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_incremental_achievement_without_steps_counts_the_default_and_says_so(int steps)
    {
        using var t = new TestHost();
        var config = new AchievementsConfig { Achievements = [new Achievement { Id = AchievementId.BuildRoads1, GooglePlayId = ROADS_1, IsIncremental = true, Steps = steps }] };

        var definitions = MPlayServices.ServiceAchievements(config);

        // A step count of 0 or -3 cannot serve as a target, so the default of 100 takes its place
        // and the warning shows the rejected number.
        Assert.Equal([new AchievementDefinition(ROADS_1, MPlayServices.DEFAULT_INCREMENTAL_STEPS)], definitions);
        Assert.Equal([$"{PREFIX}Incremental achievement BuildRoads1 has no steps ({steps}); it counts 100"], t.Messages(LogLevel.Warning));
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Counts the saves that got as far as measuring their data, which is logged apart from the
    /// commit status, so saves and commits can be compared.
    /// </summary>
    private string[] Saves() => Own(LogLevel.Info).Where(m => m.StartsWith("SaveToCloud: bytes size", StringComparison.Ordinal)).ToArray();
}
