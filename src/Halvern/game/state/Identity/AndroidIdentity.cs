using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Services;
using Engine.Services.Identity;
using Velmor.Common.Async;
using Velmor.Common.Async.Operations;

namespace Velmor.Application.Identity;

/// <summary>
/// Asks the platform identity provider and waits for its callback. The provider is looked up on the
/// first request and kept; the answer may arrive on any thread, so the slot holding it is replaced as
/// a whole and read once per main-loop update.
/// </summary>
public sealed partial class AndroidIdentity : IApplicationIdentity
{
    private static readonly OperationResult<string> Unanswered = new(string.Empty, false, string.Empty);
    private static IIdentityProvider? _provider;

    private OperationResult<string> _result = Unanswered;

    static AndroidIdentity() => GameHost.RegisterStaticReset(static () => _provider = null);

    /// <summary>Whether <paramref name="id"/> holds something besides zeros, dashes and white space.</summary>
    public static bool IsValid(string? id) =>
        !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(ZerosAndDashes().Replace(id, string.Empty));

    public async Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout)
    {
        _provider ??= GameServices.Current.IdentityProvider;
        Volatile.Write(ref _result, Unanswered);
        _provider.RequestAppId(new AppSetIdCallback(this));

        var (isTimeout, isCancelled) = await Tasks.WaitWhileOrTimeout(IsUnanswered, timeout, token);
        if (isTimeout)
        {
            OnFail(string.Format(CultureInfo.InvariantCulture, "Timeout ({0}s)", timeout.TotalSeconds));
        }
        else if (isCancelled)
        {
            OnFail("Operation cancelled");
        }

        var result = Volatile.Read(ref _result);
        return new OperationResult<string>(result.Result, result.IsSuccess, result.Message);
    }

    internal void OnSuccess(string? id)
    {
        var valid = IsValid(id);
        Volatile.Write(ref _result, new OperationResult<string>(id ?? string.Empty, valid, valid ? string.Empty : "[" + id + "] is invalid"));
    }

    internal void OnFail(string? error) => Volatile.Write(ref _result, new OperationResult<string>(string.Empty, false, error ?? "Null"));

    [GeneratedRegex("[-\u2010\u2011\u2012\u2013\u2014\u20150]")]
    private static partial Regex ZerosAndDashes();

    private bool IsUnanswered()
    {
        var result = Volatile.Read(ref _result);
        return string.IsNullOrEmpty(result.Result) && string.IsNullOrEmpty(result.Message);
    }
}
