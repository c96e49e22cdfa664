/*
 * Runs the whole start-up on a test host with fake services and checks the reported steps, the
 * progress bar, the waits and the logged messages. A test first sets latencies or failures on the
 * fakes, then starts the game and moves time on with Run, Step or RunUntilStep. RunUntilStep stops
 * at a named step and gives the seconds it took, so each measured wait counts from the point where
 * the call before it stopped. The two-digit prefix of a step name gives its place in the order,
 * which lets some tests look for a step by its prefix alone.
 */
using System.Text;
using Engine;
using Engine.Timing;
using Halvern.AppCore;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Utilities;
using Orlick.Core.ManagersCore;
using Pavlet;
using Velmor.Application.Identity;
using Velmor.Common.Async.Operations;

namespace Halvern.Tests.Game.State.Startup;

public sealed class AppLoaderTests
{
    /// <summary>
    /// The identifier a normal start must end with; it is looked for in AppLoader.UserId and inside
    /// two log messages.
    /// </summary>
    private const string Id = "3f2b8c1e-6a4d-4e7b-9c2a-1d5e8f0a7b6c";

    [Fact]
    public void A_normal_start_reports_its_steps_in_order_and_hands_over_to_the_game()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.Equal(
            [
                "01_loading_scene_awake", "02_application_id_obtained", "03_loading_screen_animation_start", "04_user_consent_start",
                "05_user_consent_finished", "06_main_scene_load_start", "07_main_scene_loaded", "08_app_core_initialized",
                "09_fakeads_initialized", "10_continent_gameplay_started", "11_loading_scene_unloaded", "12_game_fully_launched",
            ],
            t.Steps);
        // The payload is compared as one exact string, so a change in key order, or writing
        // first_start as a number instead of text, fails here.
        Assert.Equal(("technical", "{\"step_name\":\"01_loading_scene_awake\",\"first_start\":\"1\",\"ab_group\":\"\"}"), t.Services.AppMetrics.Events[0]);

        // The banner comes up with the game, and its first showing is reported once.
        Assert.Equal(["level_start", "video_ads_watch"], t.Services.AppMetrics.Events.Select(e => e.Name).Where(n => n != "technical"));

        // Every step is sent at once, and so is the first run's start of level 1.
        Assert.Equal(t.Steps.Count + 1, t.Services.AppMetrics.BufferSends);
        Assert.True(AppLoader.IsLoadingFromLoadingScene);
        Assert.Equal(Id, AppLoader.UserId);
        Assert.True(t.Services.AdMediation.HasUserConsent);

