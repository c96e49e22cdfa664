/*
 * Runs ProfileClientStarter.Start and ProfileAssets.LoadProvider against configuration files on
 * disk and checks the result, the log and what is bound in Defaults. xUnit builds a new instance
 * for each test case, so each case has a folder of its own, made in the constructor and deleted in
 * Dispose. WriteProvider fills that folder and points ProfileAssets.Folder at it; the first test
 * never calls it and so sees the shipped assets.
 */
using Engine;
using UserProfilePackage;

namespace Halvern.Tests.Profile.Client;

public sealed class ProfileClientStarterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "profile-assets-" + Guid.NewGuid().ToString("N"));

    public ProfileClientStarterTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_configuration_names_no_server_and_no_certificate_or_key_ships()
    {
        using var t = new TestHost();

        Assert.Null(ProfileClientStarter.Start());

        Assert.Equal(new[] { "[UserProfileService] No profile server is configured; the profile client is not started." }, t.Messages(LogLevel.Info));
        Assert.Null(Defaults.UserProfile);
        // The whole list is compared, so a single extra file under the profile assets fails the
        // test.
        var shipped = Directory.GetFiles(ProfileAssets.Folder, "*", SearchOption.AllDirectories);
        Assert.Equal(new[] { "ClientConfigProvider.json" }, shipped.Select(Path.GetFileName));
        // Sound and font files are skipped by extension because they are binary; the other assets
        // are read as text and searched for the opening of a PEM block.
        Assert.DoesNotContain(
            Directory.GetFiles(Halvern.AssetsFolder.Root, "*", SearchOption.AllDirectories),
            f => !f.EndsWith(".ogg", StringComparison.Ordinal) && !f.EndsWith(".wav", StringComparison.Ordinal) && !f.EndsWith(".ttf", StringComparison.Ordinal)
                && File.ReadAllText(f).Contains("-----BEGIN", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a host:port", "The profile client is not started: The profile server address \"not a host:port\" is not a host and port.")]
    [InlineData("127.0.0.1:5000/path", "The profile client is not started: The profile server address \"127.0.0.1:5000/path\" is not a host and port.")]
    public void An_address_that_does_not_parse_is_logged_and_nothing_starts(string url, string error)
    {
        WriteProvider(url, tls: false);
        using var t = new TestHost();

        Assert.Null(ProfileClientStarter.Start());

        // The whole error list is compared, so a bad address must be reported once and nothing
        // else may be logged as an error.
        Assert.Equal(new[] { "[UserProfileService] " + error }, t.Messages(LogLevel.Error));
        Assert.Null(Defaults.UserProfile);
        Assert.Null(Defaults.ServicesProvider);
    }

    [Fact]
    public void A_configuration_with_tls_reads_its_certificates_by_asset_name()
    {
        using var certificates = TestCertificates.Create();
        File.WriteAllText(Path.Combine(_folder, "profile_root.pem"), certificates.RootPem);
        File.WriteAllText(Path.Combine(_folder, "client.pem"), certificates.ClientPem);
        File.WriteAllText(Path.Combine(_folder, "client_key.pem"), certificates.ClientKeyPem);
        WriteProvider("127.0.0.1:1", tls: true);
        using var t = new TestHost();
        ProfileAssets.Folder = _folder;

        // The configuration holds asset names, not certificates: "client_key" has to lead to
        // client_key.pem, and the expected value below carries the text of that file.
        var config = ProfileAssets.LoadProvider().GetConfig();

        Assert.Equal(
            new ClientConfig { url = "127.0.0.1:1", useSslConnection = true, rootCertificate = certificates.RootPem, certificate = certificates.ClientPem, certificateKey = certificates.ClientKeyPem },
            config);
    }

    [Fact]
    public void A_missing_certificate_asset_is_logged_and_nothing_starts()
    {
        // The provider names three certificate assets, but no .pem file is written, so reading the
        // configuration has to fail.
        WriteProvider("127.0.0.1:1", tls: true);
        using var t = new TestHost();
        ProfileAssets.Folder = _folder;

        Assert.Null(ProfileClientStarter.Start());

        // Only the prefix is fixed; the text after the colon depends on the underlying failure.
        Assert.Contains(t.Messages(LogLevel.Error), m => m.StartsWith("[UserProfileService] The profile server configuration could not be read: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a provider whose release setup alone has an address, then makes its folder the
    /// current one. With tls set, the names match the .pem files that a test may put beside it.
    /// </summary>
    private void WriteProvider(string url, bool tls)
    {
        var names = tls ? ("profile_root", "client", "client_key") : (string.Empty, string.Empty, string.Empty);
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The url goes in unescaped, so it must not contain quotes or backslashes.
        File.WriteAllText(Path.Combine(_folder, ProfileAssets.ProviderAssetName + ".json"), $$"""
            {
              "development": { "url": "", "useSslConnection": false },
              "release": {
                "url": "{{url}}", "useSslConnection": {{(tls ? "true" : "false")}},
                "rootCertificate": "{{names.Item1}}", "certificate": "{{names.Item2}}", "certificateKey": "{{names.Item3}}"
              },
              "forceUseReleaseSetup": false
            }
            """);
        ProfileAssets.Folder = _folder;
    }
}
