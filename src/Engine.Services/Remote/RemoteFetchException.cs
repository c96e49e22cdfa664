namespace Engine.Services.Remote;

/// <summary>A fetch of remote-configuration values failed.</summary>
public sealed class RemoteFetchException : Exception
{
    public RemoteFetchException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
