using Velmor.Common.Async.Awaiters;

namespace Velmor.Common.Async.Barriers;

/// <summary>
/// A flag that any thread can lock and unlock and that main-thread code can await until it is
/// unlocked. The awaiting side looks once per main-loop update, so a lock and unlock that both fall
/// between two looks go unnoticed.
/// </summary>
public class AsyncBarrier : IAwaitable
{
    private readonly object _lock = new();
    private volatile bool _isLocked;

    public bool IsLocked => _isLocked;

    public void Lock()
    {
        lock (_lock)
        {
            _isLocked = true;
        }
    }

    public void Unlock()
    {
        lock (_lock)
        {
            _isLocked = false;
        }
    }

    public virtual AsyncAwaiter GetAwaiter() => new(() => IsLocked);
}
