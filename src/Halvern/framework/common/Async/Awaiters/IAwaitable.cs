namespace Velmor.Common.Async.Awaiters;

/// <summary>Something that can be awaited through an <see cref="AsyncAwaiter"/>.</summary>
public interface IAwaitable
{
    AsyncAwaiter GetAwaiter();
}
