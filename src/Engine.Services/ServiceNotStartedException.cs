namespace Engine.Services;

/// <summary>Raised by a service operation that needs the service to have been started first.</summary>
public sealed class ServiceNotStartedException : InvalidOperationException
{
    public ServiceNotStartedException(string service)
        : base(service + " is not started yet")
    {
    }
}
