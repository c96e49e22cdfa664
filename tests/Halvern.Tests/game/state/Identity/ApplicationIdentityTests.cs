/*
 * Exercises the application identity request from the public call down to its separate sources.
 * Most tests set up a host with a fake provider, change how that provider answers, start a request
 * and then advance the host with Step or Run, because the waits and pauses elapse as the host
 * advances. A request makes one or more attempts at the platform provider with a pause between
 * them, and turns to the device's own identifier when they fail. The later tests call the platform
 * source, the fallback source and the validity check directly.
 */
using Engine;
using Velmor.Application.Identity;
using Velmor.Common.Async.Operations;

namespace Halvern.Tests.Game.State.Identity;

public sealed class ApplicationIdentityTests
{
    private const string Valid = "3f2b8c1e-6a4d-4e7b-9c2a-1d5e8f0a7b6c";
    private const string Zeros = "00000000-0000-0000-0000-000000000000";

    [Fact]
    public void A_valid_answer_in_the_first_wait_is_the_identity_after_one_attempt()
    {
        // The handler is added before the request starts, so the list at the end shows that
        // completion was announced once and with the same result the task holds.
        using var t = new TestHost(fakeServices: true);
        var completed = new List<IOperationResult<string>>();
        ApplicationIdentity.Completed += completed.Add;

        var request = ApplicationIdentity.RequestAsync();
        t.Step(3);

        Assert.True(request.IsCompleted);
        // The expected result is a new instance, so this comparison works by value.
        Assert.Equal(new OperationResult<string>(Valid), request.Result);
        Assert.Equal(1, t.Services.IdentityProvider.Requests);
        Assert.Equal(["[ApplicationIdentity]: " + Valid], t.Messages(LogLevel.Info));
        Assert.Equal([request.Result], completed);
    }

    [Fact]
    public void A_provider_answering_from_another_thread_is_heard()
    {
        using var t = new TestHost(fakeServices: true);
        // The answer comes from a thread other than the one stepping the host, and must still
        // reach the request within three steps.
        t.Services.IdentityProvider.Answering.FromOtherThread = true;

        var request = ApplicationIdentity.RequestAsync();
        t.Step(3);

        Assert.Equal(Valid, request.Result.Result);
    }

    [Fact]
    public void An_identifier_of_zeros_fails_its_attempt_and_the_next_one_comes_after_the_retry_interval()
    {
        using var t = new TestHost(fakeServices: true);
        var provider = t.Services.IdentityProvider;
        provider.Id = Zeros;

        var request = ApplicationIdentity.RequestAsync();
        t.Step(3);
        // The identifier changes during the pause, so the first attempt has already failed on the
        // zeros. The default pause is five seconds: at about 4.95 the provider has still been
        // asked once, and at about 5.15 the second attempt has begun.
        provider.Id = Valid;
        t.Run(4.9);
        Assert.Equal(1, provider.Requests);
        Assert.False(request.IsCompleted);

        t.Run(0.2);
        Assert.Equal(2, provider.Requests);
        t.Step(3);
        Assert.Equal(Valid, request.Result.Result);
    }

    [Fact]
    public void With_the_defaults_and_a_silent_provider_the_fallback_answers_after_two_waits_and_one_pause()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.IdentityProvider.Answering.Never = true;

        var request = ApplicationIdentity.RequestAsync();
        // Two attempts of five seconds with a five second pause between them make 15 seconds, so
        // the request is open at 14.9 and answered at 15.1.
        t.Run(14.9);
        Assert.False(request.IsCompleted);
        t.Run(0.2);

