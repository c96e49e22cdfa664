using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;
using Engine;

namespace Velmor.Common.Networking;

/// <summary>
/// A client of one FTP server: folders are checked, created and listed, files uploaded, downloaded and
/// deleted. Every operation connects on its own, reports success as its result and logs what happened;
/// none raises for a failed transfer. The connection is secured with TLS before the login is sent, and a
/// server that does not offer TLS is refused unless it runs on this machine. The credentials stay in
/// memory and are never logged.
/// </summary>
public sealed class Ftp
{
    private static readonly TimeSpan OperationTimeout = TimeSpan.FromSeconds(30);

    private readonly string _host;
    private readonly string _userName;
    private readonly string _password;

    /// <param name="host">The server's address, such as "ftp://files.example.com"; one trailing "/" is dropped.</param>
    /// <param name="userName">The login name.</param>
    /// <param name="password">The login password.</param>
    public Ftp(string host, string userName, string password)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host.EndsWith('/') ? host[..^1] : host;
        _userName = userName ?? throw new ArgumentNullException(nameof(userName));
        _password = password ?? throw new ArgumentNullException(nameof(password));
    }

    /// <summary>Checks the server's certificate instead of the system's trust store (a test server's own certificate).</summary>
    internal RemoteCertificateValidationCallback? CertificateValidation { get; init; }

    /// <summary>Whether the server lists the folder. False when it refuses (550 or any other reason) or cannot be reached.</summary>
    public async Task<bool> IsFolderExist(string dirPath)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        try
        {
            await RunAsync(ValidatePath(dirPath), static (session, path, cancellation) => ListAsync(session, path, cancellation));
            return true;
        }
        catch (Exception e) when (IsTransferFailure(e))
        {
            return false;
        }
    }

    public async Task<bool> CreateFolderAsync(string dirPath)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        var path = ValidatePath(dirPath, shouldEndWithSlash: false);
        try
        {
            await RunAsync(path, static async (session, p, cancellation) => Expect(await session.CommandAsync("MKD " + p, cancellation).ConfigureAwait(false)));
            Log.Info("Folder " + path + " created successfully");
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Error creating folder " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The server's name list of the folder, one entry per line; empty (logged) on any failure.</summary>
    public async Task<List<string>> GetFileListAsync(string directoryPath)
    {
        ArgumentNullException.ThrowIfNull(directoryPath);
        try
        {
            return await RunAsync(ValidatePath(directoryPath, shouldEndWithSlash: false), static (session, path, cancellation) => ListAsync(session, path, cancellation));
        }
        catch (Exception e)
        {
            Log.Error("Error retrieving file list from FTP: " + e.Message);
            return new List<string>();
        }
    }

    public async Task<bool> UploadFileAsync(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var path = ValidatePath(to, shouldEndWithSlash: false);
        try
        {
            await using var file = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            await RunAsync(path, (session, p, cancellation) => session.TransferAsync("STOR " + p, upload: true, async (data, c) =>
            {
                await file.CopyToAsync(data, c).ConfigureAwait(false);
                return true;
            }, cancellation));
            Log.Info("File " + from + " uploaded successfully to " + _host + path);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Error uploading file " + from + " to " + _host + path + ": " + e.Message);
            return false;
        }
    }

    public async Task<bool> DeleteFileAsync(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        try
        {
            var reply = await RunAsync(ValidatePath(filePath, shouldEndWithSlash: false), static async (session, p, cancellation) => Expect(await session.CommandAsync("DELE " + p, cancellation).ConfigureAwait(false)));
            Log.Info("File deleted successfully: " + filePath + ", Status: " + reply.StatusLine);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Error deleting file: " + filePath + ". Exception: " + e.Message);
            return false;
        }
    }

    /// <summary>Downloads into <paramref name="localFilePath"/>; the file is only replaced once the whole download has arrived.</summary>
    public async Task<bool> DownloadFileAsync(string remoteFilePath, string localFilePath)
    {
        ArgumentNullException.ThrowIfNull(remoteFilePath);
        ArgumentNullException.ThrowIfNull(localFilePath);
        var path = ValidatePath(remoteFilePath, shouldEndWithSlash: false);
        var partial = localFilePath + ".part";
        try
        {
            await RunAsync(path, (session, p, cancellation) => session.TransferAsync("RETR " + p, upload: false, async (data, c) =>
            {
                await using var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
                await data.CopyToAsync(file, c).ConfigureAwait(false);
                return true;
            }, cancellation));
            File.Move(partial, localFilePath, overwrite: true);
            Log.Info("File downloaded successfully from " + _host + path + " to " + localFilePath);
            return true;
        }
        catch (Exception e)
        {
            TryDelete(partial);
            Log.Error("Error downloading file from " + remoteFilePath + " to " + localFilePath + ": " + e.Message);
            return false;
        }
    }

    /// <summary>"/" in front when missing, and at the end when <paramref name="shouldEndWithSlash"/> is set.</summary>
    private static string ValidatePath(string path, bool shouldEndWithSlash = true)
    {
        if (!path.StartsWith('/'))
        {
            path = "/" + path;
        }

        if (shouldEndWithSlash && !path.EndsWith('/'))
        {
            path += "/";
        }

        return path;
    }

    private static FtpReply Expect(FtpReply reply) => reply.IsCompletion ? reply : throw new FtpException(reply);

    private static Task<List<string>> ListAsync(FtpSession session, string path, CancellationToken cancellation) =>
        session.TransferAsync("NLST " + path, upload: false, static async (data, c) =>
        {
            var lines = new List<string>();
            using var reader = new StreamReader(data, Encoding.UTF8);
            while (await reader.ReadLineAsync(c).ConfigureAwait(false) is { } line)
            {
                lines.Add(line);
            }

            return lines;
        }, cancellation);

    /// <summary>A failure of the server, the network or the address, as opposed to a fault of the program.</summary>
    private static bool IsTransferFailure(Exception e) =>
        e is FtpException or IOException or SocketException or AuthenticationException or OperationCanceledException or FormatException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover partial file does no harm; the target itself was never touched.
        }
    }

    // Connects and logs in for one operation, bounded in time; the session is closed however the work ends.
    private async Task<T> RunAsync<T>(string path, Func<FtpSession, string, CancellationToken, Task<T>> work)
    {
        if (path.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new FormatException("The path " + path.ReplaceLineEndings(" ") + " holds a line break.");
        }

        if (!Uri.TryCreate(_host, UriKind.Absolute, out var address) || address.Scheme != "ftp" || address.Host.Length == 0)
        {
            throw new FormatException("The FTP address " + _host + " is not an ftp:// address.");
        }

        var basePath = Uri.UnescapeDataString(address.AbsolutePath).TrimEnd('/');
        using var timeout = new CancellationTokenSource(OperationTimeout);
        var session = await FtpSession.OpenAsync(address.IdnHost, address.Port, _userName, _password, CertificateValidation, timeout.Token).ConfigureAwait(false);
        await using (session.ConfigureAwait(false))
        {
            return await work(session, basePath + path, timeout.Token).ConfigureAwait(false);
        }
    }
}
