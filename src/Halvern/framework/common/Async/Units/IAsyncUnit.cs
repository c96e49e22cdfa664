using Velmor.Common.Async.Operations;

namespace Velmor.Common.Async.Units;

/// <summary>A unit that initialises asynchronously; the token may be left out.</summary>
public interface IAsyncUnit
{
    Task<IOperationResult> InitializeAsync(CancellationToken token = default);
}
