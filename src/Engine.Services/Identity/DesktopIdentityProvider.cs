using Engine.Storage;

namespace Engine.Services.Identity;

/// <summary>
/// The identity provider on the desktop: a random identifier made on the first request and kept in
/// "app-set-id.txt" in the data directory. It answers on a pool thread, as the platform's provider does.
/// </summary>
public sealed class DesktopIdentityProvider : IIdentityProvider
{
    public const string FileName = "app-set-id.txt";
    private readonly string _path;
    private readonly object _lock = new();

    public DesktopIdentityProvider(string dataDirectory) => _path = Path.Combine(dataDirectory, FileName);

    public void RequestAppId(IIdentityCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            string id;
            try
            {
                id = ReadOrCreate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                callback.OnError("The identity could not be kept: " + e.Message);
                return;
            }

            callback.OnSuccess(id);
        });
    }

    private string ReadOrCreate()
    {
        lock (_lock)
        {
            if (File.Exists(_path) && Guid.TryParse(File.ReadAllText(_path).Trim(), out var kept))
            {
                return kept.ToString();
            }

            var id = Guid.NewGuid().ToString();
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, id);
            return id;
        }
    }
}
