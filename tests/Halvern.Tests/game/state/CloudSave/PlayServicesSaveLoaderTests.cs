/*
 * Drives PlayServicesSaveLoader from sign-in to the import of the cloud save, using fake games
 * services in place of the platform. StartLoader launches the game, installs the fakes with a
 * stored save and creates the component; Run then starts loading and steps frames so that delayed
 * answers can arrive. Whether the import took place is read from the Crystals key in the settings,
 * and the route taken is read from the log. Apart from a successful import, the expected outcome
 * is that loading still completes and the local save stays.
 */
using System.Text;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Games;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State.PlayerData;
using Halvern.Utilities;

namespace Halvern.Tests.Game.State.CloudSave;

public sealed class PlayServicesSaveLoaderTests : PlayerDataTestBase
{
    /// <summary>
    /// Four levels beat the empty settings of a fresh launch, so this save is imported whenever it
    /// gets through. The 60 crystals are the marker the tests look for.
    /// </summary>
    private static readonly string CloudJson = new CloudSaveData { TotalLevelsGained = 4, TotalPlaytime = 100, Crystals = 60 }.ToJson();

    [Fact]
    public void A_signed_in_player_with_more_progress_in_the_cloud_gets_it_before_the_game_reads_its_save()
    {
        var loader = StartLoader(CloudJson);

        var loading = Run(loader);

        Assert.True(loading.IsCompletedSuccessfully);
        Assert.Equal(60, Game.Settings.GetInt("Crystals"));
        // The logged size counts UTF-8 bytes, not characters, so the expected number is computed
        // with the same encoding StartLoader stores with.
        Assert.Equal(
            ["[PlayServicesSaveLoader] sign in status: Success", $"LoadFromCloud bytes size: {Encoding.UTF8.GetByteCount(CloudJson)}", "TryImportSaveFromJson: cloud save total levels gained: 4"],
            Game.Messages(LogLevel.Info));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Answers_from_another_thread_are_taken_on_the_main_thread()
    {
        var loader = StartLoader(CloudJson, answering => answering.FromOtherThread = true);

        // The test thread steps the frames, so the answer given elsewhere has to be picked up
        // within them for the crystals to appear.
        Run(loader);

        Assert.Equal(60, Game.Settings.GetInt("Crystals"));
    }

    [Theory]
    [InlineData(SignInStatus.Canceled, "[PlayServicesSaveLoader] sign in status: Canceled")]
    [InlineData(SignInStatus.InternalError, "[PlayServicesSaveLoader] sign in status: InternalError")]
    public void A_failed_sign_in_continues_with_the_local_save(SignInStatus status, string log)
    {
        var loader = StartLoader(CloudJson, configure: services => services.GamesServices.SignInAnswer = status);

        Assert.True(Run(loader).IsCompletedSuccessfully);

        Assert.False(Game.Settings.HasKey("Crystals"));
        Assert.Equal([log], Game.Messages(LogLevel.Info));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The cases follow the download in order: get the client, open the save, check its metadata,
    /// read it, check the bytes. Each names the step that breaks and the one error expected from
    /// it.
    /// </summary>
    public static TheoryData<string, string> DownloadFailures => new()
    {
        { "no client", "LoadFromCloud: saved game client is not available" },
        { "open", "LoadSaveFromCloud open failed: Timeout" },
        { "metadata", "LoadSaveFromCloud metadata is null" },
        { "read", "LoadFromCloud read failed: InternalError" },
        { "bytes", "LoadFromCloud save bytes is null" },
    };

    [Theory]
    [MemberData(nameof(DownloadFailures))]
    public void A_download_that_fails_is_logged_and_the_local_save_stays(string failure, string error)
    {
        // Every switch is set from the same failure name, so exactly one step breaks and the
        // others succeed.
        var loader = StartLoader(CloudJson, configure: services =>
        {
            var games = services.GamesServices;
            games.WithoutSavedGames = failure == "no client";
            games.SavedGameStore.OpenStatus = failure == "open" ? SavedGameStatus.Timeout : SavedGameStatus.Success;
            games.SavedGameStore.OpenWithoutMetadata = failure == "metadata";
            games.SavedGameStore.ReadStatus = failure == "read" ? SavedGameStatus.InternalError : SavedGameStatus.Success;
            games.SavedGameStore.ReadWithoutBytes = failure == "bytes";
        });

        Assert.True(Run(loader).IsCompletedSuccessfully);

        Assert.False(Game.Settings.HasKey("Crystals"));
        Assert.Equal([error], Errors());
    }

    [Theory]
    [InlineData("not a save at all")]
    [InlineData("")]
    public void A_corrupt_or_empty_cloud_save_is_not_imported(string cloud)
    {
        var loader = StartLoader(cloud);

        Assert.True(Run(loader).IsCompletedSuccessfully);

        Assert.False(Game.Settings.HasKey("Crystals"));
        // An empty save is expected to pass without any error, unlike an empty text given straight
        // to TryImportSaveFromJson. For the corrupt one, 44 is the length of the expected prefix;
        // Math.Min keeps the slice valid if a message is shorter.
        Assert.Equal(cloud.Length == 0 ? [] : ["[CloudSaveData] Failed to parse cloud save: "], Errors().Select(e => e[..Math.Min(e.Length, 44)]));
    }

    [Fact]
    public void A_sign_in_that_never_answers_gives_up_after_five_seconds_of_real_time()
    {
        var loader = StartLoader(CloudJson, answering => answering.Never = true);
        var loading = loader.LoadCloudSave();
        // Stopping scaled time shows that the limit counts real time; a timer on scaled time would
        // never run out while the game is paused.
        Engine.Timing.GameTime.TimeScale = 0;

        // 290 frames at 60 per second are about 4.83 s, just short of the limit; the next 20 bring
        // it to about 5.17 s, just past it.
        Game.Host.StepFrames(290, 1f / 60);
        Assert.False(loading.IsCompleted);
        Game.Host.StepFrames(20, 1f / 60);

        Assert.True(loading.IsCompletedSuccessfully);
        Assert.Equal(["[PlayServicesSaveLoader] cloud save was not loaded in 5 s, loading continues with the local save"], Errors());
    }

    [Fact]
    public void A_cloud_save_that_arrives_after_the_time_limit_is_not_imported()
    {
        var loader = StartLoader(CloudJson, answering => answering.Latency = 2);
        // Has to be set before LoadCloudSave runs. With a latency of 2 against a limit of 3,
        // sign-in still succeeds but the save does not arrive in time.
        loader.cloudSaveLoadTimeoutSeconds = 3;

        // Twelve seconds is far beyond the limit, which gives the late answers time to arrive and
        // be ignored.
        Run(loader, seconds: 12);

        Assert.False(Game.Settings.HasKey("Crystals"));
        Assert.Equal(["[PlayServicesSaveLoader] cloud save was not loaded in 3 s, loading continues with the local save"], Errors());
        Assert.Contains("[PlayServicesSaveLoader] sign in status: Success", Game.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_developer_switch_skips_the_cloud_save()
    {
        var loader = StartLoader(CloudJson, configureLoader: l => l.devConfig = new DevConfig { IgnoreCloudSaveOnLoad = true });

        var loading = loader.LoadCloudSave();

        // Checked before any frame is stepped: with the switch on, loading does not wait for the
        // services. The frames after it let the sign-in answer arrive, which is still logged but
        // leads to no import.
        Assert.True(loading.IsCompletedSuccessfully);
        Game.Host.StepFrames(30, 1f / 60);
        Assert.False(Game.Settings.HasKey("Crystals"));
        Assert.Equal(["[PlayServicesSaveLoader] sign in status: Success"], Game.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_games_services_the_loader_goes_on_with_the_local_save()
    {
        // Launches without installing the fakes, which is why StartLoader is not used.
        Launch();
        var loader = new SceneObject("Loader").AddComponent<PlayServicesSaveLoader>();

        Assert.True(Run(loader).IsCompletedSuccessfully);

        Assert.Equal(["[PlayServicesSaveLoader] the games services are not available"], Errors());
    }

    /// <summary>
    /// The fakes and their save are in place before the component is created, so it can find them
    /// however early it looks. The answering and configure hooks run before that point, and
    /// configureLoader afterwards, as it needs the component itself.
    /// </summary>
    private PlayServicesSaveLoader StartLoader(
        string cloud, Action<FakeAnswering>? answering = null, Action<FakeServices>? configure = null, Action<PlayServicesSaveLoader>? configureLoader = null)
    {
        Launch();
        var services = new FakeServices().Install();
        services.GamesServices.SavedGameStore.Store(MPlayServices.CLOUD_SAVE_FILENAME, Encoding.UTF8.GetBytes(cloud), TimeSpan.FromSeconds(100));
        answering?.Invoke(services.GamesServices.Answering);
        configure?.Invoke(services);
        var loader = new SceneObject("Loader").AddComponent<PlayServicesSaveLoader>();
        configureLoader?.Invoke(loader);
        return loader;
    }

    /// <summary>
    /// Steps 60 frames per requested second and returns the task without awaiting it. Frames
    /// advance only when stepped here, so awaiting an unfinished load would hang; callers check its
    /// completion instead.
    /// </summary>
    private Task Run(PlayServicesSaveLoader loader, float seconds = 1)
    {
        var loading = loader.LoadCloudSave();
        Game.Host.StepFrames((int)(seconds * 60), 1f / 60);
        return loading;
    }
}
