namespace UserProfilePackage;

/// <summary>For services built on the client that are used before the client is initialised.</summary>
public sealed class NotInitializedException : InvalidOperationException
{
    public NotInitializedException(string message)
        : base(message)
    {
    }

    public NotInitializedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
