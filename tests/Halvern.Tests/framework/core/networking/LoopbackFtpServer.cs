/*
 * Plays the server side of FTP for the client tests, on a port the system picks. The constructor
 * starts AcceptAsync, which hands each connection to its own ServeAsync loop; that loop reads a
 * command line, records it and answers it. Transfers go through SendAsync or ReceiveAsync, which
 * get their connection from OpenDataAsync. Folders, files and commands are shared by all sessions
 * and guarded by _lock, while login, protection level and passive listener belong to one session.
 */
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Halvern.Tests.Framework.Core.Networking;

/// <summary>
/// A small FTP server on the loopback address for the client's tests: an in-memory tree of folders and
/// files, one login, passive data connections, and explicit TLS when it has a certificate. Every wait is on
/// the client's next command or connection, so a test runs as fast as the exchange itself.
/// </summary>
internal sealed class LoopbackFtpServer : IDisposable
{
    public const string UserName = "player";
    public const string Password = "s3cret-word";

    /// <summary>
    /// Created once per process on first use. Clients compare the hash, so the server and the tests
    /// must see the same certificate.
    /// </summary>
    private static readonly Lazy<X509Certificate2> SharedCertificate = new(CreateCertificate);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly List<string> _commands = new();
    /// <summary>
    /// Filled by the RecordingStream of each session and read under a lock on the stream object
    /// itself, not under _lock.
    /// </summary>
    private readonly MemoryStream _wire = new();
    private readonly object _lock = new();
    /// <summary>
    /// Folders and files are kept flat under their full paths, without a trailing slash; the tree
    /// exists only through Parent. The root is there from the start and is never removed.
    /// </summary>
    private readonly HashSet<string> _folders = new(StringComparer.Ordinal) { "/" };
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public LoopbackFtpServer(bool tls)
    {
        _certificate = tls ? SharedCertificate.Value : null;
        // Port 0 becomes a real number only once the listener has started, so Port is read after
        // this.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Off the test thread: the host's main-thread context must not hold the server's continuations.
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The certificate that a TLS server presents.</summary>
    public static X509Certificate2 Certificate => SharedCertificate.Value;

    public int Port { get; }

    public string Address => "ftp://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>When false, extended passive mode is refused and classic passive mode names a foreign address.</summary>
    public bool OffersExtendedPassive { get; init; } = true;

    /// <summary>Every command line received, in order.</summary>
    public string[] Commands
    {
        // Returns a snapshot. Commands refused for lack of a login are in it too, and those sent
        // over TLS appear decrypted.
        get
        {
            lock (_lock)
            {
                return _commands.ToArray();
            }
        }
    }

    /// <summary>Every byte the clients sent on their control connections, as it arrived.</summary>
    public string Wire
    {
        get
        {
            lock (_wire)
            {
                return Encoding.Latin1.GetString(_wire.ToArray());
            }
        }
    }

    public bool HasFolder(string path)
    {
        lock (_lock)
        {
            return _folders.Contains(path);
        }
    }

    public void AddFolder(string path)
    {
        lock (_lock)
        {
            _folders.Add(path);
        }
    }

    /// <summary>
    /// Null means that there is no such file; an empty file gives an empty array.
    /// </summary>
    public byte[]? File(string path)
    {
        lock (_lock)
        {
            return _files.TryGetValue(path, out var bytes) ? bytes : null;
        }
    }

    public void AddFile(string path, byte[] bytes)
    {
        lock (_lock)
        {
            _files[path] = bytes;
        }
    }

    /// <summary>
    /// Stopping the listener makes the pending accept throw, which ends AcceptAsync. A session
    /// already open runs on until its client leaves.
    /// </summary>
    public void Dispose() => _listener.Stop();

    private static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=loopback-ftp", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago until a day ahead, so small clock differences do not matter.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate that carries its private key and
        // outlives the one disposed here.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// "/saves/" becomes "/saves", while "/" and the empty path both become "/", so lookups match
    /// the stored keys.
    /// </summary>
    private static string Normalise(string path)
    {
        var trimmed = path.TrimEnd('/');
        return trimmed.Length == 0 ? "/" : trimmed;
    }

    /// <summary>
    /// "/saves/save.json" gives "/saves"; "/saves" has its only slash at index 0 and gives "/", as
    /// does a path without a slash.
    /// </summary>
    private static string Parent(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash <= 0 ? "/" : path[..slash];
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so the next client can be accepted while this one is being served.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        // Recording sits directly on the socket, beneath any later SslStream, so after AUTH it
        // sees only encrypted bytes.
        Stream stream = new RecordingStream(client.GetStream(), _wire);
        TcpListener? passive = null;
        var loggedIn = false;
        var protect = false;
        string? user = null;
        try
        {
            await WriteAsync(stream, "220 Loopback FTP ready.");
            while (await ReadLineAsync(stream) is { } line)
            {
                lock (_lock)
                {
                    _commands.Add(line);
                }

                var space = line.IndexOf(' ');
                var verb = (space < 0 ? line : line[..space]).ToUpperInvariant();
                var argument = space < 0 ? string.Empty : line[(space + 1)..];
                // The "or" parts form a single pattern, so the login condition covers every verb
                // in the list.
                if (!loggedIn && verb is "NLST" or "MKD" or "STOR" or "RETR" or "DELE" or "EPSV" or "PASV")
                {
                    await WriteAsync(stream, "530 Please login with USER and PASS.");
                    continue;
                }

                switch (verb)
                {
                    case "AUTH" when _certificate == null:
                        await WriteAsync(stream, "502 TLS is not offered here.");
                        break;
                    case "AUTH":
                        // This reply must leave unencrypted, because the client starts its
                        // handshake on reading it. Replacing the stream afterwards puts all later
                        // commands and replies under TLS.
                        await WriteAsync(stream, "234 Proceed with negotiation.");
                        var secure = new SslStream(stream);
                        await secure.AuthenticateAsServerAsync(_certificate);
                        stream = secure;
                        break;
                    case "PBSZ":
                        await WriteAsync(stream, "200 PBSZ=0");
                        break;
                    case "PROT":
                        // Protects data connections only; the control connection is already
                        // covered by AUTH.
                        protect = argument == "P";
                        await WriteAsync(stream, "200 Protection level set.");
                        break;
                    case "USER":
                        // Any name gets the same reply; name and password are judged together at
                        // PASS.
                        user = argument;
                        await WriteAsync(stream, "331 Please specify the password.");
                        break;
                    case "PASS":
                        loggedIn = user == UserName && argument == Password;
                        await WriteAsync(stream, loggedIn ? "230 Login successful." : "530 Login incorrect.");
                        break;
                    case "TYPE":
                        await WriteAsync(stream, "200 Switching to Binary mode.");
                        break;
                    case "EPSV" when !OffersExtendedPassive:
                        await WriteAsync(stream, "502 EPSV not offered.");
                        break;
                    case "EPSV":
                    case "PASV":
                        // Each request gets a fresh listener and closes the previous one, so an
                        // old port cannot be used for a new transfer.
                        passive?.Stop();
                        passive = new TcpListener(IPAddress.Loopback, 0);
                        passive.Start();
                        var port = ((IPEndPoint)passive.LocalEndpoint).Port;
                        await WriteAsync(stream, verb == "EPSV"
                            ? $"229 Entering Extended Passive Mode (|||{port}|)"
                            : $"227 Entering Passive Mode (10,9,8,7,{port / 256},{port % 256}).");
                        break;
                    case "NLST":
                        // The client asks for "/a/" while the folder is stored as "/a". A missing
                        // folder gives null and a 550; an empty one gives an empty string and a
                        // normal transfer without bytes.
                        var listing = List(Normalise(argument));
                        await (listing == null
                            ? WriteAsync(stream, "550 Failed to open directory.")
                            : SendAsync(stream, passive, protect, Encoding.UTF8.GetBytes(listing)));
                        break;
                    case "MKD":
                        await WriteAsync(stream, MakeFolder(Normalise(argument)) ? $"257 \"{argument}\" created" : "550 Create directory operation failed.");
                        break;
                    case "STOR":
                        await ReceiveAsync(stream, passive, protect, Normalise(argument));
                        break;
                    case "RETR":
                        // RETR and DELE look the argument up as it stands, so it must match the
                        // stored path exactly, leading slash included.
                        var bytes = File(argument);
                        await (bytes == null ? WriteAsync(stream, "550 Failed to open file.") : SendAsync(stream, passive, protect, bytes));
                        break;
                    case "DELE":
                        await WriteAsync(stream, Delete(argument) ? "250 DELE command successful." : "550 Delete operation failed.");
                        break;
                    case "QUIT":
                        await WriteAsync(stream, "221 Goodbye.");
                        return;
                    default:
                        await WriteAsync(stream, "502 Command not implemented.");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            // The client went away or refused the handshake; the session ends with it.
        }
        finally
        {
            passive?.Stop();
            // After AUTH this is the SslStream, which closes the streams beneath it as well.
            await stream.DisposeAsync();
        }
    }

    private string? List(string folder)
    {
        lock (_lock)
        {
            if (!_folders.Contains(folder))
            {
                return null;
            }

            var names = _folders.Concat(_files.Keys)
                .Where(p => p != "/" && Parent(p) == folder)
                .Select(p => p[(p.LastIndexOf('/') + 1)..])
                .Order(StringComparer.Ordinal);
            return string.Concat(names.Select(n => n + "\r\n"));
        }
    }

    private bool MakeFolder(string path)
    {
        lock (_lock)
        {
            // Fails when the parent is missing or the folder exists. Checking and adding under one
            // lock keeps two sessions from both creating it.
            return _folders.Contains(Parent(path)) && !_folders.Contains(path) && _folders.Add(path);
        }
    }

    private bool Delete(string path)
    {
        lock (_lock)
        {
            // Only files can be removed; the path of a folder gives false.
            return _files.Remove(path);
        }
    }

    private async Task SendAsync(Stream control, TcpListener? passive, bool protect, byte[] bytes)
    {
        // The data connection must be closed before 226 is sent, because its end is what tells the
        // client that the data is complete.
        await using (var data = await OpenDataAsync(control, passive, protect))
        {
            await data.WriteAsync(bytes);
            if (data is SslStream secure)
            {
                // Sends the TLS closing message, so the client can tell a finished transfer from a
                // broken one.
                await secure.ShutdownAsync();
            }
        }

        await WriteAsync(control, "226 Transfer complete.");
    }

    private async Task ReceiveAsync(Stream control, TcpListener? passive, bool protect, string path)
    {
        // Checked before a data connection is accepted, so a refused upload transfers nothing.
        if (!HasFolder(Parent(path)))
        {
            await WriteAsync(control, "553 Could not create file.");
            return;
        }

        var received = new MemoryStream();
        await using (var data = await OpenDataAsync(control, passive, protect))
        {
            // Ends when the client closes its side. The file is stored only after that, so an
            // upload that breaks with an error leaves no partial entry; an existing file is
            // replaced.
            await data.CopyToAsync(received);
        }

        AddFile(path, received.ToArray());
        await WriteAsync(control, "226 Transfer complete.");
    }

    private async Task<Stream> OpenDataAsync(Stream control, TcpListener? passive, bool protect)
    {
        if (passive == null)
        {
            // ServeAsync catches this and ends the session without a reply.
            throw new IOException("No passive connection was asked for.");
        }

        // Waits for the client to connect before 150 goes out, so a client that waited for 150
        // first would hang. With protection on, the TLS handshake follows after the 150.
        var client = await passive.AcceptTcpClientAsync();
        await WriteAsync(control, "150 Here comes the data.");
        if (!protect)
        {
            return client.GetStream();
        }

        var secure = new SslStream(client.GetStream());
        await secure.AuthenticateAsServerAsync(_certificate!);
        return secure;
    }

    private static async Task WriteAsync(Stream stream, string line)
    {
        await stream.WriteAsync(Encoding.UTF8.GetBytes(line + "\r\n"));
        await stream.FlushAsync();
    }

    private static async Task<string?> ReadLineAsync(Stream stream)
    {
        // Bytes are read one at a time so that nothing after the line break is swallowed: what
        // follows AUTH is the TLS handshake, which SslStream has to read itself. Decoding waits
        // for the whole line, so characters of several bytes stay intact.
        var line = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            if (one[0] == '\n')
            {
                return Encoding.UTF8.GetString(line.ToArray()).TrimEnd('\r');
            }

            line.Add(one[0]);
        }

        // The client closed the connection; an unfinished line is dropped and the command loop
        // ends.
        return null;
    }
}
