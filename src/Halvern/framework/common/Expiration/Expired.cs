/*
 * Counts as run out from the start, without consulting a clock.
 */
namespace Velmor.Common.Expiration;

public class Expired : IExpiration
{
    protected Expired()
    {
    }

    public static Expired Instance { get; } = new();

    public virtual bool IsExpired => true;
}
