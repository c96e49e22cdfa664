namespace UserProfilePackage;

/// <summary>One server configuration as authored: the certificates are assets of their own.</summary>
public sealed class SerializedConfig
{
    public string url = string.Empty;

    public bool useSslConnection;

    public CertificateAsset? rootCertificate;

    public CertificateAsset? certificate;

    public CertificateKeyAsset? certificateKey;

    /// <summary>The certificate assets are read only with TLS on, and then all three must be set.</summary>
    public ClientConfig ToConfig()
    {
        if (!useSslConnection)
        {
            return new ClientConfig { url = url, useSslConnection = false };
        }

        return new ClientConfig
        {
            url = url,
            useSslConnection = true,
            rootCertificate = Required(rootCertificate, nameof(rootCertificate)).Data,
            certificate = Required(certificate, nameof(certificate)).Data,
            certificateKey = Required(certificateKey, nameof(certificateKey)).Data,
        };
    }

    private static T Required<T>(T? asset, string name)
        where T : StringDataAsset =>
        asset ?? throw new InvalidOperationException($"With TLS on, the profile server configuration needs its {name} asset.");
}
