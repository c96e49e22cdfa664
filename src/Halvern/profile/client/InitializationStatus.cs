namespace UserProfilePackage;

/// <summary>How a run of <see cref="UserProfileService.Initialize"/> ended.</summary>
public record struct InitializationStatus
{
    public bool IsSuccess;
    public bool IsCancelled;
    public bool IsError;
    public bool IsConnectionError;
    public bool WasAccountCreated;

    /// <summary>The failure that ended the run, when one did.</summary>
    public Exception? Exception;
}
