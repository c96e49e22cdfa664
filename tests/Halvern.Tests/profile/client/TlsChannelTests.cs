/*
 * Initializes UserProfileService against a local TLS server to see which combinations of root and
 * client pair lead to a created profile. Each test generates its own certificates. The outcome is
 * read from both ends: the returned status, and the server's record of creations, which stays
 * empty when the connection is refused before a request arrives.
 */
using UserProfilePackage;

namespace Halvern.Tests.Profile.Client;

public class TlsChannelTests
{
    [Fact]
    public void Plain_tls_trusts_only_the_default_roots_and_ignores_the_configured_root()
    {
        using var certificates = TestCertificates.Create();
        using var server = ProfileServer.Start(tls: certificates.Server);
        using var t = new TestHost();
        // A root is configured but no client pair. The server's certificate does chain to this
        // root, yet the connection must fail, because the root is made at run time and is not
        // among the machine's trusted ones.
        var config = new ClientConfig { url = server.Url, useSslConnection = true, rootCertificate = certificates.RootPem };

        var status = t.Await(new UserProfileService(config).Initialize());

        Assert.True(status.IsError);
        Assert.Empty(server.Seen.Creations);
        Assert.Contains(t.Messages(Engine.LogLevel.Error), m => m.StartsWith("[UserProfileService]Login attempt failed.", StringComparison.Ordinal));
    }

    [Fact]
    public void Mutual_tls_sends_the_client_pair_and_trusts_the_configured_root()
    {
        using var certificates = TestCertificates.Create();
        // The same set plays both parts: it supplies the server's certificate and is the root that
        // client certificates must chain to.
        using var server = ProfileServer.Start(tls: certificates.Server, clientRoot: certificates);
        using var t = new TestHost();

        var status = t.Await(new UserProfileService(MutualConfig(server, certificates, certificates.RootPem)).Initialize());

        // A created account shows that a request and its reply crossed the channel, not merely
        // that the handshake passed.
        Assert.Equal(new InitializationStatus { IsSuccess = true, WasAccountCreated = true }, status);
        Assert.Single(server.Seen.Creations);
    }

    [Theory]
    [InlineData("another root")]
    [InlineData("no root")]
    public void Mutual_tls_refuses_a_server_that_does_not_chain_to_the_configured_root(string root)
    {
        using var certificates = TestCertificates.Create();
        using var other = TestCertificates.Create("Another root");
        using var server = ProfileServer.Start(tls: certificates.Server, clientRoot: certificates);
        using var t = new TestHost();

        // The client pair is valid in both cases and only the root varies, so the refusal comes
        // from the client judging the server.
        var config = MutualConfig(server, certificates, root == "no root" ? string.Empty : other.RootPem);
        var status = t.Await(new UserProfileService(config).Initialize());

        Assert.True(status.IsError);
        Assert.Empty(server.Seen.Creations);
    }

    [Fact]
    public void A_server_that_requires_a_client_certificate_refuses_plain_tls()
    {
        using var certificates = TestCertificates.Create();
        using var other = TestCertificates.Create("Another root");
        using var server = ProfileServer.Start(tls: certificates.Server, clientRoot: certificates);
        using var t = new TestHost();

        // The client's pair is issued by a root the server does not know.
        var config = new ClientConfig
        {
            url = server.Url,
            useSslConnection = true,
            rootCertificate = certificates.RootPem,
            certificate = other.ClientPem,
            certificateKey = other.ClientKeyPem,
        };
        // The configured root matches the server, so the client pair is the only thing that can
        // cause the refusal.
        Assert.True(t.Await(new UserProfileService(config).Initialize()).IsError);
        Assert.Empty(server.Seen.Creations);
    }

    /// <summary>
    /// The pair comes from the given certificates, while the root is a separate argument so that a
    /// test can vary trust on its own.
    /// </summary>
    private static ClientConfig MutualConfig(ProfileServer server, TestCertificates certificates, string root) => new()
    {
        url = server.Url,
        useSslConnection = true,
        rootCertificate = root,
        certificate = certificates.ClientPem,
        certificateKey = certificates.ClientKeyPem,
    };
}
