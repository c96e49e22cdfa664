/*
 * Covers the awaiters over tasks and the lockable AsyncBarrier. A task's awaiter hides failure and
 * cancellation from the awaiting code, and logs only the failure. A barrier's awaiter notices an
 * unlock when the host polls it during a step, so those tests interleave Lock, Unlock and Step and
 * check the awaiter between them.
 */
using Engine;
using Engine.Timing;
using Velmor.Common.Async.Awaiters;
using Velmor.Common.Async.Barriers;

namespace Halvern.Tests.Framework.Common;

public class AwaiterTests
{
    [Fact]
    public void An_awaiter_over_a_failing_task_answers_the_default_and_logs_the_failure_once()
    {
        using var t = new TestHost();
        var source = new TaskCompletionSource<int>();
        async Task<int> Await() => await new Guarded<int>(source.Task);
        var awaited = Await();
        source.SetException(new InvalidOperationException("lost"));
        // The step lets the pending await finish; reading Result on an unfinished task would block
        // this thread.
        t.Step();
        Assert.Equal(0, awaited.Result);
        Assert.Equal(1, t.Logs.Count("lost", LogLevel.Exception));
    }

    [Fact]
    public void An_awaiter_answers_the_value_and_swallows_cancellations_silently()
    {
        using var t = new TestHost();
        Assert.Equal(3, new AsyncAwaiter<int>(Task.FromResult(3)).GetResult());
        var cancelled = new AsyncAwaiter(Task.FromCanceled(new CancellationToken(true)));
        Assert.True(cancelled.IsCompleted);
        cancelled.GetResult();
        Assert.Empty(t.Logs.Entries);
    }

    [Fact]
    public void Awaiting_a_barrier_resumes_on_the_main_thread_at_the_first_poll_after_the_unlock()
    {
        using var t = new TestHost();
        var barrier = new AsyncBarrier();
        barrier.Lock();
        var resumed = new List<(int Frame, int Thread)>();
        async Task Await()
        {
            await barrier;
            resumed.Add((GameTime.FrameCount, Environment.CurrentManagedThreadId));
        }

        var waiting = Await();
        t.Step(3);
        barrier.Unlock();
        // Unlocking alone resumes nothing. Three frames have run by now, so the poll that sees the
        // open barrier belongs to frame 4.
        Assert.Empty(resumed);
        t.Step();
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal([(4, t.Host.MainThread)], resumed);
    }

    [Fact]
    public void Awaiting_an_unlocked_barrier_completes_at_once()
    {
        using var t = new TestHost();
        var awaiter = new AsyncBarrier().GetAwaiter();
        Assert.True(awaiter.IsCompleted);
    }

    [Fact]
    public void A_lock_and_unlock_between_two_polls_go_unnoticed()
    {
        using var t = new TestHost();
        var barrier = new AsyncBarrier();
        barrier.Lock();
        var awaiter = barrier.GetAwaiter();
        t.Step();
        // No step runs between the unlock and the new lock, so the next poll finds the barrier
        // locked and the awaiter stays pending.
        barrier.Unlock();
        barrier.Lock();
        t.Step();
        Assert.False(awaiter.IsCompleted);
        barrier.Unlock();
        t.Step();
        Assert.True(awaiter.IsCompleted);
    }

    [Fact]
    public void A_barrier_stays_consistent_under_concurrent_callers()
    {
        using var t = new TestHost();
        var barrier = new AsyncBarrier();
        void OnThreads(int count, Action work)
        {
            using var start = new ManualResetEventSlim();
            var threads = Enumerable.Range(0, count).Select(_ => new Thread(() =>
            {
                // Holding the threads here until all have been started makes their work overlap as
                // far as possible.
                start.Wait();
                work();
            })).ToList();
            threads.ForEach(th => th.Start());
            start.Set();
            // Joining keeps the event alive until each thread is past it, and lets the caller
            // check the barrier with no thread still working on it.
            threads.ForEach(th => th.Join());
        }

        OnThreads(8, barrier.Lock);
        Assert.True(barrier.IsLocked);
        var awaiter = barrier.GetAwaiter();
        t.Step();
        Assert.False(awaiter.IsCompleted);

        // Every caller ends on an unlock, so the awaiting side must see the barrier open.
        OnThreads(8, () =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                barrier.Lock();
                barrier.Unlock();
            }
        });
        // The eight earlier locks have no unlocks of their own, so an open barrier shows that
        // locks do not nest: one Unlock opens it however many Locks came before.
        Assert.False(barrier.IsLocked);
        t.Step();
        Assert.True(awaiter.IsCompleted);
    }

    /// <summary>Something awaitable through the guarding awaiter, as a library user would write it.</summary>
    private sealed class Guarded<T>(Task<T> task) : IAwaitable<T>
    {
        /// <summary>
        /// The await keyword finds this method by its name and shape.
        /// </summary>
        public AsyncAwaiter<T> GetAwaiter() => new(task);
    }
}
