/*
 * Tells whether something has run out; the answer can change between reads.
 */
namespace Velmor.Common.Expiration;

public interface IExpiration
{
    bool IsExpired { get; }
}
