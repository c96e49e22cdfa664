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
/// a whole and read once per main-loop update. Only the latest call may write the slot: a call that
/// was superseded (or a late callback of one) cannot spoil the answer of the next.
/// </summary>
public sealed partial class AndroidIdentity : IApplicationIdentity
{
    private static readonly OperationResult<string> Unanswered = new(string.Empty, false, string.Empty);
    private static IIdentityProvider? _provider;

    private OperationResult<string> _result = Unanswered;
    private AppSetIdCallback? _call;

    static AndroidIdentity() => GameHost.RegisterStaticReset(static () => _provider = null);

    /// <summary>Whether <paramref name="id"/> holds something besides zeros, dashes and white space.</summary>
    public static bool IsValid(string? id) =>
        !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(ZerosAndDashes().Replace(id, string.Empty));

    public async Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout)
    {
        _provider ??= GameServices.Current.IdentityProvider;
        var call = new AppSetIdCallback(this);
        Volatile.Write(ref _call, call);
        Volatile.Write(ref _result, Unanswered);
        _provider.RequestAppId(call);

        var (isTimeout, isCancelled) = await Tasks.WaitWhileOrTimeout(() => IsUnanswered(call), timeout, token);
        if (isTimeout)
        {
            OnFail(call, string.Format(CultureInfo.InvariantCulture, "Timeout ({0}s)", timeout.TotalSeconds));
        }
        else if (isCancelled)
        {
            OnFail(call, "Operation cancelled");
        }

        if (!IsCurrent(call))
        {
            return new OperationResult<string>(string.Empty, false, "Operation cancelled");
        }

        var result = Volatile.Read(ref _result);
        return new OperationResult<string>(result.Result, result.IsSuccess, result.Message);
    }

    internal void OnSuccess(AppSetIdCallback call, string? id)
    {
        var valid = IsValid(id);
        Answer(call, new OperationResult<string>(id ?? string.Empty, valid, valid ? string.Empty : "[" + id + "] is invalid"));
    }

    internal void OnFail(AppSetIdCallback call, string? error) => Answer(call, new OperationResult<string>(string.Empty, false, error ?? "Null"));

    [GeneratedRegex("[-\u2010\u2011\u2012\u2013\u2014\u20150]")]
    private static partial Regex ZerosAndDashes();

    private bool IsCurrent(AppSetIdCallback call) => ReferenceEquals(Volatile.Read(ref _call), call);

    private void Answer(AppSetIdCallback call, OperationResult<string> answer)
    {
        if (IsCurrent(call))
        {
            Volatile.Write(ref _result, answer);
        }
    }

    private bool IsUnanswered(AppSetIdCallback call)
    {
        var result = Volatile.Read(ref _result);
        return IsCurrent(call) && string.IsNullOrEmpty(result.Result) && string.IsNullOrEmpty(result.Message);
    }
}
