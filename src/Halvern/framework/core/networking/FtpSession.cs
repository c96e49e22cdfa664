using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmor.Common.Networking;

/// <summary>
/// One logged-in control connection to an FTP server, speaking the few commands the client needs. The
/// connection is switched to TLS (explicit FTPS, data channels protected too) before the login is sent;
/// a server that does not offer TLS is only accepted on a loopback address.
/// </summary>
internal sealed class FtpSession : IAsyncDisposable
{
    private const int MaxLineLength = 4096;
    private const int MaxReplyLines = 256;

    private readonly TcpClient _control;
    private readonly string _hostName;
    private readonly RemoteCertificateValidationCallback? _certificateValidation;
    private readonly byte[] _buffer = new byte[1024];
    private Stream _stream;
    private int _bufferStart;
    private int _bufferEnd;
    private bool _isProtected;

    private FtpSession(TcpClient control, string hostName, RemoteCertificateValidationCallback? certificateValidation)
    {
        _control = control;
        _hostName = hostName;
        _certificateValidation = certificateValidation;
        _stream = control.GetStream();
    }

    // The control socket is dual-mode: an IPv4 server shows as a mapped IPv6 address.
    private IPAddress RemoteAddress => Unmapped(((IPEndPoint)_control.Client.RemoteEndPoint!).Address);

    /// <summary>Connects, secures the connection, logs in and switches to binary transfers.</summary>
    public static async Task<FtpSession> OpenAsync(
        string hostName,
        int port,
        string userName,
        string password,
        RemoteCertificateValidationCallback? certificateValidation,
        CancellationToken cancellation)
    {
        var control = new TcpClient();
        try
        {
            await control.ConnectAsync(hostName, port, cancellation).ConfigureAwait(false);
            var session = new FtpSession(control, hostName, certificateValidation);
            Expect(await session.ReadReplyAsync(cancellation).ConfigureAwait(false), 220);
            await session.SecureAsync(cancellation).ConfigureAwait(false);
            await session.LogInAsync(userName, password, cancellation).ConfigureAwait(false);
            Expect(await session.CommandAsync("TYPE I", cancellation).ConfigureAwait(false), 200);
            return session;
        }
        catch
        {
            control.Dispose();
            throw;
        }
    }

    /// <summary>Whether the login may travel without TLS to a server at this address: only on this machine.</summary>
    public static bool IsPlainAllowed(IPAddress address) => IPAddress.IsLoopback(Unmapped(address));

