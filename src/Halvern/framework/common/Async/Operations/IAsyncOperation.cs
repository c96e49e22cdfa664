namespace Velmor.Common.Async.Operations;

/// <summary>Something that initialises asynchronously and answers with its outcome.</summary>
public interface IAsyncOperation
{
    Task<IOperationResult> InitializeAsync(CancellationToken token);
}
