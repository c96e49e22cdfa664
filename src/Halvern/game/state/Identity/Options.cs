namespace Velmor.Application.Identity;

/// <summary>The parameters of one identity request.</summary>
public sealed class Options
{
    /// <summary>Longest wait for the provider's answer in one attempt.</summary>
    public TimeSpan Timeout;

    /// <summary>Cancels the waits of the attempts (not the pauses between them).</summary>
    public CancellationToken Token;

    /// <summary>Pause after a failed attempt before the next one.</summary>
    public TimeSpan RetryInterval;

    /// <summary>Retries after the first attempt; a negative count means none.</summary>
    public int RetryAttempts;

    public Options()
        : this(TimeSpan.FromSeconds(5), CancellationToken.None, TimeSpan.FromSeconds(5), 1)
    {
    }

    public Options(TimeSpan timeout, CancellationToken token, TimeSpan retryInterval, int retryAttempts)
    {
        Timeout = timeout;
        Token = token;
        RetryInterval = retryInterval;
        RetryAttempts = retryAttempts;
    }
}
