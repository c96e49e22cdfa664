namespace Engine.Services.Web;

/// <summary>
/// Web requests for tests: answers scripted per address (404 otherwise) with the timing of
/// <see cref="Answering"/>; a request whose answer is later than its time-out, or never comes, ends
/// with a time-out in stepped time, and cancellation ends it at once.
/// </summary>
public sealed class FakeWebRequests : IWebRequests
{
    private readonly Dictionary<string, WebResponse> _routes = new();
    private readonly List<string> _requests = new();

    public FakeAnswering Answering { get; } = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public void Respond(string url, int statusCode, string body) =>
        _routes[url] = statusCode is >= 200 and < 300
            ? new WebResponse(true, statusCode, body, null)
            : WebResponse.Failed("HTTP " + statusCode, statusCode, body);

    public void Fail(string url, string error) => _routes[url] = WebResponse.Failed(error);

    public Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default)
    {
        _requests.Add(url);
        var answer = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        var response = _routes.TryGetValue(url, out var scripted) ? scripted : WebResponse.Failed("HTTP 404", 404, string.Empty);
        var registration = cancellation.Register(() => answer.TrySetResult(WebResponse.Failed("The request was aborted")));
        var timer = ServiceTimers.After(timeout.TotalSeconds, () => answer.TrySetResult(WebResponse.Failed("The request timed out")));
        if (Answering.Latency <= timeout.TotalSeconds)
        {
            Answering.Deliver(() => answer.TrySetResult(response));
        }

        answer.Task.ContinueWith(
            _ =>
            {
                registration.Dispose();
                timer.Dispose();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return answer.Task;
    }
}
