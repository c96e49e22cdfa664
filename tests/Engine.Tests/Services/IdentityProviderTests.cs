/*
 * Tests that an app identity is handed to a callback off the main thread, that it is kept in a
 * file across restarts, and that an unusable file is replaced. Request runs the desktop provider
 * and blocks until the nested Callback signals Done, while the fake is driven by stepping _host
 * instead. Callback records the answer as text with a "success " or "error " prefix, so one string
 * shows both the outcome and its value.
 */
using Engine.Services.Identity;

namespace Engine.Tests.Services;

public sealed class IdentityProviderTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_desktop_identity_is_answered_off_the_main_thread_and_stays_the_same_after_a_restart()
    {
        var first = Request(new DesktopIdentityProvider(_host.DataDirectory));
        _host.Restart();
        var second = Request(new DesktopIdentityProvider(_host.DataDirectory));

        Assert.True(Guid.TryParse(first.Answer, out _));
        Assert.Equal(first.Answer, second.Answer);
        Assert.NotEqual(_host.Host.MainThread, first.Thread);
    }

    [Theory]
    [InlineData("00000000-garbage", "[Identity] \"app-set-id.txt\" holds no identity (\"00000000-garbage\"); a new one is made.")]
    [InlineData("oversized", "[Identity] \"app-set-id.txt\" holds more than the 256 bytes it may. A new identity is made.")]
    public void A_damaged_or_oversized_identity_file_is_replaced_by_a_new_identity_with_a_warning(string content, string warning)
    {
        Directory.CreateDirectory(_host.DataDirectory);
        var path = Path.Combine(_host.DataDirectory, DesktopIdentityProvider.FileName);
        // The word "oversized" stands for a valid identity of 36 characters followed by a million
        // spaces, so the refusal rests on the 256-byte limit and not on the text. The file must
        // exist before the provider is asked.
        File.WriteAllText(path, content == "oversized" ? Guid.NewGuid() + new string(' ', 1_000_000) : content);

        var answer = Request(new DesktopIdentityProvider(_host.DataDirectory)).Answer;

        Assert.True(Guid.TryParse(answer, out var id));
        Assert.NotEqual(Guid.Empty, id);
        Assert.True(_host.Logs.Contains(warning, LogLevel.Warning));
        // The new identity has to be written back as exactly the text that was answered, or the
        // next start would differ.
        Assert.Equal(answer, File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false, "success 3f2b8c1e-6a4d-4e7b-9c2a-1d5e8f0a7b6c")]
    [InlineData(true, "error ")]
    public void The_fake_answers_its_identity_or_its_error_from_another_thread(bool fail, string expected)
    {
        var provider = new FakeIdentityProvider { AnswerError = fail };
        provider.Answering.FromOtherThread = true;
        provider.Answering.Latency = 1;
        var callback = new Callback();

        provider.RequestAppId(callback);
        // After 0.9 of the 1 second latency nothing may have arrived; the next 0.1 completes it.
        _host.Run(0.9);
        Assert.Null(callback.Answer);
        _host.Run(0.1);

        Assert.Equal(expected, callback.Answer);
        Assert.NotEqual(_host.Host.MainThread, callback.Thread);
    }

    /// <summary>
    /// Waits in real time without stepping the host, so it suits providers that answer on a thread
    /// of their own. It fails after 10 seconds or on an error, and strips the prefix so that
    /// callers get the bare identity.
    /// </summary>
    private static Callback Request(IIdentityProvider provider)
    {
        var callback = new Callback();
        provider.RequestAppId(callback);
        Assert.True(callback.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.StartsWith("success ", callback.Answer, StringComparison.Ordinal);
        callback.Answer = callback.Answer!["success ".Length..];
        return callback;
    }

    private sealed class Callback : IIdentityCallback
    {
        public ManualResetEventSlim Done { get; } = new();

        public string? Answer { get; set; }

        public int Thread { get; private set; }

        public void OnSuccess(string? id) => Finish("success " + id);

        public void OnError(string? error) => Finish("error " + error);

        private void Finish(string answer)
        {
            Thread = Environment.CurrentManagedThreadId;
            Answer = answer;
            // Must stay last: the waiting thread reads Thread and Answer as soon as Done is set.
            Done.Set();
        }
    }
}
