/*
 * Supplies a T on request; the implementation decides how it is made.
 */
namespace Velmor.Common.Factories;

public interface IFactory<T>
{
    T Create();
}
