/*
 * Runs the whole game on a test host with fake services and checks what the profile client does
 * during launch. One test points the asset folder at a temporary configuration that names a local
 * plain-text server; the other leaves the folder alone and expects no client. Both step the game
 * to its fully launched step before asserting, and both demand that no exception was logged.
 */
using Engine;
using UserProfilePackage;

namespace Halvern.Tests.Profile.Client;

public sealed class ProfileClientInGameTests
{
    [Fact]
    public void The_started_game_creates_the_profile_while_it_plays()
    {
        using var server = ProfileServer.Start();
        var folder = Path.Combine(Path.GetTempPath(), "profile-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(
                Path.Combine(folder, ProfileAssets.ProviderAssetName + ".json"),
                $$"""{ "release": { "url": "{{server.Url}}", "useSslConnection": false } }""");
            using var t = new TestHost(fakeServices: true);
            // Must be set before the game starts, because the launch itself reads the
            // configuration.
            ProfileAssets.Folder = folder;

            t.StartGame();
            t.RunUntilStep("12_game_fully_launched", maxSeconds: 30);
            // The reply crosses a real loopback connection, so the launch may finish before it
            // arrives; stepping goes on until the client reports itself initialized.
            t.StepUntil(() => Defaults.UserProfile?.IsInitialized() == true);

            Assert.Equal(t.Host.Device.UniqueIdentifier, Assert.Single(server.Seen.Creations)!.Identities.Single().Uid);
            Assert.Equal(ProfileServer.IssuedId, t.Settings.GetString(PrefsProfileProvider.SaveId));
            Assert.Empty(t.Messages(LogLevel.Exception));
        }
        finally
        {
            // The host and the server are declared outside this block, so both are gone or idle
            // once the folder is removed.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void With_the_shipped_configuration_the_game_launches_and_says_once_that_the_client_is_not_started()
    {
        using var t = new TestHost(fakeServices: true);

        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 30);

        Assert.Single(t.Messages(LogLevel.Info), m => m.StartsWith(UserProfileService.LogTag, StringComparison.Ordinal));
        Assert.Contains("[UserProfileService] No profile server is configured; the profile client is not started.", t.Messages(LogLevel.Info));
        Assert.Empty(t.Messages(LogLevel.Exception));
        Assert.Null(Defaults.UserProfile);
    }
}
