/*
 * Checks that Disposable runs OnDispose at most once, whether Dispose is repeated, fails or is
 * called from several threads, and that the empty disposable is a shared instance with value
 * equality.
 */
using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

public class DisposableTests
{
    [Fact]
    public void Dispose_runs_its_work_once()
    {
        var d = new Counting(fail: false);
        d.Dispose();
        d.Dispose();
        Assert.Equal(1, d.Runs);
    }

    [Fact]
    public void A_failing_first_dispose_passes_its_error_and_still_counts()
    {
        var d = new Counting(fail: true);
        Assert.Throws<InvalidOperationException>(d.Dispose);
        // The failed attempt used up the only run, so this call neither throws nor tries again.
        d.Dispose();
        Assert.Equal(1, d.Runs);
    }

    [Fact]
    public void Concurrent_disposals_run_the_work_once()
    {
        var d = new Counting(fail: false);
        Parallel.For(0, 64, _ => d.Dispose());
        Assert.Equal(1, d.Runs);
    }

    [Fact]
    public void Empty_disposables_do_nothing_and_equal_each_other()
    {
        Disposable.Empty.Dispose();
        Assert.Equal(new Disposable.EmptyDisposable(), Disposable.Empty);
        Assert.Same(Disposable.Empty, Disposable.Empty);
        Assert.Equal("EmptyDisposable { }", Disposable.Empty.ToString());
    }

    private sealed class Counting(bool fail) : Disposable
    {
        private int _runs;

        public int Runs => _runs;

        protected override void OnDispose()
        {
            // Counting before the throw includes failing runs, and the atomic increment keeps
            // parallel runs from hiding one another.
            Interlocked.Increment(ref _runs);
            if (fail)
            {
                throw new InvalidOperationException("failed");
            }
        }
    }
}
