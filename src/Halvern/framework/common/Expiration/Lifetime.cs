namespace Velmor.Common.Expiration;

/// <summary>Expires once its lifetime has passed on the device's UTC clock; a lifetime of 0 or less is over at once.</summary>
public class Lifetime : IExpiration
{
    private readonly Timer _timer;

    public Lifetime(TimeSpan lifetime) => _timer = new Timer(lifetime);

    public virtual bool IsExpired => !_timer.IsWorking;
}