        // The loading scene starts the service, and the main scene's controller asks again for its own start.
        Assert.Equal(2, t.Services.AdMediation.InitialiseRequests);
        Assert.True(t.Services.ProductAnalytics!.CollectionEnabled);
        Assert.Null(t.Host.Scenes.GetLoaded(AppLoader.LOADING_SCENE_NAME));
        Assert.NotNull(t.Host.Scenes.GetLoaded(AppLoader.MAIN_SCENE_NAME));
        string[] expected = ["[ApplicationIdentity]: " + Id, "Application Id : " + Id, "[Velmor User Consent Manager] Pavlet flow finished!", "Product analytics dependencies are available; analytics collection enabled"];
        // Filtering the log by the expected texts ignores other messages but keeps the log's own
        // order, so this also fails when one of the four comes twice or out of turn.
        Assert.Equal(expected, t.Messages(LogLevel.Info).Where(expected.Contains));
    }

    [Fact]
    public void A_failed_identity_request_is_logged_and_the_start_goes_on()
    {
        using var t = new TestHost(fakeServices: true);
        // Both properties get the failing identity before StartGame, because the start itself
        // makes the request.
        ApplicationIdentity.Identity = ApplicationIdentity.Default = new NoIdentity();

        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 30);

        // The step is reported although the request failed, so it marks the end of the request and
        // not the presence of an id. UserId stays null and does not take the empty string of the
        // failed result.
        Assert.Contains("02_application_id_obtained", t.Steps);
        Assert.Null(AppLoader.UserId);
        Assert.Contains("Can't get application Id : no identity here", t.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_bar_waits_for_consent_then_runs_and_finishes_from_where_it_stands()
    {
        using var t = new TestHost(fakeServices: true);

        // The game is ready two seconds after the bar began: the ad service answers then.
        t.Services.AdMediation.Answering.Latency = 2;
        t.StartGameAsNewPlayer();
        // Taken while the loading scene is still there; the later progress checks go through this
        // reference.
        var loader = t.Host.Scenes.FindFirst<AppLoader>()!;
        // Three seconds is far longer than the other waits before the main scene, so a last step
        // of 04 shows that the consent alone holds the start back.
        t.Run(3);
        Assert.Equal("04_user_consent_start", t.Steps[^1]);
        Assert.Equal(0f, loader.CurrentProgress);

        // The consent window waits for the player; the consent form that follows closes at once.
        ConsentWindowDriver.Accept(t, ConsentWindowDriver.Find()!);
        t.RunUntilStep("05_user_consent_finished", maxSeconds: 1);
        var barStart = GameTime.RealtimeSinceStartupAsDouble;
        var standing = 0f;
        t.RunUntil(() =>
        {
            // On the poll that first sees step 09 the earlier value is kept, so standing is the
            // last progress read before the bar's final run can change it.
            var ready = t.Steps.Exists(s => s.StartsWith("09_", StringComparison.Ordinal));
            standing = ready ? standing : loader.CurrentProgress;
            return ready;
        });

        // The launch begins with the bar's final run, from where the bar stood, while the loading scene is still there;
        // the continent launch takes a few frames of its own.
        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - barStart, 2.0, 2.1);
        // The bar covers 0.9 in five seconds at an even pace, so two seconds give 2 / 5 * 0.9 =
        // 0.36, and a few frames more stay below 0.37.
        Assert.InRange(standing, 0.36f, 0.37f);
        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 0.1);
        Assert.True(loader.CurrentProgress > standing && loader.CurrentProgress < standing + 0.1f);
        Assert.DoesNotContain("11_loading_scene_unloaded", t.Steps);
        Assert.NotNull(t.Host.Scenes.GetLoaded(AppLoader.LOADING_SCENE_NAME));

        // The final run from about 0.36 to 1 is over after this time, yet the loading scene stays
        // for another 0.3 to 0.4 s with the full bar.
        t.Run(0.35);
        t.Step();
        Assert.Equal(1f, loader.CurrentProgress);
        var unloaded = t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 1);
        Assert.InRange(unloaded, 0.3, 0.4);
    }

    [Fact]
    public void The_bar_stands_at_nine_tenths_after_five_seconds_however_long_the_game_takes()
    {
        using var t = new TestHost(fakeServices: true);
        // Eight seconds outlast the five the bar needs to reach 0.9, so the bar has to stand and
        // wait.
        t.Services.AdMediation.Answering.Latency = 8;
        t.StartGame();
        var loader = t.Host.Scenes.FindFirst<AppLoader>()!;
        t.RunUntilStep("05_user_consent_finished", maxSeconds: 2);

        t.Run(4.9);
        // 4.9 s of the five give 4.9 / 5 * 0.9 = 0.882.
        Assert.InRange(loader.CurrentProgress, 0.87f, 0.89f);
        t.Run(0.2);
        Assert.Equal(0.9f, loader.CurrentProgress);
        // 4.9 + 0.2 + 2.7 = 7.8 s after consent is just short of the eight-second answer, so the
        // game is still not ready here.
        t.Run(2.7);
        Assert.Equal(0.9f, loader.CurrentProgress);
        Assert.DoesNotContain("10_continent_gameplay_started", t.Steps);

        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 1);
        t.Run(0.4);
        Assert.Equal(1f, loader.CurrentProgress);
    }

    [Fact]
    public void Without_a_cloud_save_loader_the_main_scene_loads_right_after_the_short_wait()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("05_user_consent_finished", maxSeconds: 2);

        // Measured from the end of the consent. The cloud save test skips 0.15 s of this same wait
        // before it starts measuring.
        var wait = t.RunUntilStep("06_main_scene_load_start", maxSeconds: 1);

        Assert.InRange(wait, 0.15, 0.2);
    }

    [Fact]
    public void An_ad_service_that_never_starts_is_waited_for_ten_seconds_then_the_game_goes_on_without_ads()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.AdMediation.Answering.Never = true;
        t.StartGame();
        // Stopping at step 08 makes the next measurement begin where the wait for the ad service
        // begins.
        t.RunUntilStep("08_app_core_initialized", maxSeconds: 3);

        var waited = t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 11);

        Assert.InRange(waited, 9.95, 10.05);
        // With no answer step 09 is left out, and the steps go from 08 straight to 10.
        Assert.DoesNotContain(t.Steps, s => s.StartsWith("09_", StringComparison.Ordinal));
        Assert.Contains("The ad service did not initialize within 10 s; the game goes on with ads unavailable", t.Messages(LogLevel.Error));

        // The launch waits for the ads manager's flag, which the mediation controller gives up on too.
        Assert.Contains(
            "[AdMediationController]: The ad service did not report its start within 10 s; the game goes on with ads unavailable until it does",
            t.Messages(LogLevel.Warning));
        // The flag is true though no ad service has answered: it tells that the waiting is over,
        // not that ads are available.
        Assert.True(MAds.MediationSdkInitialised.Value);
        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 1);
    }

    /// <summary>
    /// Three answers in a row are needed. At 1 s each they arrive within the five seconds and bring
    /// 60 crystals; at 3 s each they would need nine, so the wait ends at five and the local save
    /// with 0 crystals is used.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60, 1.5, 3.0)]
    [InlineData(3.0, 0, 4.95, 5.05)]
    public void A_cloud_save_with_more_progress_is_imported_when_it_comes_within_five_seconds(double latency, int crystals, double from, double to)
    {
        using var t = new TestHost(fakeServices: true);
        var cloud = new CloudSaveData { TotalLevelsGained = 4, TotalPlaytime = 100, Crystals = 60 }.ToJson();
        // Stored before the start, with more levels and playtime than a fresh local save has.
        t.Services.GamesServices.SavedGameStore.Store(MPlayServices.CLOUD_SAVE_FILENAME, Encoding.UTF8.GetBytes(cloud), TimeSpan.FromSeconds(100));

        // Signing in, opening and reading each take this long.
        t.Services.GamesServices.Answering.Latency = latency;
        t.StartGame();
        t.RunUntilStep("05_user_consent_finished", maxSeconds: 2);
        t.Run(0.15);

        var waited = t.RunUntilStep("06_main_scene_load_start", maxSeconds: 6);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 3);
        // With 3 s latency the last answer comes only after the launch. Running on lets it arrive,
        // so 0 crystals also shows that a late cloud save is not imported.
        t.Run(5);

        Assert.InRange(waited, from, to);
        Assert.Equal(crystals, Managers.Resolve<MData>()!.Crystals.Value);
        Assert.Equal(crystals == 0, t.Messages(LogLevel.Error).Contains("[PlayServicesSaveLoader] cloud save was not loaded in 5 s, loading continues with the local save"));
    }

    [Theory]
    [InlineData(true, "Start-up stopped: the main scene could not be loaded: System.InvalidOperationException: broken scene")]
    [InlineData(false, "Start-up stopped: the main scene failed to initialize")]
    public void A_main_scene_that_cannot_start_shows_a_short_error_instead_of_a_bar_standing_still(bool throws, string error)
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        // Replaces the main scene before step 06 loads it, with a builder that either throws or
        // leaves the scene empty.
        t.Host.Scenes.Register(AppLoader.MAIN_SCENE_NAME, _ =>
        {
            if (throws)
            {
                throw new InvalidOperationException("broken scene");
            }
        });
        var loader = t.Host.Scenes.FindFirst<AppLoader>()!;
        t.RunUntilStep("06_main_scene_load_start", maxSeconds: 2);
        t.Run(1);
        // Raised in both cases. For the empty scene it is the only sign of failure; after a
        // throwing builder it comes second, and Single below shows that it adds no further error.
        AppCore.AppCore.APP_INITIALIZATION_FAILED.Value = true;
        t.Step(2);

        Assert.StartsWith(error, t.Messages(LogLevel.Error).Single());
        Assert.True(loader._errorText!.SceneObject.ActiveInHierarchy);
        Assert.Equal(AppLoader.START_UP_FAILED_TEXT, loader._errorText.Text);
        var progress = loader.CurrentProgress;
        t.Run(5);
        Assert.Equal(progress, loader.CurrentProgress);
        Assert.DoesNotContain("08_app_core_initialized", t.Steps);
    }

    /// <summary>
    /// Answers at once with an unsuccessful result instead of throwing; its message becomes the
    /// tail of the logged error.
    /// </summary>
    private sealed class NoIdentity : IApplicationIdentity
    {
        public Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout) =>
            Task.FromResult<IOperationResult<string>>(new OperationResult<string>(string.Empty, false, "no identity here"));
    }
}
