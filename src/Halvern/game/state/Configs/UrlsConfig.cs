namespace Halvern.Configs;

public sealed class UrlsConfig : ConfigAsset
{
    public string PrivacyPolicyUrl = string.Empty;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public string RateUsUrl = string.Empty;
}
