namespace Engine.Services.Identity;

/// <summary>Hears the platform identity provider's answer; exactly one of the two is called per request, on any thread.</summary>
public interface IIdentityCallback
{
    void OnSuccess(string? id);

    void OnError(string? error);
}
