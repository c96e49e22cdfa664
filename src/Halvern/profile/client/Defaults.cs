using Engine;

namespace UserProfilePackage;

/// <summary>
/// The package's shared instances: the first of each kind constructed stays the default, so clients made
/// without explicit providers share one stored identity and one channel. They end with the host.
/// </summary>
public static class Defaults
{
    static Defaults() => GameHost.RegisterStaticReset(Reset);

    public static IProfileProvider? ProfileProvider { get; set; }

    public static GrpcServicesProvider? ServicesProvider { get; set; }

    public static UserProfileService? UserProfile { get; set; }

    /// <summary>A given provider becomes the default; without one the default is kept, or a stored-settings one made.</summary>
    public static IProfileProvider ResolveOrBindProfileProvider(IProfileProvider? profileProvider = null)
    {
        if (profileProvider != null)
        {
            ProfileProvider = profileProvider;
        }

        return ProfileProvider ??= new PrefsProfileProvider();
    }

    /// <summary>A given provider becomes the default; without one the default is kept, or one made over a new channel.</summary>
    public static GrpcServicesProvider ResolveOrBindServicesProvider(ClientConfig clientConfig, GrpcServicesProvider? servicesProvider = null)
    {
        ArgumentNullException.ThrowIfNull(clientConfig);
        if (servicesProvider != null)
        {
            ServicesProvider = servicesProvider;
        }

        return ServicesProvider ??= new GrpcServicesProvider(clientConfig);
    }

    /// <summary>A given client becomes the default; without one the default is kept, or a new client made.</summary>
    public static UserProfileService ResolveOrBindUserProfileService(ClientConfig clientConfig, UserProfileService? userProfile = null)
    {
        ArgumentNullException.ThrowIfNull(clientConfig);
        if (userProfile != null)
        {
            UserProfile = userProfile;
        }

        return UserProfile ??= new UserProfileService(clientConfig);
    }

    // The channel would otherwise keep its connections open past the host that made it.
    private static void Reset()
    {
        ServicesProvider?.Channel.Dispose();
        ServicesProvider = null;
        ProfileProvider = null;
        UserProfile = null;
    }
}
