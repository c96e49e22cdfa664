using R3;

namespace Orlick.Core.Extensions;

public static class CompositeDisposableExtension
{
    /// <summary>
    /// Clears <paramref name="container"/> once <paramref name="clearDelay"/> has passed. The timer is itself
    /// in the container, so clearing the container earlier cancels the delayed clear.
    /// </summary>
    public static void ClearWithDelay(this ICollection<IDisposable> container, TimeSpan clearDelay)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Add(Observable.Timer(clearDelay).Subscribe(container, static (_, c) => c.Clear()));
    }
}
