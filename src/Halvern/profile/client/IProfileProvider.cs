namespace UserProfilePackage;

/// <summary>The identity the profile server issued: its secret and the profile id.</summary>
public interface IProfileProvider
{
    /// <summary>A credential: it goes to stored settings and the call headers only, never to a log.</summary>
    string SecretKey { get; set; }

    string Id { get; set; }
}
