namespace Velmor.Common.Async.Operations;

/// <summary>Something that initialises asynchronously and answers with its outcome and a value.</summary>
public interface IAsyncOperation<T>
{
    Task<IOperationResult<T>> InitializeAsync(CancellationToken token);
}
