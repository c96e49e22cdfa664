/*
 * Answers a fixed yes through one shared instance; only subclasses can construct others.
 */
namespace Velmor.Common.Availability;

public class Available : IAvailability
{
    protected Available()
    {
    }

    public static Available Instance { get; } = new();

    public virtual bool IsUndefined => false;

    public virtual bool IsAvailable => true;
}
