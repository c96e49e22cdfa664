/*
 * Serves scripted HTTP answers to tests over real sockets. The constructor starts listening and
 * runs an accept loop in the background, which hands each connection to its own task; that task
 * reads the request head, asks the callback for an answer and writes it. A semaphore counts
 * written answers for WaitForAnswers, and the list of clients, shared under a lock, lets Dispose
 * close connections left open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Halvern.Testing;

/// <summary>A tiny HTTP server on this machine's loopback address; each connection gets the scripted answer, or none.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly SemaphoreSlim _answered = new(0);
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one from the started listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = new();
    private readonly Func<string, string?> _answer;

    /// <param name="answer">The raw HTTP answer to a request line, or null to keep the connection open without one.</param>
    public LoopbackServer(Func<string, string?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes, and a
    /// short count would cut the body.
    /// </summary>
    public static string Response(int status, string body) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>Blocks until <paramref name="count"/> more answers were written (a bounded wait on the server's own thread); false when they were not in time.</summary>
    public bool WaitForAnswers(int count, TimeSpan timeout)
    {
        for (var i = 0; i < count; i++)
        {
            // The timeout applies to each answer, so three answers with a timeout of 1 s may block
            // for almost 3 s. Each successful wait uses up one answer, even when a later one times
            // out.
            if (!_answered.Wait(timeout))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which ends the accept loop.
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // The head may arrive in several reads, so text is gathered until the blank line that
            // ends it.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer).ConfigureAwait(false);
                if (read == 0)
                {
                    return;
                }

                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }

            // The callback sees only the first line, such as "GET /path HTTP/1.1".
            var answer = _answer(request.ToString().Split("\r\n")[0]);
            if (answer != null)
            {
                await stream.WriteAsync(Encoding.UTF8.GetBytes(answer)).ConfigureAwait(false);
                // The connection is closed before the count is raised, so a woken waiter finds the
                // answer fully sent from this side.
                client.Dispose();
                _answered.Release();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}
