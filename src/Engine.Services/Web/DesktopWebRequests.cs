/*
 * Fetches a URL with one GET and turns a refused address, a time-out, an abort or an HTTP error
 * into a failed response. GetAsync checks the address first, then sends through the shared client
 * and has ReadBodyAsync read the body under the same time limit. The client is created by the
 * first request that gets past the checks and lives until Dispose.
 */
using System.Net;
using System.Text;

namespace Engine.Services.Web;

/// <summary>
/// Web requests on the desktop through <see cref="HttpClient"/>, with a time-out per request. Nothing
/// leaves the machine: only addresses of this machine (loopback) are asked, without proxies or
/// redirects; any other address fails at once. Bodies larger than <see cref="MaxBodyBytes"/> fail.
/// </summary>
public sealed class DesktopWebRequests : IWebRequests, IDisposable
{
    public const int MaxBodyBytes = 1024 * 1024;
    public const string OffMachineError = "Requests off this machine are switched off";

    // Made at the first request: most sessions ask none, and the client's set-up costs start-up time and memory.
    private readonly Lazy<HttpClient> _client = new(() => new HttpClient(
        new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false })
    { Timeout = Timeout.InfiniteTimeSpan });

    private bool _disposed;

    public async Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return WebResponse.Failed("Not an http or https address");
        }

        if (!uri.IsLoopback)
        {
            return WebResponse.Failed(OffMachineError);
        }

        // Comes after the address checks, so a refused address still gets its failed response once
        // this is disposed. As the method is async, the exception lands in the returned task.
        ObjectDisposedException.ThrowIf(_disposed, this);
        // One token ends the request for either reason; the catch below looks at the caller's own
        // token to tell an abort from a time-out.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        // Zero and negative time-outs expire at once, and that includes Timeout.InfiniteTimeSpan,
        // which is -1 ms.
        limit.CancelAfter(timeout > TimeSpan.Zero ? timeout : TimeSpan.Zero);
        try
        {
            // Returning at the headers keeps the client from buffering the whole body, so the size
            // cap can act while it streams.
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (body == null)
            {
                return WebResponse.Failed("The response is larger than " + MaxBodyBytes + " bytes", status);
            }

            // Redirects are not followed, so a 302 ends here as a failure with its status and body
            // kept.
            return response.IsSuccessStatusCode
                ? new WebResponse(true, status, body, null)
                : WebResponse.Failed("HTTP " + status + " " + response.ReasonPhrase, status, body);
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed(cancellation.IsCancellationRequested ? "The request was aborted" : "The request timed out");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.Message, e.StatusCode is HttpStatusCode code ? (int)code : 0);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        // Reading Value on an unused Lazy would build a client only to dispose it.
        if (_client.IsValueCreated)
        {
            _client.Value.Dispose();
        }
    }

    private static async Task<string?> ReadBodyAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        // Without a Content-Length the comparison with null is false, and the count in the loop
        // decides.
        if (response.Content.Headers.ContentLength > MaxBodyBytes)
        {
            return null;
        }

        await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer stays within the cap; a body of exactly
            // 1,048,576 bytes passes.
            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        // GetBuffer avoids a copy but may be longer than the content, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
