/*
 * Stays unexpired however much time passes, through one shared instance.
 */
namespace Velmor.Common.Expiration;

public class Never : IExpiration
{
    protected Never()
    {
    }

    public static Never Instance { get; } = new();

    public virtual bool IsExpired => false;
}
