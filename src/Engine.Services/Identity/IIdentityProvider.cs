namespace Engine.Services.Identity;

/// <summary>The platform identity provider: asked for the identity of this installation of the application.</summary>
public interface IIdentityProvider
{
    void RequestAppId(IIdentityCallback callback);
}
