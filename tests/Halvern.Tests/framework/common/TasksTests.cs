/*
 * Drives the polling waits in Tasks by hand through TestHost. Step runs frames, and each frame
 * polls the pending waits; Wait moves the clock without polling, so a test decides exactly what
 * the next poll will see. The first poll happens inside the call itself, which is why some waits
 * are complete before any frame has run. The pair a wait answers is timed out first and cancelled
 * second. The last tests cover Catch and CatchAsync, which turn failed tasks into logged defaults
 * or failed results.
 */
using Engine;
using Velmor.Common.Async;

namespace Halvern.Tests.Framework.Common;

public class TasksTests
{
    /// <summary>
    /// Far longer than any test here moves the clock, so these waits end for some other reason than
    /// the deadline.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromHours(1);

    [Fact]
    public void A_token_cancelled_before_the_call_answers_cancelled_at_once_without_asking_the_condition()
    {
        using var t = new TestHost();
        var calls = 0;
        var wait = Tasks.WaitWhileOrTimeout(() => ++calls > 0, Long, new CancellationToken(true));
        Assert.True(wait.IsCompletedSuccessfully);
        // Cancellation is reported in the answer; the task itself completes normally and does not
        // raise.
        Assert.Equal((false, true), wait.Result);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_out_of_zero_or_less_times_out_at_the_first_poll_without_asking_the_condition(int seconds)
    {
        using var t = new TestHost();
        var calls = 0;
        var wait = Tasks.WaitWhileOrTimeout(() => ++calls > 0, TimeSpan.FromSeconds(seconds));
        // No frame has run, so the wait ended in its first poll. The count stays at zero because
        // the deadline is checked before the condition.
        Assert.Equal((true, false), wait.Result);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_condition_that_is_already_false_finishes_before_the_call_returns()
    {
        using var t = new TestHost();
        var wait = Tasks.WaitUntilOrTimeout(() => true, Long);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal((false, false), wait.Result);
    }

    [Fact]
    public void The_condition_is_asked_once_per_frame_until_it_lets_go()
    {
        using var t = new TestHost();
        var calls = 0;
        // The call itself asks once and nine frames bring the count to 10, which still holds. The
        // tenth frame makes it 11, the condition turns false and the wait ends.
        var wait = Tasks.WaitWhileOrTimeout(() => ++calls <= 10, Long);
        t.Step(9);
        Assert.False(wait.IsCompleted);
        Assert.Equal(10, calls);
        t.Step();
        Assert.Equal((false, false), wait.Result);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void A_deadline_and_a_cancellation_in_the_same_frame_report_both()
    {
        using var t = new TestHost();
        using var cts = new CancellationTokenSource();
        var wait = Tasks.WaitWhileOrTimeout(() => true, TimeSpan.FromSeconds(30), cts.Token);
        t.Step(3);
        Assert.False(wait.IsCompleted);
        // The clock reaches the deadline but no frame runs. The cancellation comes before the next
        // frame too, so a single poll sees both and reports both.
        t.Wait(30);
        cts.Cancel();
        t.Step();
        Assert.Equal((true, true), wait.Result);
    }

    [Fact]
    public void A_cancellation_during_the_wait_ends_it_at_the_next_poll()
    {
        using var t = new TestHost();
        using var cts = new CancellationTokenSource();
        // This overload takes a token and no time-out.
        var wait = Tasks.WaitWhileOrTimeout(() => true, cts.Token);
        t.Step(2);
        cts.Cancel();
        t.Step();
        Assert.Equal((false, true), wait.Result);
    }

    [Fact]
    public void The_default_wait_times_out_after_thirty_seconds_of_the_device_clock()
    {
        using var t = new TestHost();
        var wait = Tasks.WaitWhileOrTimeout(() => true);
        t.Wait(29.9);
        t.Step();
        Assert.False(wait.IsCompleted);
        // Together with the 29.9 seconds above this makes 30, so the wait ends when the deadline
        // is reached and need not pass it.
        t.Wait(0.1);
        t.Step();
        Assert.Equal((true, false), wait.Result);
    }

    [Fact]
    public void Wait_while_and_wait_until_end_when_their_condition_lets_go()
    {
        using var t = new TestHost();
        var open = false;
        // Both waits express the same thing in opposite senses, so they must stay open together
        // and end in the same frame.
        var whileClosed = Tasks.WaitWhile(() => !open);
        var untilOpen = Tasks.WaitUntil(() => open);
        t.Step(5);
        Assert.False(whileClosed.IsCompleted || untilOpen.IsCompleted);
        open = true;
        t.Step();
        Assert.True(whileClosed.IsCompletedSuccessfully && untilOpen.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failing_condition_fails_the_wait()
    {
        using var t = new TestHost();
        var calls = 0;
        // The call asks once and the first frame a second time; the second frame makes the third
        // call, which throws.
        var wait = Tasks.WaitWhileOrTimeout(() => ++calls < 3 ? true : throw new InvalidOperationException("bad"), Long);
        t.Step(2);
        // GetResult raises the original exception, where Result would wrap it in an
        // AggregateException.
        Assert.Equal("bad", Assert.Throws<InvalidOperationException>(() => wait.GetAwaiter().GetResult()).Message);
    }

    [Fact]
    public void Wait_or_throw_fails_with_the_time_out_text()
    {
        using var t = new TestHost();
        var wait = Tasks.WaitOrThrow(() => true, TimeSpan.FromSeconds(30));
        t.Step();
        t.Wait(31);
        t.Step();
        var e = Assert.Throws<TimeoutException>(() => wait.GetAwaiter().GetResult());
        Assert.Equal("[WaitOrThrow]: Timeout threshold [00:00:30] reached", e.Message);

        // The deadline already lies in the past, so the wait fails within the call even though its
        // condition is false at once. Minus one and a half days is written as -1.12:00:00, one day
        // and twelve hours.
        var ends = Tasks.WaitOrThrow(() => false, TimeSpan.FromDays(-1.5));
        Assert.Equal("[WaitOrThrow]: Timeout threshold [-1.12:00:00] reached", Assert.Throws<TimeoutException>(() => ends.GetAwaiter().GetResult()).Message);
    }

    [Fact]
    public void Wait_or_timeout_answers_the_value_or_the_time_out_whichever_the_poll_sees_first()
    {
        using var t = new TestHost();
        var source = new TaskCompletionSource<int>();
        var wait = Tasks.WaitOrTimeout(source.Task, TimeSpan.FromSeconds(10));
        t.Step();
        // Setting the value does not end the wait; the next frame's poll notices it.
        source.SetResult(7);
        t.Step();
        Assert.Equal((false, 7), wait.Result);

        var late = new TaskCompletionSource<int>();
        var lost = Tasks.WaitOrTimeout(late.Task, TimeSpan.FromSeconds(10));
        // The value arrives before the clock moves, but no poll runs in between. The next one
        // finds both the value and the passed deadline, and the deadline wins, so the answer
        // carries the default 0 instead of 8.
        late.SetResult(8);
        t.Wait(10);
        t.Step();
        Assert.Equal((true, 0), lost.Result);

        var failing = new TaskCompletionSource<int>();
        var failed = Tasks.WaitOrTimeout(failing.Task, Long);
        failing.SetException(new InvalidOperationException("broken"));
        t.Step();
        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => failed.GetAwaiter().GetResult()).Message);
    }

    [Fact]
    public void Primary_or_secondary_takes_the_primary_in_time_else_the_secondary()
    {
        using var t = new TestHost();
        var primary = new TaskCompletionSource<string>();
        // The secondary is complete from the start, yet it must not be taken while the primary
        // still has time.
        var inTime = Tasks.PrimaryOrSecondary(primary.Task, Task.FromResult("secondary"), TimeSpan.FromSeconds(5));
        t.Step();
        primary.SetResult("primary");
        t.Step();
        Assert.Equal("primary", inTime.Result);

        var slow = new TaskCompletionSource<string>();
        var fallback = new TaskCompletionSource<string>();
        var late = Tasks.PrimaryOrSecondary(slow.Task, fallback.Task, TimeSpan.FromSeconds(5));
        t.Wait(5);
        t.Step();
        // The primary's time is up but the secondary has no value yet, so the choice stays open
        // until it gets one.
        Assert.False(late.IsCompleted);
        fallback.SetResult("secondary");
        t.Step();
        Assert.Equal("secondary", late.Result);
    }

    [Fact]
    public void A_failed_primary_fails_the_choice_and_the_secondary_is_ignored()
    {
        using var t = new TestHost();
        var primary = new TaskCompletionSource<string>();
        var choice = Tasks.PrimaryOrSecondary(primary.Task, Task.FromResult("secondary"), Long);
        // Only a time-out leads to the secondary. A primary that fails passes its own exception
        // on, even with a finished secondary at hand.
        primary.SetException(new InvalidOperationException("primary broke"));
        t.Step();
        Assert.Equal("primary broke", Assert.Throws<InvalidOperationException>(() => choice.GetAwaiter().GetResult()).Message);
    }

    /// <summary>
    /// A cancelled outcome has the exception's class name as its message, while an ordinary failure
    /// has the exception's own text.
    /// </summary>
    public static TheoryData<string, Task<int>, bool, string> Outcomes => new()
    {
        { "value", Task.FromResult(4), true, string.Empty },
        { "cancelled", Task.FromCanceled<int>(new CancellationToken(true)), false, "TaskCanceledException" },
        { "operation cancelled", Task.FromException<int>(new OperationCanceledException()), false, "OperationCanceledException" },
        { "failure", Task.FromException<int>(new InvalidOperationException("went wrong")), false, "went wrong" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Catch_async_turns_every_outcome_into_a_result_without_logging(string outcome, Task<int> task, bool success, string message)
    {
        using var t = new TestHost();
        var result = Tasks.CatchAsync(task).Result;
        // The label is compared with itself only to appear in the output of a failing row. A
        // failed result carries the default value, 0.
        Assert.Equal((outcome, success, message, success ? 4 : 0), (outcome, result.IsSuccess, result.Message, result.Result));
        Assert.Empty(t.Logs.Entries);
    }

    [Fact]
    public void Catch_logs_ordinary_failures_once_and_passes_cancellations_silently()
    {
        using var t = new TestHost();
        var failed = Tasks.Catch(Task.FromException(new InvalidOperationException("went wrong")));
        // The failure is swallowed: the returned task completes normally and the log entry is the
        // only trace.
        Assert.True(failed.IsCompletedSuccessfully);
        var entry = Assert.Single(t.Logs.Entries);
        Assert.Equal((LogLevel.Exception, "went wrong"), (entry.Level, entry.Message));

        Assert.True(Tasks.Catch(Task.FromCanceled(new CancellationToken(true))).IsCompletedSuccessfully);
        // A cancellation or failure of a task with a value gives the default, which a caller
        // cannot tell from a real 0.
        Assert.Equal(0, Tasks.Catch(Task.FromException<int>(new OperationCanceledException())).Result);
        Assert.Equal(0, Tasks.Catch(Task.FromException<int>(new InvalidOperationException("again"))).Result);
        Assert.Equal(9, Tasks.Catch(Task.FromResult(9)).Result);
        // The entries are "went wrong" and "again"; the two cancellations and the successful task
        // added none.
        Assert.Equal(2, t.Logs.Entries.Count);
    }

    [Fact]
    public void Null_arguments_are_refused_at_the_call()
    {
        // The block with a discard keeps the lambda from returning the task, so only an exception
        // thrown by the call itself counts, not one stored in the task.
        Assert.Throws<ArgumentNullException>(() => { _ = Tasks.WaitWhileOrTimeout(null!, Long); });
        Assert.Throws<ArgumentNullException>(() => { _ = Tasks.WaitUntil(null!); });
        Assert.Throws<ArgumentNullException>(() => { _ = Tasks.WaitOrTimeout<int>(null!, Long); });
        Assert.Throws<ArgumentNullException>(() => { _ = Tasks.PrimaryOrSecondary(Task.FromResult(1), null!, Long); });
    }
}
