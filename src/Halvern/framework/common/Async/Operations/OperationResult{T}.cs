namespace Velmor.Common.Async.Operations;

/// <summary>An immutable operation result with a value, compared by value (and by exact class).</summary>
public sealed record OperationResult<T> : OperationResult, IOperationResult<T>
{
    public OperationResult(T result)
        : this(result, true, string.Empty)
    {
    }

    public OperationResult(T result, bool success, string? message)
        : base(success, message)
    {
        Result = result;
    }

    public T Result { get; }
}
