using Velmor.Common.Async.Operations;

namespace Velmor.Application.Identity;

/// <summary>
/// The platform's identity source with cancellation and error capture: a new request cancels the one
/// still in flight, and any failure of the inner source becomes a failed result.
/// </summary>
public sealed class PlatformIdentity : IApplicationIdentity
{
    private readonly IApplicationIdentity _identity;
    private CancellationTokenSource? _source;

    public PlatformIdentity()
        : this(new AndroidIdentity())
    {
    }

    public PlatformIdentity(IApplicationIdentity identity) => _identity = identity ?? throw new ArgumentNullException(nameof(identity));

    public async Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout)
    {
        // The request in flight may still be reading its token, so its source is cancelled, not disposed.
        _source?.Cancel();
        _source = CancellationTokenSource.CreateLinkedTokenSource(token);
        try
        {
            return await _identity.RequestAsync(_source.Token, timeout);
        }
        catch (TaskCanceledException)
        {
            return Failed(nameof(TaskCanceledException));
        }
        catch (OperationCanceledException)
        {
            return Failed(nameof(OperationCanceledException));
        }
        catch (Exception e)
        {
            return Failed("Unexpected exception: " + e);
        }
    }

    private static OperationResult<string> Failed(string message) => new(string.Empty, false, message);
}
