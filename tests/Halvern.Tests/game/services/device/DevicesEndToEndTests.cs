/*
 * Starts the whole game on the desktop services in temporary data folders and works its debug
 * panel as a user would, with a key press and pointer clicks. Start wires up the host,
 * configuration, services and bootstrap in a set order and returns once the game is signed in and
 * in continent play. Row finds a panel row by its visible text, and Click turns that row into a
 * screen position. The two folders stand for two installations, with CopyFolder carrying the games
 * services' state between them. One test uses fake services instead, to see which options a
 * started game registers.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Games;
using Engine.Services.Notifications;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Device;

/// <summary>The started game on the desktop stand-ins with the debug panel on, driven through its overlay.</summary>
public sealed class DevicesEndToEndTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here, with a random part so that parallel runs cannot meet. The
    /// second folder stays uncreated in tests that never use it.
    /// </summary>
    private readonly string _first = TemporaryFolder();
    private readonly string _reinstalled = TemporaryFolder();

    public void Dispose()
    {
        foreach (var dir in new[] { _first, _reinstalled })
        {
            // Deleting a folder that was never created throws DirectoryNotFoundException, which is
            // an IOException, as is the error for a file still in use. Neither should fail a test
            // that has passed.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_panels_save_reaches_a_reinstall_and_a_reset_starts_a_new_player()
    {
        var savedGame = Path.Combine(_first, DesktopGamesServices.FolderName, "saved-games", MPlayServices.CLOUD_SAVE_FILENAME + ".json");
        using (var game = Start(_first))
        {
            // The desktop notification service writes what it has scheduled to a file, so finding
            // each reminder's title there shows that start-up scheduled it.
            var notifications = File.ReadAllText(Path.Combine(_first, DesktopLocalNotifications.FileName));
            foreach (var reminder in ConfigLibrary.Load().Get<NotificationsConfig>().DefaultLaunchNotifications)
            {
                Assert.Contains(reminder.Title, notifications, StringComparison.Ordinal);
            }

            // The key opens the panel, and the frame after it is needed because Row finds only
            // active labels.
            game.Host.Input.Key(Keys.F1);
            game.Step();
            Click(game, "Show continent button");
            Assert.Equal(999, Managers.Resolve<MData>()!.TotalLevelsGained.Value);

            // The levels gained reach the missions hub, whose level command saves the game by itself.
            game.RunUntil(() => Commits(game) == 1, 5);
            Assert.True(File.Exists(savedGame));
            Click(game, "Save game");
            // The button's own save is the second commit, so waiting for a count of 1 here would
            // succeed without the button doing anything.
            game.RunUntil(() => Commits(game) == 2, 5);
            Assert.True(File.Exists(savedGame));
            game.Host.Quit();
        }

        // A reinstall: a new data folder with only the games services' own state in it.
        CopyFolder(Path.Combine(_first, DesktopGamesServices.FolderName), Path.Combine(_reinstalled, DesktopGamesServices.FolderName));
        using (var game = Start(_reinstalled))
        {
            var data = Managers.Resolve<MData>()!;
            // The settings of the first installation were not copied, so 999 can only have come
            // back through the cloud save.
            Assert.Equal(999, data.TotalLevelsGained.Value);
            Assert.True(data.CCData.WasLaunchedBefore);
            // An odd amount serves as a marker: if it turns up after the reset, old data has
            // survived. The last start therefore only has to differ from it, whatever a new player
            // begins with.
            data.Crystals.Value = 12345;
            Assert.Contains(game.Messages(LogLevel.Info), m => m == "TryImportSaveFromJson: cloud save total levels gained: 999");

            game.Host.Input.Key(Keys.F1);
            game.Step();
            Click(game, "Reset player data (need to restart app after)");
            Assert.True(game.Host.QuitRequested);
        }

        // The copy in the cloud would bring the old progress back; the developer switch leaves it there.
        using (var game = Start(_reinstalled, ignoreCloud: true))
        {
            var data = Managers.Resolve<MData>()!;
            Assert.Equal(0, data.TotalLevelsGained.Value);
            Assert.NotEqual(12345, data.Crystals.Value);
            Assert.Equal(0, data.CCData.Level);
            Assert.False(game.Settings.HasKey(MData.IS_NOT_FIRST_LAUNCH_KEY));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_started_game_gives_the_panel_its_options_only_with_the_developer_switch(bool devPanel)
    {
        using var game = new TestHost(fakeServices: true);
        var library = ConfigLibrary.Load();
        // The switch must be set before GameBootstrap.Start receives the library, because the
        // options are registered during start-up.
        library.Get<DevConfig>().EnableDevPanel = devPanel;

        game.AnswerConsent();
        GameBootstrap.Start(game.Host, library);
        game.RunUntilStep("12_game_fully_launched", maxSeconds: 15);

        Assert.Equal(devPanel, game.Services.DebugPanel.Find(nameof(DebugOptions.SaveGameButton)) != null);
        // The four categories are App Options, Default, Gameplay Options and Slots. Without the
        // switch there are none, yet the managers and the two pending reminders below are expected
        // in both cases.
        Assert.Equal(devPanel ? 4 : 0, game.Services.DebugPanel.Categories.Count);
        Assert.NotNull(Managers.Resolve<MPlayServices>());
        Assert.NotNull(Managers.Resolve<MNotifications>());
        Assert.Equal(2, game.Services.Notifications.Pending.Count);
    }

    [Fact]
    public void The_panels_ads_option_shows_and_switches_the_ads_manager()
    {
        using var game = Start(_first);
        var ads = Managers.Resolve<MAds>()!;
        Assert.True(ads.AdsEnabled);
        game.Host.Input.Key(Keys.F1);
        game.Step();
        // The row shows the value after its label, so the text is read again after each click to
        // prove that the panel follows the manager.
        Assert.Equal("Ads enabled: True", Row(game, "Ads enabled").Text);

        Click(game, "Ads enabled");

        Assert.False(ads.AdsEnabled);
        Assert.Equal("Ads enabled: False", Row(game, "Ads enabled").Text);
        Click(game, "Ads enabled");
        Assert.True(ads.AdsEnabled);
        Assert.Equal("Ads enabled: True", Row(game, "Ads enabled").Text);
    }

    /// <summary>
    /// Matching the end of the message allows for any prefix. The count covers one host's log, so
    /// it begins at zero for each started game.
    /// </summary>
    private static int Commits(TestHost game) =>
        game.Messages(LogLevel.Info).Count(m => m.EndsWith("SaveToCloud commit status: Success", StringComparison.Ordinal));

    private static string TemporaryFolder() => Path.Combine(Path.GetTempPath(), "devices-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The configuration is changed first, as services and bootstrap both read from it. The
    /// services are installed and the consent answered before the bootstrap starts, so that loading
    /// finds them and does not wait for input. The caller disposes the host.
    /// </summary>
    private static TestHost Start(string dir, bool ignoreCloud = false)
    {
        var game = new TestHost(dataDirectory: dir);
        var library = ConfigLibrary.Load();
        library.Get<DevConfig>().EnableDevPanel = true;
        library.Get<DevConfig>().IgnoreCloudSaveOnLoad = ignoreCloud;
        var services = DesktopServices.Create(game.Host, new DesktopServiceOptions
        {
            Achievements = MPlayServices.ServiceAchievements(library.Get<AchievementsConfig>()),
        });
        GameServices.Install(services);
        ServiceOverlays.Install(services);
        game.AnswerConsent();
        GameBootstrap.Start(game.Host, library);
        // The pattern also yields false while the manager is not yet registered, so the wait can
        // begin before it exists. The next wait resolves its manager without such a check and
        // relies on this one having finished.
        game.RunUntil(() => AppCore.AppCore.APP_INITIALIZED.Value && Managers.Resolve<MPlayServices>() is { IsAuthenticated.Value: true }, 30);
        game.RunUntil(() => Managers.Resolve<MGameMode>()!.CurrentGameMode.Value == GameMode.ContinentGameplay, 30);
        game.Run(1);
        return game;
    }

    /// <summary>The text of the debug panel's row labelled <paramref name="label"/>: the label, and a value's current value after it.</summary>
    private static Label Row(TestHost game, string label)
    {
        // The overlay has no name to search by here; its canvas is recognised by its sort order,
        // which must stay unique among the canvases.
        var overlay = game.Host.Ui.Canvases.Single(c => c.SortOrder == ServiceOverlays.SortOrder).SceneObject;
        return overlay.GetComponentsInChildren<Label>()
            .Single(l => (l.Text == label || l.Text.StartsWith(label + ": ", StringComparison.Ordinal)) && l.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Clicks the button of the debug panel's row labelled <paramref name="label"/>.</summary>
    private static void Click(TestHost game, string label)
    {
        // The label sits two levels below its row and the button is a direct child of that row.
        // Changing this nesting in the overlay breaks every click made here.
        var text = Row(game, label);
        var row = text.Transform.Parent!.Parent!;
        var button = row.Children.Single(c => c.SceneObject.GetComponent<Button>() != null).SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: x values of 100
        // and 300 give 200.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        game.Host.Input.PointerDown(centre);
        game.Host.Input.PointerUp(centre);
        // Two frames run after the release, so a caller can check the effect and the refreshed
        // text straight away.
        game.Step(2);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so files in subfolders land in the same
            // subfolders of the copy. File.Copy refuses to overwrite, so the target must not hold
            // these files already.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
