/*
 * Makes a P-256 root and uses it to sign one server and one client certificate. Create builds the
 * root first because Signed needs its private key; the two leaves differ in subject, usage and
 * names. The PEM properties feed a client configuration, while IsIssued lets the test server judge
 * the certificate a client presents. The instance owns all three certificates, so it has to
 * outlive a server that uses them.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Halvern.Tests.Profile.Client;

/// <summary>A root made at run time and the server and client certificates it signs; nothing of it is kept.</summary>
internal sealed class TestCertificates : IDisposable
{
    private TestCertificates(X509Certificate2 root, X509Certificate2 server, X509Certificate2 client)
    {
        Root = root;
        Server = server;
        Client = client;
    }

    public X509Certificate2 Root { get; }

    /// <summary>For 127.0.0.1 and localhost, with its key.</summary>
    public X509Certificate2 Server { get; }

    /// <summary>For client authentication, with its key.</summary>
    public X509Certificate2 Client { get; }

    public string RootPem => Root.ExportCertificatePem();

    public string ClientPem => Client.ExportCertificatePem();

    /// <summary>
    /// Works because Signed attaches the private key to the client certificate; the PEM is
    /// unencrypted PKCS#8.
    /// </summary>
    public string ClientKeyPem => Client.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem();

    public static TestCertificates Create(string name = "Dunmarsh test root")
    {
        var now = DateTimeOffset.UtcNow;
        using var rootKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rootRequest = new CertificateRequest("CN=" + name, rootKey, HashAlgorithmName.SHA256);
        // Marks the root as an authority. The zero is ignored because the argument before it says
        // there is no path length limit.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // The root outlives its leaves by a day. CertificateRequest.Create refuses a leaf whose
        // validity reaches outside its issuer's, which is also why one value of now serves all
        // three.
        var root = rootRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(2));

        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        var server = Signed(root, "CN=localhost", now, "1.3.6.1.5.5.7.3.1", names.Build());
        var client = Signed(root, "CN=dunmarsh-client", now, "1.3.6.1.5.5.7.3.2", null);
        return new TestCertificates(root, server, client);
    }

    /// <summary>Whether <paramref name="certificate"/> chains to this root alone.</summary>
    public bool IsIssued(X509Certificate2 certificate)
    {
        using var chain = new X509Chain();
        // Only the root added below is trusted, whatever the machine's own store holds.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        // These certificates name no revocation source, so a check could not succeed.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.CustomTrustStore.Add(Root);
        return chain.Build(certificate);
    }

    public void Dispose()
    {
        Root.Dispose();
        Server.Dispose();
        Client.Dispose();
    }

    private static X509Certificate2 Signed(X509Certificate2 root, string subject, DateTimeOffset now, string usage, X509Extension? names)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(usage)], false));
        if (names != null)
        {
            request.CertificateExtensions.Add(names);
        }

        var serial = new byte[8];
        RandomNumberGenerator.Fill(serial);
        // Create returns a certificate without its private key; CopyWithPrivateKey makes a second
        // one that has it, and the first is disposed.
        using var issued = request.Create(root, now.AddDays(-1), now.AddDays(1), serial);
        return issued.CopyWithPrivateKey(key);
    }
}
