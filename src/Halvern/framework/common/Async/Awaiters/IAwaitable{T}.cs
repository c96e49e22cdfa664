namespace Velmor.Common.Async.Awaiters;

/// <summary>Something that can be awaited for a value through an <see cref="AsyncAwaiter{T}"/>.</summary>
public interface IAwaitable<T>
{
    AsyncAwaiter<T> GetAwaiter();
}