    /// <summary>Sends a command and answers the server's reply, whatever its code.</summary>
    public async Task<FtpReply> CommandAsync(string command, CancellationToken cancellation)
    {
        await SendAsync(command, cancellation).ConfigureAwait(false);
        return await ReadReplyAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// Opens a passive data connection, sends the transfer command and hands the (protected) data stream to
    /// <paramref name="transfer"/>; answers its result once the server has confirmed the transfer. An upload
    /// ends its TLS session itself so that the server sees a clean end of data; a download reads to the
    /// server's end.
    /// </summary>
    public async Task<T> TransferAsync<T>(string command, bool upload, Func<Stream, CancellationToken, Task<T>> transfer, CancellationToken cancellation)
    {
        using var data = await ConnectDataAsync(cancellation).ConfigureAwait(false);
        var started = await CommandAsync(command, cancellation).ConfigureAwait(false);
        if (!started.IsPreliminary)
        {
            throw new FtpException(started);
        }

        T result;
        if (_isProtected)
        {
            await using var secure = new SslStream(data.GetStream(), leaveInnerStreamOpen: false, _certificateValidation);
            await secure.AuthenticateAsClientAsync(ClientOptions(), cancellation).ConfigureAwait(false);
            result = await transfer(secure, cancellation).ConfigureAwait(false);
            if (upload)
            {
                await secure.ShutdownAsync().ConfigureAwait(false);
            }
        }
        else
        {
            await using var plain = data.GetStream();
            result = await transfer(plain, cancellation).ConfigureAwait(false);
        }

        var finished = await ReadReplyAsync(cancellation).ConfigureAwait(false);
        if (!finished.IsCompletion)
        {
            throw new FtpException(finished);
        }

        return result;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var quitting = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await CommandAsync("QUIT", quitting.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or FtpException or ObjectDisposedException)
        {
            // The work is done; a server that has already gone needs no goodbye.
        }

        await _stream.DisposeAsync().ConfigureAwait(false);
        _control.Dispose();
    }

    private static IPAddress Unmapped(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static void Expect(FtpReply reply, int code)
    {
        if (reply.Code != code)
        {
            throw new FtpException(reply);
        }
    }

    private async Task SecureAsync(CancellationToken cancellation)
    {
        var reply = await CommandAsync("AUTH TLS", cancellation).ConfigureAwait(false);
        if (reply.Code != 234)
        {
            if (IsPlainAllowed(RemoteAddress))
            {
                return;
            }

            throw new FtpException("The FTP server does not offer TLS (" + reply.StatusLine + "); the login is not sent in the clear.");
        }

        if (_bufferStart != _bufferEnd)
        {
            throw new FtpException("The FTP server sent data before the TLS handshake.");
        }

        var secure = new SslStream(_stream, leaveInnerStreamOpen: false, _certificateValidation);
        _stream = secure;
        await secure.AuthenticateAsClientAsync(ClientOptions(), cancellation).ConfigureAwait(false);
        Expect(await CommandAsync("PBSZ 0", cancellation).ConfigureAwait(false), 200);
        Expect(await CommandAsync("PROT P", cancellation).ConfigureAwait(false), 200);
        _isProtected = true;
    }

    private async Task LogInAsync(string userName, string password, CancellationToken cancellation)
    {
        var reply = await CommandAsync("USER " + userName, cancellation).ConfigureAwait(false);
        if (reply.IsIntermediate)
        {
            reply = await CommandAsync("PASS " + password, cancellation).ConfigureAwait(false);
        }

        if (reply.Code != 230)
        {
            throw new FtpException(reply);
        }
    }

    private SslClientAuthenticationOptions ClientOptions() => new() { TargetHost = _hostName };

    // Extended passive mode first; classic passive mode otherwise. The data connection always goes to the
    // control connection's own address: an address in the server's reply is never followed.
    private async Task<TcpClient> ConnectDataAsync(CancellationToken cancellation)
    {
        var reply = await CommandAsync("EPSV", cancellation).ConfigureAwait(false);
        int port;
        if (reply.Code == 229)
        {
            port = ParseExtendedPassivePort(reply.StatusLine);
        }
        else
        {
            reply = await CommandAsync("PASV", cancellation).ConfigureAwait(false);
            Expect(reply, 227);
            port = ParsePassivePort(reply.StatusLine);
        }

        var data = new TcpClient(RemoteAddress.AddressFamily);
        try
        {
            await data.ConnectAsync(RemoteAddress, port, cancellation).ConfigureAwait(false);
            return data;
        }
        catch
        {
            data.Dispose();
            throw;
        }
    }

    // "229 Entering Extended Passive Mode (|||6446|)"
    private static int ParseExtendedPassivePort(string line)
    {
        var open = line.IndexOf('(');
        var close = line.LastIndexOf(')');
        if (open >= 0 && close > open + 1)
        {
            var inner = line.AsSpan(open + 1, close - open - 1);
            var fields = inner.ToString().Split(inner[0]);
            if (fields.Length == 5 && int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
            {
                return port;
            }
        }

        throw new FtpException("The FTP server's passive address is not readable: " + line);
    }

    // "227 Entering Passive Mode (h1,h2,h3,h4,p1,p2)"
    private static int ParsePassivePort(string line)
    {
        var open = line.IndexOf('(');
        var close = line.LastIndexOf(')');
        if (open >= 0 && close > open)
        {
            var fields = line[(open + 1)..close].Split(',');
            if (fields.Length == 6
                && int.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out var high) && high <= 255
                && int.TryParse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture, out var low) && low <= 255
                && (high | low) != 0)
            {
                return (high * 256) + low;
            }
        }

        throw new FtpException("The FTP server's passive address is not readable: " + line);
    }

    private async Task SendAsync(string command, CancellationToken cancellation)
    {
        var bytes = Encoding.UTF8.GetBytes(command + "\r\n");
        await _stream.WriteAsync(bytes, cancellation).ConfigureAwait(false);
        await _stream.FlushAsync(cancellation).ConfigureAwait(false);
    }

    // A reply is one line "ddd text", or lines from "ddd-text" up to the line "ddd text" with the same code.
    private async Task<FtpReply> ReadReplyAsync(CancellationToken cancellation)
    {
        var first = await ReadLineAsync(cancellation).ConfigureAwait(false);
        if (first.Length < 3 || !int.TryParse(first.AsSpan(0, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var code) || (first.Length > 3 && first[3] != ' ' && first[3] != '-'))
        {
            throw new FtpException("The FTP server's reply is not readable.");
        }

        var last = first;
        var lines = 1;
        if (first.Length > 3 && first[3] == '-')
        {
            var end = first[..3] + " ";
            do
            {
                if (++lines > MaxReplyLines)
                {
                    throw new FtpException("The FTP server's reply is too long.");
                }

                last = await ReadLineAsync(cancellation).ConfigureAwait(false);
            }
            while (!last.StartsWith(end, StringComparison.Ordinal));
        }

        return new FtpReply(code, last);
    }

    private async Task<string> ReadLineAsync(CancellationToken cancellation)
    {
        var line = new List<byte>();
        while (true)
        {
            if (_bufferStart == _bufferEnd)
            {
                _bufferStart = 0;
                _bufferEnd = await _stream.ReadAsync(_buffer, cancellation).ConfigureAwait(false);
                if (_bufferEnd == 0)
                {
                    throw new IOException("The FTP server closed the connection.");
                }
            }

            var newline = Array.IndexOf(_buffer, (byte)'\n', _bufferStart, _bufferEnd - _bufferStart);
            var end = newline < 0 ? _bufferEnd : newline;
            line.AddRange(_buffer.AsSpan(_bufferStart, end - _bufferStart));
            if (line.Count > MaxLineLength)
            {
                throw new FtpException("The FTP server's reply is too long.");
            }

            if (newline >= 0)
            {
                _bufferStart = newline + 1;
                return Encoding.UTF8.GetString(CollectionsMarshal.AsSpan(line)).TrimEnd('\r');
            }

            _bufferStart = _bufferEnd;
        }
    }
}
