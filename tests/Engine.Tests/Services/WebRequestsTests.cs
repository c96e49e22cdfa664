/*
 * Tests the desktop web requests against a real server on this machine, and their fake in stepped
 * time. The desktop tests block on the task because the exchange runs in real time; the fake's
 * tasks finish only as the host runs, so that test advances the host before it reads a result.
 * Failures mostly come back as a WebResponse with an error text, not as an exception.
 */
using Engine.Services.Web;
using Halvern.Testing;

namespace Engine.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_get_to_this_machine_answers_its_body_and_an_error_status_fails_with_it()
    {
        // The handler picks its answer from the request line, so one server serves both the good
        // and the failing path.
        using var server = new LoopbackServer(line => line.Contains("/cmpregions", StringComparison.Ordinal)
            ? LoopbackServer.Response(200, "at,be,bg")
            : LoopbackServer.Response(500, "oops"));
        using var web = new DesktopWebRequests();

        var ok = web.GetAsync(server.Url("/cmpregions"), TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        var failed = web.GetAsync(server.Url("/mycountry"), TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

        Assert.Equal(new WebResponse(true, 200, "at,be,bg", null), ok);
        // An error status still hands over its code and body; the error text is checked only by
        // its beginning.
        Assert.Equal((false, 500, "oops"), (failed.IsSuccess, failed.StatusCode, failed.Body));
        Assert.StartsWith("HTTP 500", failed.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Requests_that_were_let_go_before_their_first_get_refuse_it()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, "at"));
        var web = new DesktopWebRequests();
        web.Dispose();

        // GetResult rethrows the exception itself, where Result would wrap it in an
        // AggregateException and miss the exact type expected here.
        Assert.Throws<ObjectDisposedException>(() => web.GetAsync(server.Url("/cmpregions"), TimeSpan.FromSeconds(10)).GetAwaiter().GetResult());
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_a_time_out()
    {
        // A null response leaves the request unanswered, so only the 200 ms limit can end it.
        using var server = new LoopbackServer(_ => null);
        using var web = new DesktopWebRequests();

        var response = web.GetAsync(server.Url("/mycountry"), TimeSpan.FromMilliseconds(200)).GetAwaiter().GetResult();

        Assert.Equal(WebResponse.Failed("The request timed out"), response);
    }

    [Fact]
    public void A_body_larger_than_the_limit_fails()
    {
        // One byte over the limit, the smallest body that must be refused. No cut-off part of it
        // is handed over either.
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, new string('a', DesktopWebRequests.MaxBodyBytes + 1)));
        using var web = new DesktopWebRequests();

        var response = web.GetAsync(server.Url("/big"), TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

        Assert.False(response.IsSuccess);
        Assert.Null(response.Body);
    }

    /// <summary>
    /// A host on a private network is refused like a public one; the other two fail on their form,
    /// even the one that points at this machine.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/mycountry", DesktopWebRequests.OffMachineError)]
    [InlineData("http://10.1.2.3/cmpregions", DesktopWebRequests.OffMachineError)]
    [InlineData("ftp://127.0.0.1/file", "Not an http or https address")]
    [InlineData("not an address", "Not an http or https address")]
    public void Nothing_is_asked_of_other_machines_or_other_schemes(string url, string error)
    {
        using var web = new DesktopWebRequests();

        var response = web.GetAsync(url, TimeSpan.FromSeconds(10)).Result;

        Assert.Equal(WebResponse.Failed(error), response);
    }

    [Fact]
    public void The_fake_answers_its_routes_late_and_times_out_or_aborts_in_stepped_time()
    {
        var web = new FakeWebRequests();
        web.Respond("https://geo.test/mycountry", 200, "{\"country_code\":\"DE\"}");
        web.Answering.Latency = 2;

        var answered = web.GetAsync("https://geo.test/mycountry", TimeSpan.FromSeconds(7));
        var missing = web.GetAsync("https://geo.test/other", TimeSpan.FromSeconds(7));
        // The latency is 2 seconds: nothing at 1.9, both answers at 2.1. The address without a
        // route gets a 404.
        _host.Run(1.9);
        Assert.False(answered.IsCompleted);
        _host.Run(0.2);
        Assert.Equal("{\"country_code\":\"DE\"}", answered.Result.Body);
        Assert.Equal(404, missing.Result.StatusCode);

        // With answers switched off, one request can end only by its 7 second limit and the other
        // by its token.
        web.Answering.Never = true;
        var slow = web.GetAsync("https://geo.test/mycountry", TimeSpan.FromSeconds(7));
        using var abort = new CancellationTokenSource();
        var aborted = web.GetAsync("https://geo.test/mycountry", TimeSpan.FromSeconds(7), abort.Token);
        abort.Cancel();
        _host.Run(7);

        Assert.Equal("The request timed out", slow.Result.Error);
        Assert.Equal("The request was aborted", aborted.Result.Error);
        // The aborted and the timed-out requests count as well.
        Assert.Equal(4, web.Requests.Count);
    }
}
