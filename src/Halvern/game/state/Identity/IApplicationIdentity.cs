using Velmor.Common.Async.Operations;

namespace Velmor.Application.Identity;

/// <summary>A source of the application identity.</summary>
public interface IApplicationIdentity
{
    Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout);
}
