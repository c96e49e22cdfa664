/*
 * Pairs a success flag with a message, both fixed at construction; the static members return it as
 * the interface.
 */
namespace Velmor.Common.Async.Operations;

/// <summary>An immutable operation result, compared by value (and by exact class).</summary>
public record OperationResult : IOperationResult
{
    public OperationResult(bool success, string? message)
    {
        IsSuccess = success;
        Message = message;
    }

    public static IOperationResult Success { get; } = new OperationResult(true, string.Empty);

    public bool IsSuccess { get; }

    public string? Message { get; }

    public static IOperationResult Failure(string? message) => new OperationResult(false, message);

    /// <summary>
    /// Not sealed, so a derived record gets its own generated text instead of this one.
    /// </summary>
    public override string ToString() => string.Format("{0}: {1}, {2}: {3}", nameof(IsSuccess), IsSuccess, nameof(Message), Message);
}
