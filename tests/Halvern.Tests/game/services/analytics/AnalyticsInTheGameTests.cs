/*
 * Starts the whole game in a TestHost and checks what its start-up and its first level send to the
 * analytics services. Two tests use the fake services and read back what those recorded, partly
 * through Reported. The third installs the desktop services and parses the log file they write,
 * through Lines and TechnicalSteps. Tests that cover a second start point two hosts at one
 * temporary directory, one after the other: the first host quits and is disposed before the second
 * is made, and the directory is deleted in a finally block.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Services.Analytics;
using Halvern.AppCore;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using Pavlet;

namespace Halvern.Tests.Game.Services.Analytics;

public sealed class AnalyticsInTheGameTests
{
    [Fact]
    public void A_fresh_install_reports_level_1_and_its_finish_after_nine_ticks_and_a_second_start_neither_level_1_nor_the_first_open_events()
    {
        // The random suffix gives this run a directory of its own, so the first start finds no
        // earlier state and counts as a fresh install.
        var dir = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestHost(dataDirectory: dir, fakeServices: true))
            {
                first.StartGame();
                first.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
                var data = Managers.Resolve<MData>()!;
                var analytics = Managers.Resolve<MAnalytics>()!;
                var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!.Name;

                Assert.Equal(
                    ["first_open_low_value_1", "first_open_low_value_2", "first_open_low_value_3"],
                    first.Services.ProductAnalytics!.Events.Select(e => e.Name));
                // Play time at which level 1 began. The expected time of 90 in its finish is
                // measured from here, not from zero.
                var start = data.LastAreaOpenedPlaytime.Value;
                Assert.Equal([LevelStart(1, start, continent)], Reported(first, "level_start", "level_finish"));

                // Play time grows by ten per tick, so the ninth tick lands exactly on 90 and the
                // equality can hold. The limit of 100 seconds leaves room for a tick that was
                // already under way.
                first.RunUntil(() => data.TotalPlaytime.Value - start == 90, maxSeconds: 100);
                analytics.TrackCityUpgrade();
                analytics.TrackCityUpgrade();
                // Gaining the level triggers both reports: the finish carries the new value, 1,
                // and the start that follows carries the next number, 2. The two upgrades have to
                // be tracked before this, or they would miss the finish of level 1.
                data.TotalLevelsGained.Value = 1;

                var now = data.TotalPlaytime.Value;
                Assert.Equal(
                    [
                        LevelStart(1, start, continent),
                        $$"""level_finish {"level_number":1,"level_name":"","level_type":"{{continent}}","level_count":1,"level_random":false,"result":"win","time":90,"cities_upgrade":2,"ab_group":""}""",
                        LevelStart(2, now, continent),
                    ],
                    Reported(first, "level_start", "level_finish"));
                // The baseline has moved to the present, so the time of level 2 is counted from
                // here.
                Assert.Equal(data.TotalPlaytime.Value, data.LastAreaOpenedPlaytime.Value);
                Assert.False(data.FirstLaunch.Value);
                first.Host.Quit();
            }

            using var second = new TestHost(dataDirectory: dir, fakeServices: true);
            second.StartGame();
            second.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

            // The second host sees only what the first left in the directory, so these checks fail
            // if the first launch or the started level is not remembered on disk.
            Assert.DoesNotContain(second.Services.ProductAnalytics!.Events, e => e.Name.StartsWith("first_open", StringComparison.Ordinal));
            Assert.Empty(Reported(second, "level_start", "level_finish"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_started_game_activates_app_metrics_with_the_authored_key_and_starts_attribution_for_its_user()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.Equal(
            new AppMetricsSettings
            {
                ApiKey = "00000000-0000-4000-8000-000000000000",
                CrashReporting = true,
                SessionTimeoutSeconds = 300,
                LocationTracking = false,
                Logging = true,
                FirstActivationAsUpdate = false,
                DataSending = true,
                UserProfileId = AppLoader.UserId,
            },
            t.Services.AppMetrics.Settings);
        // The comparison above takes its expected id from AppLoader itself and would also hold for
        // two empty ids. This check rules that out.
        Assert.False(string.IsNullOrEmpty(AppLoader.UserId));
        Assert.True(t.Services.GameAnalytics.IsInitialised);

        // Attribution waits for this flag and starts in a later frame, which is why frames are
        // stepped before it is checked.
        MAds.MediationSdkInitialised.Value = true;
        t.Step(3);

        var attribution = t.Services.Attribution;
        Assert.True(attribution.IsStarted);
        Assert.Equal((AppLoader.UserId, "com.velmor.dunmarsh"), (attribution.CustomerUserId, attribution.AppId));
        var data = Managers.Resolve<MData>()!;
        // The fallback "-" would show up for a property that was never stored, so these values
        // show that install data was handled within the frames stepped above.
        Assert.Equal(("organic", "None"), (data.GetUserProperty("media_source", "-"), data.GetUserProperty("campaign", "-")));
    }

    [Fact]
    public void On_the_desktop_stand_ins_the_start_up_steps_land_in_the_app_metrics_file_after_its_activation()
    {
        var dir = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "analytics", DesktopAppMetrics.FileName);
        try
        {
            using (var first = DesktopGame(dir))
            {
                // Polls the file itself, which may not exist yet; TechnicalSteps then returns an
                // empty list and the wait goes on.
                first.RunUntil(() => TechnicalSteps(file).Any(s => s.Step == "12_game_fully_launched"), maxSeconds: 30);

                Assert.Equal("activate", Lines(file)[0].GetProperty("kind").GetString());
                var steps = TechnicalSteps(file);
                Assert.Equal(
                    [
                        "01_loading_scene_awake", "02_application_id_obtained", "03_loading_screen_animation_start", "04_user_consent_start",
                        "05_user_consent_finished", "06_main_scene_load_start", "07_main_scene_loaded", "08_app_core_initialized",
                        "09_localads_initialized",
                    ],
                    steps.Take(9).Select(s => s.Step));
                // Sorting the last three names checks which steps came, not their order. Step 11
                // may fall anywhere among them; only step 10 has to precede step 12, which the
                // index comparison checks.
                var rest = steps.Skip(9).Select(s => s.Step).ToList();
                Assert.Equal(["10_continent_gameplay_started", "11_loading_scene_unloaded", "12_game_fully_launched"], rest.Order());
                Assert.True(rest.IndexOf("10_continent_gameplay_started") < rest.IndexOf("12_game_fully_launched"));
                Assert.All(steps, s => Assert.Equal(("1", ""), (s.FirstStart, s.Group)));
                first.Host.Quit();
            }

            using var second = DesktopGame(dir);
            // The first run left twelve steps in the file and the second appends to it, so a count
            // above twelve means the new run has written its first step, found at index 12.
            second.RunUntil(() => TechnicalSteps(file).Count > 12, maxSeconds: 10);

            Assert.Equal(("01_loading_scene_awake", "0"), (TechnicalSteps(file)[12].Step, TechnicalSteps(file)[12].FirstStart));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Fills both level_number and level_count with the same level. In a $$ raw string single
    /// braces are plain JSON and double braces mark the inserted values.
    /// </summary>
    private static string LevelStart(int level, int playtime, string continent) =>
        $$"""level_start {"level_number":{{level}},"level_name":"","level_type":"{{continent}}","level_count":{{level}},"level_random":false,"total_playtime":{{playtime}},"ab_group":""}""";

    /// <summary>
    /// Keeps the order of sending and joins name and JSON into one string, so a single comparison
    /// covers order, names and parameters.
    /// </summary>
    private static string[] Reported(TestHost t, params string[] names) => t.Services.AppMetrics.Events
        .Where(e => names.Contains(e.Name))
        .Select(e => e.Name + " " + e.Json)
        .ToArray();

    /// <summary>The game on the desktop stand-ins, started as a player who answered the consent question.</summary>
    private static TestHost DesktopGame(string dir)
    {
        // The services must be installed and the consent answer stored before StartGame, since
        // start-up uses both.
        var t = new TestHost(dataDirectory: dir);
        GameServices.Install(DesktopServices.Create(t.Host));
        t.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        t.StartGame();
        return t;
    }

    /// <summary>
    /// Each line of the file is a JSON document of its own. A missing file gives an empty list, so
    /// callers can poll before anything is written.
    /// </summary>
    private static List<JsonElement> Lines(string file) => File.Exists(file)
        ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList()
        : [];

    /// <summary>
    /// The kind is tested first because GetProperty throws on a missing property: a line of another
    /// kind, such as the activation, is dropped before its name is asked for.
    /// </summary>
    private static List<(string Step, string FirstStart, string Group)> TechnicalSteps(string file) => Lines(file)
        .Where(l => l.GetProperty("kind").GetString() == "event" && l.GetProperty("name").GetString() == "technical")
        .Select(l => l.GetProperty("parameters"))
        .Select(p => (p.GetProperty("step_name").GetString()!, p.GetProperty("first_start").GetString()!, p.GetProperty("ab_group").GetString()!))
        .ToList();
}
