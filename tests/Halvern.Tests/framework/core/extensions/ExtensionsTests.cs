/*
 * Exercises extension methods for tasks, disposables and click streams. TestHost collects log
 * messages and lets a test advance frames by hand, so a delay is covered by a number of steps of a
 * chosen length, not by waiting. The stream tests push clicks through a Subject and record what
 * gets past the operator.
 */
using Engine;
using Engine.Timing;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.Tests.Framework.Core;

public class ExtensionsTests
{
    [Fact]
    public void Running_a_finished_task_in_parallel_is_dealt_with_before_it_returns()
    {
        using var t = new TestHost();

        Task.CompletedTask.RunParallel();
        // No Step follows, so the failure has to be logged within the RunParallel call itself.
        Task.FromException(new InvalidOperationException("already failed")).RunParallel();

        Assert.Equal(new[] { "already failed" }, t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_task_running_in_parallel_that_fails_later_is_logged_on_the_main_thread()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? loggedOn = null;

        async Task FailLater()
        {
            // Waiting two frames puts the throw into the second Step, which is why the log is
            // still empty after the first. The thread id is taken just before the throw, on the
            // thread that resumed the method.
            await GameTask.Frames(2);
            loggedOn = Environment.CurrentManagedThreadId;
            throw new InvalidOperationException("later");
        }

        FailLater().RunParallel();
        t.Step();
        Assert.Empty(t.Messages(LogLevel.Exception));
        t.Step();
        Assert.Equal(new[] { "later" }, t.Messages(LogLevel.Exception));
        Assert.Equal(mainThread, loggedOn);
    }

    [Fact]
    public void AddTo_adds_once_to_each_container_and_answers_the_disposable()
    {
        var single = new CompositeDisposable();
        var first = new CompositeDisposable();
        var second = new List<IDisposable>();
        var d = Disposable.Create(() => { });

        Assert.Same(d, DisposableExtension.AddTo(d, single));
        Assert.Same(d, DisposableExtension.AddTo(d, first, second));

        Assert.Single(single);
        Assert.Single(first);
        Assert.Single(second);
    }

    [Fact]
    public void AddTo_names_the_missing_argument()
    {
        var container = new CompositeDisposable();

        // With both arguments null the disposable is the one named, so it is checked before the
        // container.
        Assert.Equal("disposable", Assert.Throws<ArgumentNullException>(() => DisposableExtension.AddTo<IDisposable>(null!, null!)).ParamName);
        Assert.Equal("container", Assert.Throws<ArgumentNullException>(() => DisposableExtension.AddTo(Disposable.Empty, null!)).ParamName);
        Assert.Empty(container);
    }

    [Fact]
    public void A_delayed_clear_ends_everything_in_the_container_unless_it_was_cleared_first()
    {
        using var t = new TestHost();
        var delayed = new CompositeDisposable();
        var ended = false;
        delayed.Add(Disposable.Create(() => ended = true));
        delayed.ClearWithDelay(TimeSpan.FromSeconds(1));

        // 50 steps of 0.01 s reach 0.5 s, inside the delay; the 51 further steps reach 1.01 s,
        // just past it.
        t.Step(50, 0.01f);
        Assert.False(ended);
        t.Step(51, 0.01f);
        Assert.True(ended);
        Assert.Empty(delayed);

        var early = new CompositeDisposable();
        early.ClearWithDelay(TimeSpan.FromSeconds(1));
        // Clearing by hand also calls off the pending delayed clear: an item added afterwards
        // survives 1.2 s of steps although the delay was 1 s.
        early.Clear();
        var later = false;
        early.Add(Disposable.Create(() => later = true));
        t.Step(120, 0.01f);
        Assert.False(later);
        Assert.Equal("container", Assert.Throws<ArgumentNullException>(() => ((CompositeDisposable)null!).ClearWithDelay(TimeSpan.Zero)).ParamName);
    }

    [Fact]
    public void A_throttled_click_stream_drops_clicks_within_the_window_of_the_last_passed_one()
    {
        using var t = new TestHost();
        using var clicks = new Subject<Unit>();
        var passed = new List<double>();
        using var _ = clicks.OnThrottledClickAsObservable().Subscribe(_ => passed.Add(Math.Round(GameTime.RealtimeSinceStartupAsDouble, 2)));

        // Clicks at 0.0 s, 0.3 s and 0.6 s (and 0.9 s, inside the third one's window).
        GameTime.TimeScale = 0;
        // A time scale of 0 shows that the window runs on real time. The click at 0.3 s is
        // dropped, yet the one at 0.6 s passes only 0.3 s later, so a dropped click does not
        // restart the window.
        for (var frame = 0; frame <= 90; frame++)
        {
            if (frame % 30 == 0)
            {
                clicks.OnNext(Unit.Default);
            }

            t.Step(1, 0.01f);
        }

        Assert.Equal(new[] { 0.0, 0.6 }, passed);
    }

    [Fact]
    public void A_first_click_stream_passes_one_click_and_ends()
    {
        using var t = new TestHost();
        using var clicks = new Subject<Unit>();
        var passed = 0;
        var ended = false;
        // The second callback runs when the stream completes, which the first click brings about;
        // the second click therefore adds nothing to the count.
        using var _ = clicks.OnFirstClickAsObservable().Subscribe(_ => passed++, _ => ended = true);

        clicks.OnNext(Unit.Default);
        clicks.OnNext(Unit.Default);

        Assert.Equal(1, passed);
        Assert.True(ended);
    }
}
