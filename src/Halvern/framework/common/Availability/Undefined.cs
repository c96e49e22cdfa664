/*
 * Answers not known; IsAvailable is false here too, so test IsUndefined first.
 */
namespace Velmor.Common.Availability;

public class Undefined : IAvailability
{
    protected Undefined()
    {
    }

    public static Undefined Instance { get; } = new();

    public virtual bool IsUndefined => true;

    public virtual bool IsAvailable => false;
}