        // A fallback answer counts as a success. The failed attempts show up in the information
        // log and not in the result.
        Assert.Equal(new OperationResult<string>(t.Host.Device.UniqueIdentifier), request.Result);
        Assert.Equal(
            [
                "[ApplicationIdentity]: Failed to request application identity after 2 attempts:\n\n(1) Timeout (5s)\n\n(2) Timeout (5s)\n\n"
                + "[RegularIdentity] was requested as fallback",
            ],
            t.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A negative retry count behaves like zero: one attempt is still made. The pause is set to
    /// five seconds, yet the run lasts just 0.1 seconds beyond the time-out, so a pause after the
    /// last attempt would make the test fail.
    /// </summary>
    [Theory]
    [InlineData(-3, 5.0, "Timeout (5s)")]
    [InlineData(0, 2.5, "Timeout (2.5s)")]
    public void Without_retries_one_wait_is_followed_by_the_fallback_at_once(int retryAttempts, double timeout, string message)
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.IdentityProvider.Answering.Never = true;

        var request = ApplicationIdentity.RequestAsync(new Options(TimeSpan.FromSeconds(timeout), default, TimeSpan.FromSeconds(5), retryAttempts));
        t.Run(timeout + 0.1);

        Assert.Equal(t.Host.Device.UniqueIdentifier, request.Result.Result);
        Assert.Equal(1, t.Services.IdentityProvider.Requests);
        Assert.Equal(
            ["[ApplicationIdentity]: Failed to request application identity after 1 attempts:\n\n(1) " + message + "\n\n[RegularIdentity] was requested as fallback"],
            t.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_token_cancelled_before_the_request_still_asks_the_provider_and_takes_the_pause()
    {
        using var t = new TestHost(fakeServices: true);
        // Cancelling ends each attempt early but not the whole request. The provider is still
        // asked twice, the five second pause still runs in full between the attempts, and the
        // fallback still answers.
        var options = new Options { Token = new CancellationToken(true) };

        var request = ApplicationIdentity.RequestAsync(options);
        t.Step(2);
        Assert.Equal(1, t.Services.IdentityProvider.Requests);
        t.Run(4.9);
        Assert.False(request.IsCompleted);
        t.Run(0.2);

        Assert.Equal(2, t.Services.IdentityProvider.Requests);
        Assert.Equal(t.Host.Device.UniqueIdentifier, request.Result.Result);
        Assert.Contains("\n(1) Operation cancelled\n\n(2) Operation cancelled\n", t.Messages(LogLevel.Info).Single());
    }

    /// <summary>
    /// A null error is reported as "Null" and a text is reported as it stands, both at once. An
    /// empty error is not taken as an answer, so that attempt lasts until its five second time-out.
    /// </summary>
    [Theory]
    [InlineData(null, 0.1, "Null")]
    [InlineData("", 5.1, "Timeout (5s)")]
    [InlineData("no provider on this device", 0.1, "no provider on this device")]
    public void An_error_answer_fails_the_attempt_with_its_text_but_an_empty_one_waits_for_the_time_out(string? error, double seconds, string message)
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.IdentityProvider.AnswerError = true;
        t.Services.IdentityProvider.Error = error;

        // With no retries the log holds a single numbered failure, and no pause adds to the
        // measured time.
        var request = ApplicationIdentity.RequestAsync(new Options { RetryAttempts = 0 });
        t.Run(seconds);

        Assert.True(request.IsCompleted);
        Assert.Contains("\n(1) " + message + "\n", t.Messages(LogLevel.Info).Single());
    }

    /// <summary>
    /// Spaces and the longer Unicode dashes count as filler just like the plain dash. One other
    /// character is enough to pass, as "a0-0" shows, so the check does not demand a well-formed
    /// GUID.
    /// </summary>
    [Theory]
    [InlineData("0-0", false)]
    [InlineData("\u20120 \u2013", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    [InlineData(Zeros, false)]
    [InlineData("a0-0", true)]
    [InlineData(Valid, true)]
    public void Only_identifiers_with_more_than_zeros_and_dashes_are_valid(string? id, bool valid) => Assert.Equal(valid, AndroidIdentity.IsValid(id));

    [Fact]
    public void The_platform_source_turns_failures_into_results_and_a_new_request_cancels_the_one_in_flight()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.IdentityProvider.Answering.Never = true;
        var platform = new PlatformIdentity();

        var first = platform.RequestAsync(default, TimeSpan.FromSeconds(5));
        // The first request needs a step to get under way before the second one on the same
        // instance displaces it.
        t.Step();
        var second = platform.RequestAsync(default, TimeSpan.FromSeconds(5));
        t.Step(2);

        // The displaced request ends normally with a failed result. Reading Result would throw
        // here if the task itself had been cancelled.
        Assert.Equal(new OperationResult<string>(string.Empty, false, "Operation cancelled"), first.Result);
        Assert.False(second.IsCompleted);
    }

    [Theory]
    [InlineData("task", "TaskCanceledException")]
    [InlineData("operation", "OperationCanceledException")]
    [InlineData("other", "Unexpected exception: System.InvalidOperationException: bridge broke")]
    public void Failures_of_the_inner_source_become_failed_results(string kind, string message)
    {
        using var t = new TestHost(fakeServices: true);
        Exception failure = kind switch
        {
            "task" => new TaskCanceledException(),
            "operation" => new OperationCanceledException(),
            _ => new InvalidOperationException("bridge broke"),
        };

        // The inner task has already failed when it is returned, so the result can be read without
        // stepping the host.
        var result = new PlatformIdentity(new Failing(failure)).RequestAsync(default, TimeSpan.FromSeconds(1)).Result;

        Assert.False(result.IsSuccess);
        Assert.Equal(string.Empty, result.Result);
        // Only the start is compared, which leaves room for details after the exception's own
        // message.
        Assert.StartsWith(message, result.Message);
    }

    [Fact]
    public void Without_a_provider_each_attempt_fails_and_the_fallback_still_answers()
    {
        using var t = new TestHost();

        var request = ApplicationIdentity.RequestAsync();
        // Without services an attempt fails at once instead of timing out, so the one pause takes
        // up nearly all the time: 306 steps are 5.1 seconds at sixty steps a second.
        t.Step((int)(5.1 * 60));

        Assert.Equal(t.Host.Device.UniqueIdentifier, request.Result.Result);
        Assert.Contains("\n(1) Unexpected exception: System.InvalidOperationException: No outside services are installed.", t.Messages(LogLevel.Info).Single());
    }

    [Fact]
    public void An_empty_device_identifier_is_replaced_by_a_generated_one_that_is_kept()
    {
        // A folder with a new name guarantees that no identifier is stored there before the test.
        var dir = Path.Combine(Path.GetTempPath(), "identity-tests-" + Guid.NewGuid().ToString("N"));
        string generated;
        using (var t = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            var fallback = new RegularIdentity(static () => string.Empty);
            generated = fallback.RequestAsync(default, TimeSpan.Zero).Result.Result;
            Assert.True(Guid.TryParse(generated, out _));
            Assert.Equal(generated, fallback.RequestAsync(default, TimeSpan.Zero).Result.Result);
        }

        // The second host opens the same folder after the first is disposed. A new source instance
        // must then find the stored identifier, and a null device identifier is treated like an
        // empty one.
        using (var t = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            var again = new RegularIdentity(static () => null).RequestAsync(default, TimeSpan.Zero).Result;
            Assert.Equal(new OperationResult<string>(generated), again);
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Returns a faulted task instead of throwing from the call, so the exception, cancellation
    /// types included, surfaces where the caller awaits it.
    /// </summary>
    private sealed class Failing(Exception failure) : IApplicationIdentity
    {
        public Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout) => Task.FromException<IOperationResult<string>>(failure);
    }
}
