using Engine;
using Velmor.Common.Async.Operations;

namespace Velmor.Application.Identity;

/// <summary>
/// The fallback identity: the engine's unique device identifier. Should the device ever report an
/// empty one, a random identifier is made once and kept in stored settings, so the fallback never
/// answers an empty identity as a success.
/// </summary>
public sealed class RegularIdentity : IApplicationIdentity
{
    public const string GENERATED_ID_PREFS_KEY = "RegularIdentityGeneratedId";

    private readonly Func<string?> _deviceIdentifier;

    public RegularIdentity()
        : this(static () => GameHost.Current?.Device.UniqueIdentifier)
    {
    }

    /// <summary>Reads the device identifier from <paramref name="deviceIdentifier"/> instead of the engine.</summary>
    public RegularIdentity(Func<string?> deviceIdentifier) =>
        _deviceIdentifier = deviceIdentifier ?? throw new ArgumentNullException(nameof(deviceIdentifier));

    public Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout) =>
        Task.FromResult<IOperationResult<string>>(new OperationResult<string>(Identifier()));

    private string Identifier()
    {
        var id = _deviceIdentifier();
        if (!string.IsNullOrWhiteSpace(id))
        {
            return id;
        }

        var settings = GameHost.Current?.Settings;
        var kept = settings?.GetString(GENERATED_ID_PREFS_KEY);
        if (!string.IsNullOrWhiteSpace(kept))
        {
            return kept;
        }

        var generated = Guid.NewGuid().ToString();
        if (settings != null)
        {
            settings.SetString(GENERATED_ID_PREFS_KEY, generated);
            settings.Save();
        }

        Log.Info("[ApplicationIdentity]: The device identifier is empty; a generated identifier is used and kept instead");
        return generated;
    }
}
