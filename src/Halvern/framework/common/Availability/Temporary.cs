namespace Velmor.Common.Availability;

/// <summary>Available for a lifetime, then undefined (not unavailable): its owner is to ask again.</summary>
public class Temporary : IAvailability
{
    private readonly Timer _expiration;

    public Temporary(TimeSpan lifetime) => _expiration = new Timer(lifetime);

    public virtual bool IsUndefined => !_expiration.IsWorking;

    public virtual bool IsAvailable => _expiration.IsWorking;
}
