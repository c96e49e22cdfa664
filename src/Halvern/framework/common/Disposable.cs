namespace Velmor.Common;

/// <summary>A disposable whose <see cref="OnDispose"/> runs once, whichever threads call <see cref="Dispose"/>.</summary>
public abstract class Disposable : IDisposable
{
    private readonly object _lock = new();
    private bool _disposed;

    /// <summary>A shared disposable that does nothing.</summary>
    public static EmptyDisposable Empty { get; } = new();

    /// <summary>Runs <see cref="OnDispose"/> the first time; counts as disposed even when it raises.</summary>
    public virtual void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                OnDispose();
            }
            finally
            {
                _disposed = true;
            }
        }
    }

    protected abstract void OnDispose();

    /// <summary>Does nothing; every instance equals every other.</summary>
    public sealed record EmptyDisposable : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
