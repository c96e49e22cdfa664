using Engine.Storage;

namespace Engine.Services.Identity;

/// <summary>
/// The identity provider on the desktop: a random identifier made on the first request and kept in
/// "app-set-id.txt" in the data directory. It answers on a pool thread, as the platform's provider does.
/// </summary>
public sealed class DesktopIdentityProvider : IIdentityProvider
{
    public const string FileName = "app-set-id.txt";

    /// <summary>More than an identifier with a line end: anything larger is no identity file of the game's.</summary>
    private const int MaxBytes = 256;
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
            string? text;
            try
            {
                text = SmallFile.ReadText(_path, MaxBytes);
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"[Identity] {e.Message} A new identity is made.");
                text = string.Empty;
            }

            if (text != null && Guid.TryParse(text.Trim(), out var kept))
            {
                return kept.ToString();
            }

            if (text is { Length: > 0 })
            {
                Log.Warning($"[Identity] \"{FileName}\" holds no identity (\"{Log.Clip(text.Trim())}\"); a new one is made.");
            }

            var id = Guid.NewGuid().ToString();
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, id);
            return id;
        }
    }
}
