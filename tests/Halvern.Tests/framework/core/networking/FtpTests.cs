/*
 * Runs the Ftp client against a LoopbackFtpServer and checks its results, the commands the server
 * received and the messages logged. Each test starts a server, builds a client, usually through
 * Client, and passes each operation to Run, which blocks until it ends. TestHost captures the log,
 * and _local is a temporary folder for the local ends of transfers. Failed operations are expected
 * to give false or an empty list rather than throw, and IsFolderExist does so without logging.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Velmor.Common.Networking;

namespace Halvern.Tests.Framework.Core.Networking;

public sealed class FtpTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// The random part of the name keeps test instances that run at the same time out of each
    /// other's folder, which Dispose deletes with its contents.
    /// </summary>
    private readonly string _local = Path.Combine(Path.GetTempPath(), "ftp-tests-" + Guid.NewGuid().ToString("N"));

    public FtpTests() => Directory.CreateDirectory(_local);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_local, recursive: true);
    }

    [Fact]
    public void Folders_and_files_travel_over_TLS_and_the_login_never_in_the_clear()
    {
        using var server = new LoopbackFtpServer(tls: true);
        var ftp = Client(server.Address);
        var upload = Path.Combine(_local, "save.json");
        File.WriteAllText(upload, "{\"level\":7}");
        var download = Path.Combine(_local, "copy.json");

        // Remote paths are given with and without a leading slash on purpose; both forms must
        // reach the same entries.
        Assert.True(Run(() => ftp.CreateFolderAsync("saves")));
        Assert.True(Run(() => ftp.IsFolderExist("saves")));
        Assert.True(Run(() => ftp.UploadFileAsync(upload, "saves/save.json")));
        Assert.Equal(new[] { "save.json" }, Run(() => ftp.GetFileListAsync("/saves")));
        Assert.True(Run(() => ftp.DownloadFileAsync("saves/save.json", download)));
        Assert.True(Run(() => ftp.DeleteFileAsync("/saves/save.json")));
        Assert.Empty(Run(() => ftp.GetFileListAsync("saves")));

        Assert.Equal("{\"level\":7}", File.ReadAllText(download));
        // Only the four changing or transferring calls log. The existence check and the two
        // listings leave no entry.
        Assert.Equal(
            new[]
            {
                "Folder /saves created successfully",
                "File " + upload + " uploaded successfully to " + server.Address + "/saves/save.json",
                "File downloaded successfully from " + server.Address + "/saves/save.json to " + download,
                "File deleted successfully: /saves/save.json, Status: 250 DELE command successful.",
            },
            _t.Messages(LogLevel.Info));
        Assert.Empty(_t.Messages(LogLevel.Error));
        // Wire holds the raw bytes beneath TLS. AUTH TLS is still readable and comes first; a
        // login sent before the handshake would show up in the two checks that follow.
        Assert.StartsWith("AUTH TLS\r\n", server.Wire, StringComparison.Ordinal);
        Assert.DoesNotContain(LoopbackFtpServer.Password, server.Wire, StringComparison.Ordinal);
        Assert.DoesNotContain(LoopbackFtpServer.UserName, server.Wire, StringComparison.Ordinal);
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Message.Contains(LoopbackFtpServer.Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The address ends in a slash and the client adds its own around the folder; a doubled one
    /// would give "//a/" instead of "/a/".
    /// </summary>
    [Fact]
    public void A_host_ending_in_a_slash_names_the_folder_once_with_slashes_around_it()
    {
        using var server = new LoopbackFtpServer(tls: false);
        server.AddFolder("/a");
        var ftp = Client(server.Address + "/");

        Assert.True(Run(() => ftp.IsFolderExist("a")));

        Assert.Contains("NLST /a/", server.Commands);
    }

    [Fact]
    public void A_folder_path_gets_its_leading_slash()
    {
        using var server = new LoopbackFtpServer(tls: false);
        server.AddFolder("/x");

        Assert.True(Run(() => Client(server.Address).CreateFolderAsync("x/y")));

        Assert.Contains("MKD /x/y", server.Commands);
        Assert.True(server.HasFolder("/x/y"));
        Assert.Equal(new[] { "Folder /x/y created successfully" }, _t.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Three different failures give the same answer: a 550 to the listing, a 530 to the password,
    /// and a refused connection. None of them may write a log entry.
    /// </summary>
    [Fact]
    public void A_folder_does_not_exist_when_the_server_refuses_or_cannot_be_reached()
    {
        using var server = new LoopbackFtpServer(tls: false);
        var missing = Run(() => Client(server.Address).IsFolderExist("nowhere"));
        var refusedLogin = Run(() => new Ftp(server.Address, LoopbackFtpServer.UserName, "wrong").IsFolderExist("/"));
        var unreachable = Run(() => Client(UnusedAddress()).IsFolderExist("/"));

        Assert.False(missing);
        Assert.False(refusedLogin);
        Assert.False(unreachable);
        Assert.Contains("NLST /nowhere/", server.Commands);
        Assert.Empty(_t.Logs.Entries);
    }

    [Fact]
    public void Listing_an_unreachable_server_logs_the_failure_and_gives_an_empty_list()
    {
        var list = Run(() => Client(UnusedAddress()).GetFileListAsync("saves"));

        Assert.Empty(list);
        // The text of a socket error differs between systems, so the expected message is taken
        // from an exception with the same error code.
        Assert.Equal(
            new[] { "Error retrieving file list from FTP: " + new SocketException((int)SocketError.ConnectionRefused).Message },
            _t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Refusals_are_logged_as_errors_and_answered_with_false()
    {
        using var server = new LoopbackFtpServer(tls: false);
        server.AddFile("/kept.txt", Encoding.UTF8.GetBytes("kept"));
        var ftp = Client(server.Address);
        var local = Path.Combine(_local, "local.txt");
        File.WriteAllText(local, "mine");
        var absent = Path.Combine(_local, "absent.txt");

        Assert.False(Run(() => ftp.DownloadFileAsync("nope.txt", local)));
        Assert.False(Run(() => ftp.DeleteFileAsync("nope.txt")));
        Assert.False(Run(() => ftp.CreateFolderAsync("no/parent")));
        Assert.False(Run(() => ftp.UploadFileAsync(absent, "up.txt")));

        // The refused download targeted an existing file. Its content must survive, and no partial
        // file may be left beside it.
        Assert.Equal("mine", File.ReadAllText(local));
        Assert.Equal(new[] { "local.txt" }, Directory.GetFiles(_local).Select(Path.GetFileName));
        var errors = _t.Messages(LogLevel.Error);
        Assert.Equal(4, errors.Length);
        // Errors stand in the order of the calls. Download and delete quote the path as the caller
        // gave it, while folder creation and upload show it with the leading slash.
        Assert.Equal("Error downloading file from nope.txt to " + local + ": 550 Failed to open file.", errors[0]);
        Assert.Equal("Error deleting file: nope.txt. Exception: 550 Delete operation failed.", errors[1]);
        Assert.Equal("Error creating folder /no/parent: 550 Create directory operation failed.", errors[2]);
        // Only the beginning is compared, because the rest is the runtime's own wording for a
        // missing file.
        Assert.StartsWith("Error uploading file " + absent + " to " + server.Address + "/up.txt: Could not find file", errors[3], StringComparison.Ordinal);
    }

    /// <summary>
    /// A line break ends an FTP command, so the rest of such a path would run as a second command,
    /// here deleting /kept.txt. The empty command list shows that not even AUTH was sent.
    /// </summary>
    [Fact]
    public void A_path_with_a_line_break_is_never_sent()
    {
        using var server = new LoopbackFtpServer(tls: false);
        var ftp = Client(server.Address);

        Assert.False(Run(() => ftp.DeleteFileAsync("a.txt\r\nDELE /kept.txt")));
        Assert.False(Run(() => ftp.IsFolderExist("a\nb")));

        Assert.Empty(server.Commands);
        // The path appears twice: first raw, as passed in, then inside the exception text with the
        // line break turned into a space.
        Assert.Equal(new[] { "Error deleting file: a.txt\r\nDELE /kept.txt. Exception: The path /a.txt DELE /kept.txt holds a line break." }, _t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Plain_ftp_on_this_machine_falls_back_to_classic_passive_mode_on_the_servers_own_address()
    {
        using var server = new LoopbackFtpServer(tls: false) { OffersExtendedPassive = false };
        server.AddFile("/readme.txt", Encoding.UTF8.GetBytes("hi"));

        Assert.Equal(new[] { "readme.txt" }, Run(() => Client(server.Address).GetFileListAsync("/")));

        Assert.Equal(
            new[] { "AUTH TLS", "USER " + LoopbackFtpServer.UserName, "PASS " + LoopbackFtpServer.Password, "TYPE I", "EPSV", "PASV", "NLST /", "QUIT" },
            server.Commands);
    }

    [Fact]
    public void A_certificate_the_system_does_not_trust_is_refused()
    {
        using var server = new LoopbackFtpServer(tls: true);
        // Without a CertificateValidation callback the system's own check applies, and it rejects
        // the self-signed certificate. The session must end before PASS.
        var ftp = new Ftp(server.Address, LoopbackFtpServer.UserName, LoopbackFtpServer.Password);

        Assert.False(Run(() => ftp.IsFolderExist("/")));
        Assert.DoesNotContain(server.Commands, c => c.StartsWith("PASS", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.4", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("93.184.216.34", false)]
    [InlineData("::ffff:93.184.216.34", false)]
    [InlineData("2001:db8::1", false)]
    public void The_login_goes_without_TLS_only_to_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, FtpSession.IsPlainAllowed(IPAddress.Parse(address)));

    /// <summary>
    /// Accepts exactly the server's shared certificate, by hash, since the system would reject a
    /// self-signed one. On a server without TLS the callback has nothing to check.
    /// </summary>
    private static Ftp Client(string address) => new(address, LoopbackFtpServer.UserName, LoopbackFtpServer.Password)
    {
        CertificateValidation = (_, certificate, _, _) => certificate != null && certificate.GetCertHashString() == LoopbackFtpServer.Certificate.GetCertHashString(),
    };

    // A port that was free a moment ago: nothing listens there, so connecting is refused at once.
    private static string UnusedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The system picks the port when the listener starts, so it has to be read before Stop.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "ftp://127.0.0.1:" + port;
    }

    // Off the main thread, so the client's continuations do not wait for frames that nobody steps.
    private static T Run<T>(Func<Task<T>> operation)
    {
        var task = Task.Run(operation);
        // The limit turns a hung exchange into a failed test. An operation that throws surfaces
        // here as an AggregateException.
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "The FTP exchange did not finish.");
        return task.Result;
    }
}
