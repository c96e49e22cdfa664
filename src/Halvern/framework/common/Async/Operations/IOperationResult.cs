namespace Velmor.Common.Async.Operations;

/// <summary>The outcome of an operation that reports failure instead of raising it.</summary>
public interface IOperationResult
{
    bool IsSuccess { get; }

    bool IsFailure => !IsSuccess;

    /// <summary>Empty on success by convention; the reason on failure.</summary>
    string? Message { get; }

    void Deconstruct(out bool success, out bool failure, out string? message)
    {
        success = IsSuccess;
        failure = IsFailure;
        message = Message;
    }
}
