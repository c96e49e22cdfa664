namespace Velmor.Common.Async.Operations;

/// <summary>An operation result with a value; the value is the default of <typeparamref name="T"/> on failure by convention.</summary>
public interface IOperationResult<T> : IOperationResult
{
    T Result { get; }

    void Deconstruct(out bool success, out bool failure, out string? message, out T result)
    {
        success = IsSuccess;
        failure = IsFailure;
        message = Message;
        result = Result;
    }
}
