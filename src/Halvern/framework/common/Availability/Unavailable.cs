/*
 * Answers a definite no, as opposed to not known, through one shared instance.
 */
namespace Velmor.Common.Availability;

public class Unavailable : IAvailability
{
    protected Unavailable()
    {
    }

    public static Unavailable Instance { get; } = new();

    public virtual bool IsUndefined => false;

    public virtual bool IsAvailable => false;
}
