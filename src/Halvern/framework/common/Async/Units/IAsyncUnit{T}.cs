using Velmor.Common.Async.Operations;

namespace Velmor.Common.Async.Units;

/// <summary>A unit that initialises asynchronously and answers with a value; the token may be left out.</summary>
public interface IAsyncUnit<T>
{
    Task<IOperationResult<T>> InitializeAsync(CancellationToken token = default);
}
