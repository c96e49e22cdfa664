namespace UserProfilePackage;

/// <summary>The profile server's configuration as the client uses it. Without TLS the three texts are empty.</summary>
public sealed record ClientConfig
{
    /// <summary>Host and port of the profile server.</summary>
    public string url = string.Empty;

    public bool useSslConnection;

    /// <summary>PEM roots the server's certificate must chain to; used only with mutual TLS.</summary>
    public string rootCertificate = string.Empty;

    /// <summary>PEM certificate chain of the client for mutual TLS; empty for plain TLS.</summary>
    public string certificate = string.Empty;

    /// <summary>PEM private key of <see cref="certificate"/>.</summary>
    public string certificateKey = string.Empty;
}
