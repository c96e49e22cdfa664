/*
 * Checks application start-up from the first frame to a launched game, the rules for switching the
 * log on, and saving when the disk refuses. Tests build either the whole main scene or just a
 * configuration and the AppCore component, then step frames until the static APP_INITIALIZED flag
 * rises. Logging is decided during that start-up, so the configuration has to be set before it.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.State.Startup;

public sealed class AppCoreTests
{
    [Fact]
    public void The_main_scene_opened_on_its_own_initialises_everything_and_launches_the_game_itself()
    {
        using var t = new TestHost(fakeServices: true);
        var launched = 0;
        // Subscribed before the scene loads, so that a launch at any moment is counted and a
        // second one would show.
        Events.GameplayLaunched.Subscribe(_ => launched++);
        t.Host.Scenes.Register(AppCore.AppLoader.MAIN_SCENE_NAME, _ => MainScene.Build(ConfigLibrary.Load()));

        // The task is not awaited, because loading moves on only as the test steps frames in the
        // lines below.
        _ = t.Host.Scenes.LoadAdditiveAsync(AppCore.AppLoader.MAIN_SCENE_NAME);
        t.RunUntil(() => AppCore.AppCore.APP_INITIALIZED.Value, maxSeconds: 5);

        // The launch ends with the one-second fade-out of the start-up cover.
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 2);

        Assert.NotNull(Managers.Resolve<MData>());
        Assert.Equal(GameMode.ContinentGameplay, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);
        Assert.Equal(60, t.Host.Device.TargetFrameRate);
        Assert.False(t.Host.Device.RunInBackground);
        Assert.Equal(["10_continent_gameplay_started", "12_game_fully_launched"], t.Steps);
        Assert.Equal(1, launched);
    }

    [Fact]
    public void The_flag_rises_one_frame_after_the_last_system_has_initialised()
    {
        using var t = new TestHost(fakeServices: true);
        // The test decides when the system finishes initialising by completing this task, which
        // makes the order of events exact.
        var gate = new TaskCompletionSource();
        SStartupGate system;
        using (t.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>();
            system = new SceneObject("Gate").AddComponent<SStartupGate>();
            system.Pending = gate.Task;
            new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
        }

        // Several frames pass while the system is still pending; the flag must wait for it, not
        // for a number of frames.
        t.Step(5);
        Assert.False(AppCore.AppCore.APP_INITIALIZED.Value);

        gate.SetResult();
        t.RunUntil(() => system.Initialized.Value, maxSeconds: 1);
        // The system is ready but the flag is still down; it rises in the next frame.
        Assert.False(AppCore.AppCore.APP_INITIALIZED.Value);
        t.Step();
        Assert.True(AppCore.AppCore.APP_INITIALIZED.Value);
    }

    /// <summary>
    /// Force enable wins over force disable, as the fifth row sets both and logs. Force disable in
    /// turn beats a debug build, as in the last row. With neither set, a debug build or the
    /// developer panel is enough.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, false, true, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(true, false, true, false, false)]
    public void The_debug_configuration_decides_whether_the_game_logs(bool debugBuild, bool devPanel, bool forceDisable, bool forceEnable, bool logging)
    {
        using var t = new TestHost(debugBuild: debugBuild, fakeServices: true);
        using (t.Host.Scenes.DeferLifecycle())
        {
            var config = new SceneObject("MConfig").AddComponent<MConfig>();
            // Set while the life cycle is deferred, so that AppCore finds these values when it
            // starts.
            config.Dev.EnableDevPanel = devPanel;
            config.Dev.ForceDebugLogDisable = forceDisable;
            config.Dev.ForceDebugLogEnable = forceEnable;
            new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
        }

        t.RunUntil(() => AppCore.AppCore.APP_INITIALIZED.Value, maxSeconds: 1);
        t.Step();

        Assert.Equal(logging, Log.Enabled);
    }

    [Fact]
    public void A_release_build_with_its_log_switched_off_still_says_warnings_errors_and_notices()
    {
        using var t = new TestHost(debugBuild: false, fakeServices: true);
        using (t.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>();
            new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
        }

        t.RunUntil(() => AppCore.AppCore.APP_INITIALIZED.Value, maxSeconds: 1);
        t.Step();
        Assert.False(Log.Enabled);
        // Start-up lines are removed so that the list below holds only the four messages written
        // next.
        t.Logs.Clear();

        Log.Info("an informational line");
        Log.Notice("a delivered reminder");
        Log.Warning("the device clock jumped");
        Log.Error("the settings could not be saved");

        // Switching the log off drops the informational line alone; the other three levels still
        // pass, in the order written.
        Assert.Equal(
            [(LogLevel.Notice, "a delivered reminder"), (LogLevel.Warning, "the device clock jumped"), (LogLevel.Error, "the settings could not be saved")],
            t.Logs.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void In_a_release_build_a_save_that_fails_in_play_is_said_once_and_the_progress_is_saved_once_it_can_be()
    {
        using var t = new TestHost(debugBuild: false, fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        Assert.False(Log.Enabled);
        var data = Managers.Resolve<MData>()!;
        var crystals = data.Crystals.Value;

        // The journal that each save writes beside the store cannot be made: every save in play fails.
        var journal = Path.Combine(t.Host.DataDirectory, "settings.db-journal");
        // A directory takes the name that SQLite needs for its journal file, so the file cannot be
        // created.
        Directory.CreateDirectory(journal);
        for (var grant = 1; grant <= 3; grant++)
        {
            data.Crystals.Value = crystals + grant;
            // The frames give each grant time for its own save attempt, so that several failures
            // could be logged.
            t.Step(30);
        }

        // Repeated failures must give one message, not one per attempt.
        var failure = Assert.Single(t.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("[Settings]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.StartsWith("[Settings] The settings could not be saved (SQLite Error ", failure.Message, StringComparison.Ordinal);

        // The obstacle has to go before quitting, since the save made on the way out is what
        // stores the progress.
        Directory.Delete(journal);
        t.Host.Quit();
        t.Restart();
        // All three grants survive although none could be saved when made, because the balance was
        // kept in memory: a start of 100 would be stored as 103.
        Assert.Equal(crystals + 3, t.Settings.GetInt(nameof(MData.Crystals)));
    }
}
