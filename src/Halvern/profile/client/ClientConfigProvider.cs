namespace UserProfilePackage;

/// <summary>
/// The authored server configurations. The client always takes <see cref="release"/>;
/// <see cref="development"/> and <see cref="forceUseReleaseSetup"/> are carried for the authoring side.
/// </summary>
public sealed class ClientConfigProvider : IClientConfigProvider
{
    public SerializedConfig development = new();

    public SerializedConfig release = new();

    public bool forceUseReleaseSetup;

    public ClientConfig GetConfig() => release.ToConfig();
}
