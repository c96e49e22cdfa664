using Engine.Services.Identity;

namespace Velmor.Application.Identity;

/// <summary>The callback handed to the platform identity provider: forwards its answer to the call that made it.</summary>
public sealed class AppSetIdCallback : IIdentityCallback
{
    private readonly AndroidIdentity _owner;

    public AppSetIdCallback(AndroidIdentity owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public void OnSuccess(string? id) => _owner.OnSuccess(this, id);

    public void OnError(string? error) => _owner.OnFail(this, error);
}
