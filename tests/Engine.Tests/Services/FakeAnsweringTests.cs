/*
 * Pins down when, where and how often FakeAnswering runs the callbacks handed to Deliver. The
 * answering object is not given a host, yet stepping _host is what makes its answers arrive, so a
 * test must step frames before it expects one. The cases cover latency, silence, another thread
 * and a callback that throws.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class FakeAnsweringTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_answer_arrives_once_its_latency_of_stepped_real_time_has_passed()
    {
        var answering = new FakeAnswering { Latency = 1 };
        var answered = 0;
        answering.Deliver(() => answered++);

        _host.Run(0.9);
        Assert.Equal(0, answered);
        // The two runs add up to the latency of 1 second, and the long run after them shows that
        // an answer is not repeated.
        _host.Run(0.1);
        Assert.Equal(1, answered);
        _host.Run(5);
        Assert.Equal(1, answered);
    }

    [Fact]
    public void Without_latency_the_answer_comes_in_the_next_update_not_during_the_call()
    {
        var answering = new FakeAnswering();
        var answered = false;
        answering.Deliver(() => answered = true);

        Assert.False(answered);
        _host.Step();
        Assert.True(answered);
    }

    [Fact]
    public void A_service_that_never_answers_drops_and_counts_its_answers()
    {
        var answering = new FakeAnswering { Never = true };
        var answered = false;
        answering.Deliver(() => answered = true);
        answering.Deliver(() => answered = true);

        _host.Run(60);
        Assert.False(answered);
        Assert.Equal(2, answering.Withheld);
    }

    [Fact]
    public void Answers_from_another_thread_run_off_the_main_thread_and_are_done_when_the_frame_ends()
    {
        var answering = new FakeAnswering { FromOtherThread = true };
        var thread = -1;
        answering.Deliver(() => thread = Environment.CurrentManagedThreadId);

        _host.Step();
        // Managed thread ids are positive, so -1 means that no answer ran. The value is read right
        // after the step without waiting, which works because the frame does not end before the
        // answer has finished.
        Assert.NotEqual(-1, thread);
        Assert.NotEqual(_host.Host.MainThread, thread);
    }

    [Fact]
    public void A_failing_answer_is_logged_and_later_answers_still_arrive()
    {
        var answering = new FakeAnswering();
        var later = false;
        answering.Deliver(() => throw new InvalidOperationException("broken listener"));
        answering.Deliver(() => later = true);

        _host.Step();
        Assert.True(later);
        Assert.True(_host.Logs.Contains("broken listener", LogLevel.Exception));
    }
}
