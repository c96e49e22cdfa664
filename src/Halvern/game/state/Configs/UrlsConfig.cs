namespace Halvern.Configs;

public sealed class UrlsConfig : ConfigAsset
{
    public string PrivacyPolicyUrl = string.Empty;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public string RateUsUrl = string.Empty;

    /// <summary>The platform store's web address; the game's page is found under it by the game's identifier.</summary>
    public string StoreUrl = string.Empty;
}
