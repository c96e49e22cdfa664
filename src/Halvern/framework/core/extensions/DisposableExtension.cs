namespace Orlick.Core.Extensions;

/// <summary>Ties a subscription to the composite disposables of its owners.</summary>
public static class DisposableExtension
{
    /// <summary>Adds <paramref name="disposable"/> to <paramref name="container"/>, then to each further container; answers it for chaining.</summary>
    public static T AddTo<T>(this T disposable, ICollection<IDisposable> container, params ICollection<IDisposable>[] additionalContainers)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(additionalContainers);
        foreach (var additional in additionalContainers)
        {
            ArgumentNullException.ThrowIfNull(additional, nameof(additionalContainers));
        }

        container.Add(disposable);
        foreach (var additional in additionalContainers)
        {
            additional.Add(disposable);
        }

        return disposable;
    }
}
