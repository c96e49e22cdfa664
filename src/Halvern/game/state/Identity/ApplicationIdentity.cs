using System.Text;
using Engine;
using Engine.Timing;
using Velmor.Common.Async.Operations;

namespace Velmor.Application.Identity;

/// <summary>
/// Asks for the identity of this installation: the platform source, retried a few times with a pause,
/// then the device identifier as the fallback, so a request always ends with an identity.
/// </summary>
public static class ApplicationIdentity
{
    private const string LOG_TAG = "[ApplicationIdentity]: ";

    static ApplicationIdentity()
    {
        Reset();
        GameHost.RegisterStaticReset(Reset);
    }

    public static Version Version { get; } = new(2, 1, 0, 0);

    /// <summary>The source asked in every attempt.</summary>
    public static IApplicationIdentity Identity { get; set; } = null!;

    /// <summary>The source asked when every attempt has failed.</summary>
    public static IApplicationIdentity Default { get; set; } = null!;

    /// <summary>Raised on the main thread with the final result of every request.</summary>
    public static event Action<IOperationResult<string>> Completed = static _ => { };

    public static Task<IOperationResult<string>> RequestAsync() => RequestAsync(new Options());

    public static async Task<IOperationResult<string>> RequestAsync(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var result = await Retrieve(options);
        Completed(result);
        return result;
    }

    private static async Task<IOperationResult<string>> Retrieve(Options options)
    {
        var attempts = Math.Max(0, options.RetryAttempts) + 1;
        var attemptLog = new StringBuilder();
        for (var n = 1; n <= attempts; n++)
        {
            var r = await Identity.RequestAsync(options.Token, options.Timeout);
            if (r.IsSuccess)
            {
                Write(r.Result);
                return r;
            }

            attemptLog.Append("\n(").Append(n).Append(") ").Append(r.Message).Append('\n');
            if (n < attempts)
            {
                await GameTask.Delay(options.RetryInterval.TotalSeconds, TimeKind.Real);
            }
        }

        Write(string.Format(
            "Failed to request application identity after {0} attempts:\n{1}\n[{2}] was requested as fallback",
            attempts,
            attemptLog,
            Default.GetType().Name));
        return await Default.RequestAsync(options.Token, options.Timeout);
    }

    private static void Write(string message) => Log.Info(LOG_TAG + message);

    // A new host starts with fresh sources and no listeners, as a new process would.
    private static void Reset()
    {
        Identity = new PlatformIdentity();
        Default = new RegularIdentity();
        Completed = static _ => { };
    }
}
